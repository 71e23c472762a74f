using System.Numerics;
using Kickabout.Engine.Content;

namespace Kickabout.Engine.Navigation;

/// <summary>
/// A flat area of the navigation mesh: a rectangle of <see cref="Size"/> (x by z, centred on the
/// object, turned with it) or, with three or more points, the polygon <see cref="Outline"/> (local
/// x, z). The mesh is rebuilt when an area is added, removed, enabled, disabled or reshaped.
/// </summary>
public abstract class NavArea : Behaviour
{
    [Authored] private Vector2 size;
    [Authored] private Vector2[] outline = [];

    private protected NavArea(Vector2 defaultSize) => size = defaultSize;

    public Vector2 Size
    {
        get => size;
        set { size = value; Changed(); }
    }

    public IReadOnlyList<Vector2> Outline => outline;

    public void SetOutline(Vector2[] points)
    {
        outline = points ?? [];
        Changed();
    }

    /// <summary>The outline in local x, z: the authored polygon, or the rectangle's corners.</summary>
    internal Vector2[] LocalOutline() => outline.Length >= 3
        ? outline
        : [new(-size.X / 2, -size.Y / 2), new(size.X / 2, -size.Y / 2), new(size.X / 2, size.Y / 2), new(-size.X / 2, size.Y / 2)];

    private void Changed()
    {
        if (IsActiveAndEnabled) NavigationWorld.For(Runtime).MarkDirty();
    }
}
