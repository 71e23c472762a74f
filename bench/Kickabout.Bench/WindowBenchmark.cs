using System.Diagnostics;
using Kickabout.Desktop.Autoplay;
using Kickabout.Desktop.Rendering;
using Kickabout.Desktop.Summary;
using Kickabout.Desktop.Window;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Game;
using Kickabout.Game.Scripts.Global;
using Raylib_cs;

namespace Kickabout.Bench;

/// <summary>
/// The game in its window, on every pitch of the first loop (or those named: <c>window Pitch_8_3
/// ...</c>), each in a hidden window of its own, on the main screen over the pitch:
/// <list type="bullet">
/// <item>uncapped, against the same-work floor: one frame of the game's own draw calls, recorded
/// and made again by a bare loop (the same meshes at the same detail, merged the same way, the same
/// shaders, textures and blending, the UI's rectangles and text), in the same window, taking turns
/// round by round; the worst pitch's ratio of frames per second is the figure;</item>
/// <item>at the 60 fps cap, the processor time of the whole process (the software rasteriser's
/// threads too) per frame of the game over the floor's;</item>
/// <item>then played by the autoplay bot through a goal and its result screen: the most any frame
/// allocates, on every thread, from the first second after each scene load on (as the run
/// summary counts them).</item>
/// </list>
/// <c>--fps</c>, <c>--cpu</c> and <c>--alloc</c> run only those parts; <c>--why</c> says in which part
/// of the frame each allocating frame allocated on the game's thread. Needs a display.
/// </summary>
public static class WindowBenchmark
{
    // Short turns, many of them: the machine's load drifts, and both sides must see the same drift.
    private const double FpsTurnSeconds = 0.4;
    private const int FpsRounds = 9;
    private const double CpuTurnSeconds = 0.5;
    private const int CpuRounds = 5;
    private const int CapFrameRate = 60;

    /// <summary>Longest play for the allocation part: most pitches see a goal and its result screen in far fewer frames.</summary>
    private const int MaxPlayFrames = 5400;

    /// <summary>Frames of the result screen played after a goal.</summary>
    private const int ResultFrames = 90;

    private static bool _why;

