/*
 * Walks one session through main, pause and its panels, gameplay, goal and miss, calling Check at
 * each stop. Check resizes the screen through all of Sizes, measures what UiSystem draws and adds
 * a line to a shared problem list, so one run reports every misfit instead of stopping at the
 * first. The walk depends on its order: each panel is closed before the next opens, and the goal
 * has to come before the miss because Continue leads to the next pitch.
 */
using System.Numerics;
using Kickabout.Engine.Input;
using Kickabout.Engine.Platform;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Tests.Feel;
using Kickabout.Game.Tests.Sdk;
using Kickabout.Game.Tests.Session;

namespace Kickabout.Game.Tests.UI;

/// <summary>
/// Every screen of the session lays out whole at every window shape, from a small square window
/// to 4K, portrait and landscape: each graphic that shows lies inside the screen, and no button
/// covers another.
/// </summary>
[Collection(NativeSdkCollection.Name)]
public class ScreenFitTests
{
    private const string Canvas = "Session/Canvas";
    private const string Menu = Canvas + "/Pause/Menu";

    private static readonly Vector2[] Sizes =
    [
        new(540, 960), new(400, 900), new(480, 480), new(1366, 768), new(1280, 1024), new(1920, 1080), new(3840, 2160), new(2160, 3840),
    ];

    [Fact]
    public void EveryScreen_ShowsWhole_AtEveryWindowSize()
    {
        using var game = new SessionHarness();
        game.Runtime.SetService<IWindowControl>(new FakeWindow());
        game.Runtime.SetService<Engine.Audio.IAudioOutput>(new RecordingAudio());
        var problems = new List<string>();
        game.BootToMain();
        Check(game, "main", problems);

        Press(game, Key.Escape);
        Check(game, "pause", problems);
        // Each pair is the name used in reports and the button's object name. The click is invoked
        // directly, and Escape then returns to the menu's main panel.
        foreach (var (panel, button) in new[] { ("settings", "Settings"), ("credits", "Credits"), ("quit", "Quit") })
        {
            game.Object($"{Menu}/Main/{button}").GetComponent<UiButton>()!.OnClick.Invoke();
            Check(game, panel, problems);
            Press(game, Key.Escape);
        }
        // Closes the menu itself, which would otherwise cover the Play button tapped next.
        Press(game, Key.Escape);

        game.Play();
        Check(game, "gameplay", problems);
        // Holding Up steers into the goal, as holding Left later steers the next pitch to a miss.
        // The key is released before Check steps more frames.
        game.Host.Input.ReportKey(Key.Up, true);
        Assert.True(game.Host.StepUntil(() => game.Session.State == SessionState.Result, 900));
        game.Host.Input.ReportKey(Key.Up, false);
        Check(game, "goal", problems);
        game.Tap($"{Canvas}/Result/Success/Continue");
        game.WaitForMain();
        game.Play();
        game.Host.Input.ReportKey(Key.Left, true);
        Assert.True(game.Host.StepUntil(() => game.Session.State == SessionState.Result, 1200));
        game.Host.Input.ReportKey(Key.Left, false);
        Check(game, "miss", problems);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void Press(SessionHarness game, Key key)
    {
        game.Host.PressKey(key);
        game.Host.Step();
    }

    /// <summary>At each size, once every panel has come in: every shown graphic on the screen, every button clear of the others.</summary>
    private static void Check(SessionHarness game, string screen, List<string> problems)
    {
        var input = game.Host.Input;
        // Kept so that the walk goes on at the size it began with; the taps that follow need that
        // layout back.
        var original = input.ScreenSize;
        var ui = UiSystem.Of(game.Runtime);
        foreach (var size in Sizes)
        {
            input.ScreenSize = size;
            game.Host.Step(90); // entrances run in real time, paused or not
            ui.Layout();
            var buttons = new List<(string Name, Vector2 Min, Vector2 Max)>();
            foreach (var g in ui.DrawList)
            {
                // Nearly transparent graphics and empty texts cannot be seen, so their rectangles
                // may lie anywhere.
                if (g.DrawColor.A < 0.02f || g is UiText { Text.Length: 0 }) continue;
                var (min, max) = Bounds(g.Rect);
                // One pixel of slack absorbs rounding: at 540 wide, a right edge at 540.8 passes
                // and one at 541.5 is reported.
                if (min.X < -1f || min.Y < -1f || max.X > size.X + 1f || max.Y > size.Y + 1f)
                    problems.Add($"{screen} at {size.X}x{size.Y}: {PathOf(g)} reaches {min}..{max}");
                // Only graphics that take the pointer and belong to an enabled control count as
                // buttons; disabled ones may be overlapped.
                if (g.GetComponent<UiSelectable>() is { } s && s.IsInteractable && g.PointerTarget)
                    buttons.Add((PathOf(g), min, max));
            }
            // Compares each pair once. Two buttons overlap only if they share more than one pixel
            // on both axes: spans 0..100 and 99..200 pass, since 99 is not below 99, while 0..100
            // and 98..200 collide.
            for (int i = 0; i < buttons.Count; i++)
                for (int j = i + 1; j < buttons.Count; j++)
                    if (buttons[i].Min.X < buttons[j].Max.X - 1f && buttons[j].Min.X < buttons[i].Max.X - 1f &&
                        buttons[i].Min.Y < buttons[j].Max.Y - 1f && buttons[j].Min.Y < buttons[i].Max.Y - 1f)
                        problems.Add($"{screen} at {size.X}x{size.Y}: {buttons[i].Name} overlaps {buttons[j].Name}");
        }
        input.ScreenSize = original;
        game.Host.Step();
    }

    /// <summary>
    /// Starts from inverted extremes so the first corner replaces both, which gives an upright box
    /// whatever order the corners come in.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(UiRect rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.WorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return (min, max);
    }

    /// <summary>
    /// Climbs the parents and inserts each name in front, stopping below "Canvas", so a report
    /// reads like "Pause/Menu/Main/Quit".
    /// </summary>
    private static string PathOf(UiGraphic g)
    {
        var names = new List<string>();
        for (var t = g.Transform; t is not null && t.SceneObject.Name != "Canvas"; t = t.Parent) names.Insert(0, t.SceneObject.Name);
        return string.Join("/", names);
    }
}
