/*
 * Tests a component that slides its object along +x and, once change is set, turns it over to its
 * Rigidbody. The scene holds three cases: change set from the start, change left off, and change
 * set without a Rigidbody. The constructor loads it without stepping, so the frames a test runs
 * are the first ones. Expected distances follow from one unit per second and the frame time Dt.
 */
using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Debug;

namespace Kickabout.Game.Tests.Prototype;

/// <summary>The test mover that slides an object and then hands it over to physics.</summary>
public sealed class TestMoverTests : IDisposable
{
    private const float Dt = HeadlessHost.FrameTime;

    private readonly HeadlessHost _host;

    public TestMoverTests()
    {
        // The objects stand 10 units apart in z, so their colliders do not meet and disturb the
        // measured distances.
        _host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = new MemoryContentSource().AddScene("Slide", """
                {"objects":[
                  {"name":"Handed","components":[{"type":"BoxCollider"},{"type":"Rigidbody","fields":{"isKinematic":true,"useGravity":false}},{"type":"Test","fields":{"change":true}}]},
                  {"name":"Slider","position":[0,0,10],"components":[{"type":"BoxCollider"},{"type":"Rigidbody","fields":{"isKinematic":true,"useGravity":false}},{"type":"Test"}]},
                  {"name":"Bodiless","position":[0,0,20],"components":[{"type":"Test","fields":{"change":true}}]}
                ]}
                """),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            LogToStandardError = false,
        });
        _host.LoadScene("Slide");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ChangeSetFromTheStart_MovesOneStep_ThenPhysicsCarriesItAtOneUnitPerSecond()
    {
        var obj = _host.Find("Handed")!;
        var body = obj.GetComponent<Rigidbody>()!;

        _host.Step();
        // The script still makes its own move in the frame of the handover, and switches update
        // off in that same frame.
        Assert.Equal(Dt, obj.Transform.Position.X, 4);
        Assert.False(obj.GetComponent<Test>()!.update);
        Assert.False(body.IsKinematic);
        Assert.Equal(Vector3.UnitX, body.Velocity);

        _host.Step(60);
        // One Dt from the script plus 60 frames of physics at speed 1, about one unit, compared to
        // one decimal.
        Assert.Equal(Dt + 1f, obj.Transform.Position.X, 1);
        Assert.Equal(1f, body.Velocity.X, 3);
    }

    [Fact]
    public void WithoutChange_ItSlidesAlongXAtOneUnitPerSecond_AndStaysKinematic()
    {
        var obj = _host.Find("Slider")!;

        _host.Step(60);

        Assert.Equal(new Vector3(1, 0, 10), obj.Transform.Position, new Tolerance(1e-3f));
        Assert.True(obj.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(obj.GetComponent<Test>()!.update);
    }

    [Fact]
    public void ChangeWithoutARigidBody_LogsAnError_AndStops()
    {
        _host.Step(10);

        // Handed and Slider have bodies, so the single error comes from Bodiless and is not
        // repeated over the ten frames.
        Assert.Equal(1, _host.Runtime.Log.ErrorCount);
        // Only the first frame's move was made; without the stop it would be ten times Dt.
        Assert.Equal(Dt, _host.Find("Bodiless")!.Transform.Position.X, 4);
    }

    private sealed class Tolerance(float epsilon) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= epsilon;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and closeness cannot be split into
        /// buckets, so one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
