using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kickabout.Engine.Core;
using Kickabout.Engine.Platform;

namespace Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

/// <summary>
/// The game's only way to the native SDK library <see cref="DLL_NAME"/>: analytics events, ads,
/// store pages, mail and privacy screens. The static operations convert their arguments to the
/// library's native forms and call one C entry point each. The component (one per game, on the
/// object "VellmarSdk" that survives scene loads) keeps the actions the library may ask to run,
/// runs queued ones each frame, gives the library its main-loop call and tells it when the
/// application pauses.
/// </summary>
/// <remarks>
/// Everything runs on the game's main thread except <see cref="QueueOnMainThread"/>. A missing
/// library or entry point makes the operation that needs it throw <see cref="VellmarSdkException"/>
/// (logged once when the failure starts); the next call looks for it again.
/// </remarks>
public sealed partial class VellmarSdk : Behaviour
{
    public const string DLL_NAME = "vellmarsdk";

    private const string JavaHelperClass = "org.cocos2dx.lib.Cocos2dxHelper";
    private const int MainLoopRetryFrames = 60;

    // Only the key queue is shared between threads; the list is its own lock.
    private readonly List<int> _actions = new();
    private readonly List<int> _currentActions = new();
    private readonly Dictionary<int, CallbackAction> _callbackActions = new();
    private int _mainLoopRetryCountdown;

    /// <summary>A function the native library can call with one callback key.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void CallFuncDelegate(int funcKey);

    /// <summary>How a replayed level ended, as <see cref="UploadReplay"/> reports it.</summary>
    public enum ReplayState
    {
        Fail = 0,
        Win = 1,
        Quit = 2,
        Other = 3,
    }

    /// <summary>A game action the library may ask to run, and whether it runs only once.</summary>
    public sealed class CallbackAction
    {
        private static int _lastKey = -1;

        public CallbackAction(Action? callback, bool isCallOnce)
        {
            Callback = callback;
            IsCallOnce = isCallOnce;
            // A counter rather than the object's hash code: keys must not clash among live records.
            int key = Interlocked.Increment(ref _lastKey);
            if (key == NoCallback) key = Interlocked.Increment(ref _lastKey);
            Key = key;
        }

        public Action? Callback { get; }

        public bool IsCallOnce { get; }

        /// <summary>The record's callback key: fixed for its lifetime, never -1.</summary>
        internal int Key { get; }
    }

    /// <summary>The callback key that stands for no callback.</summary>
    public const int NoCallback = -1;

    /// <summary>The game's bridge component; null until <see cref="InitWithUserGroup"/> (or a scene) made one.</summary>
    public static VellmarSdk? Instance => CurrentState()?.Instance is { IsDestroyed: false } live ? live : null;

    protected override void OnCreated()
    {
        var state = StateOf(Runtime);
        if (state.Instance is { IsDestroyed: false } first && first != this)
        {
            Destroy();
            return;
        }
        SceneObject.MarkSurviveSceneLoads();
        state.Instance = this;
    }

    /// <summary>Stores a record in the registry and returns its key; a missing record gives -1.</summary>
    public int AddCallbackAction(CallbackAction? action)
    {
        if (action is null) return NoCallback;
        _callbackActions[action.Key] = action;
        return action.Key;
    }

    /// <summary>Runs the action of <paramref name="funcKey"/> now; a call-once or empty entry leaves the registry first.</summary>
    public void PerformCallback(int funcKey)
    {
        if (!_callbackActions.TryGetValue(funcKey, out var action)) return;
        if (action.IsCallOnce || action.Callback is null) _callbackActions.Remove(funcKey);
        action.Callback?.Invoke();
    }

    /// <summary>Queues a key to run in the next per-frame step. The one operation that any thread may call.</summary>
    public void QueueOnMainThread(int funcKey)
    {
        if (funcKey == NoCallback) return;
        lock (_actions) _actions.Add(funcKey);
    }

