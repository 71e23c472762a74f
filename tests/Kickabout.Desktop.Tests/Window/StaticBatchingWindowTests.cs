using Kickabout.Desktop.Rendering;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>The renderer merges a pitch's still scenery into a few draw calls and draws the same picture.</summary>
public class StaticBatchingWindowTests
{
    [Theory]
    [InlineData("8.3")] // the pitch that draws the most: a temple world, a lane of cars, defenders
    [InlineData("1.1")]
    public void MergedScenery_DrawsTheSamePicture_InFarFewerCalls_FromTheMainScreensFirstFrame(string level)
    {
        using var game = GameWindow.Boot(level: level);
        var renderer = game.Host.Renderer;
        int firstFrameCalls = renderer.MeshDrawCalls; // merged in the frame the pitch loaded
        game.Run(60); // the camera comes to rest
        game.Runtime.Time.TimeScale = 0f; // everything stands still, so two frames differ only by how they were drawn
        game.Run(2);

        var (merged, mergedPath) = game.Capture($"merged-{level}");
        int mergedCalls = renderer.MeshDrawCalls;
        renderer.MergeStaticMeshes = false;
        var (alone, alonePath) = game.Capture($"alone-{level}");
        int aloneCalls = renderer.MeshDrawCalls;

        Assert.True(mergedCalls * 3 < aloneCalls * 2, $"{mergedCalls} draw calls merged against {aloneCalls} one by one");
        Assert.True(firstFrameCalls * 3 < aloneCalls * 2, $"{firstFrameCalls} draw calls in the main screen's first frame against {aloneCalls} one by one");
        int differing = 0;
        for (int i = 0; i < merged.Rgba.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(merged.Rgba[i] - alone.Rgba[i]), Math.Max(Math.Abs(merged.Rgba[i + 1] - alone.Rgba[i + 1]), Math.Abs(merged.Rgba[i + 2] - alone.Rgba[i + 2])));
            if (d > 8) differing++;
        }
        // Vertices placed on the processor round differently from the GPU's: an edge that runs
        // along a row of pixel centres (a roof line across the screen) may land one row off.
        Assert.True(differing <= merged.Width * merged.Height / 300, $"{differing} pixels differ between {mergedPath} and {alonePath}");
    }
}
