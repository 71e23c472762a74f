using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.Gameplay.Npcs;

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

    /// <summary>True while the car waits off the road for its lane to drive it again.</summary>
    public bool IsParked { get; private set; }

    // Where a parked car waits, in the lane's space: far below the pitch, where nothing meets it.
    internal static readonly System.Numerics.Vector3 ParkingSpot = new(0f, -1000f, 0f);

    // The car's renderers and shadows, switched off while it is parked.
    private readonly List<Behaviour> _looks = new();

    public void SetInfo(float speed, float maxDistance)
    {
        this.speed = speed;
        this.maxDistance = maxDistance;
    }

    /// <summary>
    /// Hides the car and stops it, keeping its object active: its body stays in the simulation
    /// (asleep, out of the way), so driving it again builds nothing.
    /// </summary>
    internal void Park()
    {
        IsParked = true;
        Transform.LocalPosition = ParkingSpot;
        if (_looks.Count == 0) CollectLooks();
        for (int i = 0; i < _looks.Count; i++) _looks[i].Enabled = false;
    }

    /// <summary>Finds the renderers and shadows that parking switches off (once, when the lane builds the car).</summary>
    internal void CollectLooks()
    {
        _looks.Clear();
        var renderers = new List<Kickabout.Engine.Rendering.MeshRenderer>();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        _looks.AddRange(renderers);
        var shadows = new List<Kickabout.Engine.Rendering.BlobShadow>();
        SceneObject.GetComponentsInChildren(shadows, includeInactive: true);
        _looks.AddRange(shadows);
    }

    /// <summary>Shows the car again; its lane has put it at the start of the road.</summary>
    internal void Unpark()
    {
        if (!IsParked) return;
        IsParked = false;
        for (int i = 0; i < _looks.Count; i++) _looks[i].Enabled = true;
    }

    protected override void OnFrame()
    {
        if (IsParked) return;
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
