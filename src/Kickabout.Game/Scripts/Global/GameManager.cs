using System.Collections;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Tasks;
using Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Gameplay.Npcs;
using Kickabout.Game.Scripts.Interface;
using Kickabout.Game.Scripts.UI;

namespace Kickabout.Game.Scripts.Global;

// The joystick's folder is a namespace named like the type, which hides the type from here;
// the alias names it.
using Joystick = Kickabout.Game.Joystick.Scripts.Joystick;

/// <summary>
/// The session controller: one lives per game and survives scene loads. It loads the current
/// sub-level behind the loading overlay, shows the main screen, starts play on Play, shows the
/// result when the ball scores or is lost, then advances or retries. Scene objects of a sub-level
/// find it through <see cref="Instance"/>.
/// </summary>
public sealed class GameManager : Behaviour, IUIDelegate
{
    /// <summary>Delay between the scene being in place and the main screen showing, in seconds of game time.</summary>
    private const float MainViewDelay = 1f / 6f;

    // One game runs per thread; tests run several games side by side, each on its own thread.
    [ThreadStatic] private static GameManager? instance;

    public LevelManager? levelManager;
    public UIManager? uiManager;
    public Joystick? joystick;
    public CameraFollow? cameraFollow;

    [NotAuthored] public List<Defender> waitInitDefenders = new();

    /// <summary>Kicks made since the last Play tap.</summary>
    [NotAuthored] public int KickBallCount;

    private FrameTask? _delayShowMainView;
    private int _unstartableInARow;
    private Action<string?>? _leaveOutsideLevels;
    private bool _playAtOnce;
    private bool _started;
    private string _titleOutsideLevels = "";

    /// <summary>
    /// The live session controller of the game running on this thread. When none is recorded, or
    /// the recorded one was destroyed, the loaded scenes are searched and the find recorded. Null
    /// when there is none.
    /// </summary>
    public static GameManager? Instance
    {
        get
        {
            var runtime = GameRuntime.Current;
            if (runtime is null) return null;
            if (instance is null || instance.IsDestroyed || instance.Runtime != runtime)
                instance = runtime.FindFirst<GameManager>();
            return instance;
        }
    }

    public Joystick? Joystick => joystick;

    /// <summary>True while the levels are played for the first time, in database order.</summary>
    public bool IsFirstLevelLoop => levelManager is not null && levelManager.IsFirstLevelLoop;

    /// <summary>Where the play cycle stands (for tests, tools and the run summary).</summary>
    public SessionState State { get; private set; } = SessionState.Loading;

    /// <summary>Why the last attempt was lost; <see cref="FailReason.None"/> from each Play tap until a failure.</summary>
    public FailReason LastFailReason { get; private set; }

    /// <summary>
    /// The scene played outside the levels (a player's own pitch, the editor's test), or null
    /// while the levels are played. Such a pitch moves no saved position and sends no level
    /// events: Retry plays it again, Continue and Skip leave it.
    /// </summary>
    public string? PitchOutsideLevels { get; private set; }

    /// <summary>Raised at every failure with its reason (the run summary counts them).</summary>
    public event Action<FailReason>? Failed;

    /// <summary>Raised when a result screen is shown, after the camera has switched (the goal's celebration listens).</summary>
    public event Action<GameResult>? ResultReported;

    protected override void OnCreated()
    {
        var recorded = instance is { IsDestroyed: false } live && live.Runtime == Runtime ? live : null;
        if (recorded is not null && recorded != this)
        {
            // A second controller (a reloaded main scene, a template) leaves no trace.
            SceneObject.Destroy();
            return;
        }
        instance = this;
        SceneObject.MarkSurviveSceneLoads();
        if (cameraFollow is not null) cameraFollow.Enabled = false;
        if (levelManager is not null) levelManager.OnSceneLoaded = OnLevelLoaded;
        uiManager?.SetDelegate(this);
        Runtime.Time.TargetFrameRate = 60;
    }

