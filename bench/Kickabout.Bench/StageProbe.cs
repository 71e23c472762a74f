/*
 * Splits one frame's allocation by stage, by reading the thread's running byte count at marks
 * placed around each stage's systems. The constructor registers the marks; for each frame the
 * caller runs BeginFrame, steps the runtime, then calls Report, all on the same thread because the
 * counter is per thread.
 */
using Kickabout.Engine.Core;

namespace Kickabout.Bench;

/// <summary>Allocation between marks at the start and end of each stage's systems: which part of the frame allocated.</summary>
public sealed class StageProbe
{
    /// <summary>
    /// Two marks for each of five stages: even indexes at the start, odd at the end. Zero means the
    /// mark has not run this frame.
    /// </summary>
    private readonly long[] _marks = new long[10];
    private long _start;

    private readonly GameRuntime _runtime;
    private readonly List<(FrameStage Stage, Mark End)> _ends = new();

    public StageProbe(GameRuntime runtime)
    {
        _runtime = runtime;
        int k = 0;
        foreach (var stage in new[] { FrameStage.Input, FrameStage.Physics, FrameStage.Navigation, FrameStage.Animation, FrameStage.Render })
        {
            runtime.AddSystemFirst(stage, new Mark(this, k++));
            var end = new Mark(this, k++);
            runtime.AddSystem(stage, end);
            _ends.Add((stage, end));
        }
    }

    public void BeginFrame()
    {
        // Systems added since (the physics world comes with the first body) run before the end marks.
        foreach (var (stage, end) in _ends)
        {
            _runtime.RemoveSystem(stage, end);
            _runtime.AddSystem(stage, end);
        }
        // Read after the re-registration above, so that its own allocations are not counted.
        _start = GC.GetAllocatedBytesForCurrentThread();
        Array.Fill(_marks, 0);
    }

    public string Report()
    {
        // Read before the arrays and strings below are allocated.
        long end = GC.GetAllocatedBytesForCurrentThread();
        // Entry i names the gap that ends at mark i; the eleventh runs from the last mark to the
        // end.
        string[] names = ["before input", "input", "loading and first frames", "physics", "frame steps and tasks", "navigation", "between navigation and animation", "animation", "late steps", "render", "end of frame"];
        var parts = new List<string>();
        long previous = _start;
        for (int i = 0; i <= _marks.Length; i++)
        {
            long at = i < _marks.Length ? _marks[i] : end;
            // A skipped mark leaves previous alone, so its bytes fall to the next mark that ran.
            if (at == 0) continue;
            if (at - previous > 0) parts.Add($"{names[i]} {at - previous}");
            previous = at;
        }
        return string.Join(", ", parts);
    }

    private sealed class Mark(StageProbe probe, int index) : IFrameSystem
    {
        public void RunStage(FrameStage stage) => probe._marks[index] = GC.GetAllocatedBytesForCurrentThread();
    }
}
