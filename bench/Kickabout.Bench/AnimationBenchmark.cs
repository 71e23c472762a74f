using System.Diagnostics;
using Kickabout.Engine.Animation;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Bench;

/// <summary>
/// 30 stick-figure characters of 11 bones each, animated by the authored defender graph: they
/// walk, run and blend between the two, so that steady state includes transitions and blends.
/// Figures are for the animation step alone.
/// </summary>
public static class AnimationBenchmark
{
    private static readonly (string Name, string Parent, float X, float Y)[] Rig =
    [
        ("Hips", "", 0f, 0.95f), ("Spine", "Hips", 0f, 0.05f), ("Head", "Hips/Spine", 0f, 0.55f),
        ("ArmL", "Hips/Spine", -0.2f, 0.45f), ("ForearmL", "Hips/Spine/ArmL", 0f, -0.3f),
        ("ArmR", "Hips/Spine", 0.2f, 0.45f), ("ForearmR", "Hips/Spine/ArmR", 0f, -0.3f),
        ("LegL", "Hips", -0.1f, 0f), ("ShinL", "Hips/LegL", 0f, -0.45f),
        ("LegR", "Hips", 0.1f, 0f), ("ShinR", "Hips/LegR", 0f, -0.45f),
    ];

    /// <summary>Time and allocation between its start and stop systems, which bracket the animation system.</summary>
    private sealed class Meter
    {
        public readonly Stopwatch Watch = new();
        public long Bytes;
        private long _bytesAtStart;

        public IFrameSystem Start => new Mark(this, start: true);

        public IFrameSystem Stop => new Mark(this, start: false);

        private sealed class Mark(Meter meter, bool start) : IFrameSystem
        {
            public void RunStage(FrameStage stage)
            {
                if (start)
                {
                    meter._bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                    meter.Watch.Start();
                }
                else
                {
                    meter.Watch.Stop();
                    meter.Bytes += GC.GetAllocatedBytesForCurrentThread() - meter._bytesAtStart;
                }
            }
        }
    }

    public static int Run(string[] args)
    {
        const int characters = 30, measured = 720, runs = 5;
        using var runtime = new GameRuntime(new GameRuntimeOptions { Content = FolderContentSource.FindDefault(), LogToStandardError = false, Seed = 1 });
        var graph = AnimationContent.GetGraph(runtime.Content, "Defender");
        var animators = new Animator[characters];
        for (int c = 0; c < characters; c++)
        {
            var root = runtime.CreateObject($"Defender {c}");
            foreach (var (name, parent, x, y) in Rig)
            {
                var under = parent.Length == 0 ? root.Transform : root.Transform.Find(parent)!;
                runtime.CreateObject(name, under).Transform.LocalPosition = new System.Numerics.Vector3(x, y, 0f);
            }
            animators[c] = root.AddComponent<Animator>();
            animators[c].graph = graph;
        }

        // Bracket the animation step with two marks: a stage runs its systems in order.
        var system = AnimationSystem.For(runtime);
        var meter = new Meter();
        runtime.RemoveSystem(FrameStage.Animation, system);
        runtime.AddSystem(FrameStage.Animation, meter.Start);
        runtime.AddSystem(FrameStage.Animation, system);
        runtime.AddSystem(FrameStage.Animation, meter.Stop);

        for (int c = 0; c < characters; c++) animators[c].SetTrigger(c % 2 == 0 ? "Walk" : "Run");
        int frame = 0;
        Measure.WarmUp(() => Frame(runtime, animators, frame++));
        meter.Bytes = 0;

        long totalBefore = GC.GetAllocatedBytesForCurrentThread();
        var sample = Measure.Runs(runs, () =>
        {
            meter.Watch.Reset();
            for (int i = 0; i < measured; i++) Frame(runtime, animators, frame++);
            return meter.Watch.Elapsed.TotalMilliseconds / measured;
        });
        long totalBytes = GC.GetAllocatedBytesForCurrentThread() - totalBefore;

        Console.WriteLine($"animation characters: {characters}");
        Console.WriteLine($"animation bones per character: {Rig.Length}");
        Measure.Print("animation ms per frame", sample);
        Console.WriteLine($"animation bytes per frame: {meter.Bytes / (runs * measured)}");
        Console.WriteLine($"animation whole frame bytes per frame: {totalBytes / (runs * measured)}");
        return 0;
    }

    // Every second a third of the characters change pace (walkers run, runners blend back to a
    // walk), so that transitions and blends are part of the steady state.
    private static void Frame(GameRuntime runtime, Animator[] animators, int frame)
    {
        if (frame % 60 == 30)
            for (int c = frame / 60 % 3; c < animators.Length; c += 3)
            {
                if (animators[c].CurrentState?.Name == "Walk") animators[c].SetTrigger("Run");
                else animators[c].CrossFade("Walk", 0.2f);
            }
        runtime.Step(1f / 60f);
    }
}
