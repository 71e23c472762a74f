/*
 * Checks how keys, a gamepad and the pointer move and use the focus in a UI scene. The scenes are
 * put together from JSON by the helpers Button and Scope, whose listeners call Named on a
 * UiRecorder, so a button press appears as "named B" and a back action as "named back Menu". A
 * KeyProbe on the same object shows which keys still reach play, so a test can tell a key the UI
 * took from one it left alone. Most steps go through Press, which sends a key and steps the host,
 * and are then checked with FocusedName, the recorder's events or the probe's list.
 */
using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Input;
using Kickabout.Engine.UI;
using static Kickabout.Engine.Tests.UI.UiTestScene;

namespace Kickabout.Engine.Tests.UI;

public class UiNavigationTests
{
    /// <summary>
    /// Goes in as an extra root beside the canvas, since the listeners refer to it by the plain
    /// path "Recorder".
    /// </summary>
    private const string Probes = """{"name": "Recorder", "components": [{"type": "UiRecorder"}, {"type": "KeyProbe"}]}""";

    /// <summary>
    /// The text in extra follows the last component directly, so it must begin with its own comma.
    /// </summary>
    private static string Button(string name, float x, float y, float w = 400, float h = 120, string extra = "") =>
        Element(name, x, y, w, h, $$$"""
            {"type": "UiImage"},
            {"type": "UiButton", "fields": {"onClick": [{"ref": "Recorder", "component": "UiRecorder", "method": "Named", "argument": "{{{name}}}"}]}}
            {{{extra}}}
            """);

    /// <summary>
    /// The scope fills its parent. firstSelected is built as a path from the canvas, so the scope
    /// must be a direct child of the canvas and the first selection a direct child of the scope.
    /// </summary>
    private static string Scope(string name, string firstSelected, string children, bool active = true) => $$$"""
        {"name": "{{{name}}}", "active": {{{(active ? "true" : "false")}}}, "components": [
           {"type": "UiRect", "fields": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}},
           {"type": "UiFocusScope", "fields": {"firstSelected": {"ref": "Canvas/{{{name}}}/{{{firstSelected}}}"},
              "onBack": [{"ref": "Recorder", "component": "UiRecorder", "method": "Named", "argument": "back {{{name}}}"}]}}],
         "children": [{{{children}}}]}
        """;

    // A menu of three buttons in a column, two in a row under them and a slider at the bottom (canvas units, y up).
    private static readonly string Menu = Scope("Menu", "B", string.Join(",",
        Button("A", 540, 1500), Button("B", 540, 1300), Button("C", 540, 1100),
        Button("D", 340, 800, 300), Button("E", 740, 800, 300),
        Element("Slider", 540, 500, 600, 60, """
            {"type": "UiImage"},
            {"type": "UiSlider", "fields": {"minimum": 0, "maximum": 1, "value": 0.5, "keyStep": 0.25}}
            """)));

    /// <summary>
    /// Gives "none" when nothing has the focus, so a lost focus shows up as a readable mismatch in
    /// an assertion.
    /// </summary>
    private static string FocusedName(UiTestScene ui) => UiSystem.Of(ui.Runtime).Focused?.Name ?? "none";

    /// <summary>
    /// Shift is reported down before the key and up only after it, so that the key counts as
    /// shifted; the last step lets the UI act before the caller looks.
    /// </summary>
    private static void Press(UiTestScene ui, Key key, bool shift = false)
    {
        if (shift) ui.Host.Input.ReportKey(Key.LeftShift, true);
        ui.Host.PressKey(key);
        if (shift) ui.Host.Input.ReportKey(Key.LeftShift, false);
        ui.Host.Step();
    }

    [Fact]
    public void ArrowsTabAndTheStick_MoveTheFocusToTheNearestWidgetThatWay()
    {
        using var ui = Load(Menu, Probes);
        Assert.Equal("B", FocusedName(ui)); // the scope's first selection

        var path = new List<string>();
        foreach (var (key, shift) in new[] { (Key.Down, false), (Key.Down, false), (Key.Right, false), (Key.Right, false), (Key.Up, false),
                                             (Key.Tab, false), (Key.Tab, true), (Key.A, false), (Key.W, false) })
        {
            Press(ui, key, shift);
            path.Add(FocusedName(ui));
        }
        // Down to C, down to the row's first (D, nearer than the slider straight below), right to
        // E, right again: nothing there; up from E to C; Tab to D and Shift+Tab back to C; the
        // steering keys move the focus too (A left: D, down and aside; W up: C).
        Assert.Equal(["C", "D", "E", "E", "C", "D", "C", "D", "C"], path);

        // A stick held down moves once, then repeats after a pause, in real time.
        var input = ui.Host.Input;
        // Mostly down with a slight lean to the right: the larger axis has to decide the
        // direction.
        input.ReportGamepadStick(new Vector2(0.1f, -0.9f));
        ui.Host.Step();
        Assert.Equal("D", FocusedName(ui));
        // Stops just short of the repeat delay at 60 frames a second, so the focus must not have
        // moved again; the four frames after it cross the delay and bring one repeat.
        ui.Host.Step((int)(UiSystem.RepeatDelay * 60f) - 2);
        Assert.Equal("D", FocusedName(ui));
        ui.Host.Step(4);
        Assert.Equal("Slider", FocusedName(ui));
        // Back at the centre the stick must stop repeating, so a whole second passes with no move.
        input.ReportGamepadStick(Vector2.Zero);
        ui.Host.Step(60);
        Assert.Equal("Slider", FocusedName(ui));
    }

