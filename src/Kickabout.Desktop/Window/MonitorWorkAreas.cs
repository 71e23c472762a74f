using System.Runtime.InteropServices;
using Kickabout.Desktop.Input;
using Raylib_cs;

namespace Kickabout.Desktop.Window;

/// <summary>
/// The work area of each monitor (the desktop less its panels, docks and taskbar), in raylib's
/// order of the monitors. raylib gives only the monitors' whole rectangles: the work areas come
/// from the windowing library (GLFW's <c>glfwGetMonitorWorkarea</c>, see <see cref="GlfwFunctions"/>)
/// on Linux and macOS and from the system (<c>GetMonitorInfo</c>) on Windows; where neither
/// answers, the whole monitor counts. Needs the window open, on its thread.
/// </summary>
internal static unsafe partial class MonitorWorkAreas
{
    public static List<ScreenRect> Read()
    {
        int count = Raylib.GetMonitorCount();
        var areas = new List<ScreenRect>(Math.Max(count, 1));
        IntPtr* monitors = null;
        int glfwCount = 0;
        var getMonitors = (delegate* unmanaged[Cdecl]<int*, IntPtr*>)GlfwFunctions.Get("glfwGetMonitors");
        var getWorkArea = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, void>)GlfwFunctions.Get("glfwGetMonitorWorkarea");
        if (getMonitors != null && getWorkArea != null) monitors = getMonitors(&glfwCount);
        for (int i = 0; i < count; i++)
        {
            var position = Raylib.GetMonitorPosition(i);
            var whole = new ScreenRect((int)position.X, (int)position.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            ScreenRect? work = null;
            if (monitors != null && i < glfwCount)
            {
                int x, y, w, h;
                getWorkArea(monitors[i], &x, &y, &w, &h);
                work = new ScreenRect(x, y, w, h);
            }
            else if (OperatingSystem.IsWindows())
            {
                work = WindowsWorkArea(whole);
            }
            // Nonsense (an empty area, one off its monitor) counts as no answer.
            areas.Add(work is { Width: > 0, Height: > 0 } area && area.Overlap(whole) > 0 ? area : whole);
        }
        if (areas.Count == 0) areas.Add(new ScreenRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        return areas;
    }

    private static ScreenRect? WindowsWorkArea(ScreenRect monitor)
    {
        try
        {
            var handle = MonitorFromPoint(new Point(monitor.X + monitor.Width / 2, monitor.Y + monitor.Height / 2), DefaultToNearest);
            var info = new MonitorInfo { Size = sizeof(MonitorInfo) };
            if (handle == IntPtr.Zero || !GetMonitorInfoW(handle, ref info)) return null;
            return new ScreenRect(info.Work.Left, info.Work.Top, info.Work.Right - info.Work.Left, info.Work.Bottom - info.Work.Top);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const uint DefaultToNearest = 2; // MONITOR_DEFAULTTONEAREST

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Point(int X, int Y);

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left, Top, Right, Bottom;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public int Size;
        public Rect Monitor;
        public Rect Work;
        public uint Flags;
    }

    [LibraryImport("user32.dll")]
    private static partial IntPtr MonitorFromPoint(Point point, uint flags);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetMonitorInfoW(IntPtr monitor, ref MonitorInfo info);
}
