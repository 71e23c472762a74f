namespace Kickabout.Engine.Physics;

/// <summary>World axes along or about which a rigid body may not move. Locking an axis also stops its motion at once.</summary>
[Flags]
public enum AxisLock
{
    None = 0,
    PositionX = 1 << 1,
    PositionY = 1 << 2,
    PositionZ = 1 << 3,
    RotationX = 1 << 4,
    RotationY = 1 << 5,
    RotationZ = 1 << 6,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}
