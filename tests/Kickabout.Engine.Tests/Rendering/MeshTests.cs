/*
 * Checks the built-in shapes and the operations on Mesh: winding, normals, size, low-detail
 * versions, combining and the refusal of bad indices. Most tests walk the Triangles array three
 * indices at a time and compare the cross product of two edges with a direction known to point
 * outward. For closed shapes around the origin that direction is the triangle's own centroid, so
 * no table of expected normals is needed.
 */
using System.Numerics;
using Kickabout.Engine.Rendering;

namespace Kickabout.Engine.Tests.Rendering;

public class MeshTests
{
    [Theory]
    [InlineData(MeshShape.Cube)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Capsule)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Cone)]
    [InlineData(MeshShape.Pyramid)]
    public void ClosedPrimitive_HasEveryTriangleFacingOutward(MeshShape type)
    {
        var shape = Mesh.CreateShape(type);

        // The low-detail version goes through the same checks, since it is drawn in the shape's
        // place; shapes without one give null and are skipped.
        foreach (var mesh in new[] { shape, shape.LowDetail })
        {
            if (mesh is null) continue;
            Assert.NotEmpty(mesh.Triangles);
            Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
            for (int t = 0; t < mesh.Triangles.Length; t += 3)
            {
                var (a, b, c) = Corners(mesh, t);
                var centroid = (a + b + c) / 3f;
                // Swapping two corners flips the sign of the cross product, so this fails for a
                // triangle wound the wrong way.
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centroid) > 0f, $"triangle {t / 3} of {mesh} faces inward");
                Assert.True(Vector3.Dot(mesh.Normals[mesh.Triangles[t]], centroid) > 0f, $"normal of triangle {t / 3} of {mesh} points inward");
            }
        }
    }

    [Theory]
    [InlineData(MeshShape.Sphere, true)]
    [InlineData(MeshShape.Capsule, true)]
    [InlineData(MeshShape.Cylinder, true)]
    [InlineData(MeshShape.Cone, true)]
    [InlineData(MeshShape.Cube, false)]
    [InlineData(MeshShape.Pyramid, false)]
    [InlineData(MeshShape.Dome, false)] // the sky is never drawn small
    public void RoundShapes_HaveALowDetailVersion_OfTheSameSize_WithFewerTriangles(MeshShape type, bool hasOne)
    {
        var mesh = Mesh.CreateShape(type);

        if (!hasOne)
        {
            Assert.Null(mesh.LowDetail);
            return;
        }
        var low = Assert.IsType<Mesh>(mesh.LowDetail);
        // Both lengths count indices, three to a triangle, so their ratio is the ratio of
        // triangles. Multiplying by 5 and 3 compares in whole numbers: against 3000 indices, the
        // low version must have fewer than 1800.
        Assert.True(low.Triangles.Length * 5 < mesh.Triangles.Length * 3, $"{low} against {mesh}"); // at most three fifths
        // Fewer sides cut a little into the round: the box shrinks a few per cent, never grows.
        var size = mesh.BoundsMax - mesh.BoundsMin;
        var lowSize = low.BoundsMax - low.BoundsMin;
        for (int axis = 0; axis < 3; axis++)
            Assert.InRange(lowSize[axis], size[axis] * 0.94f, size[axis] + 1e-5f);
    }

    [Fact]
    public void LowDetail_IsDropped_WhenTheMeshChanges_AndCannotBeTheMeshItself()
    {
        var mesh = Mesh.CreateShape(MeshShape.Sphere);
        Assert.NotNull(mesh.LowDetail);

        // Assigning new vertices is what drops the low-detail mesh; code that edits a shape and
        // still wants one has to set it again afterwards.
        mesh.Vertices = mesh.Vertices.Select(v => v * 2f).ToArray();

        Assert.Null(mesh.LowDetail); // it would show the old shape
        Assert.Throws<ArgumentException>(() => mesh.SetLowDetail(mesh));
    }

    /// <summary>
    /// The dome is seen from within, so both signs are the reverse of those for the closed shapes.
    /// </summary>
    [Fact]
    public void Dome_FacesItsInside_WithNormalsToTheCentre()
    {
        var mesh = Mesh.CreateShape(MeshShape.Dome);

        Assert.NotEmpty(mesh.Triangles);
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var (a, b, c) = Corners(mesh, t);
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centroid) < 0f, $"triangle {t / 3} of the dome faces outward");
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Triangles[t]], centroid) < 0f, $"normal of triangle {t / 3} points outward");
        }
        Assert.InRange(mesh.Vertices.Max(v => v.Length()), 0.499f, 0.501f);
    }

    [Theory]
    [InlineData(MeshShape.Cone)]
    [InlineData(MeshShape.Pyramid)]
    public void ConeAndPyramid_StandOnTheirBase_WithTheTipOnTop_AndFitAUnitBox(MeshShape type)
    {
        var mesh = Mesh.CreateShape(type);

        Assert.Equal(-0.5f, mesh.Vertices.Min(v => v.Y), 4);
        Assert.Equal(0.5f, mesh.Vertices.Max(v => v.Y), 4);
        // Whatever lies at the top must sit on the axis: this proves a single tip, where a flat
        // top would also pass the height check.
        Assert.All(mesh.Vertices.Where(v => v.Y > 0.49f), v => Assert.True(new Vector2(v.X, v.Z).Length() < 1e-4f));
        // The widest reach along x or z is 0.5 from the axis, so the base just fills a unit
        // square.
        Assert.Equal(0.5f, mesh.Vertices.Max(v => MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Z))), 3);
    }

    /// <summary>
    /// Takes t as the position of a triangle's first index in Triangles, hence a multiple of 3, and
    /// not as the triangle's number.
    /// </summary>
    private static (Vector3 A, Vector3 B, Vector3 C) Corners(Mesh mesh, int t) =>
        (mesh.Vertices[mesh.Triangles[t]], mesh.Vertices[mesh.Triangles[t + 1]], mesh.Vertices[mesh.Triangles[t + 2]]);

    [Fact]
    public void Plane_FacesUp_AndQuadFacesMinusZ()
    {
        // A flat shape has no inside to measure from, so each one is compared with the direction
        // it should face.
        foreach (var (type, up) in new[] { (MeshShape.Plane, Vector3.UnitY), (MeshShape.Quad, -Vector3.UnitZ) })
        {
            var m = Mesh.CreateShape(type);
            for (int t = 0; t < m.Triangles.Length; t += 3)
            {
                var n = Vector3.Cross(m.Vertices[m.Triangles[t + 1]] - m.Vertices[m.Triangles[t]], m.Vertices[m.Triangles[t + 2]] - m.Vertices[m.Triangles[t]]);
                Assert.True(Vector3.Dot(n, up) > 0f, $"{type} triangle {t / 3}");
            }
        }
    }

    [Fact]
    public void Combine_MovesEachEntryByItsMatrix_IntoOneSubMesh()
    {
        var cube = Mesh.CreateShape(MeshShape.Cube);
        var quad = Mesh.CreateShape(MeshShape.Quad);
        var combined = new Mesh("Combined");

        // With these matrices the leftmost factor acts first: the quad is scaled to 2 × 2, turned
        // half round, then lifted by 5. It ends up spanning x from -1 to 1 and y from 4 to 6,
        // while the cube spans x from 9.5 to 10.5.
        combined.Combine([
            new MeshCombineEntry(cube, Matrix4x4.CreateTranslation(10, 0, 0)),
            new MeshCombineEntry(quad, Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromYawPitchRoll(MathF.PI, 0, 0) * Matrix4x4.CreateTranslation(0, 5, 0)),
        ]);

        Assert.Equal(cube.VertexCount + quad.VertexCount, combined.VertexCount);
        Assert.Equal(cube.Triangles.Length + quad.Triangles.Length, combined.Triangles.Length);
        Assert.Equal(1, combined.SubMeshCount);
        Assert.Equal(-1f, combined.BoundsMin.X, 4); // the quad, scaled by 2
        Assert.Equal(10.5f, combined.BoundsMax.X, 4);
        Assert.Equal(cube.Vertices[0] + new Vector3(10, 0, 0), combined.Vertices[0]);
        // The quad was turned half round: it now faces +z, and its indices follow the cube's.
        var q = cube.VertexCount;
        Assert.True(Vector3.Dot(combined.Normals[q], Vector3.UnitZ) > 0.99f);
        // Each entry's indices must be shifted by the number of vertices before it, so the quad's
        // index 0 becomes q. Unshifted, they would draw corners of the cube.
        Assert.All(combined.Triangles[cube.Triangles.Length..], i => Assert.InRange(i, q, q + quad.VertexCount - 1));
        Assert.Equal(5f + 1f, combined.BoundsMax.Y, 4);
    }

    /// <summary>
    /// A negative scale on one axis mirrors the cube, which reverses the winding of each triangle.
    /// Combine has to swap the order back, or the faces would point inward.
    /// </summary>
    [Fact]
    public void Combine_WithMirroringMatrix_KeepsTrianglesFacingOutward()
    {
        var combined = new Mesh();
        combined.Combine([new MeshCombineEntry(Mesh.CreateShape(MeshShape.Cube), Matrix4x4.CreateScale(-1, 1, 1))]);

        for (int t = 0; t < combined.Triangles.Length; t += 3)
        {
            var a = combined.Vertices[combined.Triangles[t]];
            var b = combined.Vertices[combined.Triangles[t + 1]];
            var c = combined.Vertices[combined.Triangles[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) > 0f);
        }
    }

    [Fact]
    public void Triangles_OutsideTheVertices_AreRefused()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };

        // Three vertices allow the indices 0 to 2, so 3 is out of range.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]);
        // Both indices are valid here, but two do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
    }
}
