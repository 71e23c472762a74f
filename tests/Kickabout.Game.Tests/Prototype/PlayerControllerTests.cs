/*
 * Drives the prototype player over a physical floor and checks its falling, running, turning and
 * camera-relative steering. The constructor builds a scene with a camera, a floor, a complete
 * Player and a Loner that lacks a CharacterController. Tests that steer first call Land, then
 * report held keys and step frames. Mover, Controller and Animator look their component up on
 * Player at each use.
 */
using System.Numerics;
using Kickabout.Engine.Animation;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Input;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Physics;
using Kickabout.Game.Prototype;

namespace Kickabout.Game.Tests.Prototype;

/// <summary>The prototype mover on a real character controller over a real floor.</summary>
public sealed class PlayerControllerTests : IDisposable
{
    private const float Dt = HeadlessHost.FrameTime;

    private readonly HeadlessHost _host;

    /// <summary>
    /// The test runner uses this constructor, with the camera facing +z. The private one lets a
    /// test build a second world with a turned camera.
    /// </summary>
    public PlayerControllerTests() : this(cameraYaw: 0f) { }

    private PlayerControllerTests(float cameraYaw)
    {
        // Three dollar signs make {{{ }}} the insertion mark, so the double closing braces in the
        // JSON stay plain text. The controller is 1.8 high with its centre at 0.9, which puts its
        // feet at the object's origin; standing on the floor therefore means a height near 0.
        _host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = new MemoryContentSource(FolderContentSource.FindDefault()).AddScene("Field", $$$"""
                {"objects":[
                  {"name":"Main Camera","position":[0,6,-9],"rotation":[28,{{{cameraYaw}}},0],"components":[{"type":"Camera"}]},
                  {"name":"Floor","layer":"Ground","position":[0,-0.5,0],"scale":[60,1,60],"components":[{"type":"BoxCollider"}]},
                  {"name":"Player","position":[0,1,0],"components":[
                    {"type":"CharacterController","fields":{"radius":0.35,"height":1.8,"center":[0,0.9,0]}},
                    {"type":"Animator","fields":{"graph":"PlayerController"}},
                    {"type":"PlayerController"}]},
                  {"name":"Loner","position":[5,0,0],"components":[{"type":"PlayerController"}]}
                ]}
                """),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            LogToStandardError = false,
        });
        _host.LoadScene("Field");
    }

    public void Dispose() => _host.Dispose();

    private PlayerController Mover => _host.Find("Player")!.GetComponent<PlayerController>()!;

    private CharacterController Controller => _host.Find("Player")!.GetComponent<CharacterController>()!;

    private Animator Animator => _host.Find("Player")!.GetComponent<Animator>()!;

    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// Waits up to 120 frames for ground contact, then runs one more so that the mover has had a
    /// frame that starts on the ground.
    /// </summary>
    private void Land()
    {
        Assert.True(_host.StepUntil(() => Controller.IsGrounded, 120), "the player never landed");
        _host.Step();
    }

    [Fact]
    public void NoInput_FallsUnderGravity_ThenStandsWithoutRunning()
    {
        _host.Step(2);
        float y0 = _host.Find("Player")!.Transform.Position.Y;
        _host.Step(5);
        Assert.True(_host.Find("Player")!.Transform.Position.Y < y0, "gravity did not pull the player down");

        Land();

        Assert.Equal(0f, Horizontal(Mover.MoveDirection), 5);
        // On the ground the downward speed is a single frame's worth of gravity, so it does not
        // build up while the player stands.
        Assert.Equal(-Mover.Gravity * Dt, Mover.MoveDirection.Y, 4);
        Assert.False(Animator.GetBool(PlayerController.RunParameter));
        Assert.InRange(_host.Find("Player")!.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void DiagonalFullInput_IsNormalisedBeforeUse_AndTurnsTowardIt()
    {
        Land();
        var t = _host.Find("Player")!.Transform;
        var forwardBefore = t.Forward;

        _host.Input.ReportKey(Key.Up, true);
        _host.Input.ReportKey(Key.Right, true);
        _host.Step();

        // Up and right with the camera facing +z: 45 degrees to the right of the player, full length 1.
        float expectedTurn = MathF.PI / 4f * Mover.RotationSpeed * Dt;
        Assert.Equal(expectedTurn, MathEx.SignedAngle(forwardBefore, t.Forward, Vector3.UnitY), 2);
        // Two full axes have a length of about 1.41. Getting exactly Speed shows that a diagonal
        // run is no faster than a straight one.
        Assert.Equal(Mover.Speed, Horizontal(Mover.MoveDirection), 3);
        Assert.True(Animator.GetBool(PlayerController.RunParameter));

        // Because the turn slows down near its goal, it gets 90 frames to come within the
        // tolerance below.
        _host.Step(90);
        Assert.True(MathEx.Angle(t.Forward, Vector3.Normalize(new Vector3(1, 0, 1))) < 1f, $"still facing {t.Forward}");
        Assert.Equal(Mover.Speed, Horizontal(Mover.MoveDirection), 3);
    }

    [Fact]
    public void Steering_IsRelativeToTheCamera()
    {
        // The world built for this test has a camera yaw of 0, so a second one is created here and
        // disposed with the test.
        using var turned = new PlayerControllerTests(cameraYaw: 90f);
        turned.Land();
        var t = turned._host.Find("Player")!.Transform;
        var start = t.Position;

        turned._host.Input.ReportKey(Key.W, true);
        turned._host.Step(120);

        // The camera looks along +x, so "forward" runs the player along +x.
        Assert.True(MathEx.Angle(t.Forward, Vector3.UnitX) < 1f, $"facing {t.Forward}");
        Assert.True(t.Position.X - start.X > 5f, $"moved only to {t.Position}");
    }

    [Fact]
    public void Mover_WithoutACharacterController_LogsAnError_AndStandsStill()
    {
        _host.Input.ReportKey(Key.Up, true);
        _host.Step(10);

        // One error after ten frames means that Loner reports its missing controller once, not
        // every frame. Player has a controller and adds none, although the key is held for both.
        Assert.Equal(1, _host.Runtime.Log.ErrorCount);
        Assert.Equal(new Vector3(5, 0, 0), _host.Find("Loner")!.Transform.Position);
    }
}
