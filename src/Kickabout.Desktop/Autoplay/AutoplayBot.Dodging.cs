using System.Numerics;

namespace Kickabout.Desktop.Autoplay;

public sealed partial class AutoplayBot
{
    // Defenders' lunges and sliding walls: foreseeing their sweeps and keeping out of them.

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

    /// <summary>
    /// How near a defender must be for the lunge it would make to be foreseen: the whole watch
    /// range for the autoplay bot, less the later a person notices a lunge (none at 0.3 s).
    /// </summary>
    private float ForeseeRange => DodgeRange * Math.Clamp(1f - _limits.LungeNoticedAfter / 0.3f, 0f, 1f);

    /// <summary>Notes when each defender's lunge began; true once it has been under way long enough to be noticed.</summary>
    private bool LungeNoticed(in Mover d)
    {
        if (_limits.LungeNoticedAfter <= 0f) return true;
        if (!_lungeSince.TryGetValue(d.Key, out float since)) _lungeSince[d.Key] = since = _playTime;
        return _playTime - since >= _limits.LungeNoticedAfter;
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
        if (d.Speed > LungeSpeed && LungeNoticed(d))
        {
            dir = d.Velocity / d.Speed;
            return true;
        }
        dir = Vector2.Zero;
        if (Vector2.Distance(d.Position, ball) > ForeseeRange) return false;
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
}
