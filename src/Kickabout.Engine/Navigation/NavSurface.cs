using System.Numerics;

namespace Kickabout.Engine.Navigation;

/// <summary>
/// Marks an area as walkable for navigation agents. The surface lies flat at its object's height;
/// <see cref="NavCarve"/> objects inside it cut holes and obstacles out.
/// </summary>
public sealed class NavSurface : NavArea
{
    public NavSurface() : base(new Vector2(10f, 10f)) { }

    protected override void OnEnabled() => NavigationWorld.For(Runtime).AddSurface(this);

    protected override void OnDisabled() => NavigationWorld.For(Runtime).RemoveSurface(this);
}
