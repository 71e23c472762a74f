/*
 * Plays the game in process with the autoplay bot, pauses it once in mid-play and checks that the
 * bot gets itself out of the pause and on to a result. Each pass asks the bot for a pointer,
 * reports it, advances one step and then looks at the state, so the bot first meets the pause in
 * the pass after it was made.
 */
using Kickabout.Desktop.Autoplay;
using Kickabout.Engine.Hosting;
using Kickabout.Game;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Desktop.Tests;

public sealed class AutoplayPauseTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kickabout-bot-pause-").FullName;

    [Fact]
    public void Bot_ResumesFromThePauseMenu_WhenTheGameWasPausedUnderIt()
    {
        using var host = HeadlessHost.WithDefaultContent(t => GameSetup.RegisterTypes(t), _dataDir, 5);
        var runtime = host.Runtime;
        host.LoadScene("MainScene");
        var bot = new AutoplayBot(5);
        bool paused = false;
        int frame = 0;
        for (; frame < 1200; frame++)
        {
            var (position, down) = bot.Decide(runtime);
            runtime.Input.ReportPointer(-1, position, down);
            host.Step(1);
            runtime.MakeCurrent();
            if (!paused && GameManager.Instance?.State == SessionState.Playing)
            {
                runtime.SetApplicationPaused(true); // the window lost focus mid-play
                // Coming back does not lift the pause, as the assertion below shows; resuming is
                // left to the bot's input.
                runtime.SetApplicationPaused(false);
                paused = true;
                Assert.True(runtime.Time.Paused);
            }
            // Only a result reached after the pause has ended stops the loop early.
            if (paused && !runtime.Time.Paused && GameManager.Instance?.State == SessionState.Result) break;
        }

        Assert.True(paused, "play never started");
        Assert.False(runtime.Time.Paused);
        Assert.Equal(SessionState.Result, GameManager.Instance?.State);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
