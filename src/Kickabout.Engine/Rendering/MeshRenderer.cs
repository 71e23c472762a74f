using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    private Material? _ownMaterial;
    private MeshFilter? _filter;

    /// <summary>The material as authored, possibly shared with other renderers. Null draws the default lit white.</summary>
    [field: Authored("material")] public Material? SharedMaterial { get; set; }

    /// <summary>This renderer's own copy of the material, made on first use, so changes stay on this object.</summary>
    public Material Material
    {
        get
        {
            if (_ownMaterial is null || _ownMaterial != SharedMaterial)
            {
                _ownMaterial = new Material(SharedMaterial ?? new Material());
                SharedMaterial = _ownMaterial;
            }
            return _ownMaterial;
        }
        set => SharedMaterial = _ownMaterial = value;
    }

    public MeshFilter? Filter => _filter is { IsDestroyed: false } f ? f : _filter = GetComponent<MeshFilter>();

    protected override void OnEnabled() => RenderRegistry.Of(Runtime).Add(this);

    protected override void OnDisabled() => RenderRegistry.Of(Runtime).Remove(this);
}
