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
    public void RealXMouseClick_OnButton_RaisesItsClickOnce()
    {
        // The whole way in: X events from xdotool, through the window system and raylib, to the button.
        var xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        if (xdotool is null) Assert.Fail("This test sends real X mouse events with xdotool; install it (Debian: apt-get install xdotool; ./test.sh does).");
        var title = $"Kickabout test {Guid.NewGuid():N}";
        using var scene = WindowTestScene.Open(ButtonScene, title: title);
        var counter = scene.Find("Counter").GetComponent<ClickCounter>()!;
        string? window = null;
        Until(scene, () => (window = Run(xdotool, $"search --onlyvisible --name \"{title}\"").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()) is not null, "the window to be shown");

        try
        {
            // Each step waits until raylib has seen it: a press and release inside one poll would be lost.
            Run(xdotool, $"mousemove --window {window} 270 760"); // window coordinates: the button is low on the screen
            Until(scene, () => Raylib_cs.Raylib.GetMousePosition() == new Vector2(270, 760), "the pointer to arrive");
            Run(xdotool, "mousedown 1");
            Until(scene, () => Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left), "the press");
            Run(xdotool, "mouseup 1");
            Until(scene, () => !Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left), "the release");
            scene.Host.RunFrame();

            Assert.Equal(1, counter.Clicks);
        }
        finally
        {
            // The X pointer is shared by every later window test: leave it released, out of the way.
            Run(xdotool, "mouseup 1");
            Run(xdotool, "mousemove 1279 1023");
        }
    }

    private static void Until(WindowTestScene scene, Func<bool> condition, string what)
    {
        // Only a guard against a hang: X events normally arrive within a few frames.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"gave up waiting for {what}");
            scene.Host.RunFrame();
            Thread.Sleep(10);
        }
    }

    private static string Run(string program, string arguments)
    {
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(10_000);
        return output.Trim();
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
