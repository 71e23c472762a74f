/*
 * Each test puts trigger volumes or marker objects on BallFixture's pitch and moves the ball with
 * real physics, or places it by hand, to see what the game makes of it. How a run ended is read
 * from the finish and fail lines in the fixture's event log, and from the ball's controller, which
 * is disabled once the run is over. Other tests follow the goal's current aim, the collision
 * between the ball and ground layers, and a pickup's sparkle and sound. The goal itself stands at
 * z = 30, beyond the reach of these short rolls.
 */
using System.Numerics;
using Kickabout.Engine.Physics;
using Kickabout.Game.Tests.Sdk;

namespace Kickabout.Game.Tests.Ball;

[Collection(NativeSdkCollection.Name)]
public class TriggerTests
{
    /// <summary>
    /// A box 2 high and 1 deep, centred at height 0.5, so it spans z - 0.5 to z + 0.5. With z = 4
    /// the ball, of radius 0.3, first touches it at about z = 3.2.
    /// </summary>
    private static string Trigger(string name, string layer, float z, float x = 0, float width = 4) => $$"""
        { "name": "{{name}}", "layer": "{{layer}}", "position": [{{x}}, 0.5, {{z}}],
          "components": [ { "type": "BoxCollider", "fields": { "size": [{{width}}, 2, 1], "isTrigger": true } } ] }
        """;

    /// <summary>
    /// Sets the speed once and lets physics carry the ball. At 60 steps a second, 90 frames at
    /// speed 8 cover at most about 12 units.
    /// </summary>
    private static void RollForward(BallFixture f, float speed = 8f, int frames = 90)
    {
        f.Body.Velocity = new Vector3(0, 0, speed);
        f.Host.Step(frames);
    }

    [Theory]
    [InlineData("GoalTrigger (1)", "BallTriggers", 1, 0)]
    [InlineData("GoalTrigger", "BallTriggers", 1, 0)]
    [InlineData("GoalTrigger (1)", "Default", 0, 0)]   // the right name on another layer does nothing
    [InlineData("OutField (2)", "BallTriggers", 0, 1)]
    [InlineData("OutTrigger", "BallTriggers", 0, 1)]
    [InlineData("Something", "BallTriggers", 0, 0)]
    public void NamedTriggers_EndTheSubLevel(string name, string layer, int finishes, int failures)
    {
        using var f = new BallFixture(Trigger(name, layer, 4));

        RollForward(f);

        Assert.Equal((finishes, failures), f.Reports());
        // The controller stays enabled only where neither a finish nor a failure was reported.
        Assert.Equal(finishes + failures == 0, f.Ball.Enabled);
    }

    [Fact]
    public void TwoTerminalTriggersInOneStep_ReportOnce()
    {
        // Overlapping volumes: the ball enters both in the same physics step.
        using var f = new BallFixture(Trigger("GoalTrigger", "BallTriggers", 4) + "," + Trigger("OutField", "BallTriggers", 4));

        RollForward(f);

        var (finish, fail) = f.Reports();
        // Which of the two volumes is handled first is left open, so only the sum is checked.
        Assert.Equal(1, finish + fail);
    }

    [Fact]
    public void FallingBelowTheLimit_Fails()
    {
        using var f = new BallFixture();
        // Placed straight below the pitch, with no trigger near, so the height alone must end the
        // run within one step.
        f.Ball.Transform.Position = new Vector3(0, -11, 0);
        f.Host.Step(1);

        Assert.Equal((0, 1), f.Reports());
        Assert.False(f.Ball.Enabled);
    }

    [Fact]
    public void Hole_LetsTheBallThroughTheGround_AndDestroyingTheBallInsideRestoresTheGround()
    {
        // The hole surrounds the ball's starting place, so the ball would never come to rest on
        // the ground and the fixture's wait for that has to be skipped.
        using var f = new BallFixture(Trigger("Hole", "HoleTrigger", 0, width: 3), settle: false);
        var physics = PhysicsWorld.For(f.Runtime);
        int ball = f.Layer("Ball"), ground = f.Layer("Ground");
        f.Host.Step(2);

        // The hole works by switching off collision between the two whole layers, not for this
        // ball alone. If it were left off, any later ball in this physics world would fall through
        // the ground too.
        Assert.False(physics.GetLayerCollision(ball, ground));
        Assert.True(f.Host.StepUntil(() => f.Ball.Transform.Position.Y < -0.5f, 60), "the ball did not drop through");

        // The ball's centre has only just passed -0.5, the bottom of the volume, so its upper part
        // is still inside. It never rolls out, and its destruction has to restore the collision.
        f.Ball.SceneObject.Destroy();
        f.Host.Step(1);
        Assert.True(physics.GetLayerCollision(ball, ground));
    }

