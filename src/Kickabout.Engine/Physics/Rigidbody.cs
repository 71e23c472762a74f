using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Physics;

/// <summary>
/// Makes its object a simulated body. The colliders on the object and on its children (down to the
/// next rigid body) are its shapes. A dynamic body drives its transform after each step; a
/// kinematic body follows its transform and pushes dynamic bodies as it goes; setting the transform
/// of a dynamic body teleports it and keeps its velocity. The body is in the world while the
/// component is enabled on an active object. Velocities are world units per second and radians per
/// second (axis times speed), in world space.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [Authored, AuthoredRange(0.001, 1e6)] private float mass = 1f;
    [Authored, AuthoredRange(0, 1e4)] private float drag;
    [Authored, AuthoredRange(0, 1e4)] private float angularDrag = 0.05f;
    [Authored] private bool useGravity = true;
    [Authored] private bool isKinematic;
    [Authored] private AxisLock constraints;
    [Authored] private CollisionDetection collisionDetection;
    [Authored] private bool interpolate;

    // Kept while the body is out of the world, and handed to it when it enters.
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingVelocityChange;

    internal BodyEntry? Entry { get; set; }

    internal HandlerCache Handlers { get; } = new();

    /// <summary>Counts velocity writes from outside the physics world (a navigation agent watches it).</summary>
    internal int ExternalVelocityWrites { get; private set; }

    private PhysicsWorld World => PhysicsWorld.For(Runtime);

    /// <summary>True while the body takes part in the simulation.</summary>
    public bool IsInWorld => Entry is not null;

    /// <summary>Mass in kilograms (above 0).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a number above 0.");
            mass = value;
            if (Entry is { } e) World.ApplyMass(e);
        }
    }

    /// <summary>Linear drag: the velocity shrinks by a factor 1 / (1 + drag × step) each step.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); if (Entry is { } e) World.ApplyMaterial(e); }
    }

    /// <summary>Angular drag, as <see cref="Drag"/> for the spin.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); if (Entry is { } e) World.ApplyMaterial(e); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Entry is { } e) e.Body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved by its transform, not by forces, gravity or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Entry is { } e) World.ApplyMotionType(e);
        }
    }

    /// <summary>Locked world axes. Locking an axis zeroes the body's motion along or about it.</summary>
    public AxisLock Constraints
    {
        get => constraints;
        set
        {
            var newlyLocked = value & ~constraints;
            constraints = value;
            if (Entry is { } e) World.ApplyConstraints(e, newlyLocked);
            else
            {
                _velocity = ZeroLocked(_velocity, newlyLocked, AxisLock.PositionX, AxisLock.PositionY, AxisLock.PositionZ);
                _angularVelocity = ZeroLocked(_angularVelocity, newlyLocked, AxisLock.RotationX, AxisLock.RotationY, AxisLock.RotationZ);
            }
        }
    }

    public CollisionDetection CollisionDetection
    {
        get => collisionDetection;
        set { collisionDetection = value; if (Entry is { } e) e.Body.EnableCcd = value != CollisionDetection.Discrete; }
    }

    /// <summary>
    /// With interpolation a dynamic body's transform is placed between the last two physics steps
    /// by the time left over in the frame, so that it moves smoothly when frames and fixed steps
    /// do not line up. <see cref="Position"/> and <see cref="Rotation"/> still give the simulated pose.
    /// </summary>
    public bool Interpolate
    {
        get => interpolate;
        set => interpolate = value;
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Entry is { } e ? (Vector3)e.Body.Velocity : _velocity;
        set
        {
            ExternalVelocityWrites++;
            SetVelocityInternal(value);
        }
    }

    /// <summary>World angular velocity in radians per second (axis times speed).</summary>
    public Vector3 AngularVelocity
    {
        get => Entry is { } e ? (Vector3)e.Body.AngularVelocity : _angularVelocity;
        set
        {
            if (Entry is { } e) World.SetAngularVelocity(e, value);
            else _angularVelocity = value;
        }
    }

    /// <summary>The velocity change that the next fixed step adds: the forces and impulses applied since the last step.</summary>
    public Vector3 PendingVelocityChange => Entry is { } e ? e.PendingVelocityChange : _pendingVelocityChange;

    /// <summary>The body's world position (its transform's, while out of the world).</summary>
    public Vector3 Position => Entry is { } e ? (Vector3)e.Body.Position : Transform.Position;

    public Quaternion Rotation => Entry is { } e ? (Quaternion)e.Body.Orientation : Transform.Rotation;

    /// <summary>True while the simulation has put the body to sleep (it rests and costs nothing).</summary>
    public bool IsSleeping => Entry is { } e && !e.Body.IsActive;

    public void Wake()
    {
        if (Entry is { } e) e.Body.SetActivationState(true);
    }

    /// <summary>
    /// Changes the velocity in the next fixed step: <see cref="ForceKind.Impulse"/> and
    /// <see cref="ForceKind.VelocityChange"/> as a whole, <see cref="ForceKind.ContinuousForce"/> and
    /// <see cref="ForceKind.Acceleration"/> over the step's length. Until that step
    /// <see cref="Velocity"/> does not show it, and setting the velocity in between does not cancel
    /// it: a push from a contact survives code that sets the velocity every frame. Kinematic bodies
    /// ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceKind kind = ForceKind.ContinuousForce)
    {
        if (isKinematic) return;
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z)) throw new ArgumentException("A force must be finite.", nameof(force));
        ExternalVelocityWrites++;
        switch (kind)
        {
            case ForceKind.Impulse:
                AddPendingChange(force / mass);
                break;
            case ForceKind.VelocityChange:
                AddPendingChange(force);
                break;
            case ForceKind.ContinuousForce:
                AddPendingChange(force / mass * World.StepLength);
                break;
            case ForceKind.Acceleration:
                AddPendingChange(force * World.StepLength);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private void AddPendingChange(Vector3 velocityChange)
    {
        if (Entry is { } e)
        {
            e.PendingVelocityChange += velocityChange;
            e.Body.SetActivationState(true);
        }
        else _pendingVelocityChange += velocityChange;
    }

    /// <summary>Sets the velocity without counting as an outside write (for the engine's own drivers).</summary>
    internal void SetVelocityInternal(Vector3 value)
    {
        if (Entry is { } e) World.SetVelocity(e, value);
        else _velocity = value;
    }

    internal (Vector3 Velocity, Vector3 AngularVelocity, Vector3 Pending) TakeStoredState()
    {
        var state = (_velocity, _angularVelocity, _pendingVelocityChange);
        _pendingVelocityChange = Vector3.Zero;
        return state;
    }

    internal void StoreState(Vector3 velocity, Vector3 angularVelocity, Vector3 pending)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
        _pendingVelocityChange = pending;
    }

    internal static Vector3 ZeroLocked(Vector3 v, AxisLock locked, AxisLock x, AxisLock y, AxisLock z) => new(
        (locked & x) != 0 ? 0f : v.X,
        (locked & y) != 0 ? 0f : v.Y,
        (locked & z) != 0 ? 0f : v.Z);

    protected override void OnEnabled() => World.AddRigidbody(this);

    protected override void OnDisabled() => World.RemoveRigidbody(this);
}
