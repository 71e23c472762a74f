using Kickabout.Engine.Core;

namespace Kickabout.Engine.Diagnostics;

/// <summary>
/// The log of the runtime stepping on this thread, for code that has no component at hand
/// (static facades). Falls back to standard error when no runtime exists.
/// </summary>
public static class Log
{
    /// <summary>Logs a line at info level.</summary>
    public static void Info(string message)
    {
        if (GameRuntime.Current is { } r) r.Log.Info(message);
        else Console.Error.WriteLine($"[info] {message}");
    }

    /// <summary>Logs a line at error level.</summary>
    public static void Error(string message)
    {
        if (GameRuntime.Current is { } r) r.Log.Error(message);
        else Console.Error.WriteLine($"[error] {message}");
    }

    /// <summary>Logs a formatted line (invariant culture) at info level.</summary>
    public static void InfoFormat(string format, params object?[] args) =>
        Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    /// <summary>Logs a formatted line (invariant culture) at error level.</summary>
    public static void ErrorFormat(string format, params object?[] args) =>
        Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
}
