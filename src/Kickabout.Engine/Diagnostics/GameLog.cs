using System.Globalization;
using Kickabout.Engine.Persistence;

namespace Kickabout.Engine.Diagnostics;

/// <summary>
/// The engine log: info and error lines to standard error and to a log file in the data folder
/// (detail lines to the file only). The file is rotated at <see cref="MaxFileBytes"/>: it becomes
/// <c>NAME.1</c> (the older ones <c>NAME.2</c> and <c>NAME.3</c>; the oldest goes), at start and
/// whenever a long run fills it. A failing log file never stops the game; it is dropped with one
/// note on standard error, and so is a log file that is not a plain file (a link, a named pipe).
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>The size at which a log file is rotated.</summary>
    public const long MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>How many rotated files are kept beside the log.</summary>
    public const int KeptFiles = 3;

    private readonly object _lock = new();
    private readonly bool _toStandardError;
    private StreamWriter? _file;
    private long _fileBytes;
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
            if (File.Exists(filePath) && new FileInfo(filePath).Length >= MaxFileBytes) Rotate(filePath, KeptFiles);
            Open(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[error] cannot open the log file '{filePath}': {DataFile.Describe(e)}");
        }
    }

    /// <summary>
    /// Renames <paramref name="path"/> to <c>PATH.1</c>, after moving <c>PATH.1</c> to <c>PATH.2</c>
    /// and so on up to <paramref name="kept"/>; the oldest is replaced. Renaming never follows a
    /// link. What cannot be renamed stays; the caller goes on with what it has.
    /// </summary>
    public static void Rotate(string path, int kept)
    {
        try
        {
            for (int n = kept - 1; n >= 1; n--)
                if (File.Exists($"{path}.{n}")) File.Move($"{path}.{n}", $"{path}.{n + 1}", overwrite: true);
            File.Move(path, $"{path}.1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Open(string path)
    {
        var stream = DataFile.OpenAppend(path);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream) { AutoFlush = true };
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
                if (_file is not null)
                {
                    _file.WriteLine(line);
                    _fileBytes += line.Length + 1;
                    if (_fileBytes >= MaxFileBytes) RotateOpenFile();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _file = null;
                Console.Error.WriteLine($"[error] the log file failed and is closed: {e.Message}");
            }
        }
        LineWritten?.Invoke(level, message);
    }

    // A long run fills the file: it is rotated as at start and a new one begun.
    private void RotateOpenFile()
    {
        _file!.Dispose();
        _file = null;
        Rotate(FilePath!, KeptFiles);
        Open(FilePath!);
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
