using Kickabout.Desktop.Rendering;
using Raylib_cs;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>The window benchmark's floor: a frame's recorded draw calls, made again without the game, draw the same picture.</summary>
public class DrawReplayWindowTests
{
    [Theory]
    [InlineData("8.3")] // a temple pitch with a lane of cars and defenders: batches, groups, shaders, textures, shadows
    [InlineData("6.1")] // the tower top
    public void RecordedFrame_ReplayedAlone_DrawsTheGamesPicture(string level)
    {
        using var game = GameWindow.Boot(level: level);
        game.Runtime.Time.TimeScale = 0f; // the picture holds still between the game's frame and the replay
        game.Run(3);
        var draws = game.Host.Renderer.Draws;

        draws.Record();
        var (played, playedPath) = game.Capture($"played-{level}");
        var frame = draws.StopRecording();
        Assert.Equal(DrawCalls.CommandKind.EndFrame, frame[^1].Kind);
        Assert.Contains(frame, c => c.Kind == DrawCalls.CommandKind.Mesh);
        Assert.Contains(frame, c => c.Kind == DrawCalls.CommandKind.Text);

        // Every call but the last, then the picture is read before it is shown.
        var allButShowing = new List<DrawCalls.Command>(frame);
        allButShowing.RemoveAt(allButShowing.Count - 1);
        draws.Replay(allButShowing);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var capture = new FrameCapture(Path.ChangeExtension(playedPath, null) + "-replayed.png", keepPixels: true);
        capture.Complete(image);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        var replayed = capture.Image!;

        int differing = 0;
        for (int i = 0; i < played.Rgba.Length; i += 4)
            if (played.Rgba[i] != replayed.Rgba[i] || played.Rgba[i + 1] != replayed.Rgba[i + 1] || played.Rgba[i + 2] != replayed.Rgba[i + 2]) differing++;
        Assert.True(differing == 0, $"{differing} pixels differ between {playedPath} and its replay");
    }
}