    protected override void OnFirstFrame()
    {
        _started = true;
        // Loading looks up the level set, which sets the sub-level count that the screen shows.
        if (PitchOutsideLevels is { } pitch) levelManager?.LoadSceneOutsideLevels(pitch);
        else levelManager?.LoadLevel();
        ShowMainView();
    }

    /// <summary>
    /// Plays <paramref name="scene"/>, a pitch that is not a level, under <paramref name="title"/>
    /// (the gameplay screen shows it where the level stands), until the player leaves it:
    /// then <paramref name="onLeave"/> runs (with why the pitch could not be played, or null),
    /// or, without one, the current level loads again. With <paramref name="playAtOnce"/> play
    /// starts without the main screen. Called before the session's first frame, the session
    /// starts on it.
    /// </summary>
    public void PlayOutsideLevels(string scene, string title, Action<string?>? onLeave = null, bool playAtOnce = false)
    {
        PitchOutsideLevels = scene;
        _titleOutsideLevels = title;
        _leaveOutsideLevels = onLeave;
        _playAtOnce = playAtOnce;
        if (!_started || levelManager is null) return; // the first frame loads it
        if (_delayShowMainView is { IsRunning: true }) _delayShowMainView.Stop();
        levelManager.LoadSceneOutsideLevels(scene);
        ShowMainView();
    }

    /// <summary>Leaves the pitch outside the levels for the current level, or for whoever asked for it.</summary>
    private void LeaveOutsideLevels(string? problem)
    {
        var leave = _leaveOutsideLevels;
        PitchOutsideLevels = null;
        _leaveOutsideLevels = null;
        _playAtOnce = false;
        if (leave is not null)
        {
            leave(problem);
            return;
        }
        levelManager?.LoadLevel();
        ShowMainView();
    }

    public void RegisteDefender(Defender defender) => waitInitDefenders.Add(defender);

    public void InitDefenders()
    {
        for (int i = 0; i < waitInitDefenders.Count; i++)
            if (!waitInitDefenders[i].IsDestroyed) waitInitDefenders[i].inited = true;
        waitInitDefenders.Clear();
    }

    public void RecordKickBall() => KickBallCount++;

    public void GameSuccess()
    {
        State = SessionState.Result;
        uiManager?.ShowGameResult(GameResult.Success);
        cameraFollow?.SetSuccess();
        ResultReported?.Invoke(GameResult.Success);
        if (PitchOutsideLevels is not null) return;
        int level = levelManager?.TotalSubLevel ?? 0;
        int kicks = KickBallCount;
        SessionCalls.FireAndForget(() => VellmarSdk.LevelFinish(level, 0, 0, 0, kicks, 0, ""), "reporting a level finish");
    }

    public void GameFail() => GameFail(FailReason.Out);

    /// <summary><see cref="GameFail()"/> with the reason the ball was lost.</summary>
    public void GameFail(FailReason reason)
    {
        LastFailReason = reason;
        Runtime.Log.Info(PitchOutsideLevels is { } pitch ? $"Pitch '{pitch}' lost: {FailReasons.Key(reason)}." : $"Sub-level {levelManager?.TotalSubLevel ?? 0} lost: {FailReasons.Key(reason)}.");
        Failed?.Invoke(reason);
        State = SessionState.Result;
        uiManager?.ShowGameResult(GameResult.Fail);
        cameraFollow?.SetFail();
        ResultReported?.Invoke(GameResult.Fail);
        if (PitchOutsideLevels is not null) return;
        int level = levelManager?.TotalSubLevel ?? 0;
        int kicks = KickBallCount;
        SessionCalls.FireAndForget(() => VellmarSdk.LevelFail(level, kicks, 0, ""), "reporting a level failure");
    }

    public void ResetFollowCamera(IFollowTarget player, Goal goal)
    {
        if (cameraFollow is null) return;
        cameraFollow.Reset(player, goal);
        cameraFollow.Enabled = true;
    }

