using System.Globalization;

namespace Kickabout.Engine.Diagnostics;

/// <summary>
/// The engine log: info and error lines to standard error and to a log file in the data folder
/// (detail lines to the file only).
/// A failing log file never stops the game; it is dropped with one note on standard error.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly object _lock = new();
    private readonly bool _toStandardError;
    private StreamWriter? _file;
    private int _errors;

    /// <summary>A log appending to <paramref name="filePath"/> (none when null), and to standard error when <paramref name="toStandardError"/>.</summary>
    public GameLog(string? filePath, bool toStandardError)
    {
        _toStandardError = toStandardError;
        FilePath = filePath;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[error] cannot open the log file '{filePath}': {e.Message}");
        }
    }

    /// <summary>The log file, or null.</summary>
    public string? FilePath { get; }

    /// <summary>Errors logged so far.</summary>
    public int ErrorCount => Volatile.Read(ref _errors);

    /// <summary>Raised for every line, with its level; tests and the debug window listen.</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>Logs a line at info level.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs a line at warning level.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs a line at error level; <see cref="ErrorCount"/> counts it.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A line for the log file only: kept for whoever looks into a problem, not shown on standard error.</summary>
    public void Detail(string message) => Write(LogLevel.Detail, message);

    /// <summary>Logs a formatted line (invariant culture) at info level.</summary>
    public void InfoFormat(string format, params object?[] args) => Info(string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>Logs a formatted line (invariant culture) at error level.</summary>
    public void ErrorFormat(string format, params object?[] args) => Error(string.Format(CultureInfo.InvariantCulture, format, args));

    private void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref _errors);
        var line = $"[{Tag(level)}] {message}";
        lock (_lock)
        {
            if (_toStandardError && level != LogLevel.Detail) Console.Error.WriteLine(line);
            try
            {
                _file?.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                _file = null;
                Console.Error.WriteLine($"[error] the log file failed and is closed: {e.Message}");
            }
        }
        LineWritten?.Invoke(level, message);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Detail => "detail",
        _ => "error",
    };

    /// <summary>Closes the log file.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
