namespace Kickabout.Engine.Rendering;

/// <summary>
/// A full-screen effect on a camera's object: after the camera has rendered, the renderer calls
/// each enabled effect in component order with the image so far and the image to write (the
/// screen for the last one). An effect must write the destination, at least with
/// <see cref="RenderImage.Blit"/> and no material.
/// </summary>
public interface IPostProcessEffect
{
    /// <summary>Writes <paramref name="destination"/> from <paramref name="source"/>; runs in the render step, after the camera drew.</summary>
    void ApplyEffect(RenderImage source, RenderImage destination);

    /// <summary>
    /// True while the effect would hand the image on unchanged: the renderer then skips it and,
    /// when no effect is left, draws the camera straight to the screen (no full-screen copy).
    /// </summary>
    bool IsIdentity => false;
}
