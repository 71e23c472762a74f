using System.Numerics;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.UI.PauseView;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>The menus worked with real X key events, as a keyboard player at the desktop works them.</summary>
public class MenuKeysWindowTests
{
    private const string Menu = "Session/Canvas/Pause/Menu";

    [Fact]
    public void KeysThroughTheWindowSystem_StartPlay_OpenTheSettings_AndQuitAfterAsking()
    {
        _ = XDoTool.Program;
        var title = $"Kickabout keys test {Guid.NewGuid():N}";
        using var game = GameWindow.Boot(title);
        void Frame() => game.Host.RunFrame();
        var window = XDoTool.WindowOf(title, Frame);
        try
        {
            XDoTool.Run($"windowfocus {window}");
            var ui = UiSystem.Of(game.Runtime);
            string Focused() => ui.Focused?.Name ?? "none";
            void Key(string key, Func<bool> until, string what)
            {
                XDoTool.Run($"key {key}"); // a press and a release, often between two frames
                XDoTool.Until(Frame, until, what);
                game.Run(2);
            }
            void FocusByDown(string name)
            {
                for (int i = 0; i < 10 && Focused() != name; i++)
                {
                    var before = Focused();
                    Key("Down", () => Focused() != before || i > 8, $"Down to move the focus from {before}");
                }
                Assert.Equal(name, Focused());
            }

            // A fresh start shows the focus ring around Play; a pointer press hides it.
            game.RunUntil(() => Focused() == "Play", 120, "the focus on Play");
            var (image, _) = game.Capture("focus-on-play");
            Assert.True(RingAbove(game, image, "Session/Canvas/MainView/Play"), "no focus ring drawn around Play");
            var pitch = new Vector2(270, 420);
            game.Host.Input.InjectMouse(pitch, true);
            game.Run(2);
            game.Host.Input.InjectMouse(pitch, false);
            game.Run(2);
            game.Host.Input.StopInjecting();
            (image, _) = game.Capture("focus-after-a-press");
            Assert.False(RingAbove(game, image, "Session/Canvas/MainView/Play"), "the focus ring stayed after a pointer press");

            // Return presses Play, and does not kick.
            Key("Return", () => game.Session.State == SessionState.Playing, "Return on Play");
            game.Run(20);
            Assert.Equal(0, game.Session.KickBallCount);

            // Escape opens the menu; down to Settings, Return opens them, Escape goes back.
            var pause = game.Find("Session/Canvas/Pause").GetComponent<PauseView>()!;
            Key("Escape", () => pause.IsOpen, "the pause menu");
            FocusByDown("Settings");
            Key("Return", () => game.Find($"{Menu}/Settings").ActiveInHierarchy, "the settings");
            game.Capture("settings");
            Key("Escape", () => !game.Find($"{Menu}/Settings").ActiveInHierarchy, "the settings to close");
            Assert.Equal("Settings", Focused());

            // Quit asks once: Return on Quit, Return on Stay keeps the game; Quit, Down, Return closes it.
            FocusByDown("Quit");
            Key("Return", () => Focused() == "Stay", "the question before quitting");
            game.Capture("quit-asks");
            Key("Return", () => Focused() == "Quit", "staying");
            Assert.False(game.Host.CloseRequested);
            Key("Return", () => Focused() == "Stay", "the question again");
            Key("Down", () => Focused() == "QuitGame", "Down to Quit");
            Key("Return", () => game.Host.CloseRequested, "quitting");
        }
        finally
        {
            XDoTool.Reset();
            XDoTool.Run("keyup Return keyup Down");
        }
    }

    /// <summary>Whether the ring's light outline shows just above an element (the pitch and the buttons there are darker or yellower).</summary>
    private static bool RingAbove(GameWindow game, Rendering.CapturedImage image, string path)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        game.Find(path).GetComponent<UiRect>()!.WorldCorners(corners);
        int x = (int)((corners[0].X + corners[2].X) / 2);
        int top = image.Height - (int)corners[2].Y; // y down
        for (int y = top - 14; y < top - 1; y++)
        {
            var (r, g, b, _) = image[x, y];
            if (r > 200 && g > 200 && b > 150) return true;
        }
        return false;
    }
}
