using System.Runtime.InteropServices;

namespace Kickabout.Desktop.Window;

/// <summary>
/// Whether a window can be opened. Opening one without an X display crashes the process inside
/// the native library, so hosts ask here first and report what is missing instead.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>What to do when there is no display, or the window does not open.</summary>
    public static string Advice { get; } = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        ? "install the graphics card's driver (the game needs OpenGL 3.3), or use --headless to play without a window"
        : "run under a display; on a machine without one install a virtual display and software OpenGL (Debian: apt-get install xvfb xauth libgl1-mesa-dri) and run under 'xvfb-run -a', or use --headless";

    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no X display (DISPLAY is not set)";
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"cannot connect to the X display '{name}'";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X client library libX11.so.6 is missing";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
