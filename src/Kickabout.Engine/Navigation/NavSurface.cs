using System.Numerics;

namespace Kickabout.Engine.Navigation;

/// <summary>
/// Marks an area as walkable for navigation agents. The surface lies flat at its object's height;
/// <see cref="NavCarve"/> objects inside it cut holes and obstacles out.
/// </summary>
public sealed class NavSurface : NavArea
{
    /// <summary>A surface ten world units square until authored otherwise.</summary>
    public NavSurface() : base(new Vector2(10f, 10f)) { }

    /// <inheritdoc/>
    protected override void OnEnabled() => NavigationWorld.For(Runtime).AddSurface(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => NavigationWorld.For(Runtime).RemoveSurface(this);
}
