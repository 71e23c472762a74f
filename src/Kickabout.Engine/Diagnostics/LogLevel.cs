namespace Kickabout.Engine.Diagnostics;

/// <summary>How much a log line matters.</summary>
public enum LogLevel
{
    /// <summary>What happened, for the record.</summary>
    Info,
    /// <summary>Something was wrong and was put right (a reset value, a missing optional file).</summary>
    Warning,
    /// <summary>Something failed: an authoring fault, a failing component, lost input.</summary>
    Error,
    /// <summary>Detail for the log file only, never shown on standard error (what native libraries report, for instance).</summary>
    Detail,
}