    [Fact]
    public void EnterSpaceAndA_PressTheFocusedButton_EscapeAndB_GoBack_AndArrowsStepAFocusedSlider()
    {
        using var ui = Load(Menu, Probes);
        var recorder = ui.Get<UiRecorder>("Recorder");

        // Three ways to press and two to go back, all with B focused, so the recorder should hold
        // exactly five events in this order.
        foreach (var key in new[] { Key.Enter, Key.Space, Key.GamepadSouth, Key.Escape, Key.GamepadEast }) Press(ui, key);
        Assert.Equal(["named B", "named B", "named B", "named back Menu", "named back Menu"], recorder.Events);
        // The menu took those presses: play saw none of them.
        Assert.Empty(ui.Get<KeyProbe>("Recorder").Seen);

        var slider = ui.Get<UiSlider>("Canvas/Menu/Slider");
        Press(ui, Key.Tab, shift: true); // B back to A, then round to the last widget, the slider
        Press(ui, Key.Tab, shift: true);
        Assert.Equal("Slider", FocusedName(ui));
        Press(ui, Key.Right);
        Assert.Equal(0.75f, slider.Value, 4);
        // The slider starts at 0.5 with steps of 0.25: the first press gave 0.75, the second gives
        // 1 and the third is held at the maximum. A step left then gives 0.75, which shows that no
        // overshoot was stored.
        Press(ui, Key.Right);
        Press(ui, Key.Right);
        Assert.Equal(1f, slider.Value, 4);
        Press(ui, Key.Left);
        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal("Slider", FocusedName(ui)); // left and right stay with the slider
        Press(ui, Key.Up);
        // D and E are equally far from the slider, 200 units to either side; D, listed first, is
        // the one expected.
        Assert.Equal("D", FocusedName(ui));
    }

    [Fact]
    public void WithoutAScope_NoKeyIsTaken_AndWhileKeysAreCaptured_NavigationStandsStill()
    {
        // Buttons alone, with no focus scope: the keys go through to play, no button is pressed
        // and nothing gets the focus. The block disposes this scene before the next one is loaded.
        using (var play = Load(string.Join(",", Button("A", 540, 1500), Button("B", 540, 1300)), Probes))
        {
            foreach (var key in new[] { Key.Space, Key.Down, Key.Escape }) Press(play, key);
            Assert.Equal(["Space", "Down", "Escape"], play.Get<KeyProbe>("Recorder").Seen);
            Assert.Empty(play.Get<UiRecorder>("Recorder").Events);
            Assert.Null(UiSystem.Of(play.Runtime).Focused);
        }

        using var ui = Load(Menu, Probes);
        var system = UiSystem.Of(ui.Runtime);
        // While this is set the menu keeps its focus on B but does not act on keys, and the probe
        // sees them again. Clearing it below lets the same Down key move to C.
        system.CapturesKeys = true;
        Press(ui, Key.Down);
        Press(ui, Key.Enter);
        Assert.Equal("B", FocusedName(ui));
        Assert.Equal(["Down", "Enter"], ui.Get<KeyProbe>("Recorder").Seen);
        Assert.Empty(ui.Get<UiRecorder>("Recorder").Events);

        system.CapturesKeys = false;
        Press(ui, Key.Down);
        Assert.Equal("C", FocusedName(ui));
    }

