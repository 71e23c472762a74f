using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Gameplay;

namespace Kickabout.Game.Tests.LevelTools;

/// <summary>
/// The moving block part in real physics, on the field part with the ball template and a bare
/// session: a block 3 wide that slides 6 to the right and back every 2 seconds.
/// </summary>
public sealed class MovingWallTests : IDisposable
{
    private const float Period = 2f;
    private readonly PartScene _scene = new("""
        { "template": "Field" },
        { "template": "MovingBlock_Stone", "name": "Door", "position": [-3, 0.6, 10], "scale": [3, 1.2, 0.8],
          "overrides": [ { "component": "MovingWall", "fields": { "travel": [6, 0, 0], "period": 2 } } ] },
        { "template": "Ball", "position": [0, 0.35, 2] },
        { "name": "Goal", "position": [0, 0, 30], "components": [ { "type": "Goal" } ] }
        """, step: false);

    private HeadlessHost Host => _scene.Host;

    public void Dispose() => _scene.Dispose();

    private Transform Door => Host.Find("Door")!.Transform;

    [Fact]
    public void Wall_ReachesTheFarEndHalfARoundOn_AndIsBackAfterARound_SlowAtTheEnds()
    {
        var xs = new List<float>();
        for (int frame = 0; frame <= (int)(Period * 60); frame++)
        {
            xs.Add(Door.Position.X);
            Host.Step();
        }

        Assert.Equal(-3f, xs[0], 2);
        Assert.Equal(3f, xs[60], 1);             // half a round: the far end
        Assert.Equal(-3f, xs[^1], 1);            // a whole round: back at the start
        Assert.Equal(0f, xs[30], 1);             // a quarter: in the middle
        Assert.True(xs[30] - xs[29] > 5 * (xs[59] - xs[58]) + 1e-3f, "it does not slow down at the far end");
        Assert.Equal((0.6f, 10f), (MathF.Round(Door.Position.Y, 3), MathF.Round(Door.Position.Z, 3))); // only along its travel
    }

    [Fact]
    public void Wall_PushesABallInItsWay_AlongItsTravel()
    {
        var ball = Host.Find("Ball")!;
        var body = ball.GetComponent<Rigidbody>()!;
        // The ball rests on the door's line, right of the middle: the door reaches it a quarter round on.
        ball.Transform.Position = new Vector3(1.2f, 0.33f, 10f);
        body.Velocity = Vector3.Zero;

        Host.Step(50);

        Assert.True(ball.Transform.Position.X > 2.2f, $"the ball was not pushed: {ball.Transform.Position}");
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 1.2f);
        Assert.True(ball.GetComponent<Player>()!.Enabled, "the ball was lost");
    }
}