    public void OnLevelLoaded()
    {
        if (!LoadedLevelCanStart()) return;
        State = SessionState.Settling;
        uiManager?.HideLoadingView();
        if (_delayShowMainView is { IsRunning: true }) _delayShowMainView.Stop();
        _delayShowMainView = StartTask(DelayShowMainView());
    }

    /// <summary>
    /// A sub-level whose scene did not load, or that holds no ball, could never end: it is
    /// reported and skipped like an empty entry. When no sub-level at all can start, the session
    /// says so and stays on the loading screen instead of offering a pitch that never ends.
    /// </summary>
    private bool LoadedLevelCanStart()
    {
        if (levelManager is null) return true;
        if (PitchOutsideLevels is { } pitch)
        {
            var problem = levelManager.LastLoadError is { } loadError ? $"it does not load: {loadError}"
                : Runtime.FindFirst<Player>() is null ? $"{Runtime.Content.Source.Describe($"scenes/{pitch}.json")} holds no ball (a {nameof(Player)} component)"
                : null;
            if (problem is null) return true;
            Runtime.Log.Error($"The pitch '{pitch}' cannot be played: {problem}");
            LeaveOutsideLevels($"The pitch '{pitch}' cannot be played: {problem}");
            return false;
        }
        var why = levelManager.LastLoadError is { } error ? $"it does not load: {error}"
            : Runtime.FindFirst<Player>() is null ? $"{Runtime.Content.Source.Describe($"scenes/{levelManager.LastLoadedScene}.json")} holds no ball (a {nameof(Player)} component)"
            : null;
        if (why is null)
        {
            _unstartableInARow = 0;
            return true;
        }
        Runtime.Log.Error($"Level {levelManager.Level + 1}-{levelManager.SubLevel + 1}: the scene '{levelManager.LastLoadedScene}' cannot start, {why}");
        if (++_unstartableInARow > levelManager.SkipLimit())
        {
            Runtime.Log.Error($"No sub-level of the level database can start ({_unstartableInARow} tried in a row); nothing is played.");
            return false;
        }
        levelManager.StartNextSubLevel();
        ShowMainView();
        return false;
    }

    private IEnumerator DelayShowMainView()
    {
        yield return Wait.Seconds(MainViewDelay);
        State = SessionState.Main;
        uiManager?.ShowMainView();
        if (PitchOutsideLevels is not null && _playAtOnce) OnPlay();
    }

    /// <summary>Puts the level numbers on the gameplay screen and raises the loading overlay.</summary>
    public void ShowMainView()
    {
        State = SessionState.Loading;
        if (uiManager is null || levelManager is null) return;
        if (PitchOutsideLevels is not null) uiManager.SetPitchTitle(_titleOutsideLevels);
        else uiManager.SetLevel(levelManager.Level, levelManager.SubLevel, levelManager.SubLevelCount);
        uiManager.ShowLoadingView();
    }

    public void OnPlay()
    {
        State = SessionState.Playing;
        uiManager?.ShowGameplayView();
        InitDefenders();
        KickBallCount = 0;
        LastFailReason = FailReason.None;
        if (PitchOutsideLevels is not null) return;
        int level = levelManager?.TotalSubLevel ?? 0;
        SessionCalls.FireAndForget(() => VellmarSdk.LevelStart(level), "reporting a level start");
    }

    public void OnNextLevel()
    {
        if (PitchOutsideLevels is not null)
        {
            LeaveOutsideLevels(null);
            return;
        }
        levelManager?.StartNextSubLevel();
        ShowMainView();
        SessionCalls.FireAndForget(AdPagesMgr.ShowLevelFinish, "requesting the level-finish ad");
    }

    public void OnRetryLevel()
    {
        if (PitchOutsideLevels is { } pitch)
        {
            levelManager?.LoadSceneOutsideLevels(pitch);
            ShowMainView();
            return;
        }
        levelManager?.LoadLevel();
        ShowMainView();
        SessionCalls.FireAndForget(AdPagesMgr.ShowLevelFinish, "requesting the level-finish ad");
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
