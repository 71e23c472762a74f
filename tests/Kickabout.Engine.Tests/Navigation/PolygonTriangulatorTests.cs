/*
 * Runs the triangulator over several outlines with holes and checks its result by area and
 * orientation, not against a fixed list of triangles. Layouts supplies the cases, built from Rect
 * and Grid. The output is a vertex list plus an index list in which three entries in a row make
 * one triangle.
 */
using System.Numerics;
using Kickabout.Engine.Navigation;

namespace Kickabout.Engine.Tests.Navigation;

public class PolygonTriangulatorTests
{
    /// <summary>
    /// The corners run counter-clockwise, for holes as well as for outlines.
    /// </summary>
    private static Vector2[] Rect(float cx, float cz, float w, float h) =>
        [new(cx - w / 2, cz - h / 2), new(cx + w / 2, cz - h / 2), new(cx + w / 2, cz + h / 2), new(cx - w / 2, cz + h / 2)];

    public static TheoryData<string, Vector2[], Vector2[][]> Layouts() => new()
    {
        { "no holes", Rect(0, 0, 10, 10), [] },
        { "one hole", Rect(0, 0, 10, 10), [Rect(0, 0, 2, 2)] },
        { "holes in a column", Rect(0, 0, 40, 60), [Rect(12, -20, 3, 2), Rect(12, -4, 3, 2), Rect(12, 12, 3, 2)] },
        { "grid of holes", Rect(0, 0, 40, 60), Grid() },
        { "concave outline", [new(0, 0), new(10, 0), new(10, 10), new(5, 4), new(0, 10)], [Rect(3, 3, 1, 1), Rect(8, 3, 1, 1)] },
    };

    /// <summary>
    /// Four columns 8 apart and three rows 16 apart, with odd columns moved up by 3 so that
    /// neighbouring holes don't line up. For example, i = 5 is column 1, row 1, centred on (-4,
    /// -1).
    /// </summary>
    private static Vector2[][] Grid()
    {
        var holes = new List<Vector2[]>();
        for (int i = 0; i < 12; i++) holes.Add(Rect(-12 + (i % 4) * 8f, -20 + (i / 4) * 16f + (i % 2) * 3f, 3, 2));
        return holes.ToArray();
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Triangles_CoverTheOutlineMinusTheHoles_Exactly(string layout, Vector2[] outline, Vector2[][] holes)
    {
        var vertices = new List<Vector2>();
        var triangles = new List<int>();
        PolygonTriangulator.Triangulate(outline, holes, vertices, triangles);

        // SignedArea depends on the winding, so its sign is dropped. For the single hole the sum
        // is 100 - 4 = 96.
        float expected = MathF.Abs(PolygonTriangulator.SignedArea(outline));
        foreach (var h in holes) expected -= MathF.Abs(PolygonTriangulator.SignedArea(h));
        float area = 0f;
        for (int i = 0; i < triangles.Count; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];
            // The cross product of two sides is twice the triangle's area, positive when
            // counter-clockwise. Zero fails as well, so flat triangles are refused.
            float twice = PolygonTriangulator.Cross(b - a, c - a);
            Assert.True(twice > 0f, $"{layout}: triangle {i / 3} is not counter-clockwise");
            area += twice / 2f;
            var centre = (a + b + c) / 3f;
            foreach (var h in holes) Assert.False(PolygonTriangulator.Inside(centre, h), $"{layout}: a triangle lies in a hole");
        }
        Assert.Equal(expected, area, 2);
    }
}
