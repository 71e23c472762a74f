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
public sealed class AutoplayBot : PlayerBot
{
    // How the bot's finger moves: the swipe for a ground shot, in screen widths per second, and its length.
    private const float ShotSwipe = 1.0f;
    private const int SwipeFrames = 7;
    private const float BallSpeed = 6.5f;
    private const float ShotSpeed = 10.5f;

    // When to shoot: the longest shot taken, and how close the keeper may come to the ball's way.
    private const float ShootRange = 7.5f;
    private const float ShootDistance = 5.5f;
    private const float KeeperClearance = 1.05f;
    private const int PatienceFrames = 240;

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

    private const int ReplanFrames = 6;

    private enum Phase { Waiting, Steering, Lifting, Swiping, Rolling }

    private static readonly string[] PhaseNames = ["waiting", "steering", "lifting", "swiping", "rolling"];

    private readonly PitchView _view = new();
    private readonly RouteGrid _grid = new();
    private readonly List<Vector2> _path = new();
    private Phase _phase;
    private int _frames;
    private int _sinceReplan;
    private int _startDelay;
    private int _aimingFrames;
    private float _sideBias;
    private Vector2 _anchor;
    private Vector2 _swipe;
    private bool _havePath;
    private int _stuckFrames;
    private Vector2 _stuckAt;

    public AutoplayBot(int seed) : base(seed) { }

    /// <summary>Kick flicks made.</summary>
    public int Flicks { get; private set; }

    /// <summary>What the bot is doing now, for tests and the difficulty report.</summary>
    public string Activity { get; private set; } = "";

    protected override void BeginAttempt(GameRuntime runtime)
    {
        _phase = Phase.Waiting;
        _frames = 0;
        _sinceReplan = ReplanFrames;
        _startDelay = Random.Range(2, 20);
        _sideBias = Random.Range(-1f, 1f);
        _aimingFrames = 0;
        _havePath = false;
        _stuckFrames = 0;
    }

    protected override (Vector2 Position, bool Down) Play(GameRuntime runtime, Vector2 pointer, bool down)
    {
        _frames++;
        if (!_view.Refresh(runtime)) return (pointer, false);
        if (_view.NewPitch) _grid.Build(_view);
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
                var at = _anchor + _swipe * (screen.X * ShotSwipe / 60f) * (_frames - 1);
                if (_frames <= SwipeFrames + 1) return (at, true);
                Flicks++;
                _phase = Phase.Rolling;
                _frames = 0;
                return (at, false);
            }

