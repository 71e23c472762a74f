/*
 * Generates vertex and triangle data for each MeshShape in code. The public Build makes the full
 * mesh and, for four round shapes, attaches a coarser one. The private Build passes a fresh
 * Builder to one shape method, which adds corners with their normals and uv and then joins them by
 * index; ToMesh copies the result into a Mesh. Shape methods give corners in any convenient order,
 * because Builder.Triangle turns each triangle to match the outward direction passed with it.
 */
using System.Numerics;

namespace Kickabout.Engine.Rendering;

/// <summary>Builds the built-in shapes with few faces (the game's look is low-poly) and outward-facing triangles.</summary>
internal static class ShapeMeshes
{
    private const int Segments = 18;
    /// <summary>
    /// Ring counts must be even, as Capsule splits the shape at rings / 2: with 12, ring 6 lies at
    /// exactly 90 degrees, the equator.
    /// </summary>
    private const int Rings = 12;

    // The round shapes' low-detail versions, for when they are drawn small: ten sides stray from
    // a true circle by 5 % of the radius, under a pixel at the size they are drawn at.
    private const int LowDetailSegments = 10;
    private const int LowDetailRings = 6;

    /// <summary>
    /// Throws ArgumentOutOfRangeException for a value with no shape. Dome also depends on the
    /// segment and ring counts but gets no low-detail mesh, so it keeps full detail at any size.
    /// </summary>
    public static Mesh Build(MeshShape type)
    {
        var mesh = Build(type, Segments, Rings);
        if (type is MeshShape.Sphere or MeshShape.Capsule or MeshShape.Cylinder or MeshShape.Cone)
            mesh.SetLowDetail(Build(type, LowDetailSegments, LowDetailRings));
        return mesh;
    }

    /// <summary>
    /// Cube, Plane, Quad and Pyramid ignore both counts, and Cone and Cylinder use only the
    /// segments.
    /// </summary>
    private static Mesh Build(MeshShape type, int segments, int rings)
    {
        var b = new Builder();
        switch (type)
        {
            case MeshShape.Cube: Cube(b); break;
            case MeshShape.Sphere: Capsule(b, 0.5f, 0f, segments, rings); break;
            case MeshShape.Capsule: Capsule(b, 0.5f, 0.5f, segments, rings); break;
            case MeshShape.Cylinder: Cylinder(b, 0.5f, 1f, segments); break;
            case MeshShape.Plane: Grid(b, 10f, 10); break;
            case MeshShape.Quad: Quad(b); break;
            case MeshShape.Cone: Cone(b, segments); break;
            case MeshShape.Pyramid: Cone(b, 4); break;
            // A dome is the whole sphere, not half of one; its reversed normals also reverse the
            // winding, so it shows from within.
            case MeshShape.Dome: Capsule(b, 0.5f, 0f, segments, rings, inward: true); break;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }
        return b.ToMesh(type.ToString());
    }

