/*
 * Boots the game in a window, feeds it input and judges captured frames by colour: Count tallies
 * the pixels near a point that pass Whitish or Gold, and the limits in the tests are pixel counts.
 * Two tests tap Play first and then work the stick or the Escape key; the third stays on the main
 * screen and compares projected heights instead of pixels. A capture shows one moment, so its
 * place among the injected input and the frames run is part of each test. Pixel checks run inside
 * WindowTestScene.Explain, which is given the path of the capture they judge.
 */
using System.Numerics;
using Kickabout.Desktop.Rendering;
using Kickabout.Engine.Input;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>The play screen as drawn: the stick under the finger, the stroke of a kick, the level dots and the pause menu.</summary>
public class HudLookWindowTests
{
    private static bool Whitish((byte R, byte G, byte B, byte A) p) => p.R > 225 && p.G > 225 && p.B > 225;

    /// <summary>
    /// The low blue limit keeps this apart from Whitish: (255, 255, 255) passes only there, (255,
    /// 200, 60) only here.
    /// </summary>
    private static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 170 && p.B < 130;

    /// <summary>
    /// Looks at a square, not a disc: radius 20 covers 41 x 41 = 1681 pixels, so a limit of 600
    /// asks for a little over a third of them.
    /// </summary>
    private static int Count(CapturedImage image, Func<(byte R, byte G, byte B, byte A), bool> what, Vector2 centre, int radius)
    {
        int n = 0;
        // Parts of the square beyond the image are skipped: as uint, a negative coordinate becomes
        // huge and fails the same test as one past the edge.
        for (int y = (int)centre.Y - radius; y <= centre.Y + radius; y++)
            for (int x = (int)centre.X - radius; x <= centre.X + radius; x++)
                if ((uint)x < (uint)image.Width && (uint)y < (uint)image.Height && what(image[x, y])) n++;
        return n;
    }

    [Fact]
    public void Stick_IsDrawnUnderTheFingerOnlyWhileHeld_AndAKickLeavesAGoldenStroke()
    {
        using var game = GameWindow.Boot();
        game.Tap("Session/Canvas/MainView/Play");
        Assert.Equal(SessionState.Playing, game.Session.State);
        var (before, beforePath) = game.Capture("hud-idle");

        // Press low on the screen and drag up and right: the ring jumps under the finger, the knob follows.
        var press = new Vector2(200, 760);
        game.Host.Input.InjectMouse(press, true);
        game.Run(2);
        // Six steps of (6, -8), 10 pixels each and one per frame, end 60 pixels from the press at
        // (236, 712), the point named knob below.
        for (int i = 1; i <= 6; i++)
        {
            game.Host.Input.InjectMouse(press + new Vector2(6 * i, -8 * i), true);
            game.Run(1);
        }
        var (held, heldPath) = game.Capture("hud-held");
        var knob = press + new Vector2(36, -48);

        WindowTestScene.Explain(heldPath, () =>
        {
            Assert.True(Count(held, Whitish, knob, 20) > 600, "no knob under the finger");
            // The idle capture's count in the same square is taken off, so white that was already
            // on the pitch there does not pass for the ring.
            Assert.True(Count(held, Whitish, press, 90) > Count(before, Whitish, press, 90) + 1500, "no ring around the press");
        });
        WindowTestScene.Explain(beforePath, () => Assert.True(Count(before, Whitish, press, 90) < 300, "a stick is drawn with no finger down"));

        // A quick flick up and release: the stroke turns gold, then fades; the stick goes.
        for (int i = 1; i <= 4; i++)
        {
            game.Host.Input.InjectMouse(knob + new Vector2(0, -45 * i), true);
            game.Run(1);
        }
        // Released where the last step left the pointer, 180 pixels above the knob, so the release
        // itself adds no movement.
        game.Host.Input.InjectMouse(knob + new Vector2(0, -180), false);
        game.Run(1);
        var (kick, kickPath) = game.Capture("hud-kick");
        game.Host.Input.StopInjecting();
        // The square spans 50 to 170 pixels above the knob, inside the 180 pixels the flick
        // covered. The later capture is counted over the same square, so a drop there means the
        // stroke has gone.
        WindowTestScene.Explain(kickPath, () => Assert.True(Count(kick, Gold, knob + new Vector2(0, -110), 60) > 150, "no golden stroke after the kick"));
        Assert.Equal(1, game.Session.KickBallCount);
        game.Run(40);
        var (after, afterPath) = game.Capture("hud-after");
        WindowTestScene.Explain(afterPath, () => Assert.True(Count(after, Gold, knob + new Vector2(0, -110), 60) < 20, "the stroke stayed"));
    }

