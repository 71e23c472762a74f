using System.Numerics;
using Kickabout.Engine.Rendering;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Tests.Sdk;

namespace Kickabout.Game.Tests.Ball;

[Collection(NativeSdkCollection.Name)]
public class GoalNetTests
{
    // A net 10 in front of the ball, facing it, with nothing else of a goal around it.
    private const string Net = """{ "name": "Net", "position": [0, 0, 10], "components": [ { "type": "GoalNet", "fields": { "width": 6, "height": 2.4, "depth": 2 } } ] }""";

    [Fact]
    public void Shot_StretchesTheNetWhereItLands_IsStoppedBehindIt_AndTheNetComesBackToRest()
    {
        using var f = new BallFixture(Net);
        var net = f.Host.Find("Net")!.GetComponent<GoalNet>()!;
        var vertices = (float[])[.. Array.ConvertAll(net.NetMesh!.Vertices, v => v.Z)];
        var look = f.Host.Find("Net/NetMesh")!.GetComponent<MeshFilter>()!;
        // At rest the net is drawn with its flat sides' corners: the same box, a handful of triangles.
        var flat = look.SharedMesh!;
        Assert.NotSame(net.NetMesh, flat);
        Assert.Equal(net.NetMesh!.BoundsMin, flat.BoundsMin);
        Assert.Equal(net.NetMesh!.BoundsMax, flat.BoundsMax);
        Assert.True(flat.Triangles.Length * 20 < net.NetMesh!.Triangles.Length);

        f.Body.Velocity = new Vector3(1.2f, 2.5f, 15f);
        float deepest = 0f, farthest = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step(1);
            deepest = MathF.Max(deepest, net.MaxDisplacement);
            farthest = MathF.Max(farthest, f.Ball.Transform.Position.Z);
        }

        Assert.InRange(deepest, 0.3f, net.bulge);
        Assert.Same(net.NetMesh, look.SharedMesh); // stretched: the knots' mesh
        Assert.InRange(farthest, 12f - 0.3f, 12f + net.bulge); // into the stretched net, never through it

        // Come to rest against the back of the net, the ball keeps it stretched, and a still net is not rewritten.
        f.Body.Drag = 200f;
        f.Ball.Transform.Position = new Vector3(0, 0.3f, 12.15f);
        f.Host.Step(240);
        long version = net.NetMesh!.Version;
        f.Host.Step(30);
        Assert.Equal(version, net.NetMesh!.Version);
        Assert.True(net.MaxDisplacement > 0.2f);

        // Taken out, the net springs back.
        f.Ball.Transform.Position = new Vector3(0, 0.3f, 0);
        Assert.True(f.Host.StepUntil(() => !net.IsMoving, 600), "the net kept wobbling");
        Assert.Equal(0f, net.MaxDisplacement);
        Assert.Equal(vertices, Array.ConvertAll(net.NetMesh!.Vertices, v => v.Z)); // every knot back where it was
        Assert.Same(flat, look.SharedMesh);
    }

    [Fact]
    public void BallOutsideTheGoal_MeetsTheColliders_ButDoesNotPushTheNetOut()
    {
        using var f = new BallFixture(Net);
        var net = f.Host.Find("Net")!.GetComponent<GoalNet>()!;
        long version = net.NetMesh!.Version;
        f.Ball.Transform.Position = new Vector3(4.2f, 0.3f, 8f); // beside the goal, heading along the side net
        f.Host.Step(2);

        f.Body.Velocity = new Vector3(-3f, 0, 8f);
        f.Host.Step(90);

        Assert.Equal(0f, net.MaxDisplacement);
        Assert.Equal(version, net.NetMesh!.Version); // a still net is not rewritten
        Assert.True(f.Ball.Transform.Position.X > 3f, "the ball passed through the side net");
    }
}
