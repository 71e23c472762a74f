using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Navigation;

/// <summary>
/// Moves its object over the navigation mesh toward <see cref="Destination"/>: it plans a path of
/// corners, speeds up at <see cref="Acceleration"/> to <see cref="Speed"/>, brakes so that it comes
/// to rest within <see cref="StoppingDistance"/> of the end, and turns toward its motion at
/// <see cref="AngularSpeed"/> degrees per second. A destination off the mesh is replaced by the
/// nearest point the agent can reach. Agents move in the animation step of the frame.
/// <para>
/// With a dynamic <see cref="Rigidbody"/> on the same object, the agent drives the body instead of
/// the transform: it sets the body's horizontal velocity each frame (gravity and contacts still
/// act) and takes its position from the body. As soon as anything else sets that body's velocity
/// or adds a force to it (a tackle), the agent lets go: it stops steering the body, keeps its
/// destination, and leaves the motion to physics until <see cref="Warp"/> or the agent is enabled
/// again. A kinematic body, or none, is moved through the transform.
/// </para>
/// </summary>
public sealed class NavAgent : Behaviour
{
    private const float CornerReached = 0.01f;

    // Beyond these an agent would move its body faster than the physics can follow.
    [Authored, AuthoredRange(0, 1000)] private float speed = 3.5f;
    [Authored, AuthoredRange(0, 36000)] private float angularSpeed = 120f;
    [Authored, AuthoredRange(0, 10000)] private float acceleration = 8f;
    [Authored, AuthoredRange(0, 10000)] private float stoppingDistance;
    [Authored, AuthoredRange(-1000, 1000)] private float heightOffset;

    private readonly List<Vector3> _corners = new(32); // perf: sized for long paths, so a new path does not grow it in play
    private int _nextCorner;
    private Vector3 _velocity;
    private Vector3 _destination;
    private bool _hasPath;
    private Rigidbody? _body;
    private int _bodyWrites = -1;

    public float Speed
    {
        get => speed;
        set => speed = MathF.Max(0f, value);
    }

