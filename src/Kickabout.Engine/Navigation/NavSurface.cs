using System.Numerics;
using Kickabout.Engine.Content;

namespace Kickabout.Engine.Navigation;

/// <summary>
/// Marks an area as walkable for navigation agents: a rectangle of <see cref="Size"/> (x by z,
/// centred on the object) or, with three or more points, the polygon <see cref="Outline"/> (local
/// x, z). The surface lies flat at its object's height. <see cref="NavCarve"/> objects inside it cut
/// holes and obstacles out. The navigation mesh is rebuilt when a surface or carve is added,
/// removed, enabled or disabled.
/// </summary>
public sealed class NavSurface : Behaviour
{
    [Authored] private Vector2 size = new(10f, 10f);
    [Authored] private Vector2[] outline = [];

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

    protected override void OnEnabled() => NavigationWorld.For(Runtime).AddSurface(this);

    protected override void OnDisabled() => NavigationWorld.For(Runtime).RemoveSurface(this);
}
