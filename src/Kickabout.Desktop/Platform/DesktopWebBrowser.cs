using System.Diagnostics;
using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Platform;

namespace Kickabout.Desktop.Platform;

/// <summary>
/// Opens web pages with the desktop's own opener: <c>xdg-open</c> on Linux and the BSDs,
/// <c>open</c> on macOS, the shell's URL handler on Windows. The address, already checked to be
/// http or https or a page beside the program (see <see cref="WebAddress"/>), is handed over as
/// one argument of an argument list, never as part of a shell command line, so no address can run
/// anything else.
/// </summary>
public sealed class DesktopWebBrowser : IWebBrowser
{
    private readonly GameLog _log;
    private readonly string? _opener;
    private readonly bool _shellHandler;

    /// <param name="log">where a missing opener or a failed start is reported</param>
    /// <param name="opener">the program to hand addresses to; null for this platform's own</param>
    public DesktopWebBrowser(GameLog log, string? opener = null)
    {
        _log = log;
        _shellHandler = opener is null && OperatingSystem.IsWindows();
        _opener = opener ?? (_shellHandler ? null : FindOpener());
    }

    /// <summary>The platform's opener found on this machine (a full path), or null when it has none.</summary>
    public static string? FindOpener()
    {
        if (OperatingSystem.IsMacOS()) return File.Exists("/usr/bin/open") ? "/usr/bin/open" : ProgramPath.Find("open");
        if (OperatingSystem.IsWindows()) return null;
        return ProgramPath.Find("xdg-open");
    }

    public void Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!WebAddress.TryParse(address.AbsoluteUri, out var checkedAddress))
        {
            _log.Error($"Refusing to open '{address}': only http and https web addresses and the pages beside the program are opened.");
            return;
        }
        var text = checkedAddress.AbsoluteUri;
        ProcessStartInfo start;
        if (_shellHandler)
        {
            // The shell looks the scheme up in its URL handlers; no command line is built.
            start = new ProcessStartInfo(text) { UseShellExecute = true };
        }
        else if (_opener is null)
        {
            _log.Info($"No program to open web pages was found on this system (looked for {OpenerName}); not opening {text}.");
            return;
        }
        else
        {
            start = new ProcessStartInfo(_opener) { UseShellExecute = false };
            start.ArgumentList.Add(text);
        }
        try
        {
            using var process = Process.Start(start);
            _log.Info($"Opened {text} with {(_shellHandler ? "the shell's URL handler" : _opener)}.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Error($"Cannot open {text} with {(_shellHandler ? "the shell's URL handler" : _opener)}: {e.Message}");
        }
    }

    private static string OpenerName => OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}