    /// <summary>Turning speed in degrees per second (0 keeps the facing).</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = MathF.Max(0f, value);
    }

    public float Acceleration
    {
        get => acceleration;
        set => acceleration = MathF.Max(0f, value);
    }

    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = MathF.Max(0f, value);
    }

    /// <summary>Height of the object's origin above the surface.</summary>
    public float HeightOffset
    {
        get => heightOffset;
        set => heightOffset = value;
    }

    /// <summary>While set, the agent brakes to a stop and keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The end of the current path (the reachable point nearest the requested destination).</summary>
    public Vector3 Destination
    {
        get => _hasPath ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    public bool HasPath => _hasPath;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            var p = SurfacePosition();
            float d = 0f;
            for (int i = _nextCorner; i < _corners.Count; i++)
            {
                d += Vector3.Distance(p, _corners[i]);
                p = _corners[i];
            }
            return d;
        }
    }

    /// <summary>The agent's current velocity in world units per second.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The path's corners, the agent's start first.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>True while the agent moves a dynamic body by its velocity (see the class notes).</summary>
    public bool IsDrivingBody => _body is not null && _bodyWrites >= 0;

    /// <summary>Plans a path to <paramref name="target"/>; false when there is no navigation mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        var world = NavigationWorld.For(Runtime);
        if (!world.FindPath(SurfacePosition(), target, _corners))
        {
            _hasPath = false;
            return false;
        }
        _hasPath = true;
        _destination = _corners[^1];
        _nextCorner = _corners.Count > 1 ? 1 : 0;
        return true;
    }

    public void ClearPath()
    {
        _hasPath = false;
        _corners.Clear();
    }

    /// <summary>Puts the agent at the mesh point nearest <paramref name="position"/> at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        ClearPath();
        _velocity = Vector3.Zero;
        if (!NavigationWorld.For(Runtime).FindNearestPoint(position, out var onMesh)) return false;
        Transform.Position = onMesh + new Vector3(0f, heightOffset, 0f);
        if (_body is not null)
        {
            _body.SetVelocityInternal(Vector3.Zero);
            _bodyWrites = _body.ExternalVelocityWrites;
        }
        return true;
    }

    protected override void OnEnabled()
    {
        _body = GetComponent<Rigidbody>();
        _bodyWrites = _body is null ? -1 : _body.ExternalVelocityWrites;
        NavigationWorld.For(Runtime).AddAgent(this);
    }

    protected override void OnDisabled()
    {
        _velocity = Vector3.Zero;
        NavigationWorld.For(Runtime).RemoveAgent(this);
    }

    private Vector3 SurfacePosition() => Transform.Position - new Vector3(0f, heightOffset, 0f);

    internal void Advance(float dt)
    {
        if (dt <= 0f) return;
        if (_body is null || _body.IsDestroyed)
        {
            // A body added after the agent (content order, or code) is picked up here.
            _body = GetComponent<Rigidbody>();
            _bodyWrites = _body is null ? -1 : _body.ExternalVelocityWrites;
        }
        bool bodyDriven = _body is { IsInWorld: true, IsKinematic: false, IsDestroyed: false };
        if (bodyDriven && _bodyWrites >= 0 && _body!.ExternalVelocityWrites != _bodyWrites) _bodyWrites = -1; // someone else took the body
        if (bodyDriven && _bodyWrites < 0) return;

        var position = SurfacePosition();
        var desired = Vector3.Zero;
        if (_hasPath && !IsStopped)
        {
            while (_nextCorner < _corners.Count - 1 && Flat(_corners[_nextCorner] - position).Length() <= CornerReached) _nextCorner++;
            float remaining = RemainingDistance;
            if (remaining > stoppingDistance)
            {
                var toCorner = Flat(_corners[_nextCorner] - position);
                float distance = toCorner.Length();
                if (distance > 1e-6f)
                {
                    // Brake so that the agent comes to rest at the stopping distance, not past it.
                    float brake = MathF.Sqrt(2f * MathF.Max(acceleration, 1e-3f) * (remaining - stoppingDistance));
                    desired = toCorner / distance * MathF.Min(speed, brake);
                }
            }
        }
        _velocity = MoveTowards(_velocity, desired, acceleration * dt);
        if (_velocity == Vector3.Zero && !bodyDriven) return; // at rest: leave the transform alone

        var step = _velocity * dt;
        if (_hasPath && _nextCorner < _corners.Count)
        {
            // Never overshoot the corner aimed at; the next frame turns toward the one after.
            var toCorner = Flat(_corners[_nextCorner] - position);
            if (step.LengthSquared() >= toCorner.LengthSquared() && Vector3.Dot(step, toCorner) > 0f) step = toCorner;
        }
        var next = position + step;
        var mesh = NavigationWorld.For(Runtime).Mesh;
        int triangle = mesh.FindTriangle(next);
        if (triangle < 0 && mesh.FindNearestPoint(next, out var onMesh)) next = onMesh;
        else if (triangle >= 0) next.Y = mesh.Vertices[mesh.Triangles[triangle * 3]].Y;

        Turn(dt);
        if (bodyDriven)
        {
            var body = _body!;
            var horizontal = (next - position) / dt;
            body.SetVelocityInternal(new Vector3(horizontal.X, body.Velocity.Y, horizontal.Z));
        }
        else Transform.Position = next + new Vector3(0f, heightOffset, 0f);
    }

    private void Turn(float dt)
    {
        var flat = Flat(_velocity);
        if (angularSpeed <= 0f || flat.LengthSquared() < 1e-8f) return;
        var target = MathEx.LookRotation(flat, Vector3.UnitY);
        Transform.Rotation = MathEx.RotateTowards(Transform.Rotation, target, angularSpeed * dt);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }
}
