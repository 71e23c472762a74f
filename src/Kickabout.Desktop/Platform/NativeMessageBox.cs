using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kickabout.Desktop.Platform;

/// <summary>
/// Tells a player who started the game without a terminal (from the applications menu, a file
/// manager, Explorer, the Dock) why it stopped: what goes to standard error alone is seen by
/// nobody there. Windows shows its own message box (and waits for it); Linux hands the text to
/// <c>zenity</c> or <c>kdialog</c> when one is installed, macOS to <c>osascript</c>, each started
/// with an argument list (never through a shell) and not waited for. Where there is a terminal,
/// or <c>KICKABOUT_NO_DIALOGS</c> is set (tests and scripts), nothing is shown.
/// </summary>
internal static partial class NativeMessageBox
{
    /// <summary>Set to anything to never show a message box (tests, scripts, CI).</summary>
    public const string OptOutVariable = "KICKABOUT_NO_DIALOGS";

    /// <summary>Whether a message box would be shown now: no terminal takes what the game prints, and no opt-out.</summary>
    public static bool Wanted =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable(OptOutVariable)) && !HasTerminal;

    // Windows: a windowed program has a terminal only when it attached to its parent's console or
    // was handed an error stream. Elsewhere: when standard error is a terminal.
    private static bool HasTerminal => OperatingSystem.IsWindows() ? WindowsConsole.HasErrorStream : !Console.IsErrorRedirected;

    /// <summary>Shows <paramref name="text"/> under <paramref name="title"/> when <see cref="Wanted"/>; a failure to show it is ignored.</summary>
    public static void ShowError(string title, string text)
    {
        if (!Wanted) return;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                _ = MessageBoxW(IntPtr.Zero, text, title, MessageBoxIconError);
                return;
            }
            var start = ArgumentsFor(title, text);
            if (start is null) return;
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or DllNotFoundException or EntryPointNotFoundException)
        {
            // Standard error and the log have the text already.
        }
    }

    /// <summary>The dialog program of this system started with the text as one argument; null when there is none.</summary>
    internal static ProcessStartInfo? ArgumentsFor(string title, string text)
    {
        string[] arguments;
        string? program;
        if (OperatingSystem.IsMacOS())
        {
            program = File.Exists("/usr/bin/osascript") ? "/usr/bin/osascript" : null;
            // The texts arrive as the script's arguments, so no quote in them can change the script.
            arguments = ["-e", "on run argv", "-e", "display alert (item 1 of argv) message (item 2 of argv) as critical", "-e", "end run", "--", title, text];
        }
        else if ((program = ProgramPath.Find("zenity")) is not null)
        {
            arguments = ["--error", "--no-markup", $"--title={title}", $"--text={text}"];
        }
        else if ((program = ProgramPath.Find("kdialog")) is not null)
        {
            arguments = ["--title", title, "--error", text];
        }
        else
        {
            arguments = [];
        }
        if (program is null) return null;
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return start;
    }

    private const uint MessageBoxIconError = 0x10; // MB_OK | MB_ICONERROR

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
