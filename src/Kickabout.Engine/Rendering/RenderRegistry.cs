namespace Kickabout.Engine.Rendering;

/// <summary>
/// The live cameras, lights and renderers of one runtime, kept by the components themselves as
/// they are enabled and disabled, so a renderer reads lists instead of walking the scene.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();

    public static RenderRegistry Of(GameRuntime runtime) => runtime.GetOrAddService(static _ => new RenderRegistry());

    /// <summary>Enabled cameras in increasing depth (creation order among equal depths).</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    internal void Add(Camera camera)
    {
        if (_cameras.Contains(camera)) return;
        int i = _cameras.Count;
        while (i > 0 && _cameras[i - 1].Depth > camera.Depth) i--;
        _cameras.Insert(i, camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);
}
