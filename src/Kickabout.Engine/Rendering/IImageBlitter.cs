namespace Kickabout.Engine.Rendering;

/// <summary>Implemented by a renderer: draws one render image into another, through a material or as a plain copy.</summary>
public interface IImageBlitter
{
    /// <summary>Draws <paramref name="source"/> over all of <paramref name="destination"/>, through <paramref name="material"/>'s shader or as a plain copy when it is null or cannot run.</summary>
    void Blit(RenderImage source, RenderImage destination, Material? material);
}
