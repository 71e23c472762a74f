using System.Numerics;
using Kickabout.Engine.Core;

namespace Kickabout.Desktop.Autoplay;

/// <summary>
/// A bot that plays to win, through the same joystick and swipe a person uses, looking only at what
/// is on the screen (<see cref="PitchView"/>). It plans a way round walls, holes and the edges of
/// the field to the next flag and then into the goal (<see cref="RouteGrid"/>), holds the ball
/// still until a gap in a lane of cars comes, steps aside when a defender lunges, and shoots past
/// the keeper along the ground when the keeper is away from the corner it aims at, and keeps out of
/// the way a sliding wall is about to sweep (waiting for a door to open). Its timing and
/// its choices between equal ways are drawn from its seed, so every attempt differs a little.
/// </summary>
public sealed partial class AutoplayBot : PlayerBot
{
    // How the bot's finger moves: the swipe for a ground shot, in screen widths per second, and its length.
    private const float ShotSwipe = 1.3f;
    private const int SwipeFrames = 7;
    private const float BallSpeed = 6.5f;
    private const float ShotSpeed = 10.5f;

    // When to shoot: the longest shot taken, and how close the keeper may come to the ball's way.
    private const float ShootRange = 7.5f;
    private const float ShootDistance = 5.5f;
    private const float KeeperClearance = 1.05f;
    private const float Patience = 4f;

    /// <summary>How near a hole, wall or edge a careful player starts to slow down, in world units.</summary>
    private const float CarefulRange = 1.5f;

    // Defenders: how near one must be to be watched, the room its lunge and fall sweep.
    private const float DodgeRange = 6f;
    private const float LungeSpeed = 9f;
    private const float LungeLength = 7f;
    private const float LungeRadius = 1.15f;

    // Traffic: how far ahead the bot looks for a lane and the room it keeps from a car's side.
    private const float TrafficLookAhead = 3.5f;
    private const float TrafficClearance = 1.0f;

    // Sliding walls: how far ahead their sweep is foreseen, in steps of this many seconds.
    private const float SlideLookAhead = 1.2f;
    private const float SlideStep = 0.15f;


    private enum Phase { Waiting, Steering, Lifting, Swiping, Rolling }

    private static readonly string[] PhaseNames = ["waiting", "steering", "lifting", "swiping", "rolling"];

    private readonly BotLimits _limits;
    private readonly LateFinger _finger = new();
    private readonly PitchView _view = new();
    private readonly RouteGrid _grid = new();
    private readonly List<Vector2> _path = new();
    private Phase _phase;
    private int _frames;
    private float _sinceReplan;
    private float _frameTime = 1f / 60f;
    private float _playTime;
    private readonly Dictionary<object, float> _lungeSince = new();
    private float _steerError;
    private int _startDelay;
    private float _aimingTime;

    // A person's choice (dodge, wait, shoot, go on), held from one re-plan to the next.
    private enum Choice { Dribble, Lift, Hold }

    private Choice _choice;
    private Vector2 _held;
    private float _heldSpeed;
    private float _sideBias;
    private Vector2 _anchor;
    private Vector2 _swipe;
    private float _swipeSpeed = ShotSwipe;
    private bool _havePath;

    // Getting on: how long the ball has stood still and pushed in vain, the spots kept out of the
    // plans, and a short escape in a free direction when nothing else helps.
    private const float PushingLimit = 1.5f;
    private const float StillLimit = 6f;
    private const float EscapeTime = 0.5f;
    private const float EscapeSpeed = 0.6f;
    private const int MaxAvoided = 8;
    private readonly List<Vector2> _avoid = new();
    private Vector2 _stillAt;
    private float _stillFor;
    private float _pushingFor;
    private float _escapeFor;
    private Vector2 _escape;

    /// <summary>A bot playing with <paramref name="seed"/>, within <paramref name="limits"/> (the autoplay bot's own by default).</summary>
    public AutoplayBot(int seed, BotLimits? limits = null) : base(seed) => _limits = limits ?? BotLimits.Sharp;

    /// <summary>The limits it plays within.</summary>
    public BotLimits Limits => _limits;

