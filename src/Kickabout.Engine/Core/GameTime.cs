namespace Kickabout.Engine;

/// <summary>
/// Game time, advanced by the runtime once per frame. Components never read the wall clock.
/// </summary>
public sealed class GameTime
{
    /// <summary>Seconds of game time of the current frame (a fixed 1/60 s in headless runs).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of game time since the runtime started, at the start of this frame.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; internal set; }

    /// <summary>Frames begun since the runtime started; the first frame is 1.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Frames per second that the host aims at.</summary>
    public int TargetFrameRate { get; set; } = 60;
}
