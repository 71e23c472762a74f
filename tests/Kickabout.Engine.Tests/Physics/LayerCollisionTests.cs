/*
 * Checks which layer pairs collide and how the world's settings are read and applied. The first
 * two tests use the repository's content through PhysicsFixture, switching a pair at run time and
 * reading the authored matrix. The settings theory builds its own host over in-memory content,
 * because it needs a broken physics.json. The last test counts steps to show how frame time turns
 * into fixed steps.
 */
using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Physics;

public class LayerCollisionTests
{
    [Fact]
    public void BallFallsThroughGround_WhenBallGroundSwitchedOff_AndRestsOnGroundAgain_WhenSwitchedBackOn()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Ground");
        f.Box("LowerFloor", new Vector3(0, -5.5f, 0), new Vector3(10, 1, 10));
        // The centre starts one radius above the ground top at 0, so the ball is already in its
        // resting place and has the 3 s to fall asleep.
        var ball = f.Ball("Ball", new Vector3(0, 0.22f, 0));
        f.Run(3f);
        Assert.InRange(ball.Position.Y, 0.2f, 0.24f);
        Assert.True(ball.IsSleeping); // the switch must wake it

        f.World.SetLayerCollision(f.Layer("Ball"), f.Layer("Ground"), false);
        // Reads the pair in the reverse order of the call above: a switch holds for both orders.
        Assert.False(f.World.GetLayerCollision(f.Layer("Ground"), f.Layer("Ball")));
        f.Run(0.2f);
        Assert.True(ball.Position.Y < 0.1f, $"the ball should drop at once, is at {ball.Position.Y}");
        f.Run(2f);
        Assert.InRange(ball.Position.Y, -5f + 0.2f, -5f + 0.24f); // resting on the lower floor
        Assert.True(ball.Velocity.Length() < 0.05f);

        f.World.SetLayerCollision(f.Layer("Ball"), f.Layer("Ground"), true);
        // The ball lies on the lower floor, whose top is at -5, so it must be lifted above the
        // ground before the restored pair can hold it.
        ball.Transform.Position = new Vector3(0, 1f, 0);
        f.Run(2f);
        Assert.InRange(ball.Position.Y, 0.2f, 0.24f);
        Assert.True(ball.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void AuthoredMatrix_TurnsListedPairsOff_AndLeavesOthersOn()
    {
        using var f = new PhysicsFixture();
        int ui = f.Layer("UI");
        Assert.False(f.World.GetLayerCollision(ui, f.Layer("Ball")));
        Assert.False(f.World.GetLayerCollision(f.Layer("Ground"), ui));
        Assert.True(f.World.GetLayerCollision(f.Layer("Ball"), f.Layer("Ground")));
        Assert.True(f.World.GetLayerCollision(f.Layer("Ragdolls"), f.Layer("Ragdolls")));
    }

    [Theory]
    [InlineData("{\"collisionMatrix\":{\"ignore\":[[\"Ball\",\"Nowhere\"]]}}", "collisionMatrix.ignore[0]", "unknown layer 'Nowhere'")]
    [InlineData("{\"collisionMatrix\":{\"ignore\":[[\"Ball\"]]}}", "collisionMatrix.ignore[0]", "pair of layer names")]
    [InlineData("{\"collisionMatrix\":{\"skip\":[]}}", "collisionMatrix.skip", "unknown key")]
    [InlineData("{\"fixedTimestep\":0}", "fixedTimestep", "from 0.001 to 0.1")]
    [InlineData("{\"fixedTimestep\":1e-45}", "fixedTimestep", "from 0.001 to 0.1")] // would never catch up with a frame
    [InlineData("{\"maximumFrameTime\":1e39}", "maximumFrameTime", "from 0.001 to 1")]
    [InlineData("{\"gravity\":[0,-9.81,3.5e38]}", "gravity", "each from -1000 to 1000")]
    public void Settings_NameFileAndField_WhenMatrixOrStepIsWrong(string settings, string field, string message)
    {
        // Cuts the opening brace off the fragment and joins the rest to a prefix that declares two
        // layers. {"fixedTimestep":0} becomes {"layers":["Default","Ball"],"fixedTimestep":0}, so
        // Ball is a known name and Nowhere is not.
        var json = "{\"layers\":[\"Default\",\"Ball\"]," + settings[1..];
        var source = new MemoryContentSource().Add("config/physics.json", json);
        using var host = new HeadlessHost(new GameRuntimeOptions { Content = source, LogToStandardError = false, Seed = 1 });
        // The settings are read when the world is first asked for, so the error surfaces here and
        // not when the host is built.
        var e = Assert.Throws<ContentLoadException>(() => PhysicsWorld.For(host.Runtime));
        Assert.Contains("physics.json", e.Message);
        Assert.Contains($"'{field}'", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void FixedTimestep_ComesFromSettings_AndFramesAccumulateIntoWholeSteps()
    {
        using var f = new PhysicsFixture();
        Assert.Equal(0.02f, f.World.FixedTimestep);
        f.Host.Step(60); // one second of 1/60 s frames
        // One second divided by steps of 0.02 s gives 50.
        Assert.Equal(50, f.World.StepCount);
        f.Runtime.Step(5f); // a stalled frame simulates at most the cap
        // Only 5 more steps run, 0.1 s of the 5 s passed in; the rest of the stall is not made up.
        Assert.Equal(55, f.World.StepCount);
    }
}
