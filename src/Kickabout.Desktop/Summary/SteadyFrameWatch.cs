using Kickabout.Engine.Core;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Desktop.Summary;

/// <summary>
/// Tells whether a frame was steady: no scene loaded in it and the session kept its state. Scene
/// loads and screen changes build objects; only the frames between them must not allocate.
/// </summary>
public sealed class SteadyFrameWatch
{
    private readonly GameRuntime _runtime;
    private bool _loaded;
    private SessionState? _state;

    public SteadyFrameWatch(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Scenes.SceneLoaded += _ => _loaded = true;
    }

    public void BeginFrame()
    {
        _loaded = false;
        _state = CurrentState();
    }

    public bool EndFrame() => !_loaded && _state == CurrentState();

    private SessionState? CurrentState()
    {
        _runtime.MakeCurrent();
        return GameManager.Instance?.State;
    }
}
