using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Physics;
using Kickabout.Game.Joystick.Scripts;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Gameplay.Npcs;

namespace Kickabout.Desktop.Autoplay;

/// <summary>
/// The pitch as a player sees it on the screen: where the ball, the flags, the goal, the walls,
/// the holes and the edges of the field are, and where the defenders, the keeper, the cars and the
/// walls that slide are and how fast they move (from one frame to the next). It reads positions and sizes of the
/// scene's objects only, never how the game's components decide. Positions are (x, z) on the ground.
/// </summary>
public sealed class PitchView
{
    private readonly List<Collider> _colliders = new();
    private readonly List<Defender> _defenders = new();
    private readonly List<GoalKeeper> _keepers = new();
    private readonly List<Car> _cars = new();
    // Speeds are taken over a few frames: the physics steps at its own rate, so from one frame to
    // the next a thing may not have moved at all.
    private const int SpeedFrames = 6;

    private readonly Dictionary<object, Trail> _trails = new();
    private readonly HashSet<object> _seen = new();
    private readonly Trail _ballTrail = new();
    private readonly Dictionary<Defender, List<Collider>> _limbs = new();
    private readonly List<Collider> _marks = new();
    private readonly List<Collider> _sliding = new();
    private Goal? _goal;

    public Player? Ball { get; private set; }

    /// <summary>The ball's place on the ground, its height, its speed over the ground since the last frame and its radius.</summary>
    public Vector2 BallPosition { get; private set; }
    public float BallHeight { get; private set; }
    public Vector2 BallVelocity { get; private set; }
    public float BallRadius { get; private set; } = 0.3f;

    /// <summary>The ball is on the ground (as its height shows) or on something low.</summary>
    public bool Grounded => BallHeight < BallRadius + 0.08f;

    /// <summary>The point the game aims the steering at: the next flag, else the goal's aim point.</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>Where the ball has to go next: the next flag's volume, or the goal's.</summary>
    public Footprint Target { get; private set; }
    public bool TargetIsGoal { get; private set; }

    /// <summary>The goal's volume, its mouth (centre, half width) and the direction from the field into it.</summary>
    public Footprint GoalZone { get; private set; }
    public Vector2 MouthCentre { get; private set; }
    public float MouthHalfWidth { get; private set; }
    public Vector2 IntoGoal { get; private set; }

    /// <summary>The extent of the pitch's ground.</summary>
    public Vector2 FieldMin { get; private set; }
    public Vector2 FieldMax { get; private set; }

    public List<Footprint> Walls { get; } = new();
    public List<Footprint> Holes { get; } = new();
    public List<Footprint> OutZones { get; } = new();
    public List<Footprint> OtherFlags { get; } = new();
    public List<Mover> Defenders { get; } = new();
    public List<Mover> Keepers { get; } = new();
    public List<Mover> Cars { get; } = new();

    /// <summary>Walls that may move: every obstacle with a body that the game moves (not a car or a player).</summary>
    public List<Mover> SlidingWalls { get; } = new();

    /// <summary>True in the frame a new pitch (a new ball) came into view; the still parts were read again.</summary>
    public bool NewPitch { get; private set; }

    /// <summary>Looks at the screen for this frame. False when there is no ball to play.</summary>
    public bool Refresh(GameRuntime runtime)
    {
        NewPitch = false;
        if (Ball is null || Ball.IsDestroyed)
        {
            Ball = runtime.FindFirst<Player>();
            if (Ball is null) return false;
            ScanStillParts(runtime);
            NewPitch = true;
        }
        float dt = MathF.Max(runtime.Time.DeltaTime, 1e-4f);
        var p = Ball.Transform.Position;
        var flat = new Vector2(p.X, p.Z);
        if (NewPitch) _ballTrail.Clear();
        BallVelocity = _ballTrail.Add(flat, dt);
        BallPosition = flat;
        BallHeight = p.Y;

        ReadTarget();
        ReadMovers(runtime, dt);
        return true;
    }

