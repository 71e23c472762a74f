/*
 * Casts rays and sphere queries into small scenes and checks which colliders the world reports.
 * Each test builds its scene in a fresh PhysicsFixture, turns layer names into a bit mask where it
 * filters, and compares the answer with distances worked out from the box and ball sizes. Triggers
 * take part only if both the mask and the TriggerQuery value let them.
 */
using System.Numerics;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Physics;

public class RayCastTests
{
    // Along +x: a trigger on BallTriggers at 3, a solid box on Obstacles at 6, a solid box on Default at 9 (each 1 wide).
    [Theory]
    [InlineData(new[] { "BallTriggers", "Obstacles", "Default" }, TriggerQuery.Include, "Trigger", 2.5f)]
    [InlineData(new[] { "BallTriggers", "Obstacles", "Default" }, TriggerQuery.Ignore, "Obstacle", 5.5f)]
    [InlineData(new[] { "BallTriggers", "Obstacles", "Default" }, TriggerQuery.UseSettings, "Trigger", 2.5f)]
    [InlineData(new[] { "Default" }, TriggerQuery.Include, "Wall", 8.5f)]
    [InlineData(new[] { "BallTriggers" }, TriggerQuery.Include, "Trigger", 2.5f)]
    [InlineData(new[] { "BallTriggers" }, TriggerQuery.Ignore, null, 0f)]
    [InlineData(new[] { "Ground" }, TriggerQuery.Include, null, 0f)]
    public void RayCast_HitsNearestColliderOnMaskedLayers(string[] layers, TriggerQuery triggers, string? expected, float distance)
    {
        using var f = new PhysicsFixture();
        f.Box("Trigger", new Vector3(3, 0, 0), Vector3.One, "BallTriggers", trigger: true);
        f.Box("Obstacle", new Vector3(6, 0, 0), Vector3.One, "Obstacles");
        f.Box("Wall", new Vector3(9, 0, 0), Vector3.One);
        int mask = f.Runtime.Content.Layers.GetMask(layers);

        // The direction is deliberately not of unit length. The expected 2.5 is the near face of
        // the trigger (3 - 0.5) in world units; a distance counted in multiples of the direction
        // would come out as 1.25.
        bool hit = f.World.RayCast(Vector3.Zero, new Vector3(2, 0, 0), out var info, 20f, mask, triggers);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.SceneObject.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(new Vector3(distance, 0, 0), info.Point);
        Assert.True(info.Normal.X < -0.99f, $"normal {info.Normal} should face the ray");
    }

    [Fact]
    public void RayCast_StopsAtMaximumDistance_AndReportsTheBody()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball("Ball", new Vector3(0, 0, 5), radius: 0.5f, gravity: false);
        // The near side of the ball is at 5 - 0.5 = 4.5, so a reach of 4.4 falls short and 4.6
        // touches it.
        Assert.False(f.World.RayCast(Vector3.Zero, Vector3.UnitZ, out _, 4.4f));
        Assert.True(f.World.RayCast(Vector3.Zero, Vector3.UnitZ, out var hit, 4.6f));
        Assert.Same(ball, hit.Body);
        // A zero direction counts as a miss and does not throw.
        Assert.False(f.World.RayCast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Theory]
    [InlineData(2.0f, new[] { "Default", "BallTriggers", "Ball" }, TriggerQuery.Include, new[] { "Near", "Zone" })]
    [InlineData(2.0f, new[] { "Default", "BallTriggers", "Ball" }, TriggerQuery.Ignore, new[] { "Near" })]
    [InlineData(4.5f, new[] { "Default", "Ball" }, TriggerQuery.Include, new[] { "Near", "Far" })]
    [InlineData(4.5f, new[] { "Ball" }, TriggerQuery.Include, new[] { "Far" })]
    [InlineData(0.5f, new[] { "Default", "BallTriggers", "Ball" }, TriggerQuery.Include, new string[0])]
    public void OverlapSphere_FindsEachOverlappingColliderOnce(float radius, string[] layers, TriggerQuery triggers, string[] expected)
    {
        using var f = new PhysicsFixture();
        f.Box("Near", new Vector3(1.5f, 0, 0), Vector3.One);
        f.Box("Zone", new Vector3(0, 0, 2f), new Vector3(2, 2, 1), "BallTriggers", trigger: true);
        f.Ball("Far", new Vector3(-4f, 0, 0), radius: 0.3f, gravity: false);
        var found = new List<Collider>();
        // Near begins at x = 1, Zone at z = 1.5 and Far at x = -3.7. Radius 2 therefore reaches
        // the first two, 4.5 reaches all three, and 0.5 none; in the 4.5 rows it is the mask that
        // leaves Zone out.
        int count = f.World.QuerySphere(Vector3.Zero, radius, found, f.Runtime.Content.Layers.GetMask(layers), triggers);
        Assert.Equal(expected.Length, count);
        // Both sides are sorted because the query's order is not part of the check; a collider
        // listed twice would still fail.
        Assert.Equal(expected.OrderBy(n => n), found.Select(c => c.Name).OrderBy(n => n));
    }
}
