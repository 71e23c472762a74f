using System.Diagnostics;
using Kickabout.Engine;
using Kickabout.Engine.Content;

namespace Kickabout.Bench;

/// <summary>A frame of 1,000 idle behaviours (each with a per-frame and a late step that do nothing).</summary>
public static class FrameBenchmark
{
    private sealed class IdleBehaviour : Behaviour
    {
        public int Ticks;
        protected override void OnFrame() => Ticks++;
        protected override void OnLateFrame() => Ticks--;
    }

    public static int Run(string[] args)
    {
        const int components = 1000, warmUp = 120, measured = 1200;
        using var runtime = new GameRuntime(new GameRuntimeOptions { Content = new MemoryContentSource(), LogToStandardError = false, Seed = 1 });
        var root = runtime.CreateObject("Root");
        for (int i = 0; i < components; i++) runtime.CreateObject($"Idle {i}", root.Transform).AddComponent<IdleBehaviour>();

        for (int i = 0; i < warmUp; i++) runtime.Step(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) runtime.Step(1f / 60f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"idle frame bytes allocated: {bytes / measured}");
        Console.WriteLine($"idle frame ms: {sw.Elapsed.TotalMilliseconds / measured:F4}");
        return 0;
    }
}
