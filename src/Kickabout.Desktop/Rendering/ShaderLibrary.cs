using Kickabout.Engine.Rendering;
using Raylib_cs;
using EngineShader = Kickabout.Engine.Rendering.Shader;
using Kickabout.Engine.Core;

namespace Kickabout.Desktop.Rendering;

/// <summary>
/// Compiles shaders on first use: the built-in lit and unlit ones, and GLSL files from
/// <c>content/shaders/</c>. A shader that is missing, fails to compile or silently falls back to
/// raylib's default (a failed link) counts as unsupported, once, with a warning in the log.
/// </summary>
internal sealed unsafe class ShaderLibrary : IShaderSupport, IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<EngineShader, ShaderSlot> _slots = new(ReferenceEqualityComparer.Instance);

    public ShaderLibrary(GameRuntime runtime) => _runtime = runtime;

    public bool IsSupported(EngineShader shader) => Get(shader).Valid;

    public ShaderSlot Get(EngineShader shader)
    {
        if (_slots.TryGetValue(shader, out var slot)) return slot;
        slot = Load(shader);
        _slots[shader] = slot;
        return slot;
    }

    private ShaderSlot Load(EngineShader shader)
    {
        string? vertex, fragment;
        switch (shader.Name)
        {
            case EngineShader.LitName:
                vertex = BuiltInShaders.LitVertex;
                fragment = BuiltInShaders.LitFragment;
                break;
            case EngineShader.UnlitName:
                vertex = null;
                fragment = BuiltInShaders.UnlitFragment;
                break;
            default:
                var source = _runtime.Content.Source;
                if (!source.TryRead($"shaders/{shader.Name}.fs", out var fs))
                {
                    _runtime.Log.Warning($"Shader '{shader.Name}' not found (looked for {source.Describe($"shaders/{shader.Name}.fs")}); drawing without it.");
                    return Invalid();
                }
                fragment = fs;
                vertex = source.TryRead($"shaders/{shader.Name}.vs", out var vs) ? vs : null;
                break;
        }
        var compiled = Raylib.LoadShaderFromMemory(vertex, fragment);
        bool valid = Raylib.IsShaderValid(compiled) && compiled.Id != Rlgl.GetShaderIdDefault();
        if (!valid)
        {
            _runtime.Log.Warning($"Shader '{shader.Name}' did not compile or link on this machine; drawing without it.");
            return Invalid();
        }
        var material = Raylib.LoadMaterialDefault();
        material.Shader = compiled;
        // raylib's own vertex shader and ours place vertices with mvp alone; a content one that
        // reads the model matrix works in the world; any other may use the mesh's own space.
        bool worldSpace = vertex is null || shader.IsBuiltIn || vertex.Contains("matModel", StringComparison.Ordinal);
        return new ShaderSlot(compiled, material, true, worldSpace);
    }

    private static ShaderSlot Invalid() => new(default, Raylib.LoadMaterialDefault(), false);

    public void Dispose()
    {
        foreach (var slot in _slots.Values)
            if (slot.Valid) Raylib.UnloadShader(slot.Shader);
        _slots.Clear();
    }
}
