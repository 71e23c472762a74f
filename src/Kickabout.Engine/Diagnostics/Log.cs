using Kickabout.Engine.Core;

namespace Kickabout.Engine.Diagnostics;

/// <summary>
/// The log of the runtime stepping on this thread, for code that has no component at hand
/// (static facades). Falls back to standard error when no runtime exists.
/// </summary>
public static class Log
{
    public static void Info(string message)
    {
        if (GameRuntime.Current is { } r) r.Log.Info(message);
        else Console.Error.WriteLine($"[info] {message}");
    }

    public static void Error(string message)
    {
        if (GameRuntime.Current is { } r) r.Log.Error(message);
        else Console.Error.WriteLine($"[error] {message}");
    }

    public static void InfoFormat(string format, params object?[] args) =>
        Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    public static void ErrorFormat(string format, params object?[] args) =>
        Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
}