    /// <summary>Kick flicks made.</summary>
    public int Flicks { get; private set; }

    /// <summary>What the bot is doing now, for tests and the difficulty report.</summary>
    public string Activity { get; private set; } = "";

    protected override void BeginAttempt(GameRuntime runtime)
    {
        _phase = Phase.Waiting;
        _frames = 0;
        _sinceReplan = float.PositiveInfinity;
        _steerError = 0f;
        _finger.Clear();
        _playTime = 0f;
        _lungeSince.Clear();
        // A person takes their time to start, and so comes to every moving thing at a moment of their own.
        _startDelay = Random.Range(2, 20) + (_limits.StartsWithin > 0f ? (int)(Random.Range(0f, _limits.StartsWithin) * 60f) : 0);
        _sideBias = Random.Range(-1f, 1f);
        _aimingTime = 0f;
        _choice = Choice.Dribble;
        _havePath = false;
        _avoid.Clear();
        _stillFor = _pushingFor = _escapeFor = 0f;
        _lifting = false;
        _stopWhenLanded = false;
    }

    protected override (Vector2 Position, bool Down) Play(GameRuntime runtime, Vector2 pointer, bool down)
    {
        var meant = PlayNow(runtime, pointer, down);
        if (_limits.SeeLate <= 0f && float.IsPositiveInfinity(_limits.FingerSpeed)) return meant;
        float now = (float)runtime.Time.UnscaledTimeAsDouble;
        float dt = runtime.Time.UnscaledDeltaTime;
        // A steering finger drags at a finger's speed; a press lands anywhere, and the flick is a flick.
        bool steering = _phase == Phase.Steering && meant.Down;
        return _finger.Move(now, dt, meant, steering ? _limits.FingerSpeed * runtime.Input.ScreenWidth : float.PositiveInfinity, _limits.SeeLate);
    }

    /// <summary>Where the finger would be this frame if it answered at once.</summary>
    private (Vector2 Position, bool Down) PlayNow(GameRuntime runtime, Vector2 pointer, bool down)
    {
        _frames++;
        _frameTime = MathF.Max(runtime.Time.DeltaTime, 1e-4f);
        _playTime += _frameTime;
        if (!_view.Refresh(runtime)) return (pointer, false);
        if (_view.NewPitch)
        {
            _grid.Build(_view);
            LearnPitch(runtime);
        }
        var screen = runtime.Input.ScreenSize;
        float reach = PitchView.StickReach(runtime);
        if (_phase != Phase.Steering) Activity = PhaseNames[(int)_phase];

        switch (_phase)
        {
            case Phase.Waiting:
                if (_frames < _startDelay || !_view.Grounded) return (pointer, false);
                _anchor = new Vector2(screen.X / 2, screen.Y * 0.3f);
                _phase = Phase.Steering;
                return (_anchor, true);

            case Phase.Lifting:
                // One frame with the finger up before the swipe's press.
                _phase = Phase.Swiping;
                _frames = 0;
                return (_anchor, false);

            case Phase.Swiping:
            {
                // Pressed at the anchor (the ball stops), then a steady stroke, released after it.
                if (_frames == 1) return (_anchor, true);
                var at = _anchor + _swipe * (screen.X * _swipeSpeed / 60f) * (_frames - 1);
                if (_frames <= SwipeFrames + 1) return (at, true);
                Flicks++;
                _phase = Phase.Rolling;
                _frames = 0;
                return (at, false);
            }

            case Phase.Rolling:
                // Let the shot run; once it has rolled through (or stopped), take the ball again. A
                // ball lifted short of a keeper is pressed to a stop as soon as it is down.
                if (StopsWhenLanded && _frames >= 10 + LateFrames && _view.Grounded)
                {
                    _phase = Phase.Waiting;
                    _frames = _startDelay;
                    return (pointer, false);
                }
                if (_frames < 20 + LateFrames || !_view.Grounded) return (pointer, false);
                if (_view.BallVelocity.Length() > 1.5f && _frames < 150 + LateFrames) return (pointer, false);
                _phase = Phase.Waiting;
                _frames = _startDelay;
                return (pointer, false);
        }

        // Steering: the finger is down at the anchor; the knob's offset is the stick.
        if (!_view.Grounded)
        {
            // Knocked into the air: hands off until it lands, then press again (a press stops the ball).
            _phase = Phase.Waiting;
            _frames = _startDelay;
            return (pointer, false);
        }
        WatchProgress(_view.BallPosition);
        var (direction, speed) = Decide();
        var stick = ToStick(Turn(direction, _steerError)) * speed;
        return (_anchor + stick * reach * 0.92f, true);
    }

