/*
 * Each test loads a small authored UI scene through UiTestScene.Load, drives it with pointer and
 * key input, and compares the state of one widget with what a listener heard. The listener is a
 * UiRecorder on a root object outside the canvas, which the widget JSON names by path, component
 * and method, so a renamed recorder method has to change in those strings too. Elements are placed
 * in canvas units but tapped in screen pixels at half the scale: an element centred at 540, 960 is
 * hit at pixel 270, 480. The caret test alone needs no recorder.
 */
using System.Numerics;
using Kickabout.Engine.Input;
using Kickabout.Engine.UI;
using static Kickabout.Engine.Tests.UI.UiTestScene;

namespace Kickabout.Engine.Tests.UI;

public class UiWidgetTests
{
    private const string RecorderRoot = """{"name": "Recorder", "components": [{"type": "UiRecorder"}]}""";

    [Fact]
    public void Toggle_FlipsOnClick_ShowsCheckMark_AndCallsAuthoredListener()
    {
        // The toggle starts on, so the first tap must turn it off. The check mark has
        // pointerTarget false and lies over the toggle's centre, just where the taps land.
        using var ui = Load(Element("Toggle", 540, 960, 200, 200, """
            {"type": "UiImage"},
            {"type": "UiToggle", "fields": {"isOn": true, "checkMark": {"ref": "Canvas/Toggle/Check", "component": "UiImage"},
              "onValueChanged": [{"ref": "Recorder", "component": "UiRecorder", "method": "Toggled"}]}}
            """, Element("Check", 100, 100, 100, 100, """{"type": "UiImage", "fields": {"pointerTarget": false}}""")), RecorderRoot);
        var toggle = ui.Get<UiToggle>("Canvas/Toggle");
        var check = ui.Get<UiImage>("Canvas/Toggle/Check");

        ui.Host.Tap(new Vector2(270, 480));
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        ui.Host.Tap(new Vector2(270, 480));
        // The second tap has turned the toggle on again. This silent change must hide the check
        // mark without a third entry in the recorder's list.
        toggle.SetIsOnSilently(false);

        Assert.Equal(["toggled False", "toggled True"], ui.Get<UiRecorder>("Recorder").Events);
        Assert.False(check.Enabled);
    }

    [Fact]
    public void Slider_TakesValueFromPressAndDrag_WhileSelected_AndMovesFillAndHandle()
    {
        // 800 units wide (400 px) centred at pixel 270: its left edge is at pixel 70.
        using var ui = Load(Element("Slider", 540, 960, 800, 60, """
            {"type": "UiImage"},
            {"type": "UiSlider", "fields": {"minimum": 0, "maximum": 3, "value": 1,
              "fill": {"ref": "Canvas/Slider/Fill", "component": "UiRect"}, "handle": {"ref": "Canvas/Slider/Handle", "component": "UiRect"},
              "onValueChanged": [{"ref": "Recorder", "component": "UiRecorder", "method": "SliderMoved"}]}}
            """,
            """{"name": "Fill", "components": [{"type": "UiRect", "fields": {"anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5], "size": [0, 0]}}, {"type": "UiImage"}]},""" +
            """{"name": "Handle", "components": [{"type": "UiRect", "fields": {"size": [60, 60]}}, {"type": "UiImage"}]}"""), RecorderRoot);
        var slider = ui.Get<UiSlider>("Canvas/Slider");

        // The press is 100 of 400 pixels along the track, so 100 / 400 x 3 = 0.75, and the move to
        // 300 pixels gives 2.25. The release at the same spot changes nothing and so raises no
        // third event.
        ui.Drag(new Vector2(70 + 100, 480), new Vector2(70 + 300, 480));

        // The listener reads the event system's selection while it is being called, so the slider
        // must already be selected when the press sets its first value.
        Assert.Equal(["slider 0.75 selected Slider", "slider 2.25 selected Slider"], ui.Get<UiRecorder>("Recorder").Events);
        Assert.Equal(2.25f, slider.Value, 4);
        // The fill's right anchor is the value as a share of the range: 2.25 / 3 = 0.75.
        Assert.Equal(0.75f, ui.Get<UiRect>("Canvas/Slider/Fill").AnchorMax.X, 4);
        Assert.Equal(70 + 300, ui.Host.Find("Canvas/Slider/Handle")!.Transform.Position.X, 2);

        // A value set from code is held to the range as well, so 99 becomes the maximum of 3.
        slider.Value = 99;
        Assert.Equal(3f, slider.Value);
    }

    [Fact]
    public void InputField_TypesWhileFocused_AndEndsEditOnEnterOrClickElsewhere()
    {
        using var ui = Load(Element("Field", 540, 960, 600, 120, """
            {"type": "UiImage"},
            {"type": "UiInputField", "fields": {"accepts": "Integer", "textComponent": {"ref": "Canvas/Field/Text", "component": "UiText"},
              "placeholder": {"ref": "Canvas/Field/Hint", "component": "UiText"},
              "onEditEnded": [{"ref": "Recorder", "component": "UiRecorder", "method": "EndEdit"}]}}
            """,
            Element("Text", 300, 60, 600, 120, """{"type": "UiText"}""") + "," +
            Element("Hint", 300, 60, 600, 120, """{"type": "UiText", "fields": {"text": "Level"}}""")), RecorderRoot);
        var field = ui.Get<UiInputField>("Canvas/Field");
        var recorder = ui.Get<UiRecorder>("Recorder");
        Assert.True(ui.Get<UiText>("Canvas/Field/Hint").Enabled);

        ui.Host.Tap(new Vector2(270, 480));
        Assert.True(field.IsFocused);
        // An Integer field drops the letters one by one and keeps the leading minus sign, which
        // leaves "-123". The typed characters reach the field in the next step.
        foreach (var c in "-1a2x3") ui.Host.Input.ReportTyped(c);
        ui.Host.Step();
        Assert.Equal("-123", field.Text);
        Assert.Equal("-123", ui.Get<UiText>("Canvas/Field/Text").Text);
        Assert.False(ui.Get<UiText>("Canvas/Field/Hint").Enabled);
        ui.Host.PressKey(Key.Backspace);
        ui.Host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);

        ui.Host.Tap(new Vector2(270, 480));
        // Editing resumes on the text that was kept: "-12" plus 7 makes "-127".
        ui.Host.Input.ReportTyped('7');
        ui.Host.Step();
        // The field covers pixels 120 to 420 across and 450 to 510 up, so this tap misses it.
        ui.Host.Tap(new Vector2(20, 20)); // nothing there: the selection is cleared

        Assert.Equal(["end edit '-12'", "end edit '-127'"], recorder.Events);
        Assert.Null(UiSystem.Of(ui.Runtime).Selected);
    }

    [Fact]
    public void InputField_CaretBlinks_WhileFocused()
    {
        using var ui = Load(Element("Field", 540, 960, 600, 120, """{"type": "UiImage"}, {"type": "UiInputField", "fields": {"caretBlinkSeconds": 0.5}}"""));
        var field = ui.Get<UiInputField>("Canvas/Field");
        Assert.False(field.IsCaretVisible);

        field.BeginEdit();
        var seen = new HashSet<bool>();
        // At 60 steps a second, 70 steps last about 1.17 seconds, longer than two blink phases of
        // 0.5 seconds, so the set must collect both true and false.
        for (int i = 0; i < 70; i++)
        {
            ui.Host.Step();
            seen.Add(field.IsCaretVisible);
        }
        Assert.Equal(2, seen.Count);
    }
}
