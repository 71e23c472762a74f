using Kickabout.Desktop;
using Kickabout.Desktop.Autoplay;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Game;
using Kickabout.Game.Scripts.Config;
using Kickabout.Game.Scripts.Global;
using Kickabout.Desktop.Summary;

namespace Kickabout.Bench;

/// <summary>
/// The frame loop: 1,000 idle behaviours (time and allocation of the loop itself), then the game
/// played by the autoplay bot on every pitch in turn, headless, counting the managed allocation on
/// all threads of every frame from the first second after each scene load on (as the run summary
/// counts them) and of the frames that start a sub-level. <c>frame --why</c> also says in which
/// part of the frame each allocating frame allocated (on the game's thread).
/// </summary>
public static class FrameBenchmark
{
    private sealed class IdleBehaviour : Behaviour
    {
        public int Ticks;
        protected override void OnFrame() => Ticks++;
        protected override void OnLateFrame() => Ticks--;
    }

    private const int DefaultFramesPerPitch = 3600;

    private static int _framesPerPitch = DefaultFramesPerPitch;

    public static int Run(string[] args)
    {
        bool why = args.Contains("--why");
        // `--frames N` plays each pitch (and the sub-levels after it) for N frames instead of 3,600.
        int framesAt = Array.IndexOf(args, "--frames");
        if (framesAt >= 0 && framesAt + 1 < args.Length && int.TryParse(args[framesAt + 1], out int frames) && frames > 0) _framesPerPitch = frames;
        // An exception caught inside the frame is the costliest allocation of all: say which.
        if (why) AppDomain.CurrentDomain.FirstChanceException += (_, e) => Console.WriteLine($"  exception: {e.Exception.GetType().Name}: {e.Exception.Message}");
        // `frame Pitch_3_2` plays that pitch alone, in a process that has played nothing before (as the game starts).
        var only = args.FirstOrDefault(a => a.StartsWith("Pitch_", StringComparison.Ordinal));
        if (only is null) Idle();

        long max = 0, startMax = 0;
        foreach (var position in FirstLoop())
        {
            var scene = position.Scene;
            if (only is not null && scene != only) continue;
            var (steadyMax, steadyFrames, steadyTotal, startBytes) = Pitch(position, why);
            Console.WriteLine($"frame {scene} counted frames: {steadyFrames}, alloc bytes max: {steadyMax}, in all: {steadyTotal}, at a sub-level start: {startBytes}");
            max = Math.Max(max, steadyMax);
            startMax = Math.Max(startMax, startBytes);
        }
        Measure.Print("frame alloc bytes max", max, "F0");
        Measure.Print("frame sub-level start alloc bytes max", startMax, "F0");
        return 0;
    }

    private static void Idle()
    {
        const int components = 1000, frames = 600;
        using var runtime = new GameRuntime(new GameRuntimeOptions { Content = new MemoryContentSource(), LogToStandardError = false, Seed = 1 });
        var root = runtime.CreateObject("Root");
        for (int i = 0; i < components; i++) runtime.CreateObject($"Idle {i}", root.Transform).AddComponent<IdleBehaviour>();
        Measure.WarmUp(() => runtime.Step(1f / 60f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sample = Measure.Runs(5, () => Measure.MillisecondsPerFrame(frames, () => runtime.Step(1f / 60f)));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Measure.Print("idle frame ms", sample);
        Measure.Print("idle frame bytes allocated", bytes / (5.0 * frames), "F0");
    }

    /// <summary>Every pitch of the first loop, bonus pitches included, as the level database orders them.</summary>
    internal static List<LevelJump.Position> FirstLoop()
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions { Content = FolderContentSource.FindDefault(), Types = GameSetup.RegisterTypes(new ContentTypes()), LogToStandardError = false });
        return LevelJump.FirstLoop(runtime.Content.GetAsset<LevelsDatabase>(LevelJump.DatabaseName));
    }

    /// <summary>Plays one pitch from a fresh data folder, starting at it in the first loop.</summary>
    private static (long SteadyMax, int SteadyFrames, long SteadyTotal, long StartBytes) Pitch(LevelJump.Position position, bool why)
    {
        var scene = position.Scene;
        var dataDir = Directory.CreateTempSubdirectory("kickabout-bench-").FullName;
        try
        {
            using var host = new HeadlessHost(new GameRuntimeOptions
            {
                Content = FolderContentSource.FindDefault(),
                Types = GameSetup.RegisterTypes(new ContentTypes()),
                DataFolder = dataDir,
                Seed = 1,
                LogToStandardError = false,
            });
            var runtime = host.Runtime;
            LevelJump.Store(runtime.Prefs, position);
            runtime.Scenes.LoadNow(GameSetup.BootScene);
            var bot = new AutoplayBot(seed: 1);
            var meter = new FrameMeter(runtime);
            var probe = why ? new StageProbe(runtime) : null;
            long startBytes = 0;
            int starts = 0;
            for (int frame = 1; frame <= _framesPerPitch; frame++)
            {
                var (pointer, down) = bot.Decide(runtime);
                runtime.Input.ReportPointer(-1, pointer, down);
                var stateBefore = GameManager.Instance?.State;
                probe?.BeginFrame();
                meter.BeginFrame();
                runtime.Step(HeadlessHost.FrameTime);
                meter.EndFrame();
                long bytes = meter.LastFrameBytes;
                runtime.MakeCurrent();
                var stateAfter = GameManager.Instance?.State;
                if (meter.LastFrameCounted)
                {
                    if (bytes > 0 && probe is not null) Console.WriteLine($"  {scene} frame {frame} ({stateAfter}): {bytes} B {probe.Report()}");
                }
                else if (stateAfter == SessionState.Playing && stateBefore != SessionState.Playing)
                {
                    // A sub-level starts: after the first, the session has made everything it needs once.
                    if (++starts > 1) startBytes = Math.Max(startBytes, bytes);
                    if (probe is not null) Console.WriteLine($"  {scene} frame {frame} start #{starts}: {bytes} B {probe.Report()}");
                }
            }
            long max = meter.MaxBytes, total = meter.TotalBytes;
            int steadyFrames = meter.CountedFrames;
            return (max, steadyFrames, total, startBytes);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
