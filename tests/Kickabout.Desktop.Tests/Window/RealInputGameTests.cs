using System.Numerics;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.UI.PauseView;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>The whole game played with real X events, as a person at the desktop plays it.</summary>
public class RealInputGameTests
{
    [Fact]
    public void TapFlickKeysAndEscape_ThroughTheWindowSystem_PlayTheGame()
    {
        _ = XDoTool.Program;
        var title = $"Kickabout game test {Guid.NewGuid():N}";
        using var game = GameWindow.Boot(title);
        void Frame() => game.Host.RunFrame();
        var window = XDoTool.WindowOf(title, Frame);
        try
        {
            XDoTool.Run($"windowfocus {window}");

            // A tap on Play quicker than a frame: pressed and released between two polls.
            game.RunUntil(() => game.Reachable("Session/Canvas/MainView/Play"), 120, "the Play button");
            var play = game.WindowPoint("Session/Canvas/MainView/Play");
            XDoTool.Run($"mousemove --window {window} {play.X:0} {play.Y:0}");
            XDoTool.Until(Frame, () => Raylib_cs.Raylib.GetMousePosition() == new Vector2(MathF.Round(play.X), MathF.Round(play.Y)), "the pointer on Play");
            XDoTool.Run("click 1");
            game.RunUntil(() => game.Session.State == SessionState.Playing, 10, "the tap on Play");

            var ball = game.Runtime.FindFirst<Player>()!;
            var body = ball.GetComponent<Rigidbody>()!;
            var stick = game.Session.Joystick!;
            var start = ball.Transform.Position;
            game.RunUntil(() => ball.IsGrounded, 60, "the ball on the ground");

            // The arrow keys steer through the joystick: Up runs the ball toward the goal.
            XDoTool.Run("keydown Up");
            XDoTool.Until(Frame, () => stick.IsHeldByKeys, "the Up key");
            game.Run(15);
            Assert.True(body.Velocity.Z > 3f, $"Up should run the ball at the goal: {body.Velocity}");
            XDoTool.Run("keyup Up");
            XDoTool.Until(Frame, () => !stick.IsDraging, "the Up key's release");
            Assert.Equal(0, game.Session.KickBallCount); // letting go of the keys is no kick

            // Space kicks upward, toward the goal.
            game.RunUntil(() => ball.IsGrounded, 60, "the ball on the ground");
            XDoTool.Run("key space");
            XDoTool.Until(Frame, () => game.Session.KickBallCount == 1, "the kick of Space");
            Assert.True(body.Velocity.Z > 8f, $"Space should kick toward the goal: {body.Velocity}");
            Reset(game, ball, body, start);

            // Escape pauses: the menu shows and game time stands still; Escape again goes on.
            var pause = game.Find("Session/Canvas/Pause").GetComponent<PauseView>()!;
            XDoTool.Run("key Escape");
            XDoTool.Until(Frame, () => pause.IsOpen, "the pause menu");
            float time = game.Runtime.Time.Time;
            game.Run(10);
            Assert.True(game.Runtime.Time.Paused);
            Assert.Equal(time, game.Runtime.Time.Time);
            XDoTool.Run("key Escape");
            XDoTool.Until(Frame, () => !pause.IsOpen, "the pause menu to close");
            Assert.False(game.Runtime.Time.Paused);

            // A fast flick: pressed in one frame, moved and released before the next.
            Reset(game, ball, body, start);
            game.RunUntil(() => ball.IsGrounded, 60, "the ball on the ground");
            XDoTool.Run($"mousemove --window {window} 270 760");
            XDoTool.Until(Frame, () => Raylib_cs.Raylib.GetMousePosition() == new Vector2(270, 760), "the pointer on the pitch");
            XDoTool.Run("mousedown 1");
            XDoTool.Until(Frame, () => stick.IsDraging, "the press on the joystick");
            XDoTool.Run($"mousemove --window {window} 270 700 mousemove --window {window} 270 620 mouseup 1");
            XDoTool.Until(Frame, () => !stick.IsDraging, "the release");
            game.Run(2);
            Assert.Equal(2, game.Session.KickBallCount);
            Assert.True(body.Velocity.Z > 8f, $"the flick should kick toward the goal: {body.Velocity}");
        }
        finally
        {
            XDoTool.Reset();
        }
    }

    /// <summary>Puts the ball back where it started, at rest, before it reaches the goal.</summary>
    private static void Reset(GameWindow game, Player ball, Rigidbody body, Vector3 start)
    {
        ball.Transform.Position = start;
        body.Velocity = Vector3.Zero;
        game.Run(5);
    }
}
