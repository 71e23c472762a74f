using Kickabout.Engine.Content;
using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Input;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Persistence;
using Kickabout.Engine.Tasks;

namespace Kickabout.Engine.Core;

/// <summary>
/// One running game: its scenes, components, time, frame tasks and services. A host (the window
/// or the headless host) fills <see cref="Input"/> and calls <see cref="Step"/> once per frame.
/// </summary>
/// <remarks>
/// The frame's steps, in order, are <see cref="FrameLoop"/>'s; the components' own lifecycle
/// (created, enabled, destroyed) is in <c>GameRuntime.Lifecycle.cs</c>, finding and making objects
/// in <c>GameRuntime.Objects.cs</c>.
/// </remarks>
public sealed partial class GameRuntime : IDisposable
{
    [ThreadStatic] private static GameRuntime? _current;

    private readonly FrameLoop _frame;
    private readonly Dictionary<Type, object> _services = new();
    private bool _disposed;

    /// <summary>Builds a runtime with no scene loaded; it becomes <see cref="Current"/> on this thread.</summary>
    public GameRuntime(GameRuntimeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        _frame = new FrameLoop(this);

        DataFolder = options.DataFolder;
        Log = new GameLog(options.DataFolder is null ? null : Path.Combine(options.DataFolder, "kickabout.log"), options.LogToStandardError);
        Prefs = new PreferenceStore(options.DataFolder is null ? null : Path.Combine(options.DataFolder, "prefs.json"), Log, options.FolderLock);
#pragma warning disable RS0030 // without --seed, a run is seeded from the process: the one read of the clock
        Random = new GameRandom(options.Seed ?? Environment.ProcessId ^ (int)(Environment.TickCount64 & 0x7fffffff));
#pragma warning restore RS0030
        Time = new GameTime();
        Tasks = new FrameTaskScheduler(this);
        Input = new InputState(options.ScreenSize);
        Input.Bindings.Load(Prefs, Log);
        Content = new ContentLibrary(options.Content, options.Types, this);
        Scenes = new SceneManager(this);
        _current = this;
    }

    /// <summary>The runtime stepping on this thread (the one most recently created or stepped here).</summary>
    public static GameRuntime? Current => _current;

    /// <summary>The options the runtime was built with.</summary>
    public GameRuntimeOptions Options { get; }

    /// <summary>The folder of the preference store, the log and other files the game writes; null for a run that writes nothing.</summary>
    public string? DataFolder { get; }

    /// <summary>Game time, advanced at the start of every frame.</summary>
    public GameTime Time { get; }

    /// <summary>The runtime's log.</summary>
    public GameLog Log { get; }

    /// <summary>The preference store (<c>prefs.json</c> in the data folder).</summary>
    public PreferenceStore Prefs { get; }

    /// <summary>The runtime's random numbers, from the run's seed.</summary>
    public GameRandom Random { get; }

    /// <summary>This frame's pointers, keys and axes, filled by the host.</summary>
    public InputState Input { get; }

    /// <summary>The authored content: scenes, templates and assets.</summary>
    public ContentLibrary Content { get; }

    /// <summary>The loaded scenes and scene loading.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The frame tasks of every behaviour.</summary>
    public FrameTaskScheduler Tasks { get; }

    /// <summary>Whether the application is paused (see <see cref="SetApplicationPaused"/>).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Makes this runtime the one that static facades reach on this thread.</summary>
    public void MakeCurrent() => _current = this;

    // ---- services and systems -------------------------------------------------------------

    /// <summary>Runs <paramref name="system"/> at <paramref name="stage"/> of every frame, after those already there.</summary>
    public void AddSystem(FrameStage stage, IFrameSystem system) => _frame.AddSystem(stage, system);

    /// <summary>Adds a system to run before those already in the stage (a probe that brackets a stage, say).</summary>
    public void AddSystemFirst(FrameStage stage, IFrameSystem system) => _frame.AddSystemFirst(stage, system);

    /// <summary>Stops running <paramref name="system"/> at <paramref name="stage"/>.</summary>
    public void RemoveSystem(FrameStage stage, IFrameSystem system) => _frame.RemoveSystem(stage, system);

    /// <summary>The runtime's <typeparamref name="T"/> service, or null.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Makes <paramref name="service"/> the runtime's <typeparamref name="T"/>; it is disposed with the runtime when disposable.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>The runtime's <typeparamref name="T"/> service, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAddService<T>(Func<GameRuntime, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    // ---- the frame -------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds (0 or more; the frame's time before
    /// the time scale), in this order: 1 input and pointer events; 2 scene loading; 3 first-frame
    /// steps; 4 physics; 5 per-frame steps; 6 frame tasks waiting on time or the next frame; 7
    /// navigation agents move, then animation; 8 late per-frame steps; 9 render; 10 end-of-frame
    /// tasks, then destroyed objects leave.
    /// </summary>
    public void Step(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A frame lasts zero or more seconds.");
        _current = this;
        _frame.Run(deltaTime);
    }

    /// <summary>Disposes the services and closes the log; the runtime cannot step again.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _services.Values)
            if (s is IDisposable d) d.Dispose();
        Log.Dispose();
        if (_current == this) _current = null;
    }
}
