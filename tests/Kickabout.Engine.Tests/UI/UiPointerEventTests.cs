/*
 * Checks how pointer input becomes clicks, drags and presses on UI elements. A test loads a scene
 * on a 540x960 screen, feeds it pointer input through the host, the Drag helper or the runtime's
 * input, and steps frames so that the UI handles it. UiRecorder components log what reaches them
 * as text, such as "down -1", where the number is the pointer id. A press picks its handler, and
 * that handler then gets the drags and the release of the same pointer wherever it goes.
 */
using System.Numerics;
using Kickabout.Engine.UI;
using static Kickabout.Engine.Tests.UI.UiTestScene;

namespace Kickabout.Engine.Tests.UI;

public class UiPointerEventTests
{
    // A button centred at pixel (270, 480), 100x50 pixels, whose click calls Recorder.Clicked.
    internal const string ButtonScene = """
        {"name": "Button", "components": [
          {"type": "UiRect", "fields": {"size": [200, 100]}},
          {"type": "UiImage", "fields": {"sprite": "Rounded"}},
          {"type": "UiButton", "fields": {"onClick": [{"ref": "Recorder", "component": "UiRecorder", "method": "Clicked"}]}}],
         "children": [{"name": "Label", "components": [{"type": "UiRect", "fields": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}},
            {"type": "UiText", "fields": {"text": "Play", "pointerTarget": true}}]}]}
        """;

    /// <summary>
    /// Goes in as a root object beside the canvas, which is why it is found as Recorder and not
    /// under Canvas/.
    /// </summary>
    internal const string RecorderRoot = """{"name": "Recorder", "components": [{"type": "UiRecorder"}]}""";

    /// <summary>
    /// The button spans x 220 to 320 and y 455 to 505, so the second row moves but stays inside,
    /// while y 700 is outside. The label covers the whole button and is a pointer target, so these
    /// presses also have to pass from the label to the button.
    /// </summary>
    [Theory]
    [InlineData(270f, 480f, 270f, 480f, 1)]   // press and release on it
    [InlineData(300f, 490f, 230f, 470f, 1)]   // moved, still over it
    [InlineData(270f, 480f, 270f, 700f, 0)]   // released elsewhere
    [InlineData(270f, 700f, 270f, 480f, 0)]   // pressed elsewhere
    public void Button_ClicksOnce_OnlyWhenPressAndReleaseAreOverIt(float downX, float downY, float upX, float upY, int clicks)
    {
        using var ui = Load(ButtonScene, RecorderRoot);
        var recorder = ui.Get<UiRecorder>("Recorder");

        ui.Drag(new Vector2(downX, downY), new Vector2(upX, upY));
        // Extra frames would show a click that fired a second time.
        ui.Host.Step(3);

        Assert.Equal(clicks, recorder.Events.Count(e => e == "clicked"));
    }

    [Fact]
    public void Button_ShowsPressedLook_WhileHeld_AndIgnoresPressesWhenNotInteractable()
    {
        using var ui = Load(ButtonScene, RecorderRoot);
        var button = ui.Get<UiButton>("Canvas/Button");
        var image = ui.Get<UiImage>("Canvas/Button");

        ui.Host.PointerDown(new Vector2(270, 480));
        ui.Host.Step();
        // The look changes while the pointer is still down, and the press also makes the button
        // the selected object.
        Assert.Equal(button.PressedColor, image.Tint);
        Assert.Same(button.SceneObject, UiSystem.Of(ui.Runtime).Selected);
        ui.Host.PointerUp(new Vector2(270, 480));
        ui.Host.Step();
        Assert.Equal(button.NormalColor, image.Tint);

        button.Interactable = false;
        ui.Host.Tap(new Vector2(270, 480));
        Assert.Equal(button.DisabledColor, image.Tint);
        // The one click is from the first press and release; the tap on the disabled button adds
        // none.
        Assert.Equal(1, ui.Get<UiRecorder>("Recorder").Events.Count(e => e == "clicked"));
    }

    [Fact]
    public void PressOnChild_BubblesToNearestHandler_WithPointerIdPositionsAndNoCamera()
    {
        // A base with a knob image; only the base handles pointer events, as a joystick does.
        using var ui = Load(Element("Base", 540, 960, 400, 400, """{"type": "UiImage"}, {"type": "UiRecorder"}""",
            Element("Knob", 200, 200, 100, 100, """{"type": "UiImage"}""")));
        var recorder = ui.Get<UiRecorder>("Canvas/Base");

        // The point after the pointer id is a stop on the way to the end point, so the handler
        // sees two drags: one at (300, 500), one at (400, 600).
        ui.Drag(new Vector2(270, 480), new Vector2(400, 600), pointerId: 2, new Vector2(300, 500));

        Assert.Equal(["down 2", "drag 2", "drag 2", "up 2"], recorder.Events);
        Assert.All(recorder.Pointer, p => Assert.True(p.NoCamera));
        // The knob has no handler, so the base gets the events. PressPosition keeps the place of
        // the press through every drag and the release, while Position follows the pointer.
        Assert.All(recorder.Pointer, p => Assert.Equal(new Vector2(270, 480), p.PressPosition));
        Assert.Equal(new Vector2(300, 500), recorder.Pointer[1].Position);
        Assert.Equal(new Vector2(400, 600), recorder.Pointer[3].Position); // far outside the base: the press still owns it
    }

