/*
 * Drives a real CameraFollow over a small scene in a headless host and checks where it stands and
 * looks, frame by frame. The constructor loads the scene and finds the camera, ball and goal;
 * xUnit builds a new instance per test, so no test sees another's moves. A test places the camera
 * with Reset, may switch it with SetSuccess or SetFail, and then steps the host, which runs the
 * ball's frame step and the camera's. Expected positions are worked out here from the ball and
 * goal, so a change to the camera's offsets or rates must be matched in these numbers.
 */
using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Mathematics;
using Kickabout.Game.Scripts.Gameplay;

namespace Kickabout.Game.Tests.Camera;

/// <summary>The follow camera over a real scene: placement, follow, success glide and failure turn.</summary>
public sealed class CameraFollowTests : IDisposable
{
    /// <summary>
    /// The goal lies 5 across and 28 ahead of the ball, a yaw of about 10 degrees. Mark is a child
    /// of the goal, so its position turns with the goal's 15 degrees; it has no effect until a test
    /// assigns it to the goal's mark field.
    /// </summary>
    private const string Pitch = """
        {"objects":[
          {"name":"Main Camera","position":[0,10,-30],"components":[{"type":"CameraFollow"}]},
          {"name":"Ball","position":[1,0.5,2],"components":[{"type":"TestBall","fields":{"goal":{"ref":"Goal"}}}]},
          {"name":"Goal","position":[6,0,30],"rotation":[0,15,0],"components":[{"type":"TestGoal"}],
           "children":[{"name":"Mark","position":[-14,0,-10]}]}
        ]}
        """;

    private readonly HeadlessHost _host;
    private readonly CameraFollow _camera;
    private readonly TestBall _ball;
    private readonly TestGoal _goal;

