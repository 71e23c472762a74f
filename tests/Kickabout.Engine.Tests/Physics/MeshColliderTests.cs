/*
 * Checks a triangle mesh as a collision surface, using a flat pitch with a square hole.
 * PitchWithHole builds the mesh around a chosen hole centre, and the tests then roll balls over it
 * or cast rays at it. A last test covers the index lists that SetMesh refuses.
 */
using System.Numerics;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Physics;

public class MeshColliderTests
{
    /// <summary>A 20 x 20 pitch at height 0 with a 2 x 2 hole around (hx, hz): eight triangles round the hole's frame.</summary>
    private static MeshCollider PitchWithHole(PhysicsFixture f, float hx, float hz)
    {
        var obj = f.Runtime.CreateObject("Pitch");
        obj.Layer = f.Layer("Ground");
        var mesh = obj.AddComponent<MeshCollider>();
        Vector3[] v =
        [
            new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10),               // outer corners 0-3
            new(hx - 1, 0, hz - 1), new(hx + 1, 0, hz - 1), new(hx + 1, 0, hz + 1), new(hx - 1, 0, hz + 1), // hole corners 4-7
        ];
        // Wound so that every triangle's normal, (b - a) x (c - a), points up.
        int[] t = [0, 4, 1, 1, 4, 5, 1, 5, 2, 2, 5, 6, 2, 6, 3, 3, 6, 7, 3, 7, 0, 0, 7, 4];
        // No triangle covers the square between vertices 4 and 7, and that absence is the hole.
        // Each side of the frame takes two triangles.
        mesh.SetMesh(v, t);
        return mesh;
    }

    [Fact]
    public void BallRollingOverThePitch_FallsThroughTheHole_AndNowhereElse()
    {
        using var f = new PhysicsFixture();
        PitchWithHole(f, 0, 0);
        var intoHole = f.Ball("Ball", new Vector3(-6, 0.25f, 0));
        // Same start and speed, but at z 4, clear of the hole that spans -1 to 1 in both x and z.
        var past = f.Ball("Other", new Vector3(-6, 0.25f, 4));
        // Lets both balls settle from their 0.03 gap before they are pushed.
        f.Run(0.3f);
        intoHole.Velocity = new Vector3(3, 0, 0);
        past.Velocity = new Vector3(3, 0, 0);
        f.Run(3f);

        Assert.True(intoHole.Position.Y < -1f, $"should have dropped through the hole, is at {intoHole.Position}");
        Assert.InRange(past.Position.Y, 0.15f, 0.3f);
        Assert.True(past.Position.X > 0f, "the other ball rolls on over the pitch");
    }

    [Fact]
    public void RayCast_HitsThePitch_ButPassesThroughTheHole()
    {
        using var f = new PhysicsFixture();
        var mesh = PitchWithHole(f, 5, 5);
        int ground = f.Runtime.Content.Layers.GetMask("Ground");
        Assert.True(f.World.RayCast(new Vector3(1, 5, -2), -Vector3.UnitY, out var hit, 10f, ground));
        Assert.Same(mesh, hit.Collider);
        // The ray starts at height 5 and the pitch lies at 0, hence the distance; the 3 is the
        // number of decimals compared.
        Assert.Equal(5f, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        // Straight down through the hole's centre, where the hole spans 4 to 6 in x and z.
        Assert.False(f.World.RayCast(new Vector3(5, 5, 5), -Vector3.UnitY, out _, 10f, ground));
    }

    [Fact]
    public void SetMesh_RejectsIndicesOutsideTheVertices()
    {
        using var f = new PhysicsFixture();
        var mesh = f.Runtime.CreateObject("Bad").AddComponent<MeshCollider>();
        // Three vertices allow indices 0 to 2, so 3 is just past the end.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 3]));
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1]));
    }
}