    /// <summary>
    /// Each face has four corners of its own, 24 in all, since corners shared between faces could
    /// not carry a flat normal for each.
    /// </summary>
    private static void Cube(Builder b)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, chosen so that the face's uv is upright when seen from outside.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            // For n = +X and up = +Y this gives -Z, which is to the right for someone outside
            // looking at that face.
            var right = Vector3.Cross(up, n);
            var c = n * 0.5f;
            int i = b.Count;
            b.Add(c - right * 0.5f - up * 0.5f, n, new Vector2(0, 0));
            b.Add(c - right * 0.5f + up * 0.5f, n, new Vector2(0, 1));
            b.Add(c + right * 0.5f + up * 0.5f, n, new Vector2(1, 1));
            b.Add(c + right * 0.5f - up * 0.5f, n, new Vector2(1, 0));
            b.Quad(i, i + 1, i + 2, i + 3, n);
        }
    }

    /// <summary>
    /// A sphere of <paramref name="radius"/> split at its equator and stretched apart by 2 x
    /// <paramref name="halfBody"/>; <paramref name="inward"/> turns its faces to the inside.
    /// </summary>
    private static void Capsule(Builder b, float radius, float halfBody, int segments, int rings, bool inward = false)
    {
        int half = rings / 2;
        // A body needs one extra row: with 12 rings, rows 6 and 7 both use ring 6, at +halfBody
        // and -halfBody, and the quads between them form the straight wall.
        int rows = halfBody > 0f ? rings + 2 : rings + 1;
        int start = b.Count;
        for (int row = 0; row < rows; row++)
        {
            // Rows 0..half are the top cap; with a body the equator row repeats, shifted down.
            int ring = halfBody > 0f && row > half ? row - 1 : row;
            float phi = MathF.PI * ring / rings;
            float yOffset = halfBody > 0f ? (row <= half ? halfBody : -halfBody) : 0f;
            // The last column repeats the first position with u = 1 instead of 0; sharing one
            // vertex would squeeze the whole texture backwards into the final strip.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * radius + new Vector3(0, yOffset, 0), inward ? -n : n, new Vector2((float)s / segments, 1f - (float)row / (rows - 1)));
            }
        }
        int stride = segments + 1;
        for (int row = 0; row < rows - 1; row++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + row * stride + s;
                // The sum of two opposite corners' normals points out of the quad, or into it when
                // inward is set, and so decides the winding.
                b.Quad(a, a + 1, a + stride + 1, a + stride, b.Normal(a) + b.Normal(a + stride + 1));
            }
    }

    /// <summary>A cone of <paramref name="sides"/> flat sides (four make a square pyramid) over a closed base.</summary>
    private static void Cone(Builder b, int sides)
    {
        var tip = new Vector3(0, 0.5f, 0);
        // Four sides stand square to the axes, like a cube's; rounder cones start at +x.
        float start = sides == 4 ? MathF.PI / 4f : 0f;
        // Corners at 45 degrees and radius 0.7071 land on x and z of ±0.5, giving a base with
        // sides of length 1.
        float radius = sides == 4 ? MathF.Sqrt(0.5f) : 0.5f;
        for (int s = 0; s < sides; s++)
        {
            float a0 = start + 2f * MathF.PI * s / sides, a1 = start + 2f * MathF.PI * (s + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, -0.5f, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, -0.5f, MathF.Sin(a1) * radius);
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, tip - p0));
            // The origin is inside the solid, so an outward normal has a positive dot product with
            // points on its face; a negative one means the normal must flip.
            if (Vector3.Dot(n, p0 + p1) < 0f) n = -n;
            int i = b.Count;
            b.Add(p0, n, new Vector2(0, 0));
            b.Add(p1, n, new Vector2(1, 0));
            b.Add(tip, n, new Vector2(0.5f, 1));
            b.Triangle(i, i + 1, i + 2, n);
        }
        var down = -Vector3.UnitY;
        int centre = b.Count;
        b.Add(new Vector3(0, -0.5f, 0), down, new Vector2(0.5f, 0.5f));
        // The rim's first point is repeated at the end, so the fan below needs no wrap-around
        // index.
        for (int s = 0; s <= sides; s++)
        {
            float a = start + 2f * MathF.PI * s / sides;
            var p = new Vector3(MathF.Cos(a) * radius, -0.5f, MathF.Sin(a) * radius);
            b.Add(p, down, new Vector2(0.5f + p.X, 0.5f + p.Z));
        }
        for (int s = 0; s < sides; s++) b.Triangle(centre, centre + 1 + s, centre + 2 + s, down);
    }

    /// <summary>
    /// The wall stores top and bottom vertices in pairs, so column s starts at start + 2 * s. The
    /// caps add their own rim vertices, because their normals are vertical while the wall's are
    /// horizontal.
    /// </summary>
    private static void Cylinder(Builder b, float radius, float halfHeight, int segments)
    {
        int start = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.Add(n * radius + new Vector3(0, halfHeight, 0), n, new Vector2((float)s / segments, 1));
            b.Add(n * radius - new Vector3(0, halfHeight, 0), n, new Vector2((float)s / segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = start + s * 2;
            b.Quad(a, a + 2, a + 3, a + 1, b.Normal(a) + b.Normal(a + 2));
        }
        foreach (float sign in stackalloc float[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            int centre = b.Count;
            b.Add(n * halfHeight, n, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var p = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.Add(p * radius + n * halfHeight, n, new Vector2(0.5f + p.X * 0.5f, 0.5f + p.Z * 0.5f));
            }
            for (int s = 0; s < segments; s++) b.Triangle(centre, centre + 1 + s, centre + 2 + s, n);
        }
    }

    /// <summary>
    /// A flat square centred on the origin and facing up only; size 10 with 10 cells gives 121
    /// vertices and 200 triangles.
    /// </summary>
    private static void Grid(Builder b, float size, int cells)
    {
        int start = b.Count;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        int stride = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = start + z * stride + x;
                b.Quad(a, a + 1, a + stride + 1, a + stride, Vector3.UnitY);
            }
    }

    private static void Quad(Builder b)
    {
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        // These indices are absolute, unlike the other shapes' offsets from Count, so the builder
        // must be empty on entry.
        b.Quad(0, 1, 2, 3, n);
    }

    /// <summary>
    /// Position, normal and uv lists run in parallel: Add extends all three, so one index names a
    /// whole vertex.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _triangles = new();

        public int Count => _positions.Count;

        public Vector3 Position(int i) => _positions[i];

        public Vector3 Normal(int i) => _normals[i];

        public void Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
        }

        /// <summary>Adds a triangle facing <paramref name="outward"/>, whatever order the corners came in.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            // At a pole a whole row shares one point, so one triangle of each quad there has no
            // area and no usable direction.
            if (n.LengthSquared() < 1e-12f) return; // a pole's sliver
            // Corners (0,0,0), (1,0,0), (1,0,1) give a cross product of (0,-1,0); with outward +Y
            // the dot product is -1, so the last two swap.
            if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        /// <summary>
        /// Corners must follow the perimeter, either way round, as the split runs along the
        /// diagonal from a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = _positions.ToArray(),
            };
            mesh.Normals = _normals.ToArray();
            mesh.Uv = _uv.ToArray();
            // The second uv set holds the same coordinates in an array of its own.
            mesh.Uv2 = _uv.ToArray();
            mesh.Triangles = _triangles.ToArray();
            return mesh;
        }
    }
}
