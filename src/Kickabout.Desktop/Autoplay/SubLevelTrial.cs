using Kickabout.Engine;
using Kickabout.Engine.Content;
using Kickabout.Engine.Hosting;
using Kickabout.Game;

namespace Kickabout.Desktop.Autoplay;

/// <summary>
/// One bot's go at one sub-level from a fresh start: the game boots on the headless host with a
/// fresh preference store placed at that sub-level, and the bot plays, retrying after a miss,
/// until it scores, runs out of attempts or of frames.
/// </summary>
public static class SubLevelTrial
{
    /// <summary>
    /// What came of it: scored or not, on which attempt, the frames from the first Play tap, the
    /// reason of each miss, whether the frames ran out first, and the errors the game logged.
    /// </summary>
    public sealed record Outcome(bool Scored, int Attempts, int FramesToScore, IReadOnlyList<FailReason> Misses, bool TimedOut, int Errors);

    /// <summary>The first loop's sub-levels of the level database in <paramref name="content"/>.</summary>
    public static List<LevelJump.Position> FirstLoop(IContentSource content)
    {
        using var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = content,
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            Seed = 1,
            LogToStandardError = false,
        });
        return LevelJump.FirstLoop(host.Runtime.Content.GetAsset<Game.Config.LevelsDatabase>(LevelJump.DatabaseName));
    }

    public static Outcome Run(IContentSource content, LevelJump.Position position, string botName, int seed, int maxAttempts, int maxFrames)
    {
        using var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = content,
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            Seed = seed,
            LogToStandardError = false,
        });
        var runtime = host.Runtime;
        LevelJump.Store(runtime.Prefs, position);
        host.LoadScene(GameSetup.BootScene);
        var bot = Bots.Create(botName, seed);
        var misses = new List<FailReason>();
        int firstPlay = -1;
        var last = SessionState.Loading;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            var (pointer, down) = bot.Decide(runtime);
            runtime.Input.ReportPointer(-1, pointer, down);
            host.Step();
            runtime.MakeCurrent();
            if (GameManager.Instance is not { } session) continue;
            var state = session.State;
            if (state == SessionState.Playing && firstPlay < 0) firstPlay = frame;
            if (state == SessionState.Result && last != SessionState.Result)
            {
                if (session.LastFailReason == FailReason.None) return new Outcome(true, misses.Count + 1, frame - firstPlay, misses, false, runtime.Log.ErrorCount);
                misses.Add(session.LastFailReason);
                if (misses.Count >= maxAttempts) return new Outcome(false, misses.Count, -1, misses, false, runtime.Log.ErrorCount);
            }
            last = state;
        }
        return new Outcome(false, misses.Count + 1, -1, misses, true, runtime.Log.ErrorCount);
    }
}