    /// <summary>Frames by which the finger answers late: what the bot does now reaches the ball that much later.</summary>
    private int LateFrames => (int)MathF.Ceiling(_limits.SeeLate / _frameTime);

    /// <summary>
    /// The way to go and how fast (0 to 1 of full stick), or a shot started. A person's choices
    /// (<see cref="BotLimits.HoldsChoices"/>) are taken when it re-plans and held until the next
    /// time; the way along the planned route is followed all the while.
    /// </summary>
    private (Vector2 Direction, float Speed) Decide()
    {
        var ball = _view.BallPosition;
        if (_escapeFor > 0f)
        {
            _escapeFor -= _frameTime;
            Activity = "getting free";
            return (_escape, EscapeSpeed);
        }
        _sinceReplan += _frameTime;
        bool replanned = false;
        if (_sinceReplan >= _limits.ReplanEvery - 1e-4f)
        {
            _sinceReplan = 0;
            Replan();
            replanned = true;
            _steerError = _limits.SteerNoise > 0 ? Random.Range(-_limits.SteerNoise, _limits.SteerNoise) * MathF.PI / 180f : 0f;
        }
        if (_limits.HoldsChoices && !replanned)
        {
            // The finger stays where it was put until the next look.
            return (_held, _heldSpeed);
        }
        return Choose(ball, WayAlongPath(ball));
    }

    private (Vector2 Direction, float Speed) Hold(Vector2 direction, float speed)
    {
        _choice = Choice.Hold;
        _held = direction;
        _heldSpeed = speed;
        return (direction, speed);
    }

    private (Vector2 Direction, float Speed) Choose(Vector2 ball, Vector2 way)
    {
        // A defender coming or lunging: step out of its way first.
        if (Dodge(ball, way, out var dodge))
        {
            Activity = "dodging";
            return Hold(dodge, 1f);
        }

        // A car would meet the ball where its way crosses a lane: rest the finger until it has gone.
        if (way != Vector2.Zero && TrafficAhead(ball, way, TrafficLookAhead, BallSpeed))
        {
            Activity = "waiting for traffic";
            return Hold(Vector2.Zero, 0f);
        }

        // No way over the ground into the goal: to the place to lift from, and over.
        if (_lifting)
        {
            var (liftWay, liftSpeed) = Lift(ball, way, mayStart: true);
            _choice = Choice.Lift;
            _held = liftWay;
            _heldSpeed = liftSpeed;
            return (liftWay, liftSpeed);
        }

        // In front of the goal with the keeper in it: stop, wait for a corner to open, shoot along the ground.
        if (_limits.Flicks && ShootingAtKeeper && InShootingPlace(ball))
        {
            Activity = "aiming";
            _aimingTime += _limits.HoldsChoices ? _limits.ReplanEvery : _frameTime;
            if (ChooseShot(ball, out var target) || _aimingTime > Patience)
            {
                if (_aimingTime > Patience) target = ShotTargetFallback(ball);
                StartShot(target);
            }
            return Hold(Vector2.Zero, 0f);
        }

        if (!_havePath)
        {
            // No way now: a door may be shut, or a player down across the only way. Hold the ball,
            // out of the way of a wall that is coming.
            Activity = _view.SlidingWalls.Count > 0 ? "waiting for a sliding wall" : "lost";
            if (InSlidingWallsWay(ball, out var away) || InTrafficsWay(ball, out away)) return Hold(away, 0.6f);
            return Hold(Vector2.Zero, 0f);
        }
        Activity = "dribbling";
        _choice = Choice.Dribble;
        _held = way;
        _heldSpeed = _limits.HoldsChoices ? Careful(ball, way) : 1f;
        return (way, _heldSpeed);
    }

