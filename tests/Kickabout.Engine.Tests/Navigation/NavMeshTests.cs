/*
 * Tests path finding and nearest-point queries on flat walkable surfaces that have rectangles cut
 * out of them. A test builds a fresh runtime, adds surfaces and carves through the two helpers or
 * loads them from a scene, then queries the NavigationWorld belonging to that runtime. Expected
 * points are worked out by hand from the edges of the rectangles. Where a path must keep out of a
 * carve, its segments are sampled at 51 points each and tested with InsideRect.
 */
using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Navigation;

namespace Kickabout.Engine.Tests.Navigation;

public class NavMeshTests
{
    private static GameRuntime NewRuntime() => new(new GameRuntimeOptions { LogToStandardError = false, Seed = 1 });

    /// <summary>
    /// Size holds full widths, not half widths: its X runs along the object's X axis and its Y
    /// along the object's Z axis. A size of (20, 20) at the origin therefore reaches from -10 to 10
    /// both ways.
    /// </summary>
    internal static NavSurface Surface(GameRuntime runtime, Vector3 at, Vector2 size)
    {
        var obj = runtime.CreateObject("Pitch");
        obj.Transform.Position = at;
        var s = obj.AddComponent<NavSurface>();
        s.Size = size;
        return s;
    }

    internal static NavCarve Carve(GameRuntime runtime, string name, Vector3 at, Vector2 size)
    {
        var obj = runtime.CreateObject(name);
        obj.Transform.Position = at;
        var c = obj.AddComponent<NavCarve>();
        c.Size = size;
        return c;
    }

    /// <summary>
    /// The margin shrinks the rectangle, so a point on its rim counts as outside. Paths bend
    /// exactly at carve corners, and without the margin a rounding error there could be taken for a
    /// crossing. Height is ignored.
    /// </summary>
    private static bool InsideRect(Vector3 p, Vector3 centre, Vector2 size, float margin = 1e-3f) =>
        MathF.Abs(p.X - centre.X) < size.X / 2 - margin && MathF.Abs(p.Z - centre.Z) < size.Y / 2 - margin;