    [Fact]
    public void Drag_GoesOnlyToTheHandlerItsOwnPointerPressed_WhenTwoPointersAreDown()
    {
        using var ui = Load(
            Element("Left", 270, 960, 500, 1800, """{"type": "UiImage"}, {"type": "UiRecorder"}""") + "," +
            Element("Right", 810, 960, 500, 1800, """{"type": "UiImage"}, {"type": "UiRecorder"}"""));
        // Left spans x 10 to 260 and Right 280 to 530, so each pointer presses a different
        // handler.
        ui.Host.PointerDown(new Vector2(100, 480), -1);
        ui.Host.PointerDown(new Vector2(400, 480), 0);
        ui.Host.Step();
        ui.Host.PointerMove(new Vector2(420, 500), -1); // the mouse wanders over the right half
        ui.Host.Step();
        ui.Host.PointerUp(new Vector2(420, 500), -1);
        ui.Host.PointerUp(new Vector2(400, 480), 0);
        ui.Host.Step();

        // Left gets the drag and release at x 420 although that point is over Right. Pointer 0 is
        // released where it was pressed, so Right sees no drag.
        Assert.Equal(["down -1", "drag -1", "up -1"], ui.Get<UiRecorder>("Canvas/Left").Events);
        Assert.Equal(["down 0", "up 0"], ui.Get<UiRecorder>("Canvas/Right").Events);
    }

    [Fact]
    public void Press_GoesToTopmostPointerTarget_AndSkipsGraphicsWithoutTheFlag()
    {
        using var ui = Load(
            Element("Back", 540, 960, 400, 400, """{"type": "UiImage"}, {"type": "UiRecorder"}""") + "," +
            Element("Front", 540, 960, 400, 400, """{"type": "UiImage"}, {"type": "UiRecorder"}""") + "," +
            Element("Glass", 540, 960, 400, 400, """{"type": "UiImage", "fields": {"pointerTarget": false}}, {"type": "UiRecorder"}"""));

        // Glass is topmost but not a pointer target, so this tap reaches Front. Once Front's flag
        // is cleared too, the second tap falls through to Back, leaving one press and release for
        // each.
        ui.Host.Tap(new Vector2(270, 480));
        ui.Get<UiImage>("Canvas/Front").PointerTarget = false;
        ui.Host.Tap(new Vector2(270, 480));

        Assert.Equal(["down -1", "up -1"], ui.Get<UiRecorder>("Canvas/Back").Events);
        Assert.Equal(["down -1", "up -1"], ui.Get<UiRecorder>("Canvas/Front").Events);
        Assert.Empty(ui.Get<UiRecorder>("Canvas/Glass").Events);
    }

    [Fact]
    public void DisabledHandler_GetsNoReleaseOfItsPress()
    {
        using var ui = Load(Element("Pad", 540, 960, 400, 400, """{"type": "UiImage"}, {"type": "UiRecorder"}"""));
        var recorder = ui.Get<UiRecorder>("Canvas/Pad");
        ui.Host.PointerDown(new Vector2(270, 480));
        ui.Host.Step();
        // Disabled between press and release: the handler owns the press but must hear nothing
        // more of it.
        recorder.Enabled = false;
        ui.Host.PointerUp(new Vector2(270, 480));
        ui.Host.Step();

        Assert.Equal(["down -1"], recorder.Events);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFrames_StillClick_AndMovesBetweenThemReachTheDragHandler()
    {
        using var ui = Load(ButtonScene + "," + Element("Pad", 540, 1500, 400, 400, """{"type": "UiImage"}, {"type": "UiRecorder"}"""), RecorderRoot);
        var input = ui.Runtime.Input;

        // A touchpad tap: down and up before the next frame.
        input.PressPointer(-1, new Vector2(270, 480));
        // Both changes come before a single step, so the input has to keep them as separate
        // events; looking only at the pointer's state once a frame would show no press at all.
        input.ReleasePointer(-1, new Vector2(270, 480));
        ui.Host.Step();
        // A flick on the pad in one frame: press, two moves, release.
        input.PressPointer(-1, new Vector2(270, 750));
        input.MovePointer(-1, new Vector2(280, 780));
        input.MovePointer(-1, new Vector2(290, 820));
        input.ReleasePointer(-1, new Vector2(300, 850));
        ui.Host.Step();

        Assert.Equal(1, ui.Get<UiRecorder>("Recorder").Events.Count(e => e == "clicked"));
        // Three drags come from two moves, because the release at (300, 850) is away from the last
        // move and so brings a drag of its own before the up.
        Assert.Equal(["down -1", "drag -1", "drag -1", "drag -1", "up -1"], ui.Get<UiRecorder>("Canvas/Pad").Events);
    }
}
