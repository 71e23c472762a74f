using System.Diagnostics;

namespace Kickabout.Desktop.Summary;

/// <summary>
/// Measures simulation time and managed allocation per frame. Allocation counts only steady
/// frames after the warm-up (the first second): frames in which no scene loaded and the session
/// did not change state, where the frame loop must not allocate.
/// </summary>
public sealed class FrameMeter
{
    public const int WarmUpFrames = 60;

    private long _ticks;
    private int _frames;
    private long _steadyBytes;
    private int _steadyFrames;
    private long _startBytes;
    private long _startTicks;

    public void BeginFrame()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void EndFrame(bool steady = true)
    {
        long ticks = Stopwatch.GetTimestamp() - _startTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        _ticks += ticks;
        _frames++;
        if (_frames > WarmUpFrames && steady)
        {
            _steadyBytes += bytes;
            _steadyFrames++;
        }
    }

    public int Frames => _frames;

    public double MillisecondsPerFrame => _frames == 0 ? 0 : _ticks * 1000.0 / Stopwatch.Frequency / _frames;

    public long BytesPerSteadyFrame => _steadyFrames == 0 ? 0 : _steadyBytes / _steadyFrames;
}
