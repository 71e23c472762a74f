using System.Numerics;

namespace Kickabout.Engine.Navigation;

/// <summary>
/// An area cut out of the navigation surface around it: a hole in the pitch or the footprint of a
/// static obstacle. Carves must lie inside one surface and must not overlap each other.
/// </summary>
public sealed class NavCarve : NavArea
{
    /// <summary>A carve of one world unit square until authored otherwise.</summary>
    public NavCarve() : base(new Vector2(1f, 1f)) { }

    /// <inheritdoc/>
    protected override void OnEnabled() => NavigationWorld.For(Runtime).AddCarve(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => NavigationWorld.For(Runtime).RemoveCarve(this);
}
