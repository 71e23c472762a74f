namespace Kickabout.Engine.Physics;

/// <summary>The local axis a capsule runs along.</summary>
public enum ColliderAxis
{
    /// <summary>Along local x.</summary>
    X,
    /// <summary>Along local y.</summary>
    Y,
    /// <summary>Along local z.</summary>
    Z,
}
