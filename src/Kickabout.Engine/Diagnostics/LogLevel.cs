namespace Kickabout.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    /// <summary>Detail for the log file only, never shown on standard error (what native libraries report, for instance).</summary>
    Detail,
}
