/*
 * Measures what one runtime frame costs with the bridge left alone and with callback keys queued
 * before the step. Run sets up the runtime and the bridge, registers the callbacks once, and calls
 * Report for each case; Report warms up and then times Frame. Both cases share one runtime, so the
 * idle one runs before any key is queued.
 */
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Game;
using Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Bench;

/// <summary>The SDK bridge's frame step with the real stand-in library: idle, and with keys queued every frame.</summary>
public static class SdkBridgeBenchmark
{
    public static int Run(string[] args)
    {
        const int measured = 3000, keysPerFrame = 16;
        using var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Content = new MemoryContentSource(),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            LogToStandardError = false,
            Seed = 1,
        });
        AdPagesMgr.InitWithUserGroup(1);
        var bridge = VellmarSdk.Instance!;
        int runs = 0;
        var keys = new int[keysPerFrame];
        // Registered as repeatable, since the same keys are queued again in each frame.
        for (int i = 0; i < keysPerFrame; i++) keys[i] = VellmarSdk.AddCallback(() => runs++, isCallOnce: false);

        Report("sdk idle frame", runtime, measured, null, keys);
        Report($"sdk frame with {keysPerFrame} queued keys", runtime, measured, bridge, keys);
        // Exits with 0 only if at least one callback ran, so timing a queue that never delivers
        // counts as a failure.
        return runs > 0 ? 0 : 1;
    }

    /// <summary>
    /// A null bridge means nothing is queued. Bytes are averaged over 5 * 3000 = 15,000 frames in
    /// integer division, so a total below 15,000 prints as 0.
    /// </summary>
    private static void Report(string name, GameRuntime runtime, int measured, VellmarSdk? bridge, int[] keys)
    {
        const int runs = 5;
        Kickabout.Bench.Measure.WarmUp(() => Frame(runtime, bridge, keys));
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sample = Kickabout.Bench.Measure.Runs(runs, () => 1000.0 * Kickabout.Bench.Measure.MillisecondsPerFrame(measured, () => Frame(runtime, bridge, keys)));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{name} bytes allocated: {bytes / (runs * measured)}");
        Kickabout.Bench.Measure.Print($"{name} us", sample, "F3");
    }

    /// <summary>
    /// Queueing is part of the measured frame, in both time and bytes.
    /// </summary>
    private static void Frame(GameRuntime runtime, VellmarSdk? bridge, int[] keys)
    {
        if (bridge is not null)
            for (int k = 0; k < keys.Length; k++) bridge.QueueOnMainThread(keys[k]);
        runtime.Step(1f / 60f);
    }
}
