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
    /// <summary>The colour of the light.</summary>
    [field: Authored("color")] public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    /// <summary>The strength of the diffuse light: 1 as the colour says, 0 none.</summary>
    [field: Authored("intensity")] public float Intensity { get; set; } = 1f;

    /// <summary>The light that reaches every surface from everywhere (the sky's).</summary>
    [field: Authored("ambientColor")] public Color AmbientColor { get; set; } = new(0.55f, 0.6f, 0.7f);

    /// <inheritdoc/>
    protected override void OnEnabled() => RenderRegistry.Of(Runtime).Add(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => RenderRegistry.Of(Runtime).Remove(this);
}
