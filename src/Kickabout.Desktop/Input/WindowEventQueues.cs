namespace Kickabout.Desktop.Input;

/// <summary>Picks this system's way into the window's events (see <see cref="IWindowEventQueue"/>).</summary>
internal static class WindowEventQueues
{
    /// <summary>The summary's name for input that samples the mouse button once a frame.</summary>
    public const string PolledPath = "polled";

    /// <summary>Does what needs no window ahead (finding entry points), on any thread, once per process.</summary>
    public static void Prepare()
    {
        if (!OperatingSystem.IsWindows()) GlfwFunctions.Prepare();
    }

    /// <summary>Starts listening to the open window; null, with why, when this system offers no way in.</summary>
    public static IWindowEventQueue? Install(out string? problem) =>
        OperatingSystem.IsWindows() ? Win32EventQueue.Install(out problem) : GlfwEventQueue.Install(out problem);
}
