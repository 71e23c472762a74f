/*
 * Checks that a TransformHolder keeps its object's world offset and rotation fixed while the
 * parent turns and moves, and that without a parent it only reports an error. Both tests use one
 * small scene, loaded in the constructor. xUnit builds a new instance of the class for each test,
 * so each has its own host and error count, and Dispose ends that host.
 */
using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Game.Tests.SceneUtils;

public sealed class TransformHolderTests : IDisposable
{
    private const string Scene = """
        {"objects":[
          {"name":"Ball","position":[1,0.5,2],"scale":[1,2,1],"children":[
            {"name":"Marker","position":[0,0.5,0],"rotation":[0,30,0],"components":[{"type":"TransformHolder"}]}]},
          {"name":"Orphan","position":[3,4,5],"components":[{"type":"TransformHolder"}]}
        ]}
        """;

    private readonly HeadlessHost _host;

    public TransformHolderTests()
    {
        _host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = new MemoryContentSource().AddScene("Scene", Scene),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            LogToStandardError = false,
        });
        _host.LoadScene("Scene");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Holder_StaysAboveItsParentAtItsFirstRotation_WhileTheParentRollsAndMoves()
    {
        var ball = _host.Find("Ball")!.Transform;
        var marker = _host.Find("Ball/Marker")!.Transform;
        // Ball has no rotation in the scene, so Marker's local 30 degrees about y is also its
        // world rotation at load.
        var placed = MathEx.Euler(0, 30, 0);

        for (int frame = 1; frame <= 30; frame++)
        {
            // The parent changes before the step, so the holder has to correct its object within
            // that same frame.
            ball.Rotate(new Vector3(12, 0, 5));
            ball.Position += new Vector3(0.1f, 0, 0.2f);
            _host.Step();

            // Local height 0.5 under a parent scaled 2 on y: one world unit above its origin.
            var expected = ball.Position + new Vector3(0, 1f, 0);
            Assert.True(Vector3.Distance(expected, marker.Position) < 1e-4f, $"frame {frame}: expected {expected}, got {marker.Position}");
            Assert.True(MathEx.Angle(placed, marker.Rotation) < 0.05f, $"frame {frame}: turned {MathEx.Angle(placed, marker.Rotation)} degrees");
        }
    }

    [Fact]
    public void Holder_WithoutAParent_LogsAnErrorAndLeavesTheObjectAlone()
    {
        var orphan = _host.Find("Orphan")!.Transform;

        _host.Step(3);

        // Three frames but one error: the failure is reported once and not per frame.
        Assert.Equal(1, _host.Runtime.Log.ErrorCount);
        Assert.Equal(new Vector3(3, 4, 5), orphan.Position);
    }
}
