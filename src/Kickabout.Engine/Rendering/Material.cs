using Kickabout.Engine.Content;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader, a colour, an optional texture and float properties by name
/// (passed to the shader as uniforms of the same names). Authored as a configuration asset
/// (<c>{"type": "Material", "fields": {"shader": "Lit", "color": "#E63946", "floats": {"_Glossiness": 0.2}}}</c>),
/// inline with the same fields, or as a colour text (<c>"#E63946"</c>: a lit material of that colour).
/// </summary>
public sealed class Material : ConfigAsset
{
    [Authored("floats")] private Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material() { }

    public Material(Shader shader) => Shader = shader;

    /// <summary>A copy with its own float table.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Color = source.Color;
        Texture = source.Texture;
        Transparent = source.Transparent;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        AssetName = source.AssetName;
    }

    [field: Authored("shader")] public Shader Shader { get; set; } = Shader.Lit;

    [field: Authored("color")] public Color Color { get; set; } = Color.White;

    [field: Authored("texture")] public Texture? Texture { get; set; }

    /// <summary>Blends by alpha and draws after the opaque surfaces.</summary>
    [field: Authored("transparent")] public bool Transparent { get; set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>The float properties without boxing an enumerator (renderers walk them every draw).</summary>
    public Dictionary<string, float>.Enumerator EnumerateFloats() => _floats.GetEnumerator();

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);
}
