using System.Diagnostics;
using Kickabout.Desktop.Window;
using Raylib_cs;

namespace Kickabout.Bench;

/// <summary>
/// Start-up under a display: the game's process from its start to the end of its first drawn frame
/// (run with <c>--frames 1 --summary</c>: the summary line comes right after that frame, before the
/// window closes), against the floor, a process that opens a bare Raylib-cs window of the same
/// size, draws one frame, says so and closes it. Ten runs of each, taking turns; medians, spread
/// and the ratio. Also the headless start.
/// </summary>
public static class StartBenchmark
{
    private const int Runs = 10;

    /// <summary>The floor's child process: a bare window and one frame.</summary>
    public const string FloorArgument = "start-floor";

    public static int Run(string[] args)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"start: cannot open a window: {problem}. To fix it, {DisplayCheck.Advice}.");
            return 1;
        }
        // `start PATH` measures that executable instead (a published build, a Native AOT one).
        var game = args.Length > 0 ? Path.GetFullPath(args[0]) : GameExecutable();
        if (game is null || !File.Exists(game))
        {
            Console.Error.WriteLine(game is null ? "start: the game is not built; run `dotnet build -c Release` first." : $"start: there is no '{game}'.");
            return 1;
        }
        var dataDir = Directory.CreateTempSubdirectory("kickabout-start-").FullName;
        try
        {
            var floorCommand = Environment.ProcessPath!;
            var floorArgs = Path.GetFileName(floorCommand).StartsWith("dotnet", StringComparison.Ordinal)
                ? [typeof(StartBenchmark).Assembly.Location, FloorArgument]
                : new[] { FloorArgument };
            // One unmeasured run each: the operating system's file cache, not the program, is slow the first time.
            Time(game, "--frames", "1", "--summary", "--data-dir", dataDir);
            Time(floorCommand, floorArgs);
            var (ours, floor) = Measure.Alternating(Runs,
                () => Time(game, "--frames", "1", "--summary", "--data-dir", dataDir),
                () => Time(floorCommand, floorArgs));
            Measure.PrintRatio("start", ours, floor, "ms", "F0");
            var headless = Measure.Runs(Runs, () => Time(game, "--headless", "--frames", "1", "--summary", "--data-dir", dataDir));
            Measure.Print("start headless ms", headless, "F0");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The floor: what any Raylib-cs program pays to show its first frame.</summary>
    public static int Floor()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(540, 960, "Kickabout floor");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(135, 199, 245, 255));
        Raylib.EndDrawing();
        Console.Out.WriteLine("first frame");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The game's executable as a build leaves it (the play command runs the same files).</summary>
    private static string? GameExecutable()
    {
        var root = Kickabout.Engine.Content.FolderContentSource.FindDefault().Root;
        for (var dir = new DirectoryInfo(root); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Kickabout.Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Kickabout.exe" : "Kickabout");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Milliseconds from starting the process to its first line of output (after its first frame); a failed run stops the benchmark.</summary>
    private static double Time(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string? first = process.StandardOutput.ReadLine();
        double ms = watch.Elapsed.TotalMilliseconds;
        var rest = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60))) throw new TimeoutException($"{command} did not finish");
        if (process.ExitCode != 0 || first is null) throw new InvalidOperationException($"{command} {string.Join(' ', args)} failed ({process.ExitCode}): {error.Result}{first}{rest}");
        return ms;
    }
}
