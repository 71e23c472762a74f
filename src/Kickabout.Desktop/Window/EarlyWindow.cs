using Kickabout.Desktop.Platform;
using Raylib_cs;

namespace Kickabout.Desktop.Window;

/// <summary>
/// perf: opens the game's window first, on the main thread, while the command line is read and
/// the data folder, content and runtime are made on others: opening a window is most of a start,
/// and nothing it needs comes from them. It opens hidden, at the game window's size and title;
/// the window host that takes it (<see cref="TryTake"/>) shows it for the first frame. A start
/// that ends before (a mistyped flag, a data folder in use) closes it unseen. Only for runs that
/// will open the game's own window: not headless, help, version or the pitch editor's.
/// </summary>
internal static class EarlyWindow
{
    private static readonly WindowHostOptions Usual = new();
    private static bool s_open;

    /// <summary>Whether these arguments ask for the game's window (a guess before parsing; a wrong one only opens a window for nothing, unseen).</summary>
    public static bool Wanted(string[] args)
    {
        foreach (var a in args)
            if (a is "--headless" or "--help" or "-h" or "-?" or "--version" || a.StartsWith("--edit", StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>Opens the hidden window (nothing when there is no display: the host's own attempt says why).</summary>
    public static void Open(string[] args)
    {
        if (s_open || DisplayCheck.Problem() is not null) return;
        NativeLogs.Route();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow);
        WindowHost.OpenWindow(Usual, DataFolder.Locate(RequestedDataFolder(args)) is { } folder && Directory.Exists(folder) ? folder : null);
        s_open = Raylib.IsWindowReady();
    }

    /// <summary>Hands the window to a host that opens one like it; false (and the window closed) for another kind.</summary>
    public static bool TryTake(WindowHostOptions options)
    {
        if (!s_open) return false;
        s_open = false;
        if (options.Width == Usual.Width && options.Height == Usual.Height && options.Title == Usual.Title && !options.Hidden) return true;
        Raylib.CloseWindow();
        return false;
    }

    /// <summary>Closes the window when no host took it.</summary>
    public static void Close()
    {
        if (!s_open) return;
        s_open = false;
        Raylib.CloseWindow();
    }

    private static string? RequestedDataFolder(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir") return i + 1 < args.Length ? args[i + 1] : null;
            if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal) || args[i].StartsWith("--data-dir:", StringComparison.Ordinal)) return args[i]["--data-dir=".Length..];
        }
        return null;
    }
}
