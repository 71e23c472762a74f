using System.Numerics;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Desktop.Autoplay;

public sealed partial class AutoplayBot
{
    // Lifting: when no way over the ground leads into the goal (a trench across the pitch, a low
    // wall in front of the mouth), the ball is flicked over from a place on this side: dribbled
    // there, stopped, and lifted into the goal or onto the turf beyond, from where it rolls in.
    // With a keeper in the mouth (who dives at a ball in the air near the goal) it is lifted onto
    // the turf short of the keeper's reach instead, stopped there as it lands, and shot from there.

    /// <summary>The stroke of a lift, in screen widths a second: fast enough for the whole lift.</summary>
    private const float LiftStroke = 3.3f;

    /// <summary>The softest stroke tried for a short lift (one that must come down short of a keeper).</summary>
    private const float SoftestLift = 2.3f;

    /// <summary>Seconds between two searches for the place to lift from.</summary>
    private const float LaunchSearchEvery = 0.5f;

    /// <summary>The free turf kept ahead of the place to lift from, so that a ball that stops late is still on it.</summary>
    private const float LaunchRunOut = 1.2f;

    /// <summary>How far out from the goal line a lifted ball must come down when a keeper guards the goal (the keeper dives at a ball in the air nearer than 10).</summary>
    private const float KeeperReach = 11f;

    /// <summary>How far from a standing defender a lift's flight keeps (its body, and the way it runs while the ball flies).</summary>
    private const float DefenderRoom = 2f;

    /// <summary>Seconds ahead a sliding wall's way is kept clear of a lift: the going there, the stroke and the flight.</summary>
    private const float LiftSweep = 1.5f;

    private FlickModel? _flicks;
    private bool _groundToGoal = true;
    private bool _lifting;
    private bool _stopWhenLanded;
    private Vector2 _launch;
    private Vector2 _liftAim;
    private float _liftStroke = LiftStroke;
    private float _sinceLaunchSearch = float.PositiveInfinity;
    private readonly List<Vector2> _scratchPath = new();
    private readonly float[] _weakHeights = new float[400]; // the weakest lift's underside, every square along its way

    /// <summary>Reads what stays the same on a new pitch: how flicks fly.</summary>
    private void LearnPitch(Engine.Core.GameRuntime runtime)
    {
        _flicks = _view.Ball is { } ball ? FlickModel.Of(ball, runtime) : null;
        _lifting = false;
        _sinceLaunchSearch = float.PositiveInfinity;
    }

    /// <summary>Whether a way over the ground leads from the ball into the goal now (with what blocks it at this moment).</summary>
    private bool GroundReachesGoal() => _grid.FindPath(_view.BallPosition, _view.GoalZone, 0f, _scratchPath);

    /// <summary>
    /// After the way is planned: when the goal is next and no way over the ground reaches it, the way
    /// to a place to lift from (kept for a while once found).
    /// </summary>
    private void PlanLift()
    {
        if (!_limits.Flicks || !_view.TargetIsGoal || _flicks is null || _groundToGoal)
        {
            _lifting = false;
            return;
        }
        _sinceLaunchSearch += _limits.ReplanEvery;
        if (!_lifting || _sinceLaunchSearch >= LaunchSearchEvery)
        {
            _sinceLaunchSearch = 0f;
            _lifting = FindLaunch(_view.BallPosition, out _launch, out _liftAim, out _liftStroke);
        }
        if (!_lifting) return;
        _havePath = _grid.FindPath(_view.BallPosition, Footprint.Circle(_launch, 0.25f), 0f, _path);
        if (!_havePath) _lifting = false;
    }

    /// <summary>
    /// The way to the place to lift from (slowing down as it nears, for a late finger, so that it does
    /// not run past it), then the lift (when <paramref name="mayStart"/>: a choice).
    /// </summary>
    private (Vector2 Direction, float Speed) Lift(Vector2 ball, Vector2 way, bool mayStart)
    {
        float distance = Vector2.Distance(ball, _launch);
        bool late = _limits.SeeLate > 0f;
        if (distance > 0.45f)
        {
            Activity = "going to lift";
            return (way, late ? Math.Clamp(distance / 2.5f, 0.2f, 1f) : 1f);
        }
        Activity = "lifting";
        // The stroke's press stops the ball where it is; a late finger waits for it to stand still first.
        if ((late && _view.BallVelocity.Length() > 0.3f) || !mayStart) return (Vector2.Zero, 0f);
        StartLift(ball, _liftAim);
        return (Vector2.Zero, 0f);
    }

