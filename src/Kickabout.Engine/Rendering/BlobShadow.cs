using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground below its object (the ball, a character): it shrinks and
/// fades as the object rises, and disappears from <see cref="FadeHeight"/> up.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    [field: Authored("radius")] public float Radius { get; set; } = 0.5f;

    [field: Authored("opacity")] public float Opacity { get; set; } = 0.35f;

    /// <summary>World height of the ground the disc lies on.</summary>
    [field: Authored("groundHeight")] public float GroundHeight { get; set; }

    /// <summary>Height above the ground at which the disc has faded out.</summary>
    [field: Authored("fadeHeight")] public float FadeHeight { get; set; } = 4f;

    /// <summary>The disc's strength at the object's current height: <see cref="Opacity"/> on the ground, 0 at <see cref="FadeHeight"/>.</summary>
    public float CurrentOpacity
    {
        get
        {
            float h = Transform.Position.Y - GroundHeight;
            if (h < -0.5f || FadeHeight <= 0f) return 0f;
            return Opacity * Math.Clamp(1f - h / FadeHeight, 0f, 1f);
        }
    }

    protected override void OnEnabled() => RenderRegistry.Of(Runtime).Add(this);

    protected override void OnDisabled() => RenderRegistry.Of(Runtime).Remove(this);
}
