using Kickabout.Engine.Rendering;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>Round meshes that show a few pixels wide are drawn with their low-detail versions; near ones in full.</summary>
public class LowDetailWindowTests
{
    private static string Ball(string name, float x, float z) => $$$$"""
        {"name": "{{{{name}}}}", "position": [{{{{x}}}}, 1, {{{{z}}}}], "components": [{"type": "MeshFilter", "fields": {"mesh": "Sphere"}},
          {"type": "MeshRenderer", "fields": {"material": {"color": "#FF0000"}}}]}
        """;

    private static int Triangles(bool low)
    {
        var sphere = Mesh.CreateShape(MeshShape.Sphere);
        return (low ? sphere.LowDetail! : sphere).Triangles.Length / 3;
    }

    [Theory]
    [InlineData(0f, false)] // 12 m from the camera: its radius spans about 35 pixels
    [InlineData(80f, true)] // 92 m: under 5
    public void ASphere_IsDrawnInLowDetail_OnlyWhereItShowsSmall(float z, bool low)
    {
        using var scene = WindowTestScene.Open(WindowTestScene.Camera + "," + Ball("Ball", 0f, z));

        scene.Host.RunFrame();

        Assert.Equal(Triangles(low), scene.Host.Renderer.MeshTriangles);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(80f, true)]
    public void ABodysMergedParts_AreDrawnInLowDetail_WhereTheBodyShowsSmall(float z, bool low)
    {
        // Two balls carried by one kinematic body, merged into one mesh once the batcher has looked.
        using var scene = WindowTestScene.Open(WindowTestScene.Camera + "," + $$$"""
            {"name": "Body", "position": [0, 0, {{{z}}}], "components": [{"type": "Rigidbody", "fields": {"isKinematic": true, "useGravity": false}}],
             "children": [{{{Ball("Left", -0.3f, 0f)}}}, {{{Ball("Right", 0.3f, 0f)}}}]}
            """);

        for (int i = 0; i < 40; i++) scene.Host.RunFrame();

        Assert.Equal(1, scene.Host.Renderer.MeshDrawCalls);
        Assert.Equal(2 * Triangles(low), scene.Host.Renderer.MeshTriangles);
    }
}
