/*
 * Plays a goal and five kinds of loss in a real window and judges the result screens by counting
 * pixels of known colours in captured frames. Each test boots its own game, starts play through
 * the Play button, brings about the result, then waits until the panel's button is reachable
 * before measuring the settled picture. The colour predicates feed Count, and CaptionContrast
 * measures how readable a button is. Most pixel checks go through WindowTestScene.Explain together
 * with the path of the capture they judge.
 */
using System.Numerics;
using Kickabout.Desktop.Rendering;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>The result screens as drawn in the window: what a goal and a loss show, frame by frame.</summary>
public class ResultLookWindowTests
{
    private const string Result = "Session/Canvas/Result";

    /// <summary>
    /// The blue limit keeps white out: a white pixel passes the red and green tests but fails B
    /// &lt; 110.
    /// </summary>
    private static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 170 && p.B < 110;

    /// <summary>
    /// Three separate bands, any of which counts: strong red with some blue, green leaning to blue,
    /// and blue with little red. Gold such as (240, 190, 60) fits none of them.
    /// </summary>
    private static bool Confetti((byte R, byte G, byte B, byte A) p) =>
        (p.R > 190 && p.G < 110 && p.B > 80) || (p.R < 80 && p.G > 170 && p.B > 120) || (p.R < 60 && p.G > 100 && p.B > 150);

    private static bool Coral((byte R, byte G, byte B, byte A) p) => p.R > 230 && p.G is > 110 and < 165 && p.B is > 95 and < 155;

