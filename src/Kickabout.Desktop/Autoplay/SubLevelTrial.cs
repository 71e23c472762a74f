using System.Numerics;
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
    /// <summary>Where and why the ball was lost in one attempt: its place (world units) when the result came.</summary>
    public readonly record struct Loss(FailReason Reason, Vector3 Position);

    /// <summary>
    /// What came of it: scored or not, on which attempt, the frames from the first Play tap, the
    /// losses of the missed attempts (why, and where the ball was), whether the frames ran out
    /// first, the errors the game logged, the counted kicks of the scoring attempt, and with
    /// <see cref="TrialSettings.WatchCamera"/> what the camera showed (else null).
    /// </summary>
    public sealed record Outcome(bool Scored, int Attempts, int FramesToScore, IReadOnlyList<Loss> Losses, bool TimedOut, int Errors, int Kicks, FollowWatch? Camera)
    {
        /// <summary>Why each missed attempt was lost, in order.</summary>
        public IReadOnlyList<FailReason> Misses
        {
            get
            {
                var reasons = new FailReason[Losses.Count];
                for (int i = 0; i < reasons.Length; i++) reasons[i] = Losses[i].Reason;
                return reasons;
            }
        }
    }

    /// <summary>The name a pitch given as text (<see cref="RunScene"/>) is played under when it has none.</summary>
    public const string TrialSceneName = "Pitch_Trial";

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
        using var host = BareSession(content, scene);
        var pickers = new List<PickOneRandomChild>();
        host.Runtime.FindAll(pickers);
        return pickers.ConvertAll(p => (p.SceneObject.Name, p.Transform.ChildCount));
    }

    /// <summary>A game holding <paramref name="scene"/> beside a session that plays no levels, before the scene's first frame.</summary>
    private static HeadlessHost BareSession(IContentSource content, string scene)
    {
        var source = new MemoryContentSource(content).AddScene("TrialSession", """{"objects":[{"name":"Session","components":[{"type":"GameManager","enabled":false}]}]}""");
        var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = source,
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            Seed = 1,
            LogToStandardError = false,
        });
        try
        {
            host.LoadScene("TrialSession");
            host.Find("Session")!.MarkSurviveSceneLoads();
            host.LoadScene(scene);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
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
    public static Outcome Run(IContentSource content, LevelJump.Position position, string botName, int seed, int maxAttempts, int maxFrames, string? picks = null) =>
        Run(content, position, new TrialSettings { Bot = botName, Seed = seed, MaxAttempts = maxAttempts, MaxFrames = maxFrames, Picks = picks });

    /// <summary>Plays a sub-level of the level database in <paramref name="content"/>.</summary>
    public static Outcome Run(IContentSource content, LevelJump.Position position, TrialSettings settings)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.MakeBot is null && !Bots.IsKnown(settings.Bot)) throw new ArgumentException($"there is no bot '{settings.Bot}'", nameof(settings));
        using var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = content,
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            Seed = settings.Seed,
            LogToStandardError = false,
        });
        var runtime = host.Runtime;
        if (settings.Picks is null) LevelJump.Store(runtime.Prefs, position);
        else
        {
            LevelJump.StoreInRepeatLoop(runtime.Prefs, runtime.Content.GetAsset<LevelsDatabase>(LevelJump.DatabaseName), position);
            runtime.Prefs.SetString(PickOneRandomChild.RandomChildKey, settings.Picks);
        }
        host.LoadScene(GameSetup.BootScene);
        return Play(host, settings);
    }

    /// <summary>
    /// Plays one pitch that the level database need not name: the scene <paramref name="scene"/> of
    /// <paramref name="content"/>, or, given <paramref name="sceneJson"/>, that text as the scene of
    /// that name laid over <paramref name="content"/> (a pitch being edited; the files are not
    /// touched). The pitch is played as the only sub-level of a level database of its own, in the
    /// first loop (variant pickers show their first child). Runs on the calling thread with a game
    /// of its own, so trials may run side by side on other threads; content read from a folder is
    /// only read. Throws <see cref="ArgumentException"/> for a scene that is not there or a name
    /// that is no plain name, and <see cref="ContentLoadException"/> when the scene does not load.
    /// </summary>
    public static Outcome RunScene(IContentSource content, string scene, TrialSettings settings, string? sceneJson = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(settings);
        if (string.IsNullOrEmpty(scene) || !IsPlainName(scene)) throw new ArgumentException($"'{scene}' is no scene name: use letters, digits, '_' and '-'", nameof(scene));
        var layered = new MemoryContentSource(content);
        if (sceneJson is not null) layered.AddScene(scene, sceneJson);
        else if (!content.Exists($"scenes/{scene}.json")) throw new ArgumentException($"there is no scene '{scene}'", nameof(scene));
        layered.Add($"config/levels/{LevelJump.DatabaseName}.json",
            $$$"""{"type": "LevelsDatabase", "fields": {"bonusLevelsEnabled": false, "levelSets": ["{{{TrialLevelSet}}}"]}}""");
        layered.Add($"config/levels/{TrialLevelSet}.json",
            $$$"""{"type": "LevelSet", "fields": {"repeatable": true, "shuffleStagesIfRepeated": false, "scenes": [{"name": "{{{scene}}}"}]}}""");
        // A scene that cannot load is said at once, not as a game that never starts.
        CheckLoads(layered, scene);
        return Run(layered, new LevelJump.Position("1.1", scene, 0, 0, false), settings with { Picks = null });
    }

    private const string TrialLevelSet = "LevelSet_Trial";

    private static bool IsPlainName(string name)
    {
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        return true;
    }

    private static void CheckLoads(IContentSource content, string scene)
    {
        using var host = BareSession(content, scene);
    }

    private static Outcome Play(HeadlessHost host, TrialSettings settings)
    {
        var runtime = host.Runtime;
        var bot = settings.MakeBot?.Invoke(settings.Seed) ?? Bots.Create(settings.Bot, settings.Seed, settings.Skill);
        var watch = settings.WatchCamera ? new FollowWatch() : null;
        var losses = new List<Loss>();
        int firstPlay = -1;
        var last = SessionState.Loading;
        for (int frame = 0; frame < settings.MaxFrames; frame++)
        {
            if ((frame & 63) == 0) settings.Cancel.ThrowIfCancellationRequested();
            var (pointer, down) = bot.Decide(runtime);
            runtime.Input.ReportPointer(-1, pointer, down);
            host.Step();
            runtime.MakeCurrent();
            if (GameManager.Instance is not { } session) continue;
            watch?.Watch(runtime);
            var state = session.State;
            if (state == SessionState.Playing && firstPlay < 0) firstPlay = frame;
            if (state == SessionState.Result && last != SessionState.Result)
            {
                if (session.LastFailReason == FailReason.None)
                    return new Outcome(true, losses.Count + 1, frame - firstPlay, losses, false, runtime.Log.ErrorCount, session.KickBallCount, watch);
                var ball = runtime.FindFirst<Player>();
                losses.Add(new Loss(session.LastFailReason, ball?.Transform.Position ?? Vector3.Zero));
                if (losses.Count >= settings.MaxAttempts) return new Outcome(false, losses.Count, -1, losses, false, runtime.Log.ErrorCount, 0, watch);
            }
            last = state;
        }
        return new Outcome(false, losses.Count + 1, -1, losses, true, runtime.Log.ErrorCount, 0, watch);
    }
}
