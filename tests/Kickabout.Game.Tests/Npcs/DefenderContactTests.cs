using System.Numerics;
using Kickabout.Game.Scripts.Gameplay.Npcs;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.Npcs;

/// <summary>
/// A defender's body against a ball left alone on the ground, with real physics: walking, lunging
/// in its tackle and flying as a ragdoll after it, the defender's limbs move the ball and the ball
/// remembers the defender's touch.
/// </summary>
public class DefenderContactTests
{
    private static float Moved(DefenderFixture f, Vector3 from) => Vector3.Distance(from, f.Ball.Transform.Position);

    /// <summary>Draws the tackle of the defender at (3, 1) with the ball held at the origin; the way its root body was launched.</summary>
    private static Vector3 DrawTackle(DefenderFixture f, Defender d)
    {
        f.StartTackle(d);
        return Vector3.Normalize(d._rigidbody!.Velocity with { Y = 0 });
    }

    /// <summary>Lets the ball go and puts it down, at rest, at <paramref name="spot"/>.</summary>
    private static void PutBallAt(DefenderFixture f, Vector3 spot)
    {
        f.BallBody.IsKinematic = false;
        f.MoveBall(spot);
    }

    [Fact]
    public void WalkingDefender_PushesTheBallItWalksInto()
    {
        // Not woken (no Play): the defender walks its route straight through where the ball rests.
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 0, 4) + "," + """
            { "name": "Route", "components": [ { "type": "Waypoints", "fields": { "targets": [ { "ref": "Defender", "component": "Defender" } ] } } ],
              "children": [ { "name": "P", "position": [0, 0, -6] } ] }
            """, ballPosition: new Vector3(0, 0.28f, 0));
        f.Host.Step(20);
        var rest = f.Ball.Transform.Position;

        Assert.True(f.Host.StepUntil(() => Moved(f, rest) > 0.5f, 60 * 6), "the walking defender went through the ball");

        Assert.False(f.Defender().tackle);
        Assert.Equal(FailReason.Tackled, f.Ball.WhyLost());
    }

    [Fact]
    public void LungeAndFall_KnockTheBallOnTheWay()
    {
        // The tackle is drawn by the ball at the origin; then the ball waits on the ground where the
        // lunge and the falling limbs go.
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 3, 1));
        var d = f.Defender();
        var way = DrawTackle(f, d);
        var spot = d.Transform.Position + way * 3.5f + new Vector3(0, 0.28f, 0);
        PutBallAt(f, spot);

        Assert.True(f.Host.StepUntil(() => Moved(f, spot) > 1f, 120), "the lunge and the fall went past the ball without touching it");

        Assert.True(f.Host.StepUntil(() => d.HasFallen, 60));
        Assert.Equal(FailReason.Tackled, f.Ball.WhyLost());
    }

    [Fact]
    public void FallenLimbs_StillKnockTheBall_BeforeTheyBecomeObstacles()
    {
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 3, 1));
        var d = f.Defender();
        var way = DrawTackle(f, d);
        Assert.True(f.Host.StepUntil(() => d.HasFallen, 60));

        // Just beyond the limbs, where they are flung on.
        var spot = d.Transform.Position + way * 1.6f + new Vector3(0, 0.28f, 0);
        PutBallAt(f, spot);

        Assert.True(f.Host.StepUntil(() => Moved(f, spot) > 0.5f, 30), "the flung limbs passed the ball by");
    }
}
