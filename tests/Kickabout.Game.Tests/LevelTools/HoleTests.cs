/*
 * Loads a field, a hole, a ball and a goal into one headless scene and checks the hole from three
 * sides: the sizes fitted to its trigger and navigation carve, a ball rolled into it, and a ball
 * rolled past it. xUnit builds the class anew for each test, so every test moves its own ball in
 * its own scene, and Dispose closes that scene's host. PartScene has already stepped one frame
 * when a test begins. The ball tests set a velocity first and then step the host until the outcome
 * can be read.
 */
using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Navigation;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.LevelTools;

/// <summary>The authored hole part in real physics: a 4 x 6 hole in the one ground box of the field part, the ball template, a bare session.</summary>
public sealed class HoleTests : IDisposable
{
    /// <summary>
    /// Centred on z 3 with size 4 x 6, the hole spans x -2 to 2 and z 0 to 6, so the ball at z -4
    /// has four units of turf before the near edge.
    /// </summary>
    private readonly PartScene _scene = new("""
        { "template": "Field" },
        { "template": "Hole", "position": [0, 0, 3], "overrides": [ { "component": "Hole", "fields": { "size": [4, 6] } } ] },
        { "template": "Ball", "position": [0, 0.35, -4] },
        { "name": "Goal", "position": [0, 0, 30], "components": [ { "type": "Goal" } ] }
        """);

    private HeadlessHost Host => _scene.Host;

    private List<string> Errors => _scene.Errors;

    public void Dispose() => _scene.Dispose();

    private SceneObject Ball => Host.Find("Ball")!;

    [Fact]
    public void Hole_FitsItsTriggerAndCarveToItsSize_AndDrawsRimWallsAndBottom()
    {
        var hole = Host.Find("Hole")!;
        var trigger = hole.GetComponent<BoxCollider>()!;

        Assert.True(trigger.IsTrigger);
        Assert.Equal("HoleTrigger", Host.Runtime.Content.Layers.LayerToName(hole.Layer));
        // The trigger is 0.1 smaller than the hole on each side: 4 - 0.2 = 3.8 and 6 - 0.2 = 5.8.
        // With height 2.1 and its centre at 0.1 - 1.05 = -0.95, it reaches from y 0.1 down to -2.
        Assert.Equal(new Vector3(3.8f, 2.1f, 5.8f), trigger.Size);
        Assert.Equal(0.1f - 1.05f, trigger.Center.Y, 4);
        Assert.Equal(new Vector2(4.4f, 6.4f), hole.GetComponent<NavCarve>()!.Size);
        foreach (var piece in new[] { "RimNear", "RimFar", "RimLeft", "RimRight", "WallNear", "WallFar", "WallLeft", "WallRight", "DepthNear", "DepthFar", "DepthLeft", "DepthRight", "Bottom" })
            Assert.NotNull(hole.Transform.Find($"Look/{piece}"));
        Assert.True(NavigationWorld.For(Host.Runtime).FindNearestPoint(new Vector3(0, 0, 3), out var nearest));
        // The carve adds 0.2 on each side, giving half sizes 2.2 and 3.2 around (0, 3). A point is
        // outside that rectangle once it clears it on one axis, hence the "or".
        Assert.True(MathF.Abs(nearest.X) >= 2.2f - 1e-3f || MathF.Abs(nearest.Z - 3) >= 3.2f - 1e-3f, $"defenders may walk into the hole at {nearest}");
        Assert.Empty(Errors);
    }

    [Fact]
    public void BallRolledIntoTheHole_FallsThroughTheGround_AndIsLostInThePit()
    {
        var body = Game.Tests.Ball.FreeRolling.Of(Ball);
        body.Velocity = new Vector3(0, 0, 5);

        Assert.True(Host.StepUntil(() => GameManager.Instance!.State == SessionState.Result, 300), $"the ball was not lost: it is at {Ball.Transform.Position}");
        Assert.False(Ball.GetComponent<Player>()!.Enabled);
        Assert.Equal(FailReason.Hole, GameManager.Instance!.LastFailReason);
        // Lost in the pit, not after the long fall below the pitch that the camera would follow.
        Assert.InRange(Ball.Transform.Position.Y, -2.2f, -0.3f);
    }

    [Fact]
    public void BallRollingBesideTheHole_StaysOnTheTurf()
    {
        // x -3.2 runs parallel to the hole, 1.2 units left of its edge at x -2.
        Ball.Transform.Position = new Vector3(-3.2f, 0.35f, -4f);
        Game.Tests.Ball.FreeRolling.Of(Ball).Velocity = new Vector3(0, 0, 8);

        Host.Step(150);

        Assert.True(Ball.Transform.Position.Z > 4f, $"the ball stopped at {Ball.Transform.Position}");
        Assert.InRange(Ball.Transform.Position.Y, 0.25f, 0.45f);
        Assert.True(Ball.GetComponent<Player>()!.Enabled);
    }
}
