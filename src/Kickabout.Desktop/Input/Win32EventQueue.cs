using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kickabout.Desktop.Input;

/// <summary>
/// Windows: sees the window's messages before the windowing library does, by putting a window
/// procedure of its own in front of the window's (subclassing it) and handing every message on,
/// F12's key messages excepted. Assumes: raylib's <c>GetWindowHandle</c> gives the window's
/// HWND; the windowing library reads the mouse from the classic messages (WM_LBUTTONDOWN,
/// WM_LBUTTONUP, WM_MOUSEMOVE, with client coordinates in pixels), not from raw input, which it
/// uses only for a captured cursor that the game never asks for; it does not replace the window
/// procedure itself after the window opened. Needs no symbol table. Also runs under Wine.
/// </summary>
internal sealed unsafe partial class Win32EventQueue : IWindowEventQueue
{
    private const int MaxQueued = 1024;
    private const int WindowProcedureIndex = -4; // GWLP_WNDPROC
    private const uint KeyDown = 0x100, KeyUp = 0x101, SystemKeyDown = 0x104, SystemKeyUp = 0x105;
    private const uint MouseMove = 0x200, LeftButtonDown = 0x201, LeftButtonUp = 0x202;
    private const nuint VirtualKeyF12 = 0x7B;

    // One window per process: the window procedure reaches the queue through these.
    private static Win32EventQueue? s_current;
    private static IntPtr s_window;
    private static IntPtr s_next;

    private readonly List<(bool? Down, Vector2 Position)> _events = new(64);
    private int _screenshotKeys;

    private Win32EventQueue() { }

    public string Path => "win32-window-procedure";

    /// <summary>Starts listening to the open window; null (with why) when its window procedure cannot be replaced.</summary>
    public static Win32EventQueue? Install(out string? problem)
    {
        problem = null;
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) { problem = "no window is open"; return null; }
        var queue = new Win32EventQueue();
        s_current = queue;
        delegate* unmanaged<IntPtr, uint, nuint, nint, nint> procedure = &WindowProcedure;
        IntPtr next;
        try
        {
            next = SetWindowLongPtrW(window, WindowProcedureIndex, (IntPtr)procedure);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_current = null;
            problem = e.Message;
            return null;
        }
        if (next == IntPtr.Zero)
        {
            s_current = null;
            problem = $"the window procedure could not be replaced (error {Marshal.GetLastPInvokeError()})";
            return null;
        }
        s_window = window;
        s_next = next;
        return queue;
    }

    public IReadOnlyList<(bool? Down, Vector2 Position)> Events => _events;

    public void Clear() => _events.Clear();

    public int TakeScreenshotKeyPresses()
    {
        int presses = _screenshotKeys;
        _screenshotKeys = 0;
        return presses;
    }

    /// <summary>Puts the window's own procedure back.</summary>
    public void Detach()
    {
        if (s_current != this) return;
        s_current = null;
        if (s_window != IntPtr.Zero && s_next != IntPtr.Zero) _ = SetWindowLongPtrW(s_window, WindowProcedureIndex, s_next);
        s_window = IntPtr.Zero;
    }

    private void Add(bool? down, nint coordinates)
    {
        if (_events.Count >= MaxQueued && down is null) return;
        // The low and high words are the signed x and y in client pixels (GET_X_LPARAM, GET_Y_LPARAM).
        _events.Add((down, new Vector2((short)(coordinates & 0xFFFF), (short)((coordinates >> 16) & 0xFFFF))));
    }

    [UnmanagedCallersOnly]
    private static nint WindowProcedure(IntPtr window, uint message, nuint wParam, nint lParam)
    {
        if (s_current is { } queue)
        {
            switch (message)
            {
                case MouseMove: queue.Add(null, lParam); break;
                case LeftButtonDown: queue.Add(true, lParam); break;
                case LeftButtonUp: queue.Add(false, lParam); break;
                case KeyDown or SystemKeyDown when wParam == VirtualKeyF12:
                    if ((lParam & (1 << 30)) == 0) queue._screenshotKeys++; // bit 30: the key was down already (a repeat)
                    return 0;
                case KeyUp or SystemKeyUp when wParam == VirtualKeyF12:
                    return 0;
            }
        }
        return CallWindowProcW(s_next, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(IntPtr next, IntPtr window, uint message, nuint wParam, nint lParam);
}
