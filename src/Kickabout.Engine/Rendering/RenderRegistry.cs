using Kickabout.Engine.Core;

namespace Kickabout.Engine.Rendering;

/// <summary>
/// The live cameras, lights and renderers of one runtime, kept by the components themselves as
/// they are enabled and disabled, so a renderer reads lists instead of walking the scene.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<BlobShadow> _shadows = new();
    private readonly List<ParticleSystem> _particles = new();

    public static RenderRegistry Of(GameRuntime runtime) => runtime.GetOrAddService(static _ => new RenderRegistry());

    /// <summary>Enabled cameras in increasing depth (creation order among equal depths).</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public Camera? PrimaryCamera => _cameras.Count > 0 ? _cameras[0] : null;

    /// <summary>Enabled lights in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>
    /// The light that lights the scene: the first enabled light of a loaded scene, so a pitch's own
    /// light outshines the one of the session that survives scene loads; else the first enabled
    /// light; null when there is none.
    /// </summary>
    public Light? SceneLight
    {
        get
        {
            Light? kept = null;
            for (int i = 0; i < _lights.Count; i++)
            {
                var light = _lights[i];
                if (!light.IsActiveAndEnabled) continue;
                if (!light.SceneObject.SurvivesSceneLoads) return light;
                kept ??= light;
            }
            return kept;
        }
    }

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    public IReadOnlyList<TrailRenderer> Trails => _trails;

    public IReadOnlyList<BlobShadow> Shadows => _shadows;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    internal void Add(Camera camera)
    {
        if (_cameras.Contains(camera)) return;
        int i = _cameras.Count;
        while (i > 0 && _cameras[i - 1].Depth > camera.Depth) i--;
        _cameras.Insert(i, camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Light light) => AddOnce(_lights, light);

    internal void Remove(Light light) => _lights.Remove(light);

    // A behaviour is enabled at most once before it is disabled again, so no duplicate check.
    internal void Add(MeshRenderer renderer) => _meshRenderers.Add(renderer);

    internal void Remove(MeshRenderer renderer) => SwapRemove(_meshRenderers, renderer);

    internal void Add(TrailRenderer trail) => AddOnce(_trails, trail);

    internal void Remove(TrailRenderer trail) => _trails.Remove(trail);

    internal void Add(BlobShadow shadow) => AddOnce(_shadows, shadow);

    internal void Remove(BlobShadow shadow) => _shadows.Remove(shadow);

    internal void Add(ParticleSystem particles) => AddOnce(_particles, particles);

    internal void Remove(ParticleSystem particles) => _particles.Remove(particles);

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    // perf: scenes switch thousands of renderers on and off; order does not matter for opaque meshes.
    private static void SwapRemove<T>(List<T> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }
}
