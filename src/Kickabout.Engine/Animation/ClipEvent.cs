namespace Kickabout.Engine.Animation;

/// <summary>
/// A point of a clip that calls a method without parameters, named <see cref="Function"/>, on
/// every component of the animated object that has one.
/// </summary>
public sealed class ClipEvent
{
    public ClipEvent(float time, string function)
    {
        ArgumentException.ThrowIfNullOrEmpty(function);
        Time = time;
        Function = function;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    public string Function { get; }
}
