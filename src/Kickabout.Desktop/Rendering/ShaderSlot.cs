using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Kickabout.Desktop.Rendering;

/// <summary>A compiled shader with the raylib material that draws with it and its uniform locations by name.</summary>
internal sealed class ShaderSlot
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public ShaderSlot(RlShader shader, RlMaterial material, bool valid, bool worldSpace = true)
    {
        Shader = shader;
        Material = material;
        Valid = valid;
        WorldSpace = worldSpace;
    }

    public RlShader Shader { get; }

    /// <summary>Raylib's material for this shader; its colour and texture are set before each draw.</summary>
    public RlMaterial Material;

    /// <summary>False when the shader is missing or did not compile: draws fall back to the plain path.</summary>
    public bool Valid { get; }

    /// <summary>
    /// True when what the shader draws depends on the world position of a vertex, not on its
    /// place in the object's own mesh: meshes drawn with it can be merged in world space. False
    /// for a content vertex shader that hands on the object's own positions (the sky dome's).
    /// </summary>
    public bool WorldSpace { get; }

    /// <summary>The renderer's camera pass in which this shader last received the light.</summary>
    public int LightPass { get; set; } = -1;

    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out var loc))
        {
            loc = Valid ? Raylib_cs.Raylib.GetShaderLocation(Shader, uniform) : -1;
            _locations[uniform] = loc;
        }
        return loc;
    }
}
