using Kickabout.Engine.Rendering;

namespace Kickabout.Game.Scripts.Utils;

/// <summary>
/// Adjusts the brightness, saturation and contrast of the rendered image (1, 1, 1 leaves it as
/// it is; authored values run from 0 to 3). The debug window sets the three values at run time;
/// the next rendered frame uses them. Without a usable shader the image passes through unchanged.
/// </summary>
public sealed class ColorAdjustEffect : PostEffectBase
{
    public const string BrightnessProperty = "_Brightness";
    public const string SaturationProperty = "_Saturation";
    public const string ContrastProperty = "_Contrast";

    public float brightness = 1f;
    public float contrast = 1f;
    public float saturation = 1f;

    /// <summary>Brightness, contrast and saturation all 1, or no usable shader: the image passes through as it is.</summary>
    public override bool IsIdentity => (brightness == 1f && contrast == 1f && saturation == 1f) || _Material is null;

    public override void ApplyEffect(RenderImage source, RenderImage destination)
    {
        var material = _Material;
        if (material is null)
        {
            RenderImage.Blit(source, destination);
            return;
        }
        material.SetFloat(BrightnessProperty, brightness);
        material.SetFloat(SaturationProperty, saturation);
        material.SetFloat(ContrastProperty, contrast);
        RenderImage.Blit(source, destination, material);
    }
}
