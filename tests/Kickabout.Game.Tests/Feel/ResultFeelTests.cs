/*
 * Checks what follows a goal or a loss: texts, sounds, slow motion, confetti, net, camera and the
 * change to the next pitch. Some tests call GameFail or GameSuccess on the session directly, which
 * gives a result at a known frame; the goal test sends a real ball in through Shoot, because net
 * and goal sound depend on it. All of them boot, play and then step frames, since panels and
 * camera move over time. Audio is replaced by a RecordingAudio before the boot, and the sounds are
 * checked by file name.
 */
using System.Numerics;
using Kickabout.Engine.Audio;
using Kickabout.Engine.Physics;
using Kickabout.Engine.Rendering;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.UI.Common;
using Kickabout.Game.Tests.Sdk;
using Kickabout.Game.Tests.Session;

namespace Kickabout.Game.Tests.Feel;

/// <summary>The real game on its first pitch: what a goal and a loss look, sound and feel like.</summary>
[Collection(NativeSdkCollection.Name)]
public class ResultFeelTests
{
    private const string Result = "Session/Canvas/Result";

    /// <summary>
    /// The headline is the same for each reason; the second column is the line under it and the
    /// third the hint on the card.
    /// </summary>
    [Theory]
    [InlineData(FailReason.Out, "OUT!", "Press the stick to stop the ball.")]
    [InlineData(FailReason.Hole, "IN THE HOLE", "Go round a hole, or flick to lift.")]
    [InlineData(FailReason.Tackled, "TACKLED", "Let the defender lunge, then dodge.")]
    [InlineData(FailReason.Saved, "SAVED", "Shoot where the keeper is not.")]
    [InlineData(FailReason.Car, "HIT BY A CAR", "Wait for a gap in the traffic.")]
    public void Loss_KeepsMissed_SaysWhyUnderIt_AndWhatToTryOnTheCard(FailReason reason, string expected, string hint)
    {
        using var game = new SessionHarness();
        game.BootToMain();
        game.Play();

        game.Session.GameFail(reason);
        // Ninety frames let the panel come in, so that the tap on Retry further down meets a
        // button that works.
        game.Host.Step(90);

        Assert.Equal("MISSED", game.Object($"{Result}/Fail/Headline/Label").GetComponent<UiText>()!.Text);
        var line = game.Object($"{Result}/Fail/Reason/Label");
        Assert.True(line.ActiveInHierarchy);
        Assert.Equal(expected, line.GetComponent<UiText>()!.Text);
        Assert.Equal(hint, game.Object($"{Result}/Fail/Hint").GetComponent<UiText>()!.Text);
        Assert.True(IsAbove(game, $"{Result}/Fail/Headline", $"{Result}/Fail/Reason"), "the reason is not under the headline");
        game.Tap($"{Result}/Fail/Retry"); // the panel has come in and its button works
        game.WaitForMain();
    }

    [Fact]
    public void Goals_OneAfterAnother_ArePraisedWithDifferentLines()
    {
        using var game = new SessionHarness();
        game.BootToMain();
        var lines = new List<string>();
        for (int goal = 0; goal < 3; goal++)
        {
            game.Play();
            game.Session.GameSuccess();
            game.Host.Step(90);
            // The line is read before Continue is tapped, while the praise for this goal is still
            // on the card.
            lines.Add(game.Object($"{Result}/Success/Praise").GetComponent<UiText>()!.Text);
            game.Tap($"{Result}/Success/Continue");
            game.WaitForMain();
        }

        Assert.Equal(3, lines.Distinct().Count());
        // An empty text would count as one of the three distinct lines, so it is ruled out
        // separately.
        Assert.DoesNotContain("", lines);
    }

