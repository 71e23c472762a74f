using System.Numerics;

namespace Kickabout.Desktop.Autoplay;

public sealed partial class AutoplayBot
{
    // Lanes of cars: waiting for a gap, and stepping off a lane a car comes along.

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
}
