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

    public GameRuntime(GameRuntimeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        _frame = new FrameLoop(this);

        DataFolder = options.DataFolder;
        Log = new GameLog(options.DataFolder is null ? null : Path.Combine(options.DataFolder, "kickabout.log"), options.LogToStandardError);
        Prefs = new PreferenceStore(options.DataFolder is null ? null : Path.Combine(options.DataFolder, "prefs.json"), Log);
#pragma warning disable RS0030 // without --seed, a run is seeded from the process: the one read of the clock
        Random = new GameRandom(options.Seed ?? Environment.ProcessId ^ (int)(Environment.TickCount64 & 0x7fffffff));
#pragma warning restore RS0030
        Time = new GameTime();
        Tasks = new FrameTaskScheduler(this);
        Input = new InputState(options.ScreenSize);
        Content = new ContentLibrary(options.Content, options.Types, this);
        Scenes = new SceneManager(this);
        _current = this;
    }

    /// <summary>The runtime stepping on this thread (the one most recently created or stepped here).</summary>
    public static GameRuntime? Current => _current;

    public GameRuntimeOptions Options { get; }

    public string? DataFolder { get; }

    public GameTime Time { get; }

    public GameLog Log { get; }

    public PreferenceStore Prefs { get; }

    public GameRandom Random { get; }

    public InputState Input { get; }

    public ContentLibrary Content { get; }

    public SceneManager Scenes { get; }

    public FrameTaskScheduler Tasks { get; }

    public bool IsPaused { get; private set; }

    /// <summary>Makes this runtime the one that static facades reach on this thread.</summary>
    public void MakeCurrent() => _current = this;

    // ---- services and systems -------------------------------------------------------------

    public void AddSystem(FrameStage stage, IFrameSystem system) => _frame.AddSystem(stage, system);

    /// <summary>Adds a system to run before those already in the stage (a probe that brackets a stage, say).</summary>
    public void AddSystemFirst(FrameStage stage, IFrameSystem system) => _frame.AddSystemFirst(stage, system);

    public void RemoveSystem(FrameStage stage, IFrameSystem system) => _frame.RemoveSystem(stage, system);

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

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