    /// <summary>
    /// Sums the straight distances between neighbouring corners; a list with fewer than two corners
    /// gives 0.
    /// </summary>
    private static float Length(List<Vector3> corners)
    {
        float d = 0;
        for (int i = 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
        return d;
    }

    /// <summary>
    /// The hole covers x -4 to -2 and z -4 to 8, the obstacle x 2 to 4 and z -8 to 4. Both block
    /// the straight line along z = 0, and they are staggered, so the path has to clear one far end
    /// and one near end.
    /// </summary>
    [Fact]
    public void Path_GoesAroundAHoleAndAnObstacle_TouchingTheirCorners()
    {
        using var runtime = NewRuntime();
        Surface(runtime, Vector3.Zero, new Vector2(20, 20));
        var holeAt = new Vector3(-3, 0, 2);
        var obstacleAt = new Vector3(3, 0, -2);
        var size = new Vector2(2, 12);
        Carve(runtime, "Hole", holeAt, size);
        Carve(runtime, "Obstacle", obstacleAt, size);
        var world = NavigationWorld.For(runtime);
        var corners = new List<Vector3>();

        Assert.True(world.FindPath(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), corners));

        // The end points lie on open ground, so they must come back exactly as given, not moved to
        // a nearby mesh vertex.
        Assert.Equal(new Vector3(-8, 0, 0), corners[0]);
        Assert.Equal(new Vector3(8, 0, 0), corners[^1]);
        for (int i = 1; i < corners.Count; i++)
            for (int k = 0; k <= 50; k++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], k / 50f);
                Assert.False(InsideRect(p, holeAt, size), $"segment {i} crosses the hole at {p}");
                Assert.False(InsideRect(p, obstacleAt, size), $"segment {i} crosses the obstacle at {p}");
            }
        // The string-pulled path bends only at carve corners: over the top of the hole and the near
        // corner of the obstacle, or (the same length, the picture turned half round) under both.
        Vector3[] over = [new(-8, 0, 0), new(-4, 0, 8), new(-2, 0, 8), new(4, 0, 4), new(8, 0, 0)];
        Vector3[] under = [new(-8, 0, 0), new(-4, 0, -4), new(2, 0, -8), new(4, 0, -8), new(8, 0, 0)];
        Assert.True(corners.SequenceEqual(over) || corners.SequenceEqual(under), string.Join(" ", corners));
        // The four legs of the upper route: (4, 8) gives 8.944, the top of the hole 2, (6, -4)
        // gives 7.211 and (4, -4) gives 5.657. The lower route has the same legs in reverse order,
        // so one sum serves both.
        Assert.Equal(8.944f + 2f + 7.211f + 5.657f, Length(corners), 2);
    }

    [Fact]
    public void ScaledCarve_WithAMargin_CutsItsFootprintPlusTheMarginInWorldUnits()
    {
        // A block whose scale is its size (6 by 1) carves that footprint and 0.5 round it.
        using var runtime = NewRuntime();
        Surface(runtime, Vector3.Zero, new Vector2(20, 20));
        var carve = Carve(runtime, "Block", Vector3.Zero, Vector2.One);
        carve.Transform.LocalScale = new Vector3(6, 1.2f, 1);
        carve.Margin = 0.5f;
        var world = NavigationWorld.For(runtime);

        // Each query point is inside the carve and closer to the edge under test than to the
        // others. From z 0.2 the edge at z 1 is 0.8 away and the one at z -1 is 1.2 away; from x
        // 2.9 the edge at x 3.5 is 0.6 away, while the long sides are 1 away.
        Assert.True(world.FindNearestPoint(new Vector3(0, 0, 0.2f), out var above));
        Assert.True(world.FindNearestPoint(new Vector3(2.9f, 0, 0), out var beside));

        Assert.Equal(1f, above.Z, 3);          // 0.5 half depth + 0.5 margin
        Assert.Equal(3.5f, beside.X, 3);       // 3 half width + 0.5 margin, not 3 + 0.5 x 6
    }

    [Fact]
    public void CarveReachingOverTheSurfacesEdge_IsCutBack_AndTheRestStaysWalkable()
    {
        // A hole against the side of the pitch: 4 wide from x -12 to -6 on a surface that ends at -10.
        using var runtime = NewRuntime();
        Surface(runtime, Vector3.Zero, new Vector2(20, 20));
        Carve(runtime, "Hole", new Vector3(-8, 0, 0), new Vector2(4, 4));
        var errors = new List<string>();
        // The handler is attached before the first query, so an error logged while the mesh is
        // being built is collected too.
        runtime.Log.LineWritten += (level, line) => { if (level == Diagnostics.LogLevel.Error) errors.Add(line); };
        var world = NavigationWorld.For(runtime);
        var corners = new List<Vector3>();

        // The carve leaves no ground between itself and the surface's edge at x -10, so the only
        // way from z -5 to z 5 is round its other side, at x -6.
        Assert.True(world.FindPath(new Vector3(-8, 0, -5), new Vector3(-8, 0, 5), corners));

        Assert.Empty(errors);
        Assert.True(world.FindNearestPoint(new Vector3(-8, 0, 0), out var nearest));
        // The query point is 2 away from the sides at z -2, z 2 and x -6 alike, so any of these is
        // a right answer and the test must not insist on one.
        Assert.True(MathF.Abs(nearest.Z) >= 2f - 1e-3f || nearest.X >= -6f - 1e-3f, $"the hole is walkable at {nearest}");
        for (int i = 1; i < corners.Count; i++)
            for (int k = 0; k <= 50; k++)
                Assert.False(InsideRect(Vector3.Lerp(corners[i - 1], corners[i], k / 50f), new Vector3(-8, 0, 0), new Vector2(4, 4), 0.1f));
    }

    [Fact]
    public void OverlappingCarves_AreBothCut_WithoutAnError()
    {
        // A block standing against a hole: their carves overlap by a unit.
        using var runtime = NewRuntime();
        Surface(runtime, Vector3.Zero, new Vector2(20, 20));
        // The hole covers x -4 to 0 and z -2 to 2, the block x -0.5 to 3.5 and z -1 to 1. They
        // share a strip half a unit wide, and the block sticks out of the hole's right side.
        Carve(runtime, "Hole", new Vector3(-2, 0, 0), new Vector2(4, 4));
        Carve(runtime, "Block", new Vector3(1.5f, 0, 0), new Vector2(4, 2));
        var errors = new List<string>();
        runtime.Log.LineWritten += (level, line) => { if (level == Diagnostics.LogLevel.Error) errors.Add(line); };
        var world = NavigationWorld.For(runtime);

        Assert.True(world.FindNearestPoint(new Vector3(-2, 0, 0.5f), out var inHole));
        Assert.True(world.FindNearestPoint(new Vector3(2.5f, 0, 0.2f), out var inBlock));

        Assert.Empty(errors);
        // From (-2, 0.5) the side at z 2 is nearest, 1.5 away, against 2 for the side at x -4.
        // From (2.5, 0.2) the block's side at z 1 is 0.8 away and its end at x 3.5 is 1 away.
        Assert.Equal(2f, MathF.Abs(inHole.Z), 3);
        Assert.Equal(1f, inBlock.Z, 3);
    }

    [Fact]
    public void TurnedSurface_WithACarveOverItsEdge_IsTriangulatedWithTheCarveCutBack()
    {
        using var runtime = NewRuntime();
        var surface = Surface(runtime, Vector3.Zero, new Vector2(10, 10));
        // Turned by 45 degrees, the square becomes a diamond whose corners lie on the axes about
        // 7.07 from the centre. The carve covers x 4 to 7 and z -1.5 to 1.5, so its outer corners
        // stick out through two slanting edges and the cut is not parallel to the surface's sides.
        surface.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Carve(runtime, "Hole", new Vector3(5.5f, 0, 0), new Vector2(3, 3));
        var errors = new List<string>();
        runtime.Log.LineWritten += (level, line) => { if (level == Diagnostics.LogLevel.Error) errors.Add(line); };
        var corners = new List<Vector3>();

        Assert.True(NavigationWorld.For(runtime).FindPath(new Vector3(3, 0, -2), new Vector3(3, 0, 2), corners));

        Assert.Empty(errors);
        for (int i = 1; i < corners.Count; i++)
            for (int k = 0; k <= 50; k++)
                Assert.False(InsideRect(Vector3.Lerp(corners[i - 1], corners[i], k / 50f), new Vector3(5.5f, 0, 0), new Vector2(3, 3), 0.1f));
    }

    /// <summary>
    /// The surface is raised to y 1.5 to show that corners carry its height. The list must hold
    /// just the two end points: a corner left where the line crosses from one triangle to the next
    /// would fail the comparison.
    /// </summary>
    [Fact]
    public void Path_WithoutObstacles_IsAStraightLine()
    {
        using var runtime = NewRuntime();
        Surface(runtime, new Vector3(0, 1.5f, 0), new Vector2(20, 20));
        var corners = new List<Vector3>();
        Assert.True(NavigationWorld.For(runtime).FindPath(new Vector3(-5, 1.5f, -5), new Vector3(6, 1.5f, 7), corners));
        Assert.Equal([new Vector3(-5, 1.5f, -5), new Vector3(6, 1.5f, 7)], corners);
    }

    /// <summary>
    /// FindPath still succeeds when the destination can't be reached, and ends at the closest
    /// walkable point. In the second case the rim at z 1 is 0.5 away and the rim at x 1 is 0.8
    /// away, hence (0.2, 1). The destination is given at y 3, yet the last corner must lie on the
    /// surface at y 0.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 10f, 0f)]    // off the surface: the nearest edge point
    [InlineData(0.2f, 0.5f, 0.2f, 1f)] // inside the hole: the nearest point of its rim
    public void Destination_OffTheSurface_BecomesNearestReachablePoint(float x, float z, float ex, float ez)
    {
        using var runtime = NewRuntime();
        Surface(runtime, Vector3.Zero, new Vector2(20, 20));
        Carve(runtime, "Hole", Vector3.Zero, new Vector2(2, 2));
        var corners = new List<Vector3>();
        Assert.True(NavigationWorld.For(runtime).FindPath(new Vector3(5, 0, 5), new Vector3(x, 3, z), corners));
        Assert.Equal(ex, corners[^1].X, 3);
        Assert.Equal(ez, corners[^1].Z, 3);
        Assert.Equal(0f, corners[^1].Y);
    }

    /// <summary>
    /// The surfaces cover x -5 to 5 and x 15 to 25 with a gap between them. The destination is
    /// itself walkable, but the path may not jump the gap, so it ends at x 5.
    /// </summary>
    [Fact]
    public void Destination_OnASeparateSurface_StopsAtTheNearestPointOfTheStartsOwnSurface()
    {
        using var runtime = NewRuntime();
        Surface(runtime, Vector3.Zero, new Vector2(10, 10));
        Surface(runtime, new Vector3(20, 0, 0), new Vector2(10, 10));
        var corners = new List<Vector3>();
        Assert.True(NavigationWorld.For(runtime).FindPath(Vector3.Zero, new Vector3(20, 0, 0), corners));
        Assert.Equal(new Vector3(5, 0, 0), corners[^1]);
    }

    [Fact]
    public void SceneWithSurfaces_BuildsTheMeshOnce_AndRebuildsWhenACarveGoesAway()
    {
        var scene = """
        {"objects": [
          {"name": "Pitch", "components": [{"type": "NavSurface", "fields": {"outline": [[-10, -10], [10, -10], [10, 10], [-10, 10]]}}]},
          {"name": "Wall", "position": [0, 0, 0], "components": [{"type": "NavCarve", "fields": {"size": [2, 18]}}]}
        ]}
        """;
        using var host = new HeadlessHost(new GameRuntimeOptions { Content = new MemoryContentSource().AddScene("Nav", scene), LogToStandardError = false, Seed = 1 });
        host.LoadScene("Nav");
        var world = NavigationWorld.For(host.Runtime);
        var corners = new List<Vector3>();
        // The wall is 18 long on a pitch 20 deep, which leaves a passage one unit wide at each
        // end. The path must bend to use one of them, so it has more than two corners.
        Assert.True(world.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), corners));
        Assert.True(world.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), corners));
        Assert.Equal(1, world.BuildCount);
        Assert.True(corners.Count > 2);

        host.Find("Wall")!.SetActive(false);
        // The same list is passed again while it still holds the longer path, so the final count
        // of 2 also shows that FindPath replaces the contents and does not append to them.
        Assert.True(world.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), corners));
        Assert.Equal(2, world.BuildCount);
        Assert.Equal(2, corners.Count);
    }
}