    /// <summary>
    /// How fast a careful player runs the ball (0 to 1 of full stick): slower the nearer the way
    /// ahead passes a hole, a wall or the edge of the field, and slower into a sharp turn.
    /// </summary>
    private float Careful(Vector2 ball, Vector2 way)
    {
        if (way == Vector2.Zero) return 0f;
        float clearance = float.MaxValue;
        for (int k = 1; k <= 4; k++) clearance = MathF.Min(clearance, _grid.Clearance(ball + way * (0.5f * k), CarefulRange));
        float speed = Math.Clamp(0.35f + 0.65f * (clearance / CarefulRange), 0.35f, 1f);
        // A turn coming: the way a little farther on leaves the way now.
        var ahead = WayAlongPath(ball + way * 1.5f);
        if (ahead != Vector2.Zero) speed = MathF.Min(speed, 0.45f + 0.55f * MathF.Max(0f, Vector2.Dot(ahead, way)));
        return speed;
    }

    private void Replan()
    {
        _grid.BeginPlan();
        foreach (var d in _view.Defenders)
        {
            if (!d.Standing) _grid.Block(d.Body, _view.BallRadius + 0.1f);
            else _grid.AddCost(d.Position, 3.5f, 2.5f);
        }
        foreach (var flag in _view.OtherFlags) _grid.AddCost(flag.Centre, 1.8f, 1.5f);
        BlockAvoided();
        foreach (var car in _view.Cars)
            if (car.Speed < 0.5f) _grid.Block(car.Body, _view.BallRadius + 0.2f); // a parked car is a wall
        BlockSlidingWalls();
        _groundToGoal = !_view.TargetIsGoal || GroundReachesGoal();
        float reach = _view.TargetIsGoal ? 0f : _view.BallRadius * 0.8f;
        var target = ShootingAtKeeper ? Footprint.Circle(ShootingSpot, 1.2f) : _view.Target;
        _havePath = _grid.FindPath(_view.BallPosition, target, reach, _path);
        if (!_havePath)
        {
            // Fallen players may lie across the only way: they are low, so the ball may go over them.
            _grid.BeginPlan();
            BlockSlidingWalls();
            BlockAvoided();
            _havePath = _grid.FindPath(_view.BallPosition, target, reach, _path);
        }
        PlanLift();
    }

    /// <summary>Keeps the spots where the ball was pushed against something in vain out of the plan.</summary>
    private void BlockAvoided()
    {
        foreach (var spot in _avoid) _grid.Block(Footprint.Circle(spot, 0.45f), _view.BallRadius);
    }

    /// <summary>
    /// Blocks where each sliding wall stands and where it will be over the next moments, as it
    /// moves now: a door about to shut is shut for the plan, so the bot waits for it to open.
    /// </summary>
    private void BlockSlidingWalls()
    {
        float margin = _view.BallRadius + 0.25f;
        foreach (var wall in _view.SlidingWalls)
        {
            _grid.Block(wall.Body, margin);
            for (float t = SlideStep; t <= SlideLookAhead + 1e-3f; t += SlideStep)
                _grid.Block(wall.Body with { Centre = SlidAt(wall, t) }, margin);
        }
    }

    /// <summary>The goal is next, reached over the ground, and a keeper guards it: the ball is shot in from in front, not dribbled (unless the bot never flicks).</summary>
    private bool ShootingAtKeeper => _limits.Flicks && _groundToGoal && _view.TargetIsGoal && _view.Keepers.Count > 0;

    /// <summary>Where the bot likes to shoot from: straight out from the middle of the mouth.</summary>
    private Vector2 ShootingSpot => _view.MouthCentre - _view.IntoGoal * ShootDistance;

    private bool InShootingPlace(Vector2 ball)
    {
        var toMouth = _view.MouthCentre - ball;
        float distance = toMouth.Length();
        if (distance > ShootRange || distance < 3f) return false;
        // Not from too wide an angle, and with the mouth in sight.
        if (Vector2.Dot(toMouth / distance, _view.IntoGoal) < 0.8f) return false;
        return CanSeeMouth(ball);
    }

