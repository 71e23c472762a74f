using System.Numerics;

namespace Kickabout.Engine.Tests.Physics;

public class SlowMotionTests
{
    [Fact]
    public void SlowMotion_StepsAsOftenAsFullSpeed_AndCoversWhatTheSameGameTimeCoversAtFullSpeed()
    {
        // A rolling, dragged ball: a quarter of the speed for 120 frames is 30 frames of game time.
        Vector3 Run(float scale, int frames, List<float>? moves = null)
        {
            using var physics = new PhysicsFixture();
            physics.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), "Ground");
            var ball = physics.Ball("Ball", new Vector3(0, 0.22f, 0));
            ball.Drag = 0.5f;
            physics.Host.Step(1);
            ball.Velocity = new Vector3(0, 2f, 8f);
            physics.Runtime.Time.TimeScale = scale;
            var last = ball.Transform.Position;
            for (int i = 0; i < frames; i++)
            {
                physics.Host.Step(1);
                moves?.Add(Vector3.Distance(last, ball.Transform.Position));
                last = ball.Transform.Position;
            }
            return ball.Transform.Position;
        }

        var moves = new List<float>();
        var slow = Run(0.25f, 120, moves);
        var full = Run(1f, 30);

        // 50 steps a second under 60 frames leave one frame in six without a step, as at full speed;
        // a quarter-speed run on full-length steps would stand still in three frames out of four.
        Assert.InRange(moves.Count(m => m < 1e-4f), 0, moves.Count / 6 + 1);
        Assert.InRange(Vector3.Distance(slow, full), 0f, 0.15f);
    }

    [Fact]
    public void Pause_StopsThePhysics()
    {
        using var physics = new PhysicsFixture();
        var ball = physics.Ball("Ball", new Vector3(0, 5, 0));
        physics.Host.Step(1);
        physics.Runtime.Time.Paused = true;
        var before = ball.Transform.Position;
        long steps = physics.World.StepCount;

        physics.Host.Step(30);

        Assert.Equal(before, ball.Transform.Position);
        Assert.Equal(steps, physics.World.StepCount);
    }
}
