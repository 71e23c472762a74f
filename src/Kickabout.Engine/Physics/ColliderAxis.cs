namespace Kickabout.Engine.Physics;

/// <summary>The local axis a capsule runs along.</summary>
public enum ColliderAxis
{
    X,
    Y,
    Z,
}
