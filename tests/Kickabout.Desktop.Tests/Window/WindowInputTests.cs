using System.Numerics;

namespace Kickabout.Desktop.Tests.Window;

public class WindowInputTests
{
    // A button 200x100 pixels centred at UI (270, 200): low on the screen, so a y flip would miss it.
    private const string ButtonScene = """
        {"name": "Counter", "components": [{"type": "ClickCounter"}]},
        {"name": "Canvas", "components": [{"type": "Canvas", "fields": {"referenceResolution": [540, 960]}}], "children": [
          {"name": "Button", "components": [{"type": "UiRect", "fields": {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "position": [0, 200], "size": [200, 100]}},
             {"type": "UiImage", "fields": {"sprite": "Rounded"}},
             {"type": "UiButton", "fields": {"onClick": [{"ref": "Counter", "component": "ClickCounter", "method": "Clicked"}]}}]},
          {"name": "Pad", "components": [{"type": "UiRect", "fields": {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "position": [0, 600], "size": [200, 200]}},
             {"type": "UiImage"}, {"type": "ClickCounter"}]}]}
        """;

    [Fact]
    public void MousePressAndRelease_OnButton_RaisesItsClickOnce()
    {
        using var scene = WindowTestScene.Open(ButtonScene);
        var counter = scene.Find("Counter").GetComponent<ClickCounter>()!;

        scene.MouseDown(new Vector2(270, 200));
        scene.MouseUp(new Vector2(270, 200));
        scene.MouseDown(new Vector2(270, 760)); // the mirror image of the button across the middle
        scene.MouseUp(new Vector2(270, 760));

        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void MinimisingOrLosingFocus_PausesTheGame_AndComingBackResumesIt()
    {
        using var scene = WindowTestScene.Open("""{"name": "Probe", "components": [{"type": "PauseRecorder"}]}""");
        var probe = scene.Find("Probe").GetComponent<PauseRecorder>()!;

        scene.Host.ApplyWindowState(minimized: true, focused: false);
        scene.Host.ApplyWindowState(minimized: false, focused: true);
        scene.Host.ApplyWindowState(minimized: false, focused: false);
        scene.Host.ApplyWindowState(minimized: false, focused: true);
        // The window system's own focus is not asserted on: under xvfb without a window manager it
        // follows whatever window last took it, which made this test depend on the tests before it.

        Assert.Equal([true, false, true, false], probe.Seen);
    }

    [Fact]
    public void RealXMouseClick_OnButton_RaisesItsClickOnce_EvenOneShorterThanAFrame()
    {
        // The whole way in: X events from xdotool, through the window system and raylib, to the button.
        _ = XDoTool.Program;
        var title = $"Kickabout test {Guid.NewGuid():N}";
        using var scene = WindowTestScene.Open(ButtonScene, title: title);
        var counter = scene.Find("Counter").GetComponent<ClickCounter>()!;
        void Frame() => scene.Host.RunFrame();
        var window = XDoTool.WindowOf(title, Frame);

        try
        {
            // Each step waits until raylib has seen it, so this is a slow, deliberate click.
            XDoTool.Run($"mousemove --window {window} 270 760"); // window coordinates: the button is low on the screen
            XDoTool.Until(Frame, () => Raylib_cs.Raylib.GetMousePosition() == new Vector2(270, 760), "the pointer to arrive");
            XDoTool.Run("mousedown 1");
            XDoTool.Until(Frame, () => Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left), "the press");
            XDoTool.Run("mouseup 1");
            XDoTool.Until(Frame, () => !Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left), "the release");
            scene.Host.RunFrame();
            Assert.Equal(1, counter.Clicks);

            // A click as quick as a touchpad tap: pressed and released before the window's next frame.
            XDoTool.Run("click 1");
            scene.Host.RunFrame();
            scene.Host.RunFrame();
            Assert.Equal(2, counter.Clicks);
        }
        finally
        {
            XDoTool.Reset();
        }
    }

    [Fact]
    public void MouseDrag_ReachesThePressedElement_WithItsPointerId_EvenOutsideIt()
    {
        using var scene = WindowTestScene.Open(ButtonScene);
        var pad = scene.Find("Canvas/Pad").GetComponent<ClickCounter>()!;

        scene.MouseDown(new Vector2(270, 600));
        scene.MouseMove(new Vector2(300, 650));
        scene.MouseMove(new Vector2(500, 900)); // outside the pad
        scene.MouseUp(new Vector2(500, 900));

        Assert.Equal(
            [("down", -1, new Vector2(270, 600)), ("drag", -1, new Vector2(300, 650)), ("drag", -1, new Vector2(500, 900)), ("up", -1, new Vector2(500, 900))],
            pad.Events);
    }
}
