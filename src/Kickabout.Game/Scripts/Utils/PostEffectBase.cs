using Kickabout.Engine.Core;
using Kickabout.Engine.Rendering;

namespace Kickabout.Game.Scripts.Utils;

/// <summary>
/// Base of the full-screen effects on a camera: owns the effect's shader and makes the material
/// for it the first time it is needed. The renderer runs every enabled effect on the camera's
/// object after the camera has drawn.
/// </summary>
public abstract class PostEffectBase : Behaviour, IPostProcessEffect
{
    /// <summary>The effect's shader, by name (a file in content/shaders).</summary>
    public Shader? shader;

    private Material? _material;

    /// <summary>
    /// The effect's material, made on the first read that finds none; null while the shader is
    /// missing or cannot run here (each read tries again).
    /// </summary>
    public Material? _Material => _material ??= GenerateMaterial(shader);

    protected override void OnCreated()
    {
        if (GetComponent<Camera>() is null)
            Runtime.Log.Error($"{GetType().Name} on '{SceneObject.Name}' ({SceneObject.SourceFile}) needs a Camera on the same object; without one it is never drawn.");
    }

    /// <summary>A new material on <paramref name="shader"/>; null when the shader is missing or cannot run on this machine.</summary>
    protected Material? GenerateMaterial(Shader? shader)
    {
        if (shader is null || !shader.IsSupported) return null;
        // Materials made in code belong to this component alone: nothing saves or unloads them.
        return new Material(shader);
    }

    public abstract void ApplyEffect(RenderImage source, RenderImage destination);

    /// <summary>True while the effect leaves the image as it is; the renderer skips it then.</summary>
    public virtual bool IsIdentity => false;
}
