using System.Numerics;

namespace Kickabout.Desktop.Autoplay;

public sealed partial class AutoplayBot
{
    // Shooting: where to aim past the keeper, and the swipe that kicks.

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
        float error = _limits.FlickNoise > 0 ? Random.Range(-_limits.FlickNoise, _limits.FlickNoise) * MathF.PI / 180f : 0f;
        float strength = _limits.FlickSpread > 0 ? 1f + Random.Range(-_limits.FlickSpread, _limits.FlickSpread) : 1f;
        _swipe = Vector2.Normalize(ToStick(Turn(Vector2.Normalize(dir), error))) * strength;
        _swipeSpeed = ShotSwipe;
        _stopWhenLanded = false;
        _phase = Phase.Lifting;
        _aimingTime = 0f;
    }
}
