using System.Diagnostics;
using System.Globalization;

namespace Kickabout.Bench;

/// <summary>
/// How every benchmark measures: warm up until the runtime has stopped compiling (tiered
/// compilation has promoted the hot code to tier 1), then time several runs and report their
/// median and spread. A benchmark with a floor times the floor in the same process, taking turns
/// with its own runs, and reports the ratio of the medians.
/// </summary>
public static class Measure
{
    /// <summary>Shortest warm-up: the runtime waits 100 ms after start-up calls before promoting, then compiles in the background.</summary>
    private static readonly TimeSpan MinimumWarmUp = TimeSpan.FromSeconds(1.5);

    private static readonly TimeSpan MaximumWarmUp = TimeSpan.FromSeconds(30);

    /// <summary>A window of the warm-up: long enough that the runtime's 100 ms promotion delay and a background compile fit in it.</summary>
    private static readonly TimeSpan Window = TimeSpan.FromMilliseconds(300);

    /// <summary>
    /// Runs <paramref name="frame"/> until no method was compiled during two windows of 0.3 s in a
    /// row (and at least 1.5 s have passed, at most 30 s); returns the frames run. The runtime
    /// promotes hot code to tier 1 in the background only after 100 ms without new compiles, so a
    /// quiet window means the steady loop runs its final code.
    /// </summary>
    public static int WarmUp(Action frame)
    {
        var watch = Stopwatch.StartNew();
        int frames = 0, quietWindows = 0;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        while (watch.Elapsed < MaximumWarmUp)
        {
            var windowEnd = watch.Elapsed + Window;
            while (watch.Elapsed < windowEnd)
            {
                frame();
                frames++;
            }
            long now = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
            quietWindows = now == compiled ? quietWindows + 1 : 0;
            compiled = now;
            if (quietWindows >= 2 && watch.Elapsed >= MinimumWarmUp) break;
        }
        Console.WriteLine($"warm-up: {frames} frames in {watch.Elapsed.TotalSeconds:F1} s");
        return frames;
    }

    /// <summary>Calls <paramref name="run"/> <paramref name="runs"/> times and returns its figures, sorted.</summary>
    public static Sample Runs(int runs, Func<double> run)
    {
        var values = new double[runs];
        for (int i = 0; i < runs; i++) values[i] = run();
        return new Sample(values);
    }

    /// <summary>Runs ours and the floor in turn, <paramref name="runs"/> times each, so both see the same machine.</summary>
    public static (Sample Ours, Sample Floor) Alternating(int runs, Func<double> ours, Func<double> floor)
    {
        var a = new double[runs];
        var b = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            a[i] = ours();
            b[i] = floor();
        }
        return (new Sample(a), new Sample(b));
    }

    /// <summary>The ratios of ours over the floor run by run (each pair ran back to back, under the same load).</summary>
    public static Sample PairedRatios(Sample ours, Sample floor) => new(ours.Ratios(floor));

    /// <summary>Milliseconds per call of <paramref name="frame"/> over <paramref name="frames"/> calls.</summary>
    public static double MillisecondsPerFrame(int frames, Action frame)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return watch.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>Prints "name: median" and "name spread: min-max (n runs)".</summary>
    public static void Print(string name, Sample sample, string format = "F4")
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"{name}: {sample.Median.ToString(format, c)}");
        Console.WriteLine($"{name} spread: {sample.Min.ToString(format, c)}-{sample.Max.ToString(format, c)} ({sample.Count} runs)");
    }

    /// <summary>Prints one figure.</summary>
    public static void Print(string name, double value, string format = "F4") =>
        Console.WriteLine($"{name}: {value.ToString(format, CultureInfo.InvariantCulture)}");

    /// <summary>Prints ours, the floor and the ratio of their medians (ours over the floor).</summary>
    public static double PrintRatio(string name, Sample ours, Sample floor, string unit, string format = "F4")
    {
        Print($"{name} {unit}", ours, format);
        Print($"{name} floor {unit}", floor, format);
        double ratio = ours.Median / floor.Median;
        Print($"{name} ratio", ratio, "F3");
        return ratio;
    }

    /// <summary>Collects what the warm-up left behind, so that a run does not pay for it.</summary>
    public static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
