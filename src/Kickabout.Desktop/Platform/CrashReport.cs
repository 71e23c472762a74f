using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Kickabout.Desktop.Platform;

/// <summary>
/// An exception nobody caught ends the game; before it does, what happened is written to
/// <c>crash-YYYYMMDD-HHMMSS.txt</c> in the data folder (the version, the system, the exception
/// and the last lines of the log), the log and standard error say where, and a player without a
/// terminal is told in a message box. The next start in that folder says once where the file is.
/// </summary>
public static class CrashReport
{
    /// <summary>Holds the name of the crash file that the next start has to point at.</summary>
    public const string PendingFile = "crash-pending";

    /// <summary>Lines of the log copied into a crash file.</summary>
    public const int LogLines = 40;

    private static string? s_dataFolder;
    private static int s_installed;

    /// <summary>Catches every exception that would end the process from now on.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => OnUnhandled(e.ExceptionObject);
    }

    /// <summary>The data folder of this run, where crash files go (set once it is known).</summary>
    public static void UseDataFolder(string dataFolder) => Volatile.Write(ref s_dataFolder, dataFolder);

    private static void OnUnhandled(object exception)
    {
        var folder = Volatile.Read(ref s_dataFolder);
        string? path = null;
        try
        {
            if (folder is not null) path = Write(folder, exception.ToString() ?? exception.GetType().FullName ?? "unknown", DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"kickabout: the crash file could not be written: {e.Message}");
        }
        string summary = (exception is Exception ex ? $"{ex.GetType().Name}: {ex.Message}" : exception.ToString() ?? "unknown").TrimEnd('.');
        string where = path is null ? "" : $" What happened is in {path}.";
        if (folder is not null) LogFile.Append(folder, "error", $"The game stopped on an error nobody caught: {summary}.{where}");
        Console.Error.WriteLine($"kickabout: the game stopped on an error: {summary}.{where}");
        StandardStreams.Drain(); // the process ends after this handler: what was queued for the terminal goes out first
        NativeMessageBox.ShowError("Kickabout stopped", $"The game stopped on an error: {summary}.{where}");
    }

    /// <summary>
    /// Writes the crash file for <paramref name="exception"/> (its text) at local time <paramref name="now"/>,
    /// atomically, and marks it for the next start; returns its path.
    /// </summary>
    internal static string Write(string dataFolder, string exception, DateTime now)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Kickabout {Cli.CommandLine.Version} stopped on an error nobody caught.");
        text.AppendLine(CultureInfo.InvariantCulture, $"When: {now:yyyy-MM-dd HH:mm:ss} (local time)");
        text.AppendLine(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}, process {RuntimeInformation.ProcessArchitecture}");
        text.AppendLine();
        text.AppendLine("The error:");
        text.AppendLine(exception);
        text.AppendLine();
        var lines = LogFile.LastLines(dataFolder, LogLines);
        text.AppendLine(CultureInfo.InvariantCulture, $"The last {lines.Count} lines of {LogFile.FileName}:");
        foreach (var line in lines) text.AppendLine(line);

        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(dataFolder, $"crash-{stamp}.txt");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dataFolder, $"crash-{stamp}-{n}.txt");
        WriteAtomically(path, text.ToString());
        WriteAtomically(Path.Combine(dataFolder, PendingFile), Path.GetFileName(path));
        return path;
    }

    /// <summary>
    /// The crash file that the last run in <paramref name="dataFolder"/> left for this start to point
    /// at, once: null when there is none (or it was pointed at already, or is gone).
    /// </summary>
    public static string? TakePending(string dataFolder)
    {
        var marker = Path.Combine(dataFolder, PendingFile);
        try
        {
            if (!File.Exists(marker)) return null;
            string name;
            using (var reader = new StreamReader(Engine.Persistence.DataFile.OpenRead(marker))) name = reader.ReadLine()?.Trim() ?? "";
            File.Delete(marker);
            // Only a crash file's name in this folder: the marker decides nothing else.
            if (!name.StartsWith("crash-", StringComparison.Ordinal) || !name.EndsWith(".txt", StringComparison.Ordinal) || name != Path.GetFileName(name)) return null;
            var path = Path.Combine(dataFolder, name);
            return File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void WriteAtomically(string path, string text) => Engine.Persistence.AtomicFile.WriteAllText(path, text);
}
