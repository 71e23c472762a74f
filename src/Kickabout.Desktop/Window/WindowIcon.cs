using Raylib_cs;

namespace Kickabout.Desktop.Window;

/// <summary>
/// The game's icon on its window: the title bar, the task switcher, the taskbar (the X window's
/// <c>_NET_WM_ICON</c> on Linux, the window's icon on Windows; macOS shows the bundle's icon and
/// ignores this). Read from <c>kickabout.png</c> beside the program, once per process and off the
/// window's thread (<see cref="Prepare"/>); a missing or unreadable file leaves the system's icon.
/// </summary>
internal static class WindowIcon
{
    public const string FileName = "kickabout.png";

    // Large enough for a task switcher, small enough to hand to the window system at once.
    private const int Size = 64;

    private static readonly object Gate = new();
    private static Image s_image;
    private static bool s_read;

    /// <summary>Reads and scales the icon (CPU work only: no window needed).</summary>
    public static void Prepare()
    {
        lock (Gate)
        {
            if (s_read) return;
            s_read = true;
            var path = Path.Combine(AppContext.BaseDirectory, FileName);
            if (!File.Exists(path)) return;
            var image = Raylib.LoadImage(path);
            if (!Raylib.IsImageValid(image)) return;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8); // the only format the window system takes
            if (image.Width != Size || image.Height != Size) Raylib.ImageResize(ref image, Size, Size);
            s_image = image;
        }
    }

    /// <summary>Puts the icon on the open window; true when there was one to put.</summary>
    public static bool Apply()
    {
        Prepare();
        lock (Gate)
        {
            if (!Raylib.IsImageValid(s_image)) return false;
            Raylib.SetWindowIcon(s_image);
            return true;
        }
    }
}
