using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kickabout.Desktop.Input;

/// <summary>
/// Linux and macOS: listens to the windowing library's (GLFW's) own mouse-button, cursor and key
/// callbacks in front of raylib's, which still run (all but F12, which stops here). Assumes: the
/// entry points are found (see <see cref="GlfwFunctions"/>); raylib set its callbacks when the
/// window opened and sets none later, so the ones it had are the ones to hand events on to.
/// </summary>
internal sealed unsafe class GlfwEventQueue : IWindowEventQueue
{
    private const int MaxQueued = 1024;
    private const int KeyF12 = 301; // GLFW_KEY_F12

    // One window per process: the callbacks reach the queue through these.
    private static GlfwEventQueue? s_current;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_nextButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> s_nextCursor;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> s_nextKey;

    private readonly List<(bool? Down, Vector2 Position)> _events = new(64);
    private Vector2 _cursor;
    private int _screenshotKeys;

    private GlfwEventQueue() { }

    public string Path => $"glfw-callbacks ({GlfwFunctions.Source})";

    /// <summary>Starts listening to the open window; null (with why) when the callbacks cannot be reached.</summary>
    public static GlfwEventQueue? Install(out string? problem)
    {
        problem = GlfwFunctions.Problem;
        if (problem is not null) return null;
        var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)GlfwFunctions.Get("glfwGetCurrentContext");
        var window = currentContext();
        if (window == IntPtr.Zero) { problem = "no window is open"; return null; }
        var setButton = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr>)GlfwFunctions.Get("glfwSetMouseButtonCallback");
        var setCursor = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>, IntPtr>)GlfwFunctions.Get("glfwSetCursorPosCallback");
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, IntPtr>)GlfwFunctions.Get("glfwSetKeyCallback");

        var queue = new GlfwEventQueue { _cursor = Raylib.GetMousePosition() };
        s_current = queue;
        s_nextButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setButton(window, &OnButton);
        s_nextCursor = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)setCursor(window, &OnCursor);
        s_nextKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, &OnKey);
        return queue;
    }

    /// <summary>Stops handing events to this queue (the window is closing); raylib's own callbacks keep running.</summary>
    public void Detach()
    {
        if (s_current == this) s_current = null;
    }

    public IReadOnlyList<(bool? Down, Vector2 Position)> Events => _events;

    public void Clear() => _events.Clear();

    public int TakeScreenshotKeyPresses()
    {
        int presses = _screenshotKeys;
        _screenshotKeys = 0;
        return presses;
    }

    private void Add(bool? down, Vector2 position)
    {
        if (_events.Count >= MaxQueued && down is null) return;
        _events.Add((down, position));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Button 0 is the primary one; GLFW's press is 1 and release 0 (a repeat, 2, is not a click).
        if (button == 0 && action is 0 or 1 && s_current is { } queue) queue.Add(action == 1, queue._cursor);
        if (s_nextButton != null) s_nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(IntPtr window, double x, double y)
    {
        if (s_current is { } queue)
        {
            queue._cursor = new Vector2((float)x, (float)y);
            queue.Add(null, queue._cursor);
        }
        if (s_nextCursor != null) s_nextCursor(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (key == KeyF12 && s_current is { } queue)
        {
            if (action == 1) queue._screenshotKeys++; // a press; a repeat (2) or release (0) is no new screenshot
            return;
        }
        if (s_nextKey != null) s_nextKey(window, key, scancode, action, mods);
    }
}
