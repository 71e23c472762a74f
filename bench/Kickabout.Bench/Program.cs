/*
 * Runs one benchmark per process, chosen by the first command-line argument. Main looks that name
 * up in a table of descriptions and entry points, hands the remaining arguments to the entry found
 * and returns its result as the exit code. With no name or an unknown one it lists the table on
 * standard error instead. One special argument bypasses the table, so that the start benchmark can
 * launch this same program as its own child.
 */
namespace Kickabout.Bench;

/// <summary>Benchmarks of the frame loop and the engine's systems. The first argument names one; figures print as "name: value" lines.</summary>
public static class Program
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "frame" is found, "Frame" is not. The
    /// description serves only the usage list; Run receives the arguments after the name and
    /// returns the exit code.
    /// </summary>
    private static readonly Dictionary<string, (string Description, Func<string[], int> Run)> Benchmarks = new(StringComparer.Ordinal)
    {
        ["start"] = ("process start to a playable main screen, the ReadyToRun and Native AOT builds against bare .NET and C raylib windows plus the authored 1/6 s (needs a display)", StartBenchmark.Run),
        ["frame"] = ("1,000 idle components; then every pitch played by the bot: the most a steady frame allocates", FrameBenchmark.Run),
        ["sdk"] = ("the SDK bridge's frame step, idle and with queued keys", SdkBridgeBenchmark.Run),
        ["animation"] = ("30 animated characters of 11 bones: time and allocation of the animation step", AnimationBenchmark.Run),
        ["physics"] = ("50 bodies through the physics layer against raw Jitter2; allocation per frame; a navigation query", PhysicsBenchmark.Run),
        ["defenders"] = ("crowds of 100 to 800 defenders chasing and tackling on a walled pitch, counts taken in turn; 100 falling: time per frame and its growth with the count", DefenderBenchmark.Run),
        ["keeper"] = ("the goalkeeper demo pitch with its dive test running every frame: whole-frame time and allocation", GoalKeeperBenchmark.Run),
        ["window"] = ("every pitch of the first loop in the window against a bare loop making the game's own draw calls: worst fps ratio, CPU at the 60 fps cap, allocation through a goal (needs a display)", WindowBenchmark.Run),
        ["render"] = ("300 lit meshes through the renderer against a bare raylib loop (needs a display)", RenderBenchmark.Run),
        ["lanes"] = ("the lane demo: two lanes of cars pushing balls; allocation of driving frames and per car made", LanesBenchmark.Run),
        ["difficulty"] = ("every sub-level of the first loop played by the naive bots and the autoplay bot for 8 seeds: wins, clears, frames, misses", DifficultyBenchmark.Run),
        ["demo"] = ("the prototype demo scene with its mover running, the debug window open: time and allocation per frame", DemoSceneBenchmark.Run),
    };

    public static int Main(string[] args)
    {
        // The start benchmark's floor runs as a child process of this program: nothing else before it.
        if (args.Length == 1 && args[0] == StartBenchmark.FloorArgument) return StartBenchmark.Floor();
        // The length test must come first, since args[0] throws on an empty array.
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var bench))
        {
            // Standard error keeps this text out of the figures on standard output.
            Console.Error.WriteLine(args.Length == 0 ? "usage: Kickabout.Bench NAME" : $"unknown benchmark '{args[0]}'");
            foreach (var (name, (description, _)) in Benchmarks) Console.Error.WriteLine($"  {name,-12} {description}");
            return 2;
        }
        // The name is cut off: "frame --why" passes just "--why", and "frame" alone passes an
        // empty array.
        return bench.Run(args[1..]);
    }
}