    [Fact]
    public void Focus_SkipsWhatIsCoveredOrFadingIn_GoesToTheTopScope_AndComesBackWhereItWas()
    {
        // A button whose alpha group does not block the pointer stands for one still fading in.
        var fading = """, {"type": "UiAlphaGroup", "fields": {"blocksPointer": false}}""";
        // Later siblings lie on top, so the dialog and then the cover come after the menu. Element
        // has no parameter for an inactive object, so the cover's flag is put in by text
        // replacement.
        using var ui = Load(string.Join(",",
            Scope("Menu", "A", string.Join(",", Button("A", 540, 1500), Button("B", 540, 1300), Button("Fading", 540, 1100, extra: fading))),
            Scope("Dialog", "Yes", string.Join(",", Button("Yes", 540, 900), Button("No", 540, 700)), active: false),
            Element("Cover", 540, 960, 1080, 1920, """{"type": "UiImage"}""").Replace("\"name\": \"Cover\"", "\"name\": \"Cover\", \"active\": false")), Probes);
        var system = UiSystem.Of(ui.Runtime);

        Press(ui, Key.Down);
        Assert.Equal("B", FocusedName(ui));
        Press(ui, Key.Down); // the button still fading in cannot be reached: nothing lies below B
        // Tab goes round from B to A, since the fading button after B is skipped here too.
        Press(ui, Key.Tab);
        Assert.Equal("A", FocusedName(ui));
        // Leaves the focus on B, which is not the scope's first selection. Coming back to B later
        // therefore shows that the focus was remembered and not simply reset to A.
        Press(ui, Key.Down);

        ui.Host.Find("Canvas/Dialog")!.SetActive(true);
        ui.Host.Step(2);
        Assert.Same(ui.Get<UiFocusScope>("Canvas/Dialog"), system.ActiveScope);
        Assert.Equal("Yes", FocusedName(ui));
        // The back action goes to the dialog, the top scope, not to the menu. Its listener only
        // records the call, so the test closes the dialog itself.
        Press(ui, Key.Escape);
        Assert.Equal("named back Dialog", ui.Get<UiRecorder>("Recorder").Events[^1]);

        ui.Host.Find("Canvas/Dialog")!.SetActive(false);
        ui.Host.Step(2);
        Assert.Equal("B", FocusedName(ui)); // the covered menu gets its focus back

        // Under a cover nothing can be focused or pressed; when it goes, the focus is where it was.
        ui.Host.Find("Canvas/Cover")!.SetActive(true);
        ui.Host.Step(2);
        Assert.Equal("none", FocusedName(ui));
        Press(ui, Key.Enter);
        // Enter has not been pressed earlier in this test, so the whole event list can be
        // searched.
        Assert.DoesNotContain("named B", ui.Get<UiRecorder>("Recorder").Events);
        ui.Host.Find("Canvas/Cover")!.SetActive(false);
        ui.Host.Step(2);
        Assert.Equal("B", FocusedName(ui));
    }

    [Fact]
    public void APointerPress_MovesTheFocus_AndHidesTheRingUntilAKeyIsUsed()
    {
        using var ui = Load(Menu + "," + """
            {"name": "Ring", "components": [{"type": "UiRect"}, {"type": "UiImage", "fields": {"sprite": "PillOutline", "color": "#FFD23F"}},
               {"type": "UiFocusRing", "fields": {"padding": 10}}]}
            """, Probes);
        var ring = ui.Get<UiFocusRing>("Canvas/Ring");
        var image = ui.Get<UiImage>("Canvas/Ring");
        // The ring starts on the scope's first selection and is visible before any key is used.
        Assert.Same(ui.Get<UiButton>("Canvas/Menu/B"), ring.Target);
        Assert.True(image.Color.A > 0.9f);
        // Around B (400x120 canvas units at 540,1300: half-size pixels) with 10 units to spare.
        Assert.Equal(270f, ring.Transform.Position.X, 1);
        Assert.Equal(650f, ring.Transform.Position.Y, 1);
        // The padding counts on both sides: 400 + 20 by 120 + 20.
        Assert.Equal(new Vector2(420, 140), ui.Get<UiRect>("Canvas/Ring").Size);

        ui.Host.Tap(new Vector2(170, 400)); // D, in pixels
        Assert.Equal("D", FocusedName(ui));
        Assert.False(UiSystem.Of(ui.Runtime).ShowsFocus);
        // The ring is hidden by taking its image's alpha to zero; the focus itself stays on D.
        Assert.Equal(0f, image.Color.A);

        // The key moves on from D, where the pointer put the focus, and not from B, and it shows
        // the ring again.
        Press(ui, Key.Right);
        Assert.Equal("E", FocusedName(ui));
        Assert.True(image.Color.A > 0.9f);
        Assert.Same(ui.Get<UiButton>("Canvas/Menu/E"), ring.Target);
    }

    [Fact]
    public void Prompt_NamesTheControlsOfTheLastDevice_AndTheBoundKeys()
    {
        using var ui = Load(Element("Hint", 540, 200, 1000, 80, """
            {"type": "UiText"},
            {"type": "UiPrompt", "fields": {"keyboard": "{Kick} kicks, {Pause} pauses, {Nothing} stays", "gamepad": "A kicks, Start pauses", "pointer": "Flick to kick"}}
            """));
        var text = ui.Get<UiText>("Canvas/Hint");
        // Names in braces that match an action become the key bound to it; an unknown name stays
        // as written, braces included. The keyboard text shows before any device has been used.
        Assert.Equal("Space kicks, P pauses, {Nothing} stays", text.Text);

        ui.Host.PressKey(Key.GamepadStart);
        ui.Host.Step();
        Assert.Equal("A kicks, Start pauses", text.Text);
        ui.Host.Tap(new Vector2(10, 10));
        Assert.Equal("Flick to kick", text.Text);

        // The last device was the pointer, so a key press is needed to bring the keyboard text
        // back; it then names the new key for Kick and leaves Pause as it was.
        ui.Host.Input.Bindings.Rebind(InputAction.Kick, Key.LeftShift, out _);
        ui.Host.PressKey(Key.K);
        ui.Host.Step();
        Assert.Equal("Left Shift kicks, P pauses, {Nothing} stays", text.Text);
    }
}