            case Phase.Rolling:
                // Let the shot run; once it has rolled through (or stopped), take the ball again.
                if (_frames < 20 || !_view.Grounded) return (pointer, false);
                if (_view.BallVelocity.Length() > 1.5f && _frames < 150) return (pointer, false);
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
        var (direction, speed) = Decide();
        var stick = ToStick(direction) * speed;
        return (_anchor + stick * reach * 0.92f, true);
    }

    /// <summary>The way to go and how fast (0 to 1 of full stick), or a shot started.</summary>
    private (Vector2 Direction, float Speed) Decide()
    {
        var ball = _view.BallPosition;
        if (++_sinceReplan >= ReplanFrames)
        {
            _sinceReplan = 0;
            Replan();
        }
        var way = WayAlongPath(ball);

        // A defender coming or lunging: step out of its way first.
        if (Dodge(ball, way, out var dodge))
        {
            Activity = "dodging";
            return (dodge, 1f);
        }

        // A car would meet the ball where its way crosses a lane: rest the finger until it has gone.
        if (way != Vector2.Zero && TrafficAhead(ball, way, TrafficLookAhead, BallSpeed))
        {
            Activity = "waiting for traffic";
            return (Vector2.Zero, 0f);
        }

        // In front of the goal with the keeper in it: stop, wait for a corner to open, shoot along the ground.
        if (ShootingAtKeeper && InShootingPlace(ball))
        {
            Activity = "aiming";
            if (ChooseShot(ball, out var target) || ++_aimingFrames > PatienceFrames)
            {
                if (_aimingFrames > PatienceFrames) target = ShotTargetFallback(ball);
                StartShot(target);
            }
            return (Vector2.Zero, 0f);
        }

        if (!_havePath)
        {
            // No way now: a door may be shut, or a player down across the only way. Hold the ball,
            // out of the way of a wall that is coming.
            Activity = _view.SlidingWalls.Count > 0 ? "waiting for a sliding wall" : "lost";
            if (InSlidingWallsWay(ball, out var away) || InTrafficsWay(ball, out away)) return (away, 0.6f);
            return (Vector2.Zero, 0f);
        }
        Activity = "dribbling";
        NoteProgress(ball);
        return (way, 1f);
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
        foreach (var car in _view.Cars)
            if (car.Speed < 0.5f) _grid.Block(car.Body, _view.BallRadius + 0.2f); // a parked car is a wall
        BlockSlidingWalls();
        float reach = _view.TargetIsGoal ? 0f : _view.BallRadius * 0.8f;
        var target = ShootingAtKeeper ? Footprint.Circle(ShootingSpot, 1.2f) : _view.Target;
        _havePath = _grid.FindPath(_view.BallPosition, target, reach, _path);
        if (_havePath) return;
        // Fallen players may lie across the only way: they are low, so the ball may go over them.
        _grid.BeginPlan();
        BlockSlidingWalls();
        _havePath = _grid.FindPath(_view.BallPosition, target, reach, _path);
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

    /// <summary>The goal is next and a keeper guards it: the ball is shot in from in front, not dribbled.</summary>
    private bool ShootingAtKeeper => _view.TargetIsGoal && _view.Keepers.Count > 0;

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

    private void NoteProgress(Vector2 ball)
    {
        if (Vector2.Distance(ball, _stuckAt) > 0.5f)
        {
            _stuckAt = ball;
            _stuckFrames = 0;
            return;
        }
        if (++_stuckFrames > 120)
        {
            // Pushing against something the plan did not see: lift the finger and start again.
            _stuckFrames = 0;
            _phase = Phase.Waiting;
            _frames = 0;
        }
    }

    // ---- defenders -------------------------------------------------------------------------------

    /// <summary>
    /// True with a direction to run when a defender's lunge (under way, or about to come) would
    /// sweep over the ball's way: the one that keeps the ball farthest from every sweep without
    /// running it into a wall, a hole or off the field.
    /// </summary>
    private bool Dodge(Vector2 ball, Vector2 way, out Vector2 direction)
    {
        direction = Vector2.Zero;
        bool any = false;
        foreach (var d in _view.Defenders)
            if (d.Standing && (Vector2.Distance(d.Position, ball) < DodgeRange || d.Speed > LungeSpeed)) any = true;
        if (!any) return false;

        float Score(Vector2 w)
        {
            float worst = float.MaxValue;
            for (int k = 1; k <= 10; k++)
            {
                float t = k * 0.1f;
                var b = ball + w * (BallSpeed * t);
                if (k <= 6 && _grid.IsBlocked(b)) return -10f + k;
                foreach (var d in _view.Defenders)
                {
                    if (!d.Standing) continue;
                    if (!Sweep(d, ball, out var from, out var dir)) continue;
                    worst = MathF.Min(worst, DistanceToSegment(b, from, from + dir * LungeLength) - LungeRadius);
                }
                // Out of one danger, not into the traffic or a sliding wall's way.
                foreach (var car in _view.Cars)
                {
                    var body = car.Body with { Centre = car.Body.Centre + car.Velocity * t };
                    worst = MathF.Min(worst, body.Distance(b) - _view.BallRadius - TrafficClearance);
                }
                foreach (var wall in _view.SlidingWalls)
                {
                    var body = wall.Body with { Centre = wall.Body.Centre + wall.Velocity * t };
                    worst = MathF.Min(worst, body.Distance(b) - _view.BallRadius - 0.2f);
                }
            }
            return worst;
        }

        float straight = Score(way);
        if (straight > 0.4f) return false;
        float bestScore = straight + 0.2f * Vector2.Dot(way, way);
        var best = way;
        float stillScore = Score(Vector2.Zero);
        if (stillScore > bestScore) { bestScore = stillScore; best = Vector2.Zero; }
        for (int i = 0; i < 16; i++)
        {
            float a = (i + 0.5f * _sideBias) * MathF.PI / 8f;
            var w = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float s = Score(w) + 0.15f * Vector2.Dot(w, way);
            if (s > bestScore) { bestScore = s; best = w; }
        }
        direction = best;
        return best != way;
    }

    /// <summary>Where a sliding wall's centre will be <paramref name="t"/> seconds on, as it moves and turns now.</summary>
    private static Vector2 SlidAt(in Mover wall, float t) => wall.Body.Centre + wall.Velocity * t + wall.Acceleration * (0.5f * t * t);

    /// <summary>
    /// True with a way out when the ball waits where a sliding wall will sweep: straight off the
    /// wall's line, on the side the ball is on.
    /// </summary>
    private bool InSlidingWallsWay(Vector2 ball, out Vector2 away)
    {
        away = Vector2.Zero;
        foreach (var wall in _view.SlidingWalls)
        {
            var along = wall.Velocity.LengthSquared() > 1e-4f ? Vector2.Normalize(wall.Velocity) : wall.Body.Axis;
            var across = new Vector2(-along.Y, along.X);
            float off = Vector2.Dot(ball - wall.Body.Centre, across);
            // Half the wall's depth across its way, the ball and a little room.
            float depth = MathF.Abs(Vector2.Dot(wall.Body.Axis, across)) * wall.Body.Half.X + MathF.Abs(Vector2.Dot(new Vector2(-wall.Body.Axis.Y, wall.Body.Axis.X), across)) * wall.Body.Half.Y;
            if (MathF.Abs(off) > depth + _view.BallRadius + 0.45f) continue;
            // Only while the wall comes this way within the look-ahead.
            bool coming = false;
            for (float t = 0f; t <= SlideLookAhead + 1e-3f && !coming; t += SlideStep)
                coming = (wall.Body with { Centre = SlidAt(wall, t) }).Distance(ball) < _view.BallRadius + 0.6f;
            if (!coming) continue;
            away = across * (off >= 0 ? 1f : -1f);
            return true;
        }
        return false;
    }

    /// <summary>The line a defender's lunge sweeps: the lunge under way, or the one it would make at the ball now.</summary>
    private bool Sweep(in Mover d, Vector2 ball, out Vector2 from, out Vector2 dir)
    {
        from = d.Position;
        if (d.Speed > LungeSpeed)
        {
            dir = d.Velocity / d.Speed;
            return true;
        }
        dir = Vector2.Zero;
        if (Vector2.Distance(d.Position, ball) > DodgeRange) return false;
        // A tackle aims a little ahead of the ball, toward the goal.
        var toGoal = _view.MouthCentre - ball;
        var aim = ball + (toGoal.LengthSquared() > 1e-6f ? Vector2.Normalize(toGoal) : Vector2.Zero) * 3f;
        var line = aim - d.Position;
        if (line.LengthSquared() < 1e-6f) return false;
        dir = Vector2.Normalize(line);
        return true;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // ---- shooting --------------------------------------------------------------------------------

    private bool CanSeeMouth(Vector2 ball)
    {
        var side = new Vector2(-_view.IntoGoal.Y, _view.IntoGoal.X);
        float hw = _view.MouthHalfWidth - 0.7f;
        int clear = 0;
        for (int i = -2; i <= 2; i++)
            if (_grid.Clear(ball, _view.MouthCentre + side * (hw * i / 2f) + _view.IntoGoal * 0.8f)) clear++;
        return clear >= 3;
    }

    /// <summary>A point in the goal that a ground shot from here reaches with the keeper clear of its way, if any now.</summary>
    private bool ChooseShot(Vector2 ball, out Vector2 target)
    {
        var side = new Vector2(-_view.IntoGoal.Y, _view.IntoGoal.X);
        float hw = _view.MouthHalfWidth - 0.75f;
        float bestClearance = 0f;
        target = default;
        for (int i = 0; i <= 8; i++)
        {
            float o = -hw + 2 * hw * i / 8f;
            var t = _view.MouthCentre + side * o + _view.IntoGoal * 0.9f;
            if (!_grid.Clear(ball, t)) continue;
            float clearance = KeeperGap(ball, t) + 0.05f * _sideBias * o;
            if (clearance > bestClearance) { bestClearance = clearance; target = t; }
        }
        return bestClearance > KeeperClearance;
    }

    private Vector2 ShotTargetFallback(Vector2 ball)
    {
        var side = new Vector2(-_view.IntoGoal.Y, _view.IntoGoal.X);
        float hw = _view.MouthHalfWidth - 0.75f;
        Vector2 best = _view.MouthCentre + _view.IntoGoal * 0.9f;
        float bestGap = -1f;
        for (int i = 0; i <= 8; i++)
        {
            var t = _view.MouthCentre + side * (-hw + 2 * hw * i / 8f) + _view.IntoGoal * 0.9f;
            float gap = KeeperGap(ball, t);
            if (gap > bestGap) { bestGap = gap; best = t; }
        }
        return best;
    }

    /// <summary>The least distance between the keeper (shuffling on across the mouth) and a shot from the ball to the target.</summary>
    private float KeeperGap(Vector2 ball, Vector2 target)
    {
        float length = Vector2.Distance(ball, target);
        float flight = length / ShotSpeed + SwipeFrames / 60f;
        var side = new Vector2(-_view.IntoGoal.Y, _view.IntoGoal.X);
        float edge = _view.MouthHalfWidth;
        float gap = float.MaxValue;
        foreach (var k in _view.Keepers)
        {
            float along = Vector2.Dot(k.Position - _view.MouthCentre, side);
            float speed = Vector2.Dot(k.Velocity, side);
            var depth = k.Position - side * along;
            for (int s = 0; s <= 12; s++)
            {
                float t = flight * s / 12f;
                // The swipe takes its frames before the ball sets off.
                float rolled = MathF.Max(0f, t - SwipeFrames / 60f);
                var b = ball + (target - ball) * MathF.Min(1f, rolled * ShotSpeed / MathF.Max(length, 1e-3f));
                float x = Bounce(along + speed * t, edge);
                gap = MathF.Min(gap, Vector2.Distance(b, depth + side * x));
            }
        }
        return gap;
    }

    /// <summary>Where a walker going back and forth between -edge and edge is after moving to <paramref name="x"/> unfolded.</summary>
    private static float Bounce(float x, float edge)
    {
        float span = 4 * edge;
        float u = ((x + edge) % span + span) % span;
        return u <= 2 * edge ? u - edge : 3 * edge - u;
    }

    private void StartShot(Vector2 target)
    {
        var dir = target - _view.BallPosition;
        if (dir.LengthSquared() < 1e-6f) return;
        _swipe = Vector2.Normalize(ToStick(Vector2.Normalize(dir)));
        _phase = Phase.Lifting;
        _aimingFrames = 0;
    }

    // ---- traffic ---------------------------------------------------------------------------------

    /// <summary>
    /// True when a car will be where the ball's way (from <paramref name="origin"/> along
    /// <paramref name="dir"/>, within <paramref name="lookAhead"/>) crosses the car's lane while the
    /// ball goes through it. A lane the ball is already in does not count: it goes on.
    /// </summary>
    private bool TrafficAhead(Vector2 origin, Vector2 way, float lookAhead, float ballSpeed)
    {
        foreach (var car in _view.Cars)
        {
            float speed = car.Speed;
            if (speed < 0.5f) continue; // a standing car is steered round
            var heading = car.Velocity / speed;
            float across = Cross(way, heading);
            if (MathF.Abs(across) < 0.2f) continue; // driving along the ball's way, not across it
            var offset = car.Position - origin;
            float ballAt = Cross(offset, heading) / across;  // along the ball's way to the lane's centre line
            float carAt = Cross(offset, way) / across;       // how far the car still has to drive to the crossing
            float room = (car.Width / 2 + _view.BallRadius + TrafficClearance) / MathF.Abs(across);
            if (ballAt < room || ballAt - room > lookAhead) continue;
            float ballIn = (ballAt - room) / ballSpeed, ballOut = (ballAt + room) / ballSpeed;
            float length = car.Length / 2 + _view.BallRadius + TrafficClearance;
            float carIn = (carAt - length) / speed, carOut = (carAt + length) / speed;
            if (carOut > 0f && carIn < ballOut && carOut > ballIn) return true;
        }
        return false;
    }

    /// <summary>
    /// True with a way out when the ball stands in a lane a car is coming along (within two
    /// seconds): straight off the lane, on the side of its centre line the ball is on.
    /// </summary>
    private bool InTrafficsWay(Vector2 ball, out Vector2 away)
    {
        away = Vector2.Zero;
        foreach (var car in _view.Cars)
        {
            float speed = car.Speed;
            if (speed < 0.5f) continue;
            var heading = car.Velocity / speed;
            var across = new Vector2(-heading.Y, heading.X);
            var offset = ball - car.Position;
            float off = Vector2.Dot(offset, across);
            if (MathF.Abs(off) > car.Width / 2 + _view.BallRadius + TrafficClearance) continue;
            float ahead = Vector2.Dot(offset, heading) + car.Length / 2;
            if (ahead < 0f || ahead > speed * 2f) continue;
            away = across * (off >= 0 ? 1f : -1f);
            return true;
        }
        return false;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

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
