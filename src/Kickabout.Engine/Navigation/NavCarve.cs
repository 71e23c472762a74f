using System.Numerics;
using Kickabout.Engine.Content;

namespace Kickabout.Engine.Navigation;

/// <summary>
/// An area cut out of the navigation surface around it: a hole in the pitch or the footprint of a
/// static obstacle. A rectangle of <see cref="Size"/> (x by z, centred on the object, turned with
/// it) or the polygon <see cref="Outline"/> (local x, z). Carves must lie inside one surface and
/// must not overlap each other.
/// </summary>
public sealed class NavCarve : Behaviour
{
    [Authored] private Vector2 size = new(1f, 1f);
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

    internal Vector2[] LocalOutline() => outline.Length >= 3
        ? outline
        : [new(-size.X / 2, -size.Y / 2), new(size.X / 2, -size.Y / 2), new(size.X / 2, size.Y / 2), new(-size.X / 2, size.Y / 2)];

    private void Changed()
    {
        if (IsActiveAndEnabled) NavigationWorld.For(Runtime).MarkDirty();
    }

    protected override void OnEnabled() => NavigationWorld.For(Runtime).AddCarve(this);

    protected override void OnDisabled() => NavigationWorld.For(Runtime).RemoveCarve(this);
}
