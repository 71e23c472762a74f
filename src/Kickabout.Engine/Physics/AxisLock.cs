namespace Kickabout.Engine.Physics;

/// <summary>World axes along or about which a rigid body may not move. Locking an axis also stops its motion at once.</summary>
[Flags]
public enum AxisLock
{
    /// <summary>Free to move and turn.</summary>
    None = 0,
    /// <summary>No motion along world x.</summary>
    PositionX = 1 << 1,
    /// <summary>No motion along world y.</summary>
    PositionY = 1 << 2,
    /// <summary>No motion along world z.</summary>
    PositionZ = 1 << 3,
    /// <summary>No turning about world x.</summary>
    RotationX = 1 << 4,
    /// <summary>No turning about world y.</summary>
    RotationY = 1 << 5,
    /// <summary>No turning about world z.</summary>
    RotationZ = 1 << 6,
    /// <summary>No motion at all.</summary>
    Position = PositionX | PositionY | PositionZ,
    /// <summary>No turning at all.</summary>
    Rotation = RotationX | RotationY | RotationZ,
    /// <summary>Held in place.</summary>
    All = Position | Rotation,
}