    /// <summary>Whether the lift just made is to be stopped where it comes down (short of a keeper), rather than left to roll into the goal.</summary>
    private bool StopsWhenLanded => _stopWhenLanded;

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
            var kick = _flicks.Kick(ToStick(world) * _liftStroke, frame, out _);
            var flight = new Vector2(kick.X, kick.Z);
            if (flight.LengthSquared() < 1e-6f) break;
            float error = MathF.Atan2(Cross(flight, want), Vector2.Dot(flight, want));
            world = Turn(world, error);
        }
        float noise = _limits.FlickNoise > 0 ? Random.Range(-_limits.FlickNoise, _limits.FlickNoise) * MathF.PI / 180f : 0f;
        float strength = _limits.FlickSpread > 0 ? 1f + Random.Range(-_limits.FlickSpread, _limits.FlickSpread) : 1f;
        _swipe = Vector2.Normalize(ToStick(Turn(world, noise))) * strength;
        _swipeSpeed = _liftStroke;
        _phase = Phase.Lifting;
        _aimingTime = 0f;
        _lifting = false;
        _stopWhenLanded = _view.Keepers.Count > 0;
    }

    /// <summary>The yaw the game steers in at <paramref name="ball"/>: facing the point it aims at.</summary>
    private Quaternion GoalFrame(Vector2 ball)
    {
        var to = new Vector2(_view.AimPoint.X, _view.AimPoint.Z) - ball;
        return MathEx.LookRotation(new Vector3(to.X, 0, to.Y), Vector3.UnitY);
    }

    /// <summary>
    /// The best place this side to lift the ball from: reached over the ground the shortest way,
    /// with free turf before it, and a flight that clears what is in the way and comes down (for
    /// any flick within the bot's spread) in the goal or on turf from which it rolls on into it; with
    /// a keeper, on turf far enough out of the keeper's reach for the ball to be stopped there. When
    /// no place suits every flick of the spread, the one the flick meant suits will do.
    /// </summary>
    private bool FindLaunch(Vector2 ball, out Vector2 launch, out Vector2 aim, out float stroke)
    {
        launch = aim = default;
        stroke = LiftStroke;
        if (_flicks is null) return false;
        _grid.Flood(ball);
        _grid.MarkTargetSide(_view.GoalZone);
        if (FindLaunch(_limits.FlickSpread, out launch, out aim, out stroke)) return true;
        return _limits.FlickSpread > 0f && FindLaunch(0f, out launch, out aim, out stroke);
    }

    private bool FindLaunch(float spread, out Vector2 launch, out Vector2 aim, out float stroke)
    {
        launch = aim = default;
        stroke = LiftStroke;
        bool keeper = _view.Keepers.Count > 0;
        float best = float.MaxValue;
        // Into the goal a full lift; short of a keeper, the softest that comes down clear of what it crosses.
        for (float s = LiftStroke; s >= (keeper ? SoftestLift : LiftStroke) - 1e-3f; s -= 0.1f)
        {
            if (!FindLaunch(s, spread, keeper, ref best, ref launch, ref aim)) continue;
            stroke = s;
        }
        return best < float.MaxValue;
    }

    /// <summary>Looks for a better place to lift from with a stroke of <paramref name="stroke"/>; true when it found one (into <paramref name="launch"/>).</summary>
    private bool FindLaunch(float stroke, float spread, bool keeper, ref float best, ref Vector2 launch, ref Vector2 aim)
    {
        var frame = GoalFrame(_view.BallPosition);
        var strongKick = _flicks!.Kick(new Vector2(0, stroke * (1f + spread)), frame, out _);
        var weakKick = _flicks.Kick(new Vector2(0, stroke * (1f - spread)), frame, out bool lifts);
        if (!lifts || weakKick.Y < 0.5f) return false;
        float shortest = _flicks.Profile(weakKick, RouteGrid.Cell, _weakHeights), longest = _flicks.Landing(strongKick);
        // A late finger stops a landed ball this much farther on.
        float stopRun = new Vector2(strongKick.X, strongKick.Z).Length() * (_limits.SeeLate + 0.1f) + 1f;
        var side = new Vector2(-_view.IntoGoal.Y, _view.IntoGoal.X);
        float hw = _view.MouthHalfWidth - 0.9f;
        bool found = false;
        for (int i = 0; i <= 4; i++)
        {
            var target = _view.MouthCentre + side * (-hw + 2 * hw * i / 4f) + _view.IntoGoal * 0.9f;
            for (int a = -3; a <= 3; a++)
            {
                var back = Turn(-_view.IntoGoal, a * 5f * MathF.PI / 180f);
                // Into the goal, from where the lift comes down and rolls on in; short of a keeper, from as far as the pitch goes.
                float farthest = keeper ? KeeperReach + longest + stopRun + 12f : longest + 10f;
                for (float d = keeper ? KeeperReach : 2.5f; d <= farthest; d += 0.5f)
                {
                    var p = target + back * d;
                    float cost = _grid.CostTo(p);
                    if (cost == float.MaxValue) continue;
                    // The shortest way there and on (a little shorter in the air: a short flight gives what moves
                    // less time), a straight lift, the middle of the mouth.
                    float score = cost + 1.1f * d + 0.15f * MathF.Abs(a) + 0.3f * MathF.Abs(i - 2);
                    if (score >= best) continue;
                    bool clear = keeper ? LandsShortOfKeeper(p, target, shortest, longest, longest + stopRun) : FlightClear(p, target, shortest);
                    if (!clear) continue;
                    best = score;
                    launch = p;
                    aim = target;
                    found = true;
                }
            }
        }
        return found;
    }

    /// <summary>
    /// True when a lift from <paramref name="from"/> to <paramref name="to"/> gets there: free turf
    /// for the ball to stop on before it, nothing in the flight's way higher than the weakest
    /// flight's underside, and where it may come down and roll, turf all the way to the goal.
    /// </summary>
    private bool FlightClear(Vector2 from, Vector2 to, float shortest)
    {
        float length = Vector2.Distance(from, to);
        if (length < 1e-3f) return false;
        var dir = (to - from) / length;
        float lineAt = MathF.Max(0f, length - 0.9f - _view.BallRadius); // where the ball crosses the goal line
        for (float s = 0.25f; s <= lineAt; s += RouteGrid.Cell)
            if (!Passes(from + dir * s, s, shortest)) return false;
        return true;
    }

    /// <summary>
    /// True when a lift from <paramref name="from"/> toward <paramref name="to"/> clears what is in
    /// the way and comes down no nearer the goal line than the keeper's reach (by
    /// <paramref name="longest"/>), on free turf on the goal's side of what it crossed, on which it
    /// then rolls on until it is stopped (by <paramref name="stopsBy"/>; rolling, it draws no dive).
    /// </summary>
    private bool LandsShortOfKeeper(Vector2 from, Vector2 to, float shortest, float longest, float stopsBy)
    {
        float length = Vector2.Distance(from, to);
        if (length < 1e-3f) return false;
        var dir = (to - from) / length;
        var down = from + dir * longest;
        if (Vector2.Dot(_view.MouthCentre - down, _view.IntoGoal) < KeeperReach) return false;
        // Rolling on into the goal is as good as stopping short of it.
        float until = MathF.Min(stopsBy, MathF.Max(0f, length - 0.9f - _view.BallRadius));
        for (float s = 0.25f; s <= until; s += RouteGrid.Cell)
        {
            var p = from + dir * s;
            if (!Passes(p, s, shortest) || (s >= shortest - 0.5f && !_grid.OnTargetSide(p))) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the ball gets past <paramref name="p"/>, <paramref name="s"/> along a lift: on the free
    /// turf it stands on at first, over what is lower than its underside in the air, and on whole
    /// turf from where it may come down on.
    /// </summary>
    private bool Passes(Vector2 p, float s, float shortest)
    {
        if (s <= LaunchRunOut) return !_grid.IsBlocked(p);
        if (s < shortest - 0.5f)
        {
            int k = (int)(s / RouteGrid.Cell);
            return !TallerThan(p, k < _weakHeights.Length ? _weakHeights[k] : 0f);
        }
        // A defender standing just where it comes down knocks it back; farther on it may be dodged.
        return !_grid.IsBlocked(p) && (s > shortest + 3f || !TallerThan(p, 0f));
    }

    /// <summary>
    /// True when a wall, a sliding wall, a car or a standing figure (with room for where it will have
    /// gone while the ball flies) stands at <paramref name="p"/> higher than <paramref name="height"/>.
    /// </summary>
    private bool TallerThan(Vector2 p, float height)
    {
        float r = _view.BallRadius;
        foreach (var wall in _view.Walls)
            if (wall.Top > height && wall.Covers(p, r)) return true;
        // A sliding wall where it stands and where it slides to while the lift is made and flies.
        foreach (var wall in _view.SlidingWalls)
        {
            if (wall.Body.Top <= height) continue;
            for (float t = 0f; t <= LiftSweep + 1e-3f; t += SlideStep)
                if ((wall.Body with { Centre = SlidAt(wall, t) }).Covers(p, r + 0.3f)) return true;
        }
        foreach (var d in _view.Defenders)
            if (d.Standing && Vector2.Distance(d.Position, p) < r + DefenderRoom) return true;
        // A car where it drives to while the lift is made and flies.
        foreach (var car in _view.Cars)
            for (float t = 0f; t <= LiftSweep + 1e-3f; t += SlideStep)
                if ((car.Body with { Centre = car.Body.Centre + car.Velocity * t }).Covers(p, r + 0.3f)) return true;
        return false;
    }
}
