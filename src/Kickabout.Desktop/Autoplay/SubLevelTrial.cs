using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Game;
using Kickabout.Game.Scripts.Config;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Desktop.Autoplay;

/// <summary>
/// One bot's go at one sub-level from a fresh start: the game boots on the headless host with a
/// fresh preference store placed at that sub-level, and the bot plays, retrying after a miss,
/// until it scores, runs out of attempts or of frames. The first loop always shows the first
/// child of every variant picker; another variant is played where the repeat loop would show it,
/// with the pick stored as a retry finds it.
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
        return LevelJump.FirstLoop(host.Runtime.Content.GetAsset<Game.Scripts.Config.LevelsDatabase>(LevelJump.DatabaseName));
    }

    /// <summary>
    /// The variant pickers of a scene, by name, with their number of children: the scene is built
    /// beside a session that plays no levels, and looked at before its first frame.
    /// </summary>
    public static List<(string Name, int Children)> Pickers(IContentSource content, string scene)
    {
        var source = new MemoryContentSource(content).AddScene("TrialSession", """{"objects":[{"name":"Session","components":[{"type":"GameManager","enabled":false}]}]}""");
        using var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = source,
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            Seed = 1,
            LogToStandardError = false,
        });
        host.LoadScene("TrialSession");
        host.Find("Session")!.MarkSurviveSceneLoads();
        host.LoadScene(scene);
        var pickers = new List<PickOneRandomChild>();
        host.Runtime.FindAll(pickers);
        return pickers.ConvertAll(p => (p.SceneObject.Name, p.Transform.ChildCount));
    }

    /// <summary>
    /// The stored picks that show child <paramref name="variant"/> of every picker that has one
    /// (its last child of one with fewer), or null when no picker has that many children.
    /// </summary>
    public static string? Picks(List<(string Name, int Children)> pickers, int variant)
    {
        if (!pickers.Exists(p => p.Children > variant)) return null;
        return string.Join(";", pickers.ConvertAll(p => $"{p.Name}:{Math.Min(variant, p.Children - 1)}"));
    }

    /// <summary>
    /// Plays the sub-level; with <paramref name="picks"/> (see <see cref="Picks"/>) it is played in
    /// the repeat loop with those variants shown, else in the first loop.
    /// </summary>
    public static Outcome Run(IContentSource content, LevelJump.Position position, string botName, int seed, int maxAttempts, int maxFrames, string? picks = null)
    {
        using var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = content,
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            Seed = seed,
            LogToStandardError = false,
        });
        var runtime = host.Runtime;
        if (picks is null) LevelJump.Store(runtime.Prefs, position);
        else
        {
            LevelJump.StoreInRepeatLoop(runtime.Prefs, runtime.Content.GetAsset<LevelsDatabase>(LevelJump.DatabaseName), position);
            runtime.Prefs.SetString(PickOneRandomChild.RandomChildKey, picks);
        }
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
