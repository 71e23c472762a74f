using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Rendering;
using Kickabout.Game.Scripts.Gameplay;

namespace Kickabout.Game.Tests.Camera;

/// <summary>
/// The authored ball behind a wall and a figure's limb, with the follow camera: what stands
/// between the camera and the ball is drawn see-through from the frame it covers the ball, and
/// comes back as authored once the ball has left it behind; what stands aside is left alone.
/// </summary>
public class BallSeeThroughTests
{
    private sealed record Scene(Engine.Hosting.HeadlessHost Host, MeshRenderer Wall, MeshRenderer Limb, MeshRenderer Aside, Material WallAuthored, Material LimbAuthored, Material AsideAuthored);

    private static Scene Pitch()
    {
        var content = new MemoryContentSource(FolderContentSource.FindDefault())
            .AddTemplate("Control", BareSession.Control)
            .AddScene("Pitch", """
                { "objects": [
                  { "name": "Ground", "layer": "Ground", "position": [0, -0.5, 0],
                    "components": [ { "type": "BoxCollider", "fields": { "size": [40, 1, 80] } } ] },
                  { "template": "Ball", "position": [0, 0.3, 0] },
                  { "name": "Goal", "position": [0, 0, 30], "components": [ { "type": "Goal" } ] },
                  { "name": "Wall", "position": [0, 1.1, -5], "scale": [4, 2.2, 0.6],
                    "components": [ { "type": "MeshFilter", "fields": { "mesh": "Cube" } }, { "type": "MeshRenderer", "fields": { "material": "#B5542F" } } ] },
                  { "name": "Limb", "position": [0.1, 0.7, -1.5], "scale": [0.25, 0.8, 0.25],
                    "components": [ { "type": "MeshFilter", "fields": { "mesh": "Capsule" } }, { "type": "MeshRenderer", "fields": { "material": "#2E86DE" } } ] },
                  { "name": "Aside", "position": [6, 1, -5], "scale": [1, 2, 1],
                    "components": [ { "type": "MeshFilter", "fields": { "mesh": "Cube" } }, { "type": "MeshRenderer", "fields": { "material": "#B5542F" } } ] }
                ] }
                """);
        var host = GameTestHost.Create(content);
        host.LoadScene("Pitch");
        var (wall, limb, aside) = (Renderer(host, "Wall"), Renderer(host, "Limb"), Renderer(host, "Aside"));
        var scene = new Scene(host, wall, limb, aside, wall.SharedMaterial!, limb.SharedMaterial!, aside.SharedMaterial!);
        host.Step(2);
        return scene;

        static MeshRenderer Renderer(Engine.Hosting.HeadlessHost host, string name) => host.Find(name)!.GetComponent<MeshRenderer>()!;
    }

    [Fact]
    public void AWallAndALimbBetweenTheCameraAndTheBall_AreSeeThrough_AndComeBackOnceTheBallHasGone()
    {
        var (host, wall, limb, aside, authored, limbAuthored, asideAuthored) = Pitch();
        using var _ = host;

        Assert.True(wall.SharedMaterial!.Transparent, "the wall hides the ball");
        Assert.True(limb.SharedMaterial!.Transparent, "the limb hides the ball");
        Assert.Equal(authored.Color with { A = 0.5f }, wall.SharedMaterial.Color);
        Assert.Same(asideAuthored, aside.SharedMaterial);

        // The ball goes off to the side; the camera follows it and the wall is no longer in the way.
        host.Find("Ball")!.Transform.Position = new Vector3(12, 0.3f, 8);
        host.Step(90);

        Assert.Same(authored, wall.SharedMaterial);
        Assert.Same(limbAuthored, limb.SharedMaterial);
        Assert.False(wall.SharedMaterial!.Transparent);
    }

    [Fact]
    public void ABallThatIsGone_LeavesWhatItFadedAsAuthored()
    {
        var (host, wall, _, _, authored, _, _) = Pitch();
        using var __ = host;
        var faded = wall.SharedMaterial!;
        Assert.True(faded.Transparent);

        host.Find("Ball")!.Destroy();
        host.Step(1);

        Assert.Same(authored, wall.SharedMaterial);
    }
}
