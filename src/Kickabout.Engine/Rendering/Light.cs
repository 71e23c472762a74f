using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.Rendering;

/// <summary>
/// The directional light: it shines along its object's forward (+z). Lit surfaces get ambient
/// plus diffuse shading from one light, <see cref="RenderRegistry.SceneLight"/>; with none, they
/// show ambient only.
/// </summary>
public sealed class Light : Behaviour
{
    [field: Authored("color")] public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    [field: Authored("intensity")] public float Intensity { get; set; } = 1f;

    /// <summary>The light that reaches every surface from everywhere (the sky's).</summary>
    [field: Authored("ambientColor")] public Color AmbientColor { get; set; } = new(0.55f, 0.6f, 0.7f);

    protected override void OnEnabled() => RenderRegistry.Of(Runtime).Add(this);

    protected override void OnDisabled() => RenderRegistry.Of(Runtime).Remove(this);
}
