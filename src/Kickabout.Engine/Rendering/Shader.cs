using Kickabout.Engine.Core;

namespace Kickabout.Engine.Rendering;

/// <summary>
/// A shader by name. Built in: "Lit" (colour and texture with the directional light's ambient and
/// diffuse shading) and "Unlit". Any other name is a GLSL 330 fragment shader in
/// <c>content/shaders/NAME.fs</c> (with an optional <c>NAME.vs</c>); its float uniforms are the
/// material's float properties of the same names.
/// </summary>
public sealed class Shader
{
    public const string LitName = "Lit";
    public const string UnlitName = "Unlit";

    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    private Shader(string name) => Name = name;

    public string Name { get; }

    public bool IsBuiltIn => Name is LitName or UnlitName;

    public static Shader Lit => Find(LitName);

    public static Shader Unlit => Find(UnlitName);

    /// <summary>The shader of this name (the same object for the same name).</summary>
    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            if (!Known.TryGetValue(name, out var shader)) Known[name] = shader = new Shader(name);
            return shader;
        }
    }

    /// <summary>
    /// Whether the host can run this shader: the window's renderer compiles it and says; without a
    /// renderer, a built-in or a shader whose source file exists counts as supported.
    /// </summary>
    public bool IsSupported
    {
        get
        {
            var runtime = GameRuntime.Current;
            if (runtime?.GetService<IShaderSupport>() is { } support) return support.IsSupported(this);
            return IsBuiltIn || (runtime is not null && runtime.Content.Source.TryRead($"shaders/{Name}.fs", out _));
        }
    }

    public override string ToString() => Name;
}