    public static int Run(string[] args)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"window: cannot open a window: {problem}. To fix it, {DisplayCheck.Advice}.");
            return 1;
        }
        bool fps = args.Contains("--fps"), cpu = args.Contains("--cpu"), alloc = args.Contains("--alloc");
        _why = args.Contains("--why");
        if (!fps && !cpu && !alloc) fps = cpu = alloc = true;
        var pitches = FrameBenchmark.FirstLoop();
        var named = args.Where(a => a.StartsWith("Pitch_", StringComparison.Ordinal)).ToList();
        if (named.Count > 0)
        {
            foreach (var name in named)
                if (!pitches.Exists(p => p.Scene == name))
                {
                    Console.Error.WriteLine($"window: no sub-level of the first loop plays {name}");
                    return 1;
                }
            pitches = pitches.FindAll(p => named.Contains(p.Scene));
        }

        var results = new List<PitchResult>();
        foreach (var position in pitches)
        {
            int code = OnPitch(position, (host, runtime) => results.Add(Measure(position.Scene, host, runtime, fps, cpu, alloc)));
            if (code != 0) return code;
        }

        if (fps)
        {
            var worst = results.MinBy(r => r.FpsRatio.Median)!;
            Console.WriteLine($"window worst pitch: {worst.Pitch}");
            Kickabout.Bench.Measure.Print("window worst pitch fps", worst.Fps, "F1");
            Kickabout.Bench.Measure.Print("window worst pitch floor fps", worst.FloorFps, "F1");
            Kickabout.Bench.Measure.Print("window worst pitch ratio", worst.FpsRatio, "F3");
            Kickabout.Bench.Measure.Print("window pitch ratio median", new Sample(results.Select(r => r.FpsRatio.Median).ToArray()), "F3");
        }
        if (cpu)
        {
            var worst = results.MaxBy(r => r.CpuRatio.Median)!;
            Console.WriteLine($"window cap cpu worst pitch: {worst.Pitch}");
            Kickabout.Bench.Measure.Print("window cap cpu ms per frame", worst.CpuMs, "F2");
            Kickabout.Bench.Measure.Print("window cap cpu floor ms per frame", worst.FloorCpuMs, "F2");
            Kickabout.Bench.Measure.Print("window cap cpu ratio", worst.CpuRatio, "F3");
        }
        if (alloc)
        {
            Kickabout.Bench.Measure.Print("window alloc bytes max", results.Max(r => r.AllocMax), "F0");
            Kickabout.Bench.Measure.Print("window alloc bytes total", results.Sum(r => r.AllocTotal), "F0");
            Kickabout.Bench.Measure.Print("window alloc screen change bytes max", results.Max(r => r.ChangeMax), "F0");
            Console.WriteLine($"window alloc pitches through a goal: {results.Count(r => r.Scored)} of {results.Count}");
        }
        return 0;
    }

    private static PitchResult Measure(string pitch, WindowHost host, GameRuntime runtime, bool fps, bool cpu, bool alloc)
    {
        var result = new PitchResult(pitch);
        var draws = host.Renderer.Draws;
        if (fps || cpu)
        {
            Kickabout.Bench.Measure.WarmUp(host.RunFrame);
            draws.Record();
            host.RunFrame();
            var frame = draws.StopRecording();
            for (int i = 0; i < 60; i++) draws.Replay(frame);
            Console.WriteLine($"window {pitch} meshes: {host.Renderer.MeshDrawCalls}, triangles: {host.Renderer.MeshTriangles}, draw calls recorded: {frame.Count}");

            if (fps)
            {
                var (ours, floor) = Kickabout.Bench.Measure.Alternating(FpsRounds, () => Fps(host.RunFrame), () => Fps(() => draws.Replay(frame)));
                result.Fps = ours;
                result.FloorFps = floor;
                // Each round's pair ran back to back: their ratio is steadier than the ratio of medians on a shared machine.
                result.FpsRatio = Kickabout.Bench.Measure.PairedRatios(ours, floor);
                Console.WriteLine($"window {pitch} fps: {ours.Median:F1} against {floor.Median:F1}, ratio {result.FpsRatio.Median:F3} ({result.FpsRatio.Min:F3}-{result.FpsRatio.Max:F3})");
            }
            if (cpu)
            {
                Raylib.SetTargetFPS(CapFrameRate);
                var (ours, floor) = Kickabout.Bench.Measure.Alternating(CpuRounds, () => CpuMsPerFrame(host.RunFrame), () => CpuMsPerFrame(() => draws.Replay(frame)));
                Raylib.SetTargetFPS(0);
                result.CpuMs = ours;
                result.FloorCpuMs = floor;
                result.CpuRatio = Kickabout.Bench.Measure.PairedRatios(ours, floor);
                Console.WriteLine($"window {pitch} cpu at {CapFrameRate} fps: {ours.Median:F2} ms a frame against {floor.Median:F2}, ratio {result.CpuRatio.Median:F3} ({result.CpuRatio.Min:F3}-{result.CpuRatio.Max:F3})");
            }
        }
        if (alloc) Play(result, host, runtime);
        return result;
    }

    /// <summary>The autoplay bot plays the pitch through a goal and its result screen (or for <see cref="MaxPlayFrames"/>), counting every frame's allocation.</summary>
    private static void Play(PitchResult result, WindowHost host, GameRuntime runtime)
    {
        var bot = new AutoplayBot(seed: 1);
        var meter = new FrameMeter(runtime);
        var probe = _why ? new StageProbe(runtime) : null;
        int resultFramesLeft = -1;
        for (int frame = 0; frame < MaxPlayFrames && resultFramesLeft != 0; frame++)
        {
            var (position, down) = bot.Decide(runtime);
            host.Input.InjectMouse(Desktop.Input.RaylibInput.ToScreen(position, runtime.Input.ScreenHeight), down);
            probe?.BeginFrame();
            meter.BeginFrame();
            host.RunFrame();
            meter.EndFrame();
            if (meter.LastFrameChangedState && meter.LastFrameBytes > result.ChangeMax) result.ChangeMax = meter.LastFrameBytes;
            if (meter.LastFrameCounted && meter.LastFrameBytes > 0) Console.WriteLine($"  {result.Pitch} frame {frame} ({GameManager.Instance?.State}): {meter.LastFrameBytes} B {probe?.Report()}");
            runtime.MakeCurrent();
            if (resultFramesLeft > 0) resultFramesLeft--;
            else if (resultFramesLeft < 0 && GameManager.Instance is { State: SessionState.Result, LastFailReason: FailReason.None })
            {
                result.Scored = true;
                resultFramesLeft = ResultFrames;
            }
        }
        host.Input.StopInjecting();
        result.AllocMax = meter.MaxBytes;
        result.AllocTotal = meter.TotalBytes;
        Console.WriteLine($"window {result.Pitch} alloc: {meter.MaxBytes} B max, {meter.TotalBytes} B in all over {meter.CountedFrames} frames{(result.Scored ? ", through a goal" : ", no goal")}");
    }

    /// <summary>Opens the game in a hidden window on the main screen over <paramref name="position"/>'s pitch, runs <paramref name="measure"/>, closes it.</summary>
    private static int OnPitch(LevelJump.Position position, Action<WindowHost, GameRuntime> measure)
    {
        var dataDir = Directory.CreateTempSubdirectory("kickabout-window-").FullName;
        try
        {
            using var host = new WindowHost(
                new GameRuntimeOptions { Content = FolderContentSource.FindDefault(), Types = GameSetup.RegisterTypes(new ContentTypes()), DataFolder = dataDir, LogToStandardError = false, Seed = 1 },
                new WindowHostOptions { Hidden = true, TargetFrameRate = 0, Audio = false, FixedDeltaTime = 1f / 60f, RememberPlace = false });
            var runtime = host.Runtime;
            LevelJump.Store(runtime.Prefs, position);
            runtime.Scenes.LoadNow(GameSetup.BootScene);
            for (int i = 0; i < 600 && !OnPitch(runtime, position.Scene); i++) host.RunFrame();
            if (!OnPitch(runtime, position.Scene))
            {
                Console.Error.WriteLine($"window: the session never showed {position.Scene}");
                return 1;
            }
            measure(host, runtime);
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static bool OnPitch(GameRuntime runtime, string scene)
    {
        runtime.MakeCurrent();
        if (GameManager.Instance?.State != SessionState.Main) return false;
        for (int i = 0; i < runtime.Scenes.LoadedScenes.Count; i++)
            if (runtime.Scenes.LoadedScenes[i].Name == scene) return true;
        return false;
    }

    private static double Fps(Action frame)
    {
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (watch.Elapsed.TotalSeconds < FpsTurnSeconds)
        {
            frame();
            frames++;
        }
        return frames / watch.Elapsed.TotalSeconds;
    }

    /// <summary>Processor time of the whole process per frame, in milliseconds, over a turn of frames.</summary>
    private static double CpuMsPerFrame(Action frame)
    {
        frame(); // the turn starts on a frame boundary of the cap
        var watch = Stopwatch.StartNew();
        double before = ProcessCpu.Seconds();
        int frames = 0;
        while (watch.Elapsed.TotalSeconds < CpuTurnSeconds)
        {
            frame();
            frames++;
        }
        return (ProcessCpu.Seconds() - before) * 1000.0 / frames;
    }

    private sealed class PitchResult(string pitch)
    {
        public string Pitch { get; } = pitch;
        public Sample Fps = new([0]), FloorFps = new([0]), FpsRatio = new([0]);
        public Sample CpuMs = new([0]), FloorCpuMs = new([0]), CpuRatio = new([0]);
        public long AllocMax, AllocTotal, ChangeMax;
        public bool Scored;
    }
}