    [Fact]
    public void GoalMarks_AreTickedOffInOrder_ThenTheAimFallsBack()
    {
        using var f = new BallFixture(
            Trigger("GoalMark", "BallTriggers", 4) + "," + Trigger("GoalMark (1)", "BallTriggers", 8) + "," +
            """{ "name": "Mark (2)", "position": [5, 0, 20] }""");
        var goal = f.Ball.goal!;
        // The third mark has no collider and stands off to the side, so the roll can tick off only
        // the first two. It is ticked off by hand below.
        goal.marks = [f.Host.Find("GoalMark")!.Transform, f.Host.Find("GoalMark (1)")!.Transform, f.Host.Find("Mark (2)")!.Transform];

        // The second mark is at z = 8, so the roll gets 120 frames instead of 90.
        RollForward(f, frames: 120);

        // Holds whether the passed mark was destroyed, so that Find gives null, or merely
        // deactivated.
        Assert.False(f.Host.Find("GoalMark (1)") is { ActiveSelf: true });
        Assert.Equal(2, goal.markIdx);
        Assert.Same(goal.marks[2], goal.currentGoal);
        goal.ImpactGoal(goal.marks[2].SceneObject);
        Assert.Same(goal.Transform, goal.currentGoal);
    }

    [Fact]
    public void Goal_FallsBackToItself_WhenItsLookPointIsDestroyed()
    {
        using var f = new BallFixture("""{ "name": "Look", "position": [0, 1, 31] }""");
        var goal = f.Ball.goal!;
        goal.lookTrans = f.Host.Find("Look")!.Transform;
        Assert.Same(goal.lookTrans, goal.currentGoal);

        goal.lookTrans.SceneObject.Destroy();

        // No step runs after the destruction, so the goal must notice the dead look point when
        // currentGoal is read, although the field still holds a reference.
        Assert.Same(goal.Transform, goal.currentGoal);
    }

    [Fact]
    public void Pickup_GoesWithASparkleAndAChime_WhenTheBallTouchesIt_AndStaysForOtherLayers()
    {
        using var f = new BallFixture("""
            { "name": "Pickups", "components": [ { "type": "ShowChildrenAtStart" } ], "children": [
              { "name": "Coin", "position": [0, 0.5, 4], "components": [ { "type": "SphereCollider", "fields": { "radius": 0.5, "isTrigger": true } }, { "type": "Pickup" } ] },
              { "name": "Other Coin", "position": [6, 0.5, 4], "components": [ { "type": "SphereCollider", "fields": { "radius": 0.5, "isTrigger": true } }, { "type": "Pickup" } ] } ] },
            { "name": "Crate", "position": [6, 0.5, 0], "components": [ { "type": "Rigidbody" }, { "type": "BoxCollider" } ] }
            """);
        var audio = new Feel.RecordingAudio();
        f.Runtime.SetService<Engine.Audio.IAudioOutput>(audio);
        var crate = f.Host.Find("Crate")!.GetComponent<Rigidbody>()!;
        Assert.True(f.Host.Find("Coin")!.ActiveSelf, "shown at the first frame");

        // The crate is sent toward the other coin at the ball's speed, as a moving body that is
        // not on the Ball layer.
        crate.Velocity = new Vector3(0, 0, 8);
        f.Body.Velocity = new Vector3(0, 0, 8);
        Assert.True(f.Host.StepUntil(() => f.Host.Find("Coin") is null, 90), "the ball never took the coin");
        f.Host.Step(2);

        // Where the coin was taken: a sparkle, and one chime.
        var sparkle = f.Runtime.FindFirst<Engine.Rendering.ParticleSystem>()!; // the other coin's waits hidden
        Assert.Equal("PickupSparkle", sparkle.Name);
        Assert.True(sparkle.ParticleCount > 10);
        // The sparkle must sit at the coin's own centre, not at the ball's, which is lower and
        // still short of z = 4 when they touch.
        Assert.InRange(Vector3.Distance(sparkle.Transform.Position, new Vector3(0, 0.5f, 4)), 0f, 0.01f);
        Assert.Equal(["sounds/pickup.wav"], audio.Played);
        Assert.NotNull(f.Host.Find("Other Coin"));
        // The sparkle goes once it has faded.
        Assert.True(f.Host.StepUntil(() => sparkle.IsDestroyed, 120), "the sparkle stayed");
    }
}