    /// <summary>The unit direction toward the farthest point of the path still in straight sight (zero without a path).</summary>
    private Vector2 WayAlongPath(Vector2 ball)
    {
        if (!_havePath || _path.Count == 0) return Vector2.Zero;
        // Drop the points already passed.
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < _path.Count; i++)
        {
            float d = Vector2.DistanceSquared(_path[i], ball);
            if (d < best) { best = d; nearest = i; }
        }
        var aim = _path[^1];
        for (int i = _path.Count - 1; i > nearest; i--)
        {
            if (Vector2.Distance(_path[i], ball) > 7f) continue;
            if (_grid.Clear(ball, _path[i], 0.5f)) { aim = _path[i]; break; }
            aim = _path[Math.Min(nearest + 1, _path.Count - 1)];
        }
        var to = aim - ball;
        if (_view.TargetIsGoal && _path.Count > 0 && Vector2.Distance(ball, _path[^1]) < 0.3f) to = _view.Target.Centre - ball;
        return to.LengthSquared() > 1e-6f ? Vector2.Normalize(to) : Vector2.Zero;
    }

    /// <summary>
    /// Watches that the ball gets on. Meant to move but pushed against something for a while (a
    /// player down against a wall, say), the spot just ahead is kept out of the plans for the rest of
    /// the attempt and the way is planned again; held still far longer than any wait needs (no way
    /// found at all), the ball is taken a little way off in a free direction and everything is
    /// planned afresh.
    /// </summary>
    private void WatchProgress(Vector2 ball)
    {
        if (Vector2.Distance(ball, _stillAt) > 0.5f)
        {
            _stillAt = ball;
            _stillFor = 0f;
            _pushingFor = 0f;
            return;
        }
        _stillFor += _frameTime;
        bool meansToMove = _choice != Choice.Hold && _heldSpeed > 0.05f && _held != Vector2.Zero;
        if (meansToMove) _pushingFor += _frameTime;
        if (_pushingFor > PushingLimit)
        {
            _pushingFor = 0f;
            Avoid(ball + _held * (_view.BallRadius + 0.5f));
            _sinceReplan = float.PositiveInfinity;
        }
        if (_stillFor > StillLimit && Activity != "aiming")
        {
            _stillFor = 0f;
            _avoid.Clear();
            _escapeFor = EscapeTime;
            _escape = FreeDirection(ball);
            _sinceReplan = float.PositiveInfinity;
        }
    }

    /// <summary>Keeps a spot out of the plans for the rest of the attempt (the last few spots only).</summary>
    private void Avoid(Vector2 spot)
    {
        if (_avoid.Count == MaxAvoided) _avoid.RemoveAt(0);
        _avoid.Add(spot);
    }

    /// <summary>A direction from <paramref name="ball"/> with free turf for as far as an escape runs, drawn from the seed (the way back to the start when there is none).</summary>
    private Vector2 FreeDirection(Vector2 ball)
    {
        float start = Random.Range(0f, 2f * MathF.PI);
        for (int i = 0; i < 16; i++)
        {
            float a = start + i * MathF.PI / 8f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (_grid.Clear(ball, ball + d * (EscapeTime * EscapeSpeed * BallSpeed + 1f))) return d;
        }
        return -_view.IntoGoal;
    }

    /// <summary><paramref name="v"/> turned by <paramref name="radians"/> (anticlockwise seen from above).</summary>
    private static Vector2 Turn(Vector2 v, float radians)
    {
        if (radians == 0f) return v;
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>
    /// The stick for a way over the ground: the steering runs in the frame that faces the point the
    /// game aims at (the next flag or the goal), stick up toward it.
    /// </summary>
    private Vector2 ToStick(Vector2 way)
    {
        var toAim = new Vector2(_view.AimPoint.X, _view.AimPoint.Z) - _view.BallPosition;
        var forward = toAim.LengthSquared() > 1e-6f ? Vector2.Normalize(toAim) : Vector2.UnitY;
        var right = new Vector2(forward.Y, -forward.X);
        return new Vector2(Vector2.Dot(way, right), Vector2.Dot(way, forward));
    }
}
