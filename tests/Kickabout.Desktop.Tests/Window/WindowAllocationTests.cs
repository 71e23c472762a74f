using System.Text;
using System.Text.Json;
using Kickabout.Desktop.Autoplay;
using Kickabout.Desktop.Summary;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>
/// Frames in the window make no garbage once a sub-level has settled (a second after its load):
/// not the merging of its scenery, not the pause menu, not the result screen, not the UI's text.
/// </summary>
public class WindowAllocationTests
{
    [Fact]
    public void PlayThePauseMenuAGoalAndItsResultScreen_AllocateNothingOnTheGamesThread()
    {
        using var game = GameWindow.Boot(level: "1.1");
        var meter = new FrameMeter(game.Runtime);
        var allocations = new StringBuilder();
        var bot = new AutoplayBot(seed: 1);
        int goals = 0;

        void Frame(bool botPlays)
        {
            if (botPlays)
            {
                var (position, down) = bot.Decide(game.Runtime);
                game.Host.Input.InjectMouse(Desktop.Input.RaylibInput.ToScreen(position, game.Runtime.Input.ScreenHeight), down);
            }
            meter.BeginFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            meter.EndFrame();
            if (meter.LastFrameCounted && bytes > 0) allocations.Append($"frame {meter.Frames} ({game.Session.State}): {bytes} B; ");
        }

        // The main screen settles, then play starts and runs a moment.
        for (int i = 0; i < 90; i++) Frame(botPlays: false);
        for (int i = 0; i < 600 && game.Session.State != SessionState.Playing; i++) Frame(botPlays: true);
        for (int i = 0; i < 60; i++) Frame(botPlays: true);
        game.Host.Input.InjectMouse(System.Numerics.Vector2.Zero, false); // the bot lifts its finger
        for (int i = 0; i < 5; i++) Frame(botPlays: false);
        game.Host.Input.StopInjecting();

        // The pause menu, opened with its button and left open, its settings looked at, then resumed.
        game.Tap("Session/Canvas/Gameplay/PauseButton");
        Assert.True(game.Runtime.Time.Paused, "the pause menu did not open");
        for (int i = 0; i < 60; i++) Frame(botPlays: false);
        game.Tap("Session/Canvas/Pause/Menu/Main/Settings");
        for (int i = 0; i < 60; i++) Frame(botPlays: false);
        game.Tap("Session/Canvas/Pause/Menu/Settings/Back");
        for (int i = 0; i < 30; i++) Frame(botPlays: false);
        game.Tap("Session/Canvas/Pause/Menu/Main/Resume");
        Assert.False(game.Runtime.Time.Paused, "the pause menu did not close");

        // The bot plays on through a goal and the result screen's whole entrance, then on to the next pitch.
        for (int i = 0; i < 3600 && goals == 0; i++)
        {
            Frame(botPlays: true);
            if (game.Session is { State: SessionState.Result, LastFailReason: FailReason.None }) goals++;
        }
        Assert.True(goals > 0, "the bot never scored");
        for (int i = 0; i < 120; i++) Frame(botPlays: false);
        for (int i = 0; i < 600 && game.Session.State != SessionState.Main; i++) Frame(botPlays: true);
        for (int i = 0; i < 120; i++) Frame(botPlays: false);

        Assert.True(allocations.Length == 0, $"settled frames allocated: {allocations}");
        Assert.True(meter.CountedFrames > 300, $"only {meter.CountedFrames} frames counted");
    }

    [Fact]
    public void AutoplayInTheWindow_WithoutTheJustInTimeCompilersBackgroundWork_AllocatesNothingOnAnyThread()
    {
        // The run summary counts every thread. The runtime's tiered compiler promotes hot code on
        // a thread of its own, and that allocates a few bytes now and then; without it, whatever
        // a frame allocates anywhere is the game's.
        var dataFolder = Directory.CreateTempSubdirectory("kickabout-window-alloc-").FullName;
        try
        {
            var run = GameProcess.Run(["--level", "1.1", "--autoplay", "--frames", "480", "--summary", "--data-dir", dataFolder],
                environment: new Dictionary<string, string> { ["DOTNET_TieredCompilation"] = "0" });

            Assert.True(run.ExitCode == 0, run.Explain());
            using var summary = JsonDocument.Parse(run.Output);
            var root = summary.RootElement;
            Assert.True(root.GetProperty("levelFinish").GetInt32() >= 1, $"the bot never scored: {run.Output}");
            Assert.True(root.GetProperty("allocBytesMax").GetInt64() == 0, $"settled frames allocated: {run.Output}");
        }
        finally
        {
            try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
        }
    }
}
