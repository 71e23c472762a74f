using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kickabout.Engine.Content;

namespace Kickabout.Engine.Physics;

/// <summary>
/// A static triangle mesh (a pitch, a pitch with a hole cut into it). Vertices are in the object's
/// local space; every three entries of <see cref="Triangles"/> index one triangle. A mesh collider
/// collides as static geometry; on a rigid body it is ignored with an error in the log.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Authored, AuthoredRange(-1e5, 1e5)] private Vector3[] vertices = [];
    [Authored] private int[] triangles = [];

    /// <summary>The mesh's corners in local units.</summary>
    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Triangles => triangles;

    /// <summary>Replaces the mesh. Indices must be in range and come in threes.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshTriangles);
        Validate(meshVertices, meshTriangles);
        vertices = meshVertices;
        triangles = meshTriangles;
        ShapeChanged();
    }

    private static void Validate(Vector3[] v, int[] t)
    {
        if (t.Length % 3 != 0) throw new ArgumentException($"a mesh needs its triangle indices in threes, found {t.Length}");
        for (int i = 0; i < t.Length; i++)
            if ((uint)t[i] >= (uint)v.Length) throw new ArgumentException($"triangle index {t[i]} at {i} is outside the {v.Length} vertices");
    }

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        if (triangles.Length == 0) return;
        Validate(vertices, triangles);
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) placed[i] = pose.Apply(vertices[i] + Center);
        var mesh = new TriangleMesh(placed, triangles);
        foreach (var shape in TriangleShape.CreateAllShapes(mesh)) into.Add(shape);
    }
}