    private void ScanStillParts(GameRuntime runtime)
    {
        Walls.Clear();
        Holes.Clear();
        OutZones.Clear();
        _marks.Clear();
        _sliding.Clear();
        _limbs.Clear();
        _trails.Clear();
        _goal = runtime.FindFirst<Goal>();
        var layers = runtime.Content.Layers;
        int ground = layers.NameToLayer("Ground"), triggers = layers.NameToLayer("BallTriggers"), holes = layers.NameToLayer("HoleTrigger");
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        GoalZone = Footprint.Circle(Vector2.Zero, 0f);
        _colliders.Clear();
        runtime.FindAll(_colliders);
        if (Ball!.GetComponent<SphereCollider>() is { } sphere) BallRadius = sphere.Radius * MathF.Abs(Ball.Transform.LossyScale.X);
        foreach (var c in _colliders)
        {
            if (c.SceneObject == Ball!.SceneObject) continue;
            int layer = c.SceneObject.Layer;
            var name = c.SceneObject.Name;
            if (c.IsTrigger)
            {
                if (layer == holes) Holes.Add(Footprint.Of(c));
                else if (layer != triggers) continue;
                else if (name.StartsWith("GoalTrigger", StringComparison.Ordinal)) GoalZone = Footprint.Of(c);
                else if (name.StartsWith("OutField", StringComparison.Ordinal) || name.StartsWith("OutTrigger", StringComparison.Ordinal)) OutZones.Add(Footprint.Of(c));
                else if (name.StartsWith("GoalMark", StringComparison.Ordinal)) _marks.Add(c);
                continue;
            }
            var f = Footprint.Of(c);
            if (layer == ground)
            {
                var (a, b) = f.Bounds();
                min = Vector2.Min(min, a);
                max = Vector2.Max(max, b);
                continue;
            }
            if (c.GetComponentInParent<Defender>() is not null || c.GetComponentInParent<GoalKeeper>() is not null || c.GetComponentInParent<Car>() is not null) continue;
            if (c.Body is { IsKinematic: false }) continue; // loose things roll away
            if (f.Bottom >= BallRadius * 2 || f.Top <= 0.05f) continue;
            // A wall with a body the game moves may slide: watched every frame, not drawn once.
            if (c.Body is { IsKinematic: true }) _sliding.Add(c);
            else Walls.Add(f);
        }
        FieldMin = min;
        FieldMax = max;
        ReadGoalMouth();
    }

    private void ReadGoalMouth()
    {
        if (_goal is null) return;
        var g = _goal.Transform;
        var inward = new Vector2(g.Forward.X, g.Forward.Z);
        IntoGoal = inward.LengthSquared() > 1e-6f ? Vector2.Normalize(inward) : Vector2.UnitY;
        var zone = GoalZone;
        var side = new Vector2(-IntoGoal.Y, IntoGoal.X);
        // The mouth lies on the goal's line, as wide as its volume (a post's width more).
        float halfWidth = MathF.Abs(Vector2.Dot(zone.Axis, side)) * zone.Half.X + MathF.Abs(Vector2.Dot(new Vector2(-zone.Axis.Y, zone.Axis.X), side)) * zone.Half.Y;
        var line = new Vector2(g.Position.X, g.Position.Z);
        MouthCentre = line + side * Vector2.Dot(zone.Centre - line, side);
        MouthHalfWidth = halfWidth + 0.25f;
    }

    private void ReadTarget()
    {
        OtherFlags.Clear();
        var aim = _goal?.currentGoal;
        AimPoint = aim?.Position ?? Vector3.Zero;
        Collider? flag = null;
        foreach (var mark in _marks)
        {
            if (mark.IsDestroyed || !mark.SceneObject.ActiveInHierarchy) continue;
            if (aim is not null && mark.Transform == aim) flag = mark;
        }
        // A hidden current flag (another one was touched first): any flag left moves the aim on.
        if (flag is null && aim is not null && IsFlag(aim))
            foreach (var mark in _marks)
                if (!mark.IsDestroyed && mark.SceneObject.ActiveInHierarchy) { flag = mark; break; }
        foreach (var mark in _marks)
            if (mark != flag && !mark.IsDestroyed && mark.SceneObject.ActiveInHierarchy) OtherFlags.Add(Footprint.Of(mark));
        TargetIsGoal = flag is null;
        Target = flag is null ? GoalZone : Footprint.Of(flag);
    }

    private bool IsFlag(Transform t)
    {
        foreach (var mark in _marks)
            if (mark.Transform == t) return true;
        return false;
    }

