namespace Kickabout.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
