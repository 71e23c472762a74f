using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kickabout.Desktop.Input;

/// <summary>
/// The window's mouse presses, moves and releases as they arrive from the window system, in order.
/// raylib only keeps the button's state at each poll, so a click shorter than a frame (a touchpad
/// tap, a quick click) would vanish; this listens to the windowing library's own callbacks in
/// front of raylib's, which still run. Where those callbacks cannot be reached (a native build
/// without its symbol table, another system), <see cref="Install"/> says why and the input falls
/// back to sampling the button once a frame. Used on the window's thread only.
/// </summary>
internal sealed unsafe class MouseEventQueue
{
    private const int MaxQueued = 1024;

    private static readonly string[] Functions = ["glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback"];

    // The entry points as found (or why not); written once, before the window's thread reads it.
    private static volatile Found? s_found;

    // One window per process: the callbacks reach the queue through these.
    private static MouseEventQueue? s_current;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_nextButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> s_nextCursor;

    private readonly List<(bool? Down, Vector2 Position)> _events = new(64);
    private Vector2 _cursor;

    private MouseEventQueue() { }

    private sealed record Found(Dictionary<string, IntPtr>? Symbols, string? Problem);

    /// <summary>
    /// Finds the windowing library's entry points in raylib's file, once per process. Needs no
    /// window: the window's start does it on another thread while the window opens (reading the
    /// library's symbol table takes milliseconds); <see cref="Install"/> does it when nothing did.
    /// </summary>
    public static void FindFunctions()
    {
        if (s_found is not null) return;
        Dictionary<string, IntPtr>? symbols = null;
        string? problem;
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            symbols = ElfSymbols.Find(NativeLibrary.GetExport(library, "InitWindow"), "InitWindow", Functions, out problem);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = e.Message;
        }
        s_found = new Found(symbols, problem);
    }

    /// <summary>Starts listening to the open window; null (with why) when the callbacks cannot be reached.</summary>
    public static MouseEventQueue? Install(out string? problem)
    {
        FindFunctions();
        var (symbols, notFound) = s_found!;
        problem = notFound;
        if (symbols is null) return null;
        var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)symbols["glfwGetCurrentContext"];
        var window = currentContext();
        if (window == IntPtr.Zero) { problem = "no window is open"; return null; }
        var setButton = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr>)symbols["glfwSetMouseButtonCallback"];
        var setCursor = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>, IntPtr>)symbols["glfwSetCursorPosCallback"];

        var queue = new MouseEventQueue { _cursor = Raylib.GetMousePosition() };
        s_current = queue;
        s_nextButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setButton(window, &OnButton);
        s_nextCursor = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)setCursor(window, &OnCursor);
        return queue;
    }

    /// <summary>Stops handing events to this queue (the window is closing).</summary>
    public void Detach()
    {
        if (s_current == this) s_current = null;
    }

    /// <summary>Where the last event left the pointer, in window pixels (y down).</summary>
    public Vector2 Cursor => _cursor;

    /// <summary>The events since the last call, oldest first: Down true/false for the primary button, null for a move.</summary>
    public IReadOnlyList<(bool? Down, Vector2 Position)> Events => _events;

    public void Clear() => _events.Clear();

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
}
