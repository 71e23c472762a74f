namespace Kickabout.Engine.Core;

/// <summary>
/// Game time, advanced by the runtime once per frame. Components never read the wall clock.
/// Game time runs at <see cref="TimeScale"/> times the frame's real length (slow motion) and
/// stands still while <see cref="Paused"/>; physics, frame tasks and animation follow it. The
/// unscaled values count the frames' real length, for what must move on in slow motion or a
/// pause (menus, screen transitions).
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time of the current frame (a fixed 1/60 s in headless runs at scale 1).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of game time since the runtime started, at the start of this frame.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; internal set; }

    /// <summary>The frame's real length in seconds, whatever the scale or pause.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Real seconds of frames since the runtime started, at the start of this frame.</summary>
    public double UnscaledTimeAsDouble { get; internal set; }

    /// <summary>Frames begun since the runtime started; the first frame is 1.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Frames per second that the host aims at.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>How fast game time runs against real time: 1 normally, below 1 in slow motion. Never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(value, 0f) : 1f;
    }

    /// <summary>While set, game time stands still (a pause menu is open); <see cref="TimeScale"/> is kept for afterwards.</summary>
    public bool Paused { get; set; }

    /// <summary>The scale this frame's game time runs at: 0 while paused, else <see cref="TimeScale"/>.</summary>
    public float EffectiveScale => Paused ? 0f : _timeScale;
}