    [Fact]
    public void Loss_PlaysItsTune_ThePanelComesInLate_AndTheCameraWatchesTheBallMeanwhile()
    {
        var audio = new RecordingAudio();
        using var game = new SessionHarness();
        game.Runtime.SetService<IAudioOutput>(audio);
        game.BootToMain();
        game.Play();
        var ball = game.Runtime.FindFirst<Player>()!;
        var camera = game.Object("Session/Main Camera");
        var retry = game.Object($"{Result}/Fail/Retry").GetComponent<PanelEntrance>()!;

        // The ball rolls off to the right and is lost there.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(9, 0, 2);
        game.Host.Step(20);
        // Taken just before the loss; the equality further down shows that the camera follows the
        // ball by turning, not by moving.
        var cameraAt = camera.Transform.Position;
        game.Session.GameFail(FailReason.Out);
        // No frame is stepped between the loss and this check, so the tune has to start within
        // GameFail itself.
        Assert.Contains("sounds/miss.wav", audio.Played);
        game.Host.Step(25);

        // After 25 frames the button must still be on its way; it then has 60 more to arrive.
        Assert.False(retry.HasArrived);
        var toBall = Vector3.Normalize(ball.Transform.Position - camera.Transform.Position);
        // A dot product above 0.97 means that the ball is within about 14 degrees of the middle of
        // the view.
        Assert.True(Vector3.Dot(camera.Transform.Forward, toBall) > 0.97f, "the camera lost the ball before the panel came");
        Assert.Equal(cameraAt, camera.Transform.Position);
        Assert.True(game.Host.StepUntil(() => retry.HasArrived, 60));
    }

