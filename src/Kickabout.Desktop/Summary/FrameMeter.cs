using System.Diagnostics;
using Kickabout.Engine.Core;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Desktop.Summary;

/// <summary>
/// Measures simulation time per frame and managed allocation in frames, on every thread of the
/// process (a frame's work may go to other threads). Allocation counts only the frames from the
/// first second after each scene load on, and none in which a scene loads or the session changes
/// its state (a screen comes, the position is saved, the SDK is told): those build and write;
/// every other frame must allocate nothing.
/// </summary>
public sealed class FrameMeter
{
    /// <summary>Unscaled seconds after a scene load in which frames may still allocate (objects placed by their first steps, first uses).</summary>
    public const double SettleSeconds = 1.0;

    private readonly GameRuntime _runtime;
    private long _ticks;
    private long _startBytes;
    private long _startTicks;
    private double _lastLoad = double.NegativeInfinity;
    private bool _loadedThisFrame;
    private bool _counts;
    private SessionState? _state;

    public FrameMeter(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Scenes.SceneLoaded += _ =>
        {
            _loadedThisFrame = true;
            _lastLoad = runtime.Time.UnscaledTimeAsDouble;
        };
    }

    public void BeginFrame()
    {
        _loadedThisFrame = false;
        _counts = _runtime.Time.UnscaledTimeAsDouble - _lastLoad >= SettleSeconds;
        _state = SessionStateNow();
        _startBytes = GC.GetTotalAllocatedBytes(precise: true);
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        _ticks += Stopwatch.GetTimestamp() - _startTicks;
        LastFrameBytes = GC.GetTotalAllocatedBytes(precise: true) - _startBytes;
        Frames++;
        bool settled = _counts && !_loadedThisFrame;
        LastFrameChangedState = settled && _state != SessionStateNow();
        LastFrameCounted = settled && !LastFrameChangedState;
        if (!LastFrameCounted) return;
        CountedFrames++;
        TotalBytes += LastFrameBytes;
        MaxBytes = Math.Max(MaxBytes, LastFrameBytes);
    }

    private SessionState? SessionStateNow()
    {
        _runtime.MakeCurrent();
        return GameManager.Instance?.State;
    }

    public int Frames { get; private set; }

    public double MillisecondsPerFrame => Frames == 0 ? 0 : _ticks * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>Frames whose allocation counts: a second or more after the last scene load, with none in them and the session's state kept.</summary>
    public int CountedFrames { get; private set; }

    /// <summary>The most any counted frame allocated, in bytes, on all threads.</summary>
    public long MaxBytes { get; private set; }

    /// <summary>What the counted frames allocated in all, in bytes, on all threads.</summary>
    public long TotalBytes { get; private set; }

    /// <summary>What the last frame allocated, on all threads, and whether it counted.</summary>
    public long LastFrameBytes { get; private set; }

    public bool LastFrameCounted { get; private set; }

    /// <summary>Whether the last frame was settled but the session changed its state in it (which is why it did not count).</summary>
    public bool LastFrameChangedState { get; private set; }
}
