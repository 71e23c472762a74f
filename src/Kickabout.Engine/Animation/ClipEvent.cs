namespace Kickabout.Engine.Animation;

/// <summary>
/// A point of a clip that calls a method without parameters, named <see cref="Function"/>, on
/// every component of the animated object that has one.
/// </summary>
public sealed class ClipEvent
{
    /// <summary>An event at <paramref name="time"/> seconds into its clip that calls <paramref name="function"/>.</summary>
    public ClipEvent(float time, string function)
    {
        ArgumentException.ThrowIfNullOrEmpty(function);
        Time = time;
        Function = function;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    /// <summary>The name of the method called on the components of the animated object when the event is reached.</summary>
    public string Function { get; }
}