    private void ReadMovers(GameRuntime runtime, float dt)
    {
        _seen.Clear();
        Defenders.Clear();
        _defenders.Clear();
        runtime.FindAll(_defenders);
        foreach (var d in _defenders)
            if (!StandsOffTheField(d.Transform.Position)) Defenders.Add(DefenderAsSeen(d, dt));

        Keepers.Clear();
        _keepers.Clear();
        runtime.FindAll(_keepers);
        foreach (var k in _keepers)
        {
            var m = Track(k, k.Transform.Position, dt);
            m.Standing = true;
            m.Width = 0.6f;
            Keepers.Add(m);
        }

        Cars.Clear();
        _cars.Clear();
        runtime.FindAll(_cars);
        foreach (var car in _cars)
        {
            if (car.IsParked) continue; // off the road, waiting below the pitch to be driven again
            var t = car.Transform;
            var m = Track(car, t.Position, dt);
            var heading = new Vector2(t.Forward.X, t.Forward.Z);
            m.Heading = heading.LengthSquared() > 1e-6f ? Vector2.Normalize(heading) : Vector2.UnitY;
            if (car.GetComponent<BoxCollider>() is { } box)
            {
                var f = Footprint.Of(box);
                m.Body = f;
                m.Position = f.Centre;
                bool lengthwise = MathF.Abs(Vector2.Dot(f.Axis, m.Heading)) > 0.7f;
                m.Length = 2 * (lengthwise ? f.Half.X : f.Half.Y);
                m.Width = 2 * (lengthwise ? f.Half.Y : f.Half.X);
            }
            Cars.Add(m);
        }

        SlidingWalls.Clear();
        foreach (var wall in _sliding)
        {
            if (wall.IsDestroyed || !wall.SceneObject.ActiveInHierarchy) continue;
            var f = Footprint.Of(wall);
            var m = Track(wall, new Vector3(f.Centre.X, 0f, f.Centre.Y), dt);
            m.Body = f;
            m.Acceleration = _trails[wall].Acceleration(dt);
            SlidingWalls.Add(m);
        }

        // Forget what has gone from the screen.
        if (_trails.Count == _seen.Count) return;
        _stale.Clear();
        foreach (var key in _trails.Keys)
            if (!_seen.Contains(key)) _stale.Add(key);
        foreach (var key in _stale) _trails.Remove(key);
    }

    private readonly List<object> _stale = new();

    /// <summary>A figure standing beyond the lines (a substitute behind the goal) is not in play.</summary>
    private bool StandsOffTheField(Vector3 position)
    {
        var flat = new Vector2(position.X, position.Z);
        foreach (var zone in OutZones)
            if (zone.Covers(flat, 0f)) return true;
        return false;
    }

    private Mover DefenderAsSeen(Defender d, float dt)
    {
        var m = Track(d, d.Transform.Position, dt);
        if (!_limbs.TryGetValue(d, out var limbs))
        {
            limbs = new List<Collider>();
            d.SceneObject.GetComponentsInChildren(limbs);
            _limbs[d] = limbs;
        }
        // On its feet while its head is up; down, its limbs lie where they fell.
        float top = 0f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var limb in limbs)
        {
            if (limb.IsDestroyed || limb.IsTrigger) continue;
            var p = limb.Transform.Position;
            top = MathF.Max(top, p.Y);
            var flat = new Vector2(p.X, p.Z);
            min = Vector2.Min(min, flat);
            max = Vector2.Max(max, flat);
        }
        m.Standing = top > 1.1f;
        if (limbs.Count > 0)
        {
            var centre = (min + max) / 2;
            m.Body = Footprint.Circle(centre, (max - min).Length() / 2 + 0.25f);
        }
        else m.Body = Footprint.Circle(m.Position, 0.5f);
        m.Width = 0.6f;
        return m;
    }

    private Mover Track(object key, Vector3 position, float dt)
    {
        var flat = new Vector2(position.X, position.Z);
        if (!_trails.TryGetValue(key, out var trail)) _trails[key] = trail = new Trail();
        var velocity = trail.Add(flat, dt);
        _seen.Add(key);
        return new Mover { Key = key, Position = flat, Velocity = velocity, Heading = velocity.LengthSquared() > 1e-4f ? Vector2.Normalize(velocity) : Vector2.UnitY };
    }

    /// <summary>The last few places of one thing, for its speed.</summary>
    private sealed class Trail
    {
        private readonly Vector2[] _points = new Vector2[SpeedFrames + 1];
        private int _count;
        private int _next;

        public void Clear() => _count = _next = 0;

        /// <summary>How the speed changed over the frames kept: the later half's speed less the earlier half's.</summary>
        public Vector2 Acceleration(float dt)
        {
            if (_count < _points.Length) return Vector2.Zero;
            int half = (_points.Length - 1) / 2;
            Vector2 At(int k) => _points[(_next + k) % _points.Length];
            var early = (At(half) - At(0)) / (half * dt);
            var late = (At(2 * half) - At(half)) / (half * dt);
            return (late - early) / (half * dt);
        }

        /// <summary>Adds this frame's place; the speed over the frames kept.</summary>
        public Vector2 Add(Vector2 p, float dt)
        {
            _points[_next] = p;
            _next = (_next + 1) % _points.Length;
            if (_count < _points.Length) _count++;
            if (_count < 2) return Vector2.Zero;
            var oldest = _points[(_next - _count + _points.Length) % _points.Length];
            return (p - oldest) / ((_count - 1) * dt);
        }
    }

    /// <summary>The on-screen stick's reach in pixels (how far the knob goes from where the finger pressed).</summary>
    public static float StickReach(GameRuntime runtime) =>
        runtime.FindFirst<Joystick>(includeInactive: true) is { } joystick ? MathF.Max(joystick.maxRadius, 40f) : 100f;
}