    public CameraFollowTests()
    {
        // TestBall and TestGoal are added to the game's own types because the scene text names
        // them as components.
        _host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = new MemoryContentSource().AddScene("Pitch", Pitch),
            Types = GameSetup.RegisterTypes(new ContentTypes()).Add(typeof(TestBall)).Add(typeof(TestGoal)),
            Seed = 1,
            LogToStandardError = false,
        });
        _host.LoadScene("Pitch");
        _camera = _host.Find("Main Camera")!.GetComponent<CameraFollow>()!;
        _ball = _host.Find("Ball")!.GetComponent<TestBall>()!;
        _goal = _host.Find("Goal")!.GetComponent<TestGoal>()!;
    }

    public void Dispose() => _host.Dispose();

    private Transform Cam => _camera.Transform;

    /// <summary>
    /// Computed afresh from the ball's current position and aim: 4 up and 12 back along the yaw to
    /// the goal. Call it again after moving the ball or changing the mark.
    /// </summary>
    private Vector3 FollowTarget() => _ball.Transform.Position + Vector3.Transform(new Vector3(0, 4, -12), _ball.GetGoalDirection());

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private void AssertLooksAt(Vector3 point, float toleranceDegrees = 0.1f) =>
        Assert.InRange(MathEx.Angle(Cam.Forward, point - Cam.Position), 0f, toleranceDegrees);

    [Fact]
    public void Reset_PlacesTheCameraExactlyBehindTheBall_LookingAtIt()
    {
        _camera.Reset(_ball, _goal);

        // The ball at (1, 0.5, 2) faces the goal at (6, 0, 30): yaw atan2(5, 28).
        var yaw = MathEx.Euler(0, MathF.Atan2(5, 28) * MathEx.Rad2Deg, 0);
        Near(new Vector3(1, 0.5f, 2) + Vector3.Transform(new Vector3(0, 4, -12), yaw), Cam.Position);
        AssertLooksAt(_ball.Transform.Position);
        Assert.Equal(CameraFollow.Result.Follow, _camera.result);
        // The success viewpoint hangs on the goal's own rotation, 6 up and 22 back, not on the
        // ball's aim.
        Near(new Vector3(6, 0, 30) + Vector3.Transform(new Vector3(0, 6, -22), MathEx.Euler(0, 15, 0)), _camera.successCameraPos);
    }

    [Fact]
    public void Follow_CoversAFifthOfTheRemainingDistancePerFrame()
    {
        _camera.Reset(_ball, _goal);
        var target = FollowTarget();
        // Starting exactly 10 units off makes the steps easy to read: 2 leaves 8, then 1.6 leaves
        // 6.4. The ball has no velocity, so the target holds still.
        Cam.Position = target + Vector3.Normalize(new Vector3(3, -1, 2)) * 10;

        var before = Cam.Position;
        _host.Step();
        float first = Vector3.Distance(before, Cam.Position);
        before = Cam.Position;
        _host.Step();
        float second = Vector3.Distance(before, Cam.Position);

        Assert.Equal(2f, first, 3);
        Assert.Equal(1.6f, second, 3);
        Assert.Equal(6.4f, Vector3.Distance(target, Cam.Position), 3);
        AssertLooksAt(_ball.Transform.Position);
    }

    [Fact]
    public void Follow_RunsAfterTheFrameStep_SoItLooksAtWhereTheBallIsNow()
    {
        _camera.Reset(_ball, _goal);
        // The ball moves in its own frame step. A camera that looked before that move would be
        // about a degree off, well beyond the 0.1 allowed.
        _ball.velocity = new Vector3(0.3f, 0, 0.5f);

        for (int i = 0; i < 5; i++)
        {
            _host.Step();
            AssertLooksAt(_ball.Transform.Position);
        }
    }

    [Fact]
    public void Follow_SwingsAroundTheBall_WhenTheAimMovesToAMark()
    {
        _camera.Reset(_ball, _goal);
        var oldTarget = FollowTarget();
        // Aiming at the mark swings the yaw by about 37 degrees, which moves the target some 7.6
        // units around the ball.
        _goal.mark = _goal.Transform.Find("Mark");
        var newTarget = FollowTarget();
        Assert.True(Vector3.Distance(oldTarget, newTarget) > 3f);

        _host.Step();
        Near(oldTarget + (newTarget - oldTarget) * 0.2f, Cam.Position, 1e-3f); // no jump
        // After 60 more frames 0.8^60 of the gap is left, around a millionth.
        _host.Step(60);
        Near(newTarget, Cam.Position, 1e-3f);
    }

    [Fact]
    public void Success_GlidesThreePercentOfTheRemainingWayPerFrame_AndTurnsTowardTheGoal()
    {
        _camera.Reset(_ball, _goal);
        _camera.SetSuccess();
        var viewpoint = _camera.successCameraPos;
        // The final look is taken from the viewpoint, not from where the camera is now, so it
        // stays fixed during the glide.
        var look = MathEx.LookRotation(_goal.Transform.Position - viewpoint, Vector3.UnitY);

        float remaining = Vector3.Distance(viewpoint, Cam.Position);
        float angle = MathEx.Angle(Cam.Rotation, look);
        for (int i = 0; i < 40; i++)
        {
            _host.Step();
            float now = Vector3.Distance(viewpoint, Cam.Position);
            Assert.Equal(remaining * 0.97f, now, 3);
            float turned = MathEx.Angle(Cam.Rotation, look);
            Assert.True(turned < angle, "the camera turns toward the goal every frame");
            remaining = now;
            angle = turned;
        }
        // With the 40 frames above, 0.97^440 leaves far less than the tolerance.
        _host.Step(400);
        Near(viewpoint, Cam.Position, 1e-3f);
        Assert.InRange(MathEx.Angle(Cam.Rotation, look), 0f, 0.1f);
    }

    [Fact]
    public void Fail_KeepsThePosition_WhileTurningFivePercentTowardTheGoalPerFrame()
    {
        _camera.Reset(_ball, _goal);
        _camera.SetFail();
        var position = Cam.Position;
        var look = _camera.GetGoalDirection();
        float angle = MathEx.Angle(Cam.Rotation, look);
        // The ratio below needs an angle well above rounding noise; even after 20 frames about 36
        // percent of it is left.
        Assert.InRange(angle, 5f, 90f);

        for (int i = 0; i < 20; i++)
        {
            _host.Step();
            float now = MathEx.Angle(Cam.Rotation, look);
            Assert.InRange(now / angle, 0.945f, 0.955f);
            Assert.Equal(position, Cam.Position);
            angle = now;
        }
    }

    [Fact]
    public void BeforeAnyReset_AndAfterTheBallIsGone_TheCameraStaysPut()
    {
        var start = (Cam.Position, Cam.Rotation);
        _host.Step(3);
        Assert.Equal(start, (Cam.Position, Cam.Rotation));

        _camera.Reset(_ball, _goal);
        var placed = (Cam.Position, Cam.Rotation);
        // The camera has been given this ball, so its next frames must cope with a destroyed
        // target without moving or logging an error.
        _ball.SceneObject.Destroy();
        _host.Step(3);

        Assert.Equal(placed, (Cam.Position, Cam.Rotation));
        Assert.Equal(0, _host.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void Lerp_BlendsWithoutClamping()
    {
        Assert.Equal(3f, CameraFollow.Lerp(1, 5, 0.5f));
        // 1 + (5 - 1) * 2 = 9, where a clamped blend would stop at 5.
        Assert.Equal(9f, CameraFollow.Lerp(1, 5, 2f));
    }
}
