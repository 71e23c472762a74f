namespace Kickabout.Engine.Rendering;

/// <summary>Implemented by a renderer: draws one render image into another, through a material or as a plain copy.</summary>
public interface IImageBlitter
{
    void Blit(RenderImage source, RenderImage destination, Material? material);
}