    [Theory]
    [InlineData(false, "sounds/goal_ground.wav")]
    [InlineData(true, "sounds/goal_air.wav")]
    public void Goal_SlowsTime_ThrowsConfetti_Cheers_BulgesTheNet_AndPlaysTheSoundOfItsKind(bool airborne, string goalSound)
    {
        var audio = new RecordingAudio();
        using var game = new SessionHarness();
        game.Runtime.SetService<IAudioOutput>(audio);
        game.BootToMain();
        game.Play();
        var net = game.Runtime.FindFirst<GoalNet>()!;
        var camera = game.Object("Session/Main Camera").GetComponent<Engine.Rendering.Camera>()!;
        // The view before the shot serves twice: as the measure for the narrowing and as the value
        // that has to be back exactly after Continue.
        float fieldOfView = camera.FieldOfView;

        Shoot(game, airborne);
        Assert.True(game.Host.StepUntil(() => game.Session.State == SessionState.Result, 120), "no goal");

        Assert.True(game.Runtime.Time.TimeScale < 0.5f, "no slow motion");
        // The sound of this kind of goal is played exactly once, and the sound of the other kind
        // not at all.
        Assert.Equal(1, audio.Played.Count(c => c == goalSound));
        Assert.DoesNotContain(airborne ? "sounds/goal_ground.wav" : "sounds/goal_air.wav", audio.Played);
        Assert.Contains("sounds/cheer.wav", audio.Played);
        game.Host.Step(2);
        var confetti = game.Host.Find("GoalConfetti")!.GetComponent<ParticleSystem>()!;
        Assert.True(confetti.ParticleCount > 100);

        // The largest bulge of all 90 frames is kept, because the net may have swung back by the
        // end.
        float deepest = 0f;
        var goal = game.Runtime.FindFirst<Goal>()!.Transform.Position;
        var ball = game.Runtime.FindFirst<Player>()!;
        for (int i = 0; i < 90; i++)
        {
            game.Host.Step(1);
            deepest = MathF.Max(deepest, net.MaxDisplacement);
            // Checked on every frame. The ball may go as far as the net's depth plus its bulge
            // behind the goal, with 0.05 to spare.
            Assert.True(ball.Transform.Position.Z < goal.Z + net.depth + net.bulge + 0.05f, "the ball went through the net");
        }
        Assert.True(deepest > 0.2f, $"the net gave only {deepest}");
        // The view is still narrowed when time runs normally again; from 60 degrees, for example,
        // it would have to be below 57.
        Assert.True(camera.FieldOfView < fieldOfView * 0.95f, "the view did not narrow onto the goal");
        Assert.Equal(1f, game.Runtime.Time.TimeScale); // slow motion is over after a second and a half

        game.Tap($"{Result}/Success/Continue");
        game.WaitForMain();
        Assert.Equal(fieldOfView, camera.FieldOfView);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Continue_CoversTheSwap_OneScreenAtATime_AndLeavesNoStickArrowOrTrailBehind()
    {
        using var game = new SessionHarness();
        game.BootToMain();
        game.Play();
        // The goal comes while the finger is still dragging the stick.
        game.Host.PointerDown(new Vector2(270, 300));
        game.Host.Step(2);
        game.Host.PointerMove(new Vector2(320, 380));
        game.Host.Step(3);
        // The arrow has to be visible here, or its absence at the end of the test would prove
        // nothing.
        Assert.True(game.Object("Session/Canvas/Gameplay/Joystick/Base/Arrow").ActiveInHierarchy);
        // The goal comes before the finger is lifted, so the stick is cut off in the middle of a
        // drag.
        game.Session.GameSuccess();
        game.Host.PointerUp(new Vector2(320, 380));
        game.Host.Step(2);

        var overlay = game.Object("Session/Canvas/Loading").GetComponent<UiAlphaGroup>()!;
        // The old pitch's scene is remembered so that the samples below can tell when the ball
        // belongs to another one.
        var pitch = game.Runtime.FindFirst<Player>()!.SceneObject.Scene;
        game.Tap($"{Result}/Success/Continue");
        var seen = new List<(float Alpha, bool Result, bool Main, bool NewPitch)>();
        for (int i = 0; i < 120; i++)
        {
            // Each sample is taken before its frame is stepped, so the first shows the state
            // straight after the tap.
            seen.Add((overlay.Alpha, game.Shown(Result), game.Shown("Session/Canvas/MainView"), game.Runtime.FindFirst<Player>()?.SceneObject.Scene != pitch));
            game.Host.Step(1);
        }

        // Reads as a condition: whenever the result is shown, the overlay must be fully opaque.
        Assert.All(seen, s => Assert.True(s.Alpha == 1f || !s.Result, "the old result showed through the overlay"));
        Assert.All(seen, s => Assert.True(s.Alpha == 1f || s.NewPitch, "the overlay went before the new pitch was there"));
        // The overlay is gone by the frame the main screen comes in: Play is live over the pitch in full view.
        int firstMain = seen.FindIndex(s => s.Main);
        Assert.True(firstMain > 0, "the main screen never came in");
        Assert.All(seen, s => Assert.True(s.Alpha == 0f || !s.Main, "the main screen showed under the overlay"));
        int firstFading = seen.FindIndex(s => s.Alpha < 1f);
        // If the overlay first fades in sample 40, the main screen has to come in between samples
        // 41 and 51.
        Assert.InRange(firstMain - firstFading, 1, 11); // the fade fits in the sixth of a second before the main screen

        game.Play();
        game.Host.Step(1);
        Assert.False(game.Object("Session/Canvas/Gameplay/Joystick/Base/Arrow").ActiveInHierarchy);
        Assert.Equal(0f, game.Object("Session/Canvas/Gameplay/Joystick/Base").GetComponent<UiAlphaGroup>()!.Alpha);
        Assert.Equal(0, game.Object("Session/Canvas/Gameplay/Joystick/Trail").GetComponent<Kickabout.Game.Joystick.Scripts.SwipeTrail>()!.PointCount);
    }

    /// <summary>Puts the ball four metres in front of the goal and sends it in, rolling or flying.</summary>
    internal static void Shoot(SessionHarness game, bool airborne)
    {
        var ball = game.Runtime.FindFirst<Player>()!;
        var goal = game.Runtime.FindFirst<Goal>()!.Transform.Position;
        var body = ball.GetComponent<Rigidbody>()!;
        // The ball is set slightly off the middle and stopped, and three frames pass before it
        // gets its speed, so nothing of its earlier motion goes into the shot. At 11 or 12 a
        // second it covers the four metres in roughly a third of a second, well within the 120
        // frames the goal test waits.
        ball.Transform.Position = new Vector3(0.4f, 0.3f, goal.Z - 4f);
        body.Velocity = Vector3.Zero;
        game.Host.Step(3);
        body.Velocity = airborne ? new Vector3(0, 4.5f, 12f) : new Vector3(0, 0, 11f);
    }

    /// <summary>
    /// Compares the heights half-way between the first two corners of each rectangle. A larger Y is
    /// higher, and equal heights do not count as above.
    /// </summary>
    private static bool IsAbove(SessionHarness game, string upper, string lower)
    {
        float Y(string path)
        {
            // WorldCorners fills four corners, so the span needs room for all of them though only
            // two are used.
            Span<Vector3> c = stackalloc Vector3[4];
            game.Object(path).GetComponent<UiRect>()!.WorldCorners(c);
            return (c[0].Y + c[1].Y) / 2;
        }
        return Y(upper) > Y(lower);
    }
}
