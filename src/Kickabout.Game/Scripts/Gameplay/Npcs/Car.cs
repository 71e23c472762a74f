using Kickabout.Engine;
using Kickabout.Engine.Content;

namespace Kickabout.Game.Gameplay.Npcs;

/// <summary>
/// One obstacle of a lane. It drives along its own forward axis at <see cref="speed"/> and removes
/// itself once its local z (along the lane that made it) is beyond <see cref="maxDistance"/>. The
/// template authors its look, colliders and layer; a kinematic body on the car is moved by the
/// transform each frame and so pushes the ball with the car's motion. A car made by a lane goes back
/// to that lane's pool of parked cars when it leaves the road; any other car is destroyed.
/// </summary>
public sealed class Car : Behaviour
{
    /// <summary>Length the car takes up along the lane, in world units.</summary>
    [AuthoredRange(0, 1000)] public float size;

    /// <summary>Driving speed in world units per second; set by the lane.</summary>
    public float speed;

    /// <summary>Length of the lane: beyond it the car removes itself; set by the lane.</summary>
    public float maxDistance;

    public float Size => size;

    /// <summary>The lane that made the car and parks it when it leaves the road; null for a car placed by hand.</summary>
    internal CarSpawner? Lane { get; set; }

    /// <summary>Which of the lane's templates the car was built from.</summary>
    internal int TemplateIndex { get; set; }

    public void SetInfo(float speed, float maxDistance)
    {
        this.speed = speed;
        this.maxDistance = maxDistance;
    }

    protected override void OnFrame()
    {
        var t = Transform;
        if (t.LocalPosition.Z > maxDistance)
        {
            if (Lane is { IsDestroyed: false } lane) lane.Park(this);
            else SceneObject.Destroy();
            return;
        }
        t.Position += t.Forward * (speed * Runtime.Time.DeltaTime);
    }
}