    /// <summary>
    /// The end corner is exclusive and clipped to the image, so the defaults cover the whole
    /// picture; the start corner is not clipped, so callers must pass one inside it.
    /// </summary>
    private static int Count(CapturedImage image, Func<(byte R, byte G, byte B, byte A), bool> what, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(y1, image.Height); y++)
            for (int x = x0; x < Math.Min(x1, image.Width); x++)
                if (what(image[x, y])) n++;
        return n;
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: each channel is made linear before weighting, which
    /// gives 0 for black and 1 for white.
    /// </summary>
    private static double Luminance((byte R, byte G, byte B, byte A) p)
    {
        static double Channel(byte c) { double v = c / 255.0; return v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4); }
        return 0.2126 * Channel(p.R) + 0.7152 * Channel(p.G) + 0.0722 * Channel(p.B);
    }

    /// <summary>The contrast of a button's caption on its face: the face's colour against the darkest pixel of the caption.</summary>
    private static double CaptionContrast(CapturedImage image, Vector2 centre)
    {
        // Sampled 150 pixels left of the centre, beyond the 120 searched for the caption, so no
        // letter is mistaken for the face.
        var face = image[(int)centre.X - 150, (int)centre.Y];
        double darkest = 1;
        for (int y = (int)centre.Y - 25; y < centre.Y + 25; y++)
            for (int x = (int)centre.X - 120; x < centre.X + 120; x++) darkest = Math.Min(darkest, Luminance(image[x, y]));
        // The WCAG contrast ratio, from 1 for equal colours to 1.05 / 0.05 = 21 for black on
        // white. It assumes a caption darker than its face; a lighter one would score about 1.
        return (Luminance(face) + 0.05) / (darkest + 0.05);
    }

    [Fact]
    public void Goal_FrameByFrame_ThrowsConfetti_PopsTheHeadline_AndSlidesInAReadableContinue()
    {
        using var game = GameWindow.Boot();
        game.Capture("main");
        game.Tap("Session/Canvas/MainView/Play");
        Assert.Equal(SessionState.Playing, game.Session.State);
        var ball = game.Runtime.FindFirst<Player>()!;
        var goal = game.Runtime.FindFirst<Goal>()!.Transform.Position;
        ball.Transform.Position = new Vector3(0.6f, 0.3f, goal.Z - 9f);
        game.Run(20);
        // Set after the 20 frames of settling, so the shot starts from a known state: 9 units
        // short of the goal at 17 a second is roughly half a second of flight.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(-0.4f, 5f, 17f);

        int confetti = 0, headline = 0;
        string? confettiFrame = null;
        // With 6, the loop captures frames 0, 6, 12 up to 144, which is 25 pictures instead of
        // 150.
        int every = GameWindow.CapturesEveryFrame ? 1 : 6;
        for (int frame = 0; frame < 150; frame++)
        {
            if (frame % every != 0) { game.Run(1); continue; }
            var (image, path) = game.Capture($"goal-{frame:000}");
            int c = Count(image, Confetti);
            // Confetti comes and goes, so the fullest frame is what counts, and its path is kept
            // for the failure message.
            if (c > confetti) (confetti, confettiFrame) = (c, path);
            // Gold counts only once the result is up and only in the top 330 rows, which leaves
            // out the gold face of the Continue button lower down.
            if (game.Session.State == SessionState.Result) headline = Math.Max(headline, Count(image, Gold, 0, 0, 540, 330));
        }
        game.RunUntil(() => game.Reachable($"{Result}/Success/Continue"), 120, "Continue");
        var (panel, panelPath) = game.Capture("goal-panel");

        WindowTestScene.Explain(confettiFrame, () => Assert.True(confetti > 400, $"at most {confetti} pixels of confetti"));
        WindowTestScene.Explain(panelPath, () =>
        {
            Assert.True(headline > 3000, $"the GOAL! headline: {headline} gold pixels");
            var button = game.WindowPoint($"{Result}/Success/Continue");
            Assert.True(Gold(panel[(int)button.X - 150, (int)button.Y]), $"Continue's face is {panel[(int)button.X - 150, (int)button.Y]}");
            double contrast = CaptionContrast(panel, button);
            Assert.True(contrast > 7, $"Continue's caption contrast is {contrast:0.0}:1");
        });

        // Continue: the overlay covers the screen at once.
        game.Tap($"{Result}/Success/Continue");
        var (swap, swapPath) = game.Capture("transition");
        // 80% of 540 x 960 is 414,720 pixels that must be the overlay's dark green.
        WindowTestScene.Explain(swapPath, () => Assert.True(Count(swap, p => p.R < 60 && p.G is > 80 and < 110 && p.B < 60) > 540 * 960 * 0.8, "the loading overlay did not cover the swap"));
        for (int i = 0; i < 40; i++)
        {
            if (i % every == 0) game.Capture($"transition-{i:000}");
            else game.Run(1);
        }
    }

    [Theory]
    [InlineData(FailReason.Out)]
    [InlineData(FailReason.Hole)]
    [InlineData(FailReason.Tackled)]
    [InlineData(FailReason.Saved)]
    [InlineData(FailReason.Car)]
    public void Loss_OfEachKind_ShowsMissedAndWhyUnderIt(FailReason reason)
    {
        using var game = GameWindow.Boot();
        game.Tap("Session/Canvas/MainView/Play");
        game.Run(10);
        game.Session.GameFail(reason);
        // Captured before any waiting, since the last check needs the picture from before the
        // panel arrives.
        var (early, earlyPath) = game.Capture($"loss-{reason}-early");
        game.RunUntil(() => game.Reachable($"{Result}/Fail/Retry"), 120, "Retry");
        game.Run(10);
        var (image, path) = game.Capture($"loss-{reason}");

        var line = game.WindowPoint($"{Result}/Fail/Reason");
        WindowTestScene.Explain(path, () =>
        {
            Assert.True(Count(image, Coral, 0, 0, 540, 280) > 1500, "no MISSED headline");
            // A box of 340 x 50 pixels around the reason line, so white elsewhere on the screen
            // cannot satisfy the check.
            int white = Count(image, p => p.R > 235 && p.G > 235 && p.B > 235, (int)line.X - 170, (int)line.Y - 25, (int)line.X + 170, (int)line.Y + 25);
            Assert.True(white > 300, $"the reason line shows {white} white pixels");
            double contrast = CaptionContrast(image, game.WindowPoint($"{Result}/Fail/Retry"));
            Assert.True(contrast > 7, $"Retry's caption contrast is {contrast:0.0}:1");
        });
        // Right after the loss the panel has not come in yet: the pitch is still there to see.
        WindowTestScene.Explain(earlyPath, () => Assert.Equal(0, Count(early, Gold, 0, 600, 540, 960)));
    }
}
