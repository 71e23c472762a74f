using System.Numerics;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Desktop.Autoplay;

public sealed partial class AutoplayBot
{
    // Lifting: when no way over the ground leads into the goal (a trench across the pitch, a low
    // wall in front of the mouth), the ball is flicked over from a place on this side: dribbled
    // there, stopped, and lifted into the goal or onto the turf beyond, from where it rolls in.

    /// <summary>The stroke of a lift, in screen widths a second: fast enough for the whole lift.</summary>
    private const float LiftStroke = 3.3f;

    /// <summary>Seconds between two searches for the place to lift from.</summary>
    private const float LaunchSearchEvery = 0.5f;

    /// <summary>The free turf kept ahead of the place to lift from, so that a ball that stops late is still on it.</summary>
    private const float LaunchRunOut = 1.2f;

    private FlickModel? _flicks;
    private bool _goalByGround = true;
    private bool _lifting;
    private Vector2 _launch;
    private Vector2 _liftAim;
    private float _sinceLaunchSearch = float.PositiveInfinity;
    private readonly List<Vector2> _scratchPath = new();

    /// <summary>Reads what stays the same on a new pitch: how flicks fly, and whether the goal can be reached over the ground at all.</summary>
    private void LearnPitch(Engine.Core.GameRuntime runtime)
    {
        _flicks = _view.Ball is { } ball ? FlickModel.Of(ball, runtime) : null;
        _grid.BeginPlan();
        _goalByGround = _grid.FindPath(_view.BallPosition, _view.GoalZone, 0f, _scratchPath);
        _lifting = false;
        _sinceLaunchSearch = float.PositiveInfinity;
    }

    /// <summary>
    /// After the way is planned: when the goal is next and no way over the ground reaches it, the way
    /// to a place to lift from (kept for a while once found).
    /// </summary>
    private void PlanLift()
    {
        if (!_limits.Flicks || !_view.TargetIsGoal || _flicks is null || _goalByGround)
        {
            _lifting = false;
            return;
        }
        _sinceLaunchSearch += _limits.ReplanEvery;
        if (!_lifting || _sinceLaunchSearch >= LaunchSearchEvery)
        {
            _sinceLaunchSearch = 0f;
            _lifting = FindLaunch(_view.BallPosition, out _launch, out _liftAim);
        }
        if (!_lifting) return;
        _havePath = _grid.FindPath(_view.BallPosition, Footprint.Circle(_launch, 0.25f), 0f, _path);
        if (!_havePath) _lifting = false;
    }

    /// <summary>
    /// The way to the place to lift from, slowing down as it nears (a late finger does not run past
    /// it), then the ball held still there and the lift.
    /// </summary>
    private (Vector2 Direction, float Speed) Lift(Vector2 ball, Vector2 way)
    {
        float distance = Vector2.Distance(ball, _launch);
        if (distance > 0.45f)
        {
            Activity = "going to lift";
            NoteProgress(ball);
            return (way, Math.Clamp(distance / 2.5f, 0.2f, 1f));
        }
        Activity = "lifting";
        if (_view.BallVelocity.Length() > 0.3f) return (Vector2.Zero, 0f);
        if (_view.Keepers.Count > 0 && !ChooseLiftAim(ball, out _liftAim) && ++_aimingFrames <= PatienceFrames) return (Vector2.Zero, 0f);
        StartLift(ball, _liftAim);
        return (Vector2.Zero, 0f);
    }

    /// <summary>With a keeper in the mouth: the point of the mouth the keeper is farthest from on the ball's way, if it is clear enough.</summary>
    private bool ChooseLiftAim(Vector2 ball, out Vector2 aim)
    {
        var side = new Vector2(-_view.IntoGoal.Y, _view.IntoGoal.X);
        float hw = _view.MouthHalfWidth - 0.75f;
        float best = 0f;
        aim = _liftAim;
        for (int i = 0; i <= 8; i++)
        {
            var t = _view.MouthCentre + side * (-hw + 2 * hw * i / 8f) + _view.IntoGoal * 0.9f;
            float gap = KeeperGap(ball, t);
            if (gap > best) { best = gap; aim = t; }
        }
        return best > KeeperClearance;
    }

    /// <summary>Flicks the ball up toward <paramref name="aim"/>: the stroke whose flight, lift and all, heads there.</summary>
    private void StartLift(Vector2 ball, Vector2 aim)
    {
        var want = aim - ball;
        if (want.LengthSquared() < 1e-6f || _flicks is null) return;
        want = Vector2.Normalize(want);
        var frame = GoalFrame(ball);
        // The lift pushes along the world's forward whichever way the stroke goes: turn the stroke until the flight heads at the aim.
        var world = want;
        for (int i = 0; i < 5; i++)
        {
            var kick = _flicks.Kick(ToStick(world) * LiftStroke, frame, out _);
            var flight = new Vector2(kick.X, kick.Z);
            if (flight.LengthSquared() < 1e-6f) break;
            float error = MathF.Atan2(Cross(flight, want), Vector2.Dot(flight, want));
            world = Turn(world, error);
        }
        float noise = _limits.FlickNoise > 0 ? Random.Range(-_limits.FlickNoise, _limits.FlickNoise) * MathF.PI / 180f : 0f;
        float strength = _limits.FlickSpread > 0 ? 1f + Random.Range(-_limits.FlickSpread, _limits.FlickSpread) : 1f;
        _swipe = Vector2.Normalize(ToStick(Turn(world, noise))) * strength;
        _swipeSpeed = LiftStroke;
        _phase = Phase.Lifting;
        _aimingFrames = 0;
        _lifting = false;
    }