    /// <summary>Asks the Android side to run its pending jobs; <paramref name="msg"/> is ignored.</summary>
    public void executeGLThreadJobs(string? msg)
    {
        var java = Runtime.GetService<IJavaRuntime>() ?? NoJavaRuntime.Instance;
        // Declared in this order, released in the reverse one: the object, then the class.
        using var helper = java.FindClass(JavaHelperClass);
        using var activity = helper.GetStaticObjectField("sActivity");
        activity.CallVoidMethod("executeGLThreadJobs");
    }

    protected override void OnFrame()
    {
        try
        {
            RunQueuedActions();
        }
        finally
        {
            CallMainLoop(Runtime.Time.DeltaTime);
        }
    }

    private void RunQueuedActions()
    {
        // perf: one lock per frame; actions run outside it so they may queue more keys.
        lock (_actions)
        {
            if (_actions.Count == 0) return;
            _currentActions.AddRange(_actions);
            _actions.Clear();
        }
        try
        {
            for (int i = 0; i < _currentActions.Count; i++)
            {
                int key = _currentActions[i];
                if (!_callbackActions.TryGetValue(key, out var action)) continue;
                if (action.Callback is null)
                {
                    _callbackActions.Remove(key);
                    continue;
                }
                if (action.IsCallOnce) _callbackActions.Remove(key);
                try
                {
                    action.Callback();
                }
                catch (Exception e)
                {
                    Runtime.Log.Error(e.ToString());
                }
            }
        }
        finally
        {
            _currentActions.Clear();
        }
    }

    private void CallMainLoop(float deltaTime)
    {
        // While the library is missing, look for it about once a second instead of every frame.
        if (_mainLoopRetryCountdown > 0)
        {
            _mainLoopRetryCountdown--;
            return;
        }
        try
        {
            VellmarSdkNative.vmMainLoop(deltaTime);
        }
        catch (VellmarSdkException)
        {
            _mainLoopRetryCountdown = MainLoopRetryFrames;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        try
        {
            VellmarSdkNative.vmApplicationDidEnterBackground();
        }
        catch (VellmarSdkException)
        {
            // Already logged; the pause itself must go on.
        }
    }

    /// <summary>The function handed to the library: runs a key at once on the calling thread.</summary>
    /// <remarks>An error of the game action is logged here and never reaches the library.</remarks>
    public static void VellmarSdkCallback(int funcKey)
    {
        var instance = Instance;
        if (instance is null) return;
        try
        {
            instance.PerformCallback(funcKey);
        }
        catch (Exception e)
        {
            instance.Runtime.Log.Error(e.ToString());
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void NativeCallback(int funcKey)
    {
        try
        {
            VellmarSdkCallback(funcKey);
        }
        catch (Exception e)
        {
            // Nothing may unwind into native code: that would end the process.
            Console.Error.WriteLine($"vellmarsdk callback {funcKey} failed: {e}");
        }
    }

    // ---- per-game state -------------------------------------------------------------------

    // The facade is static, but each game (runtime) has its own component and id cache, so that
    // several games in one process (the test suite) stay apart. Threads without a game share one.
    private sealed class RuntimeState
    {
        public VellmarSdk? Instance;
        public string Uuid = "";
    }

    private static readonly RuntimeState NoRuntimeState = new();

    private static RuntimeState StateOf(GameRuntime runtime) => runtime.GetOrAddService(static _ => new RuntimeState());

    private static RuntimeState? CurrentState() => GameRuntime.Current is { } runtime ? StateOf(runtime) : null;

    private static RuntimeState CurrentStateOrShared() => CurrentState() ?? NoRuntimeState;

    private void RemoveCallbackAction(int funcKey) => _callbackActions.Remove(funcKey);

    /// <summary>How many actions the registry holds (tests).</summary>
    internal int CallbackCount => _callbackActions.Count;
}