    [Fact]
    public void LevelDots_AreBig_AndMarkTheCurrentSubLevel_AndEscapeDimsTheScreenUnderThePauseMenu()
    {
        using var game = GameWindow.Boot();
        game.Tap("Session/Canvas/MainView/Play");
        var (hud, hudPath) = game.Capture("hud-dots");
        var current = game.WindowPoint("Session/Canvas/Gameplay/LevelInfo/Dots/Dot0");
        var next = game.WindowPoint("Session/Canvas/Gameplay/LevelInfo/Dots/Dot1");
        WindowTestScene.Explain(hudPath, () =>
        {
            Assert.True(Count(hud, Gold, current, 16) > 150, "the current sub-level's dot is not marked");
            Assert.True(Count(hud, Gold, next, 16) < 10, "a later dot is marked");
        });

        game.Runtime.Input.ReportKey(Key.Escape, true); // a press the window's own poll then sees let go
        game.Run(3);
        var (menu, menuPath) = game.Capture("pause-menu");
        var resume = game.WindowPoint("Session/Canvas/Pause/Menu/Main/Resume");
        WindowTestScene.Explain(menuPath, () =>
        {
            Assert.True(game.Runtime.Time.Paused);
            var corner = menu[20, 900];
            Assert.True(corner.R < 70 && corner.G < 90 && corner.B < 90, $"the pitch under the menu is not dimmed: {corner}");
            Assert.True(Gold(menu[(int)resume.X - 120, (int)resume.Y]), "no Resume button");
        });
    }

    [Fact]
    public void MainScreen_TitleAndTagline_StandClearAboveTheGoal()
    {
        using var game = GameWindow.Boot();
        var camera = game.Find("Session/Main Camera").GetComponent<Kickabout.Engine.Rendering.Camera>()!;
        var goal = game.Runtime.FindFirst<Kickabout.Game.Scripts.Gameplay.Goal>()!;
        var net = game.Runtime.FindFirst<Kickabout.Game.Scripts.Gameplay.GoalNet>()!;
        var (image, path) = game.Capture("main-title");

        // The crossbar's top on the screen (y up), and the bottom of the title's band.
        float bar = camera.WorldToScreen(goal.Transform.Position + new Vector3(0, net.height + 0.1f, 0)).Y;
        // One buffer serves both elements: the band's bottom must be read out before the second
        // WorldCorners call overwrites it.
        Span<Vector3> corners = stackalloc Vector3[4];
        game.Find("Session/Canvas/MainView/TitleBand").GetComponent<Kickabout.Engine.UI.UiRect>()!.WorldCorners(corners);
        float band = corners[0].Y;
        game.Find("Session/Canvas/MainView/Tagline").GetComponent<Kickabout.Engine.UI.UiRect>()!.WorldCorners(corners);
        float tagline = corners[0].Y;

        WindowTestScene.Explain(path, () =>
        {
            Assert.True(tagline > band, "the tagline hangs out of the title's band");
            // Heights grow upward here, so this asks for more than 10 pixels of clear space
            // between the crossbar and the band.
            Assert.True(band > bar + 10, $"the title's band (bottom at y {band:0}) reaches down to the crossbar (y {bar:0})");
        });
    }
}
