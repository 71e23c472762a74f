namespace Kickabout.Engine.Rendering;

/// <summary>Implemented by a renderer: whether a shader compiles and links on this machine.</summary>
public interface IShaderSupport
{
    bool IsSupported(Shader shader);
}
