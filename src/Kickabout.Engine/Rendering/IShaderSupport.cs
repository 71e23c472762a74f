namespace Kickabout.Engine.Rendering;

/// <summary>Implemented by a renderer: whether a shader compiles and links on this machine.</summary>
public interface IShaderSupport
{
    /// <summary>Whether <paramref name="shader"/> compiles and links on this machine.</summary>
    bool IsSupported(Shader shader);
}
