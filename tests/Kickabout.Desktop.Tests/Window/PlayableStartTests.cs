/*
 * Checks that the game can be played from the main screen's first frame, in two ways. One test
 * steps a hidden WindowHost in this process and examines its frames; the other runs the game as a
 * separate process and reads the JSON summary it prints. Each works in a temporary data folder of
 * its own and deletes it at the end.
 */
using System.Text.Json;
using Kickabout.Desktop.Hosting;
using Kickabout.Desktop.Rendering;
using Kickabout.Desktop.Window;
using Kickabout.Game;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Tests;

namespace Kickabout.Desktop.Tests.Window;

public class PlayableStartTests
{
    [Fact]
    public void MainScreensFirstFrame_HasPlayLive_OverThePitchInFullView()
    {
        if (DisplayCheck.Problem() is { } problem) Assert.Fail($"Window tests need a display: {problem}. To fix it, {DisplayCheck.Advice}.");
        var dataFolder = Directory.CreateTempSubdirectory("kickabout-playable-").FullName;
        try
        {
            using var host = new WindowHost(
                GameTestHost.Options(dataFolder: dataFolder),
                new WindowHostOptions { Hidden = true, FixedDeltaTime = 1f / 60f, Audio = false, TargetFrameRate = 0, RememberPlace = false });
            var runtime = host.Runtime;
            runtime.Scenes.LoadNow(GameSetup.BootScene);
            CapturedImage? firstMain = null;
            // Stops at the first frame in the Main state, so the playable check after the loop
            // still sees the runtime as that frame left it. Until then, no frame may count as
            // playable.
            for (int frame = 0; frame < 120 && firstMain is null; frame++)
            {
                var image = host.CaptureFrame();
                bool main = GameManager.Instance?.State == SessionState.Main;
                Assert.True(main || !PlayableCheck.IsPlayable(runtime), $"frame {frame + 1} counted as playable before the main screen");
                if (main) firstMain = image;
            }
            Assert.NotNull(firstMain);
            Assert.True(PlayableCheck.IsPlayable(runtime), "Play was not live, or the loading overlay still showed, in the main screen's first frame");

            // Nothing fades any more: the pitch and the main screen look as they will a second later.
            for (int i = 0; i < 60; i++) host.RunFrame();
            var settled = host.CaptureFrame();
            Assert.True(MeanDifference(firstMain, settled) < 2.0, $"the main screen's first frame differs from a second later by {MeanDifference(firstMain, settled):F1} a channel");
        }
        finally
        {
            // A folder that cannot be deleted must not replace the test's own result with an
            // IOException.
            try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void UntilPlayable_EndsTheRunOnThePlayableMainScreen()
    {
        var dataFolder = Directory.CreateTempSubdirectory("kickabout-playable-run-").FullName;
        try
        {
            var run = GameProcess.Run(["--until-playable", "--frames", "600", "--summary", "--data-dir", dataFolder]);

            Assert.True(run.ExitCode == 0, run.Explain());
            using var summary = JsonDocument.Parse(run.Output);
            Assert.Equal("Main", summary.RootElement.GetProperty("state").GetString());
            // The run is capped at 600 frames, so 599 or fewer shows that becoming playable ended
            // it, not the cap.
            Assert.InRange(summary.RootElement.GetProperty("frames").GetInt32(), 2, 599);
            Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());
        }
        finally
        {
            try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Mean absolute difference per colour channel on the 0 to 255 scale, alpha left out. One pixel
    /// off by (3, 0, 0) gives 3 / 3 = 1.0. Both images must have the same size, since b is read at
    /// a's indices.
    /// </summary>
    private static double MeanDifference(CapturedImage a, CapturedImage b)
    {
        long sum = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
            sum += Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]);
        return sum / (a.Rgba.Length / 4 * 3.0);
    }
}