    /// <summary>The yaw the game steers in at <paramref name="ball"/>: facing the point it aims at.</summary>
    private Quaternion GoalFrame(Vector2 ball)
    {
        var to = new Vector2(_view.AimPoint.X, _view.AimPoint.Z) - ball;
        return MathEx.LookRotation(new Vector3(to.X, 0, to.Y), Vector3.UnitY);
    }

    /// <summary>
    /// The best place this side to lift the ball from into the goal: reached over the ground the
    /// shortest way, with free turf before it, and a flight that clears what is in the way and comes
    /// down (for any flick within the bot's spread) either in the goal or on turf from which it
    /// rolls on into it.
    /// </summary>
    private bool FindLaunch(Vector2 ball, out Vector2 launch, out Vector2 aim)
    {
        launch = aim = default;
        if (_flicks is null) return false;
        _grid.Flood(ball);
        var frame = GoalFrame(ball);
        var strongKick = _flicks.Kick(new Vector2(0, LiftStroke * (1f + _limits.FlickSpread)), frame, out _);
        var weakKick = _flicks.Kick(new Vector2(0, LiftStroke * (1f - _limits.FlickSpread)), frame, out bool lifts);
        if (!lifts) return false;
        float shortest = _flicks.Landing(weakKick), longest = _flicks.Landing(strongKick);
        var side = new Vector2(-_view.IntoGoal.Y, _view.IntoGoal.X);
        float hw = _view.MouthHalfWidth - 0.9f;
        float best = float.MaxValue;
        for (int i = 0; i <= 4; i++)
        {
            var target = _view.MouthCentre + side * (-hw + 2 * hw * i / 4f) + _view.IntoGoal * 0.9f;
            for (int a = -3; a <= 3; a++)
            {
                var back = Turn(-_view.IntoGoal, a * 5f * MathF.PI / 180f);
                for (float d = 2.5f; d <= longest + 3f; d += 0.5f)
                {
                    var p = target + back * d;
                    float cost = _grid.CostTo(p);
                    if (cost == float.MaxValue) continue;
                    float score = cost + 0.15f * MathF.Abs(a) + 0.3f * MathF.Abs(i - 2);
                    if (score >= best || !FlightClear(p, target, weakKick, shortest, longest)) continue;
                    best = score;
                    launch = p;
                    aim = target;
                }
            }
        }
        return best < float.MaxValue;
    }

    /// <summary>
    /// True when a lift from <paramref name="from"/> to <paramref name="to"/> gets there: free turf
    /// for the ball to stop on before it, nothing in the flight's way higher than the weakest
    /// flight's underside, and where it may come down and roll, turf all the way to the goal.
    /// </summary>
    private bool FlightClear(Vector2 from, Vector2 to, Vector3 weakKick, float shortest, float longest)
    {
        float length = Vector2.Distance(from, to);
        if (length < 1e-3f) return false;
        var dir = (to - from) / length;
        float lineAt = MathF.Max(0f, length - 0.9f - _view.BallRadius); // where the ball crosses the goal line
        for (float s = 0.25f; s <= lineAt; s += RouteGrid.Cell)
        {
            var p = from + dir * s;
            if (s <= LaunchRunOut)
            {
                if (_grid.IsBlocked(p)) return false;
                continue;
            }
            // In the air: only what stands higher than the ball's underside is in the way.
            if (s < shortest - 0.5f)
            {
                float underside = _flicks!.HeightAt(weakKick, s);
                if (TallerThan(p, underside)) return false;
                continue;
            }
            // Where it may come down, and from there on, it rolls (fast enough to reach the goal from
            // as far as the search looks): the turf must be whole.
            if (_grid.IsBlocked(p)) return false;
        }
        return true;
    }

    /// <summary>True when a wall, a sliding wall or a standing figure stands at <paramref name="p"/> higher than <paramref name="height"/>.</summary>
    private bool TallerThan(Vector2 p, float height)
    {
        float r = _view.BallRadius;
        foreach (var wall in _view.Walls)
            if (wall.Top > height && wall.Covers(p, r)) return true;
        foreach (var wall in _view.SlidingWalls)
            if (wall.Body.Top > height && wall.Body.Covers(p, r + 0.3f)) return true;
        foreach (var d in _view.Defenders)
            if (Vector2.Distance(d.Position, p) < r + 0.5f) return true;
        return false;
    }
}
