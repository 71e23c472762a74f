/*
 * Drives a headless game with a bot and turns what happens into a summary and an exit code. Run is
 * a thin wrapper that prints; Measure does the work and hands back a Result. Each pass of its loop
 * asks the bot for a pointer position, reports it to the runtime's input, steps one frame and then
 * reads the session state. The order matters, since the step must see that frame's input and the
 * count must see the state the step left behind.
 */
using System.Globalization;
using Kickabout.Desktop.Autoplay;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Game;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Reliability;

/// <summary>
/// A long headless game played by the autoplay bot through the same input path as a person, on a
/// fresh data folder: it counts the sub-levels played (each attempt that ends in a result), the
/// errors logged and any exception that leaves a frame, and reports the managed heap after every
/// 1,000 sub-levels. Ten minutes of game time without a result is a stall and ends the run.
/// </summary>
public static class SoakRun
{
    /// <summary>
    /// 36,000 frames, counted from the last new result, or from the start while there is none.
    /// </summary>
    private const int StallFrames = 60 * 60 * 10;

    /// <summary>
    /// Returns 0 only when no exception left a frame and the run did not stall; logged errors are
    /// printed but do not affect the code. Heap lines appear during the run, the summary after it.
    /// </summary>
    public static int Run(int subLevels, int seed, TextWriter output)
    {
        var result = Measure(subLevels, seed, heap => output.WriteLine(heap));
        foreach (var line in result.Lines) output.WriteLine(line);
        return result.Exceptions == 0 && !result.Stalled ? 0 : 1;
    }

    /// <summary>What a soak found; <see cref="Lines"/> prints it.</summary>
    public sealed record Result(int SubLevels, int Clears, int Fails, long Frames, int Errors, int Exceptions, bool Stalled, double PeakHeapMegabytes, IReadOnlyList<string> Lines);

    public static Result Measure(int subLevels, int seed, Action<string>? heapLine = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("kickabout-soak-").FullName;
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its data folder.
            using var host = new HeadlessHost(new GameRuntimeOptions
            {
                Content = FolderContentSource.FindDefault(),
                Types = GameSetup.RegisterTypes(new ContentTypes()),
                DataFolder = dataDir,
                Seed = seed,
                LogToStandardError = false,
            });
            var runtime = host.Runtime;
            host.LoadScene(GameSetup.BootScene);
            var bot = new AutoplayBot(seed);
            int played = 0, clears = 0, fails = 0, exceptions = 0;
            long frames = 0, lastResultFrame = 0;
            double peak = 0;
            bool stalled = false, inResult = false;
            var c = CultureInfo.InvariantCulture;
            while (played < subLevels)
            {
                var (position, down) = bot.Decide(runtime);
                runtime.Input.ReportPointer(-1, position, down);
                try
                {
                    runtime.Step(HeadlessHost.FrameTime);
                }
                catch (Exception e)
                {
                    exceptions++;
                    Console.Error.WriteLine($"  soak: frame {frames} threw: {e}");
                    // The eleventh exception ends the run, before its frame is counted; up to ten
                    // are tolerated and play goes on.
                    if (exceptions > 10) break;
                }
                frames++;
                var session = GameManager.Instance;
                bool nowInResult = session?.State == SessionState.Result;
                // Counts only the frame that enters the result state: a result showing for 90
                // frames adds one to played, not 90.
                if (nowInResult && !inResult)
                {
                    played++;
                    if (session!.LastFailReason == FailReason.None) clears++; else fails++;
                    lastResultFrame = frames;
                    if (played % 1000 == 0)
                    {
                        // Forces a full collection first, so the figure reflects live objects
                        // rather than garbage awaiting collection. The peak is the highest of
                        // these samples and stays 0 in a run of under 1,000 sub-levels.
                        double mb = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
                        peak = Math.Max(peak, mb);
                        heapLine?.Invoke($"soak.heapMB.after{played.ToString(c)}: {mb.ToString("F1", c)}");
                    }
                }
                inResult = nowInResult;
                if (frames - lastResultFrame > StallFrames)
                {
                    stalled = true;
                    Console.Error.WriteLine($"  soak: no result for {StallFrames} frames at {GameSetup.Snapshot(runtime)}");
                    break;
                }
            }
            int errors = runtime.Log.ErrorCount;
            var lines = new List<string>
            {
                $"soak.subLevels: {played.ToString(c)}",
                $"soak.clears: {clears.ToString(c)}",
                $"soak.fails: {fails.ToString(c)}",
                $"soak.frames: {frames.ToString(c)}",
                $"soak.runningNumber: {GameSetup.Snapshot(runtime).TotalSubLevel.ToString(c)}",
                $"soak.errors: {errors.ToString(c)}",
                $"soak.exceptions: {exceptions.ToString(c)}",
                $"soak.stalls: {(stalled ? 1 : 0).ToString(c)}",
                $"soak.heapMB.peak: {peak.ToString("F1", c)}",
            };
            return new Result(played, clears, fails, frames, errors, exceptions, stalled, peak, lines);
        }
        finally
        {
            // A folder that can't be deleted because of an IOException is left behind, so cleanup
            // does not replace the result.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
