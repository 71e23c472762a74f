using System.Diagnostics;
using System.Globalization;
using Kickabout.Desktop.Window;
using Raylib_cs;

namespace Kickabout.Bench;

/// <summary>
/// Start-up under a display: each process from its start until it says it is there. The game
/// (run with <c>--until-playable --summary</c>) says so after the first frame that shows the
/// main screen with Play live and the pitch in full view: the ReadyToRun build that the
/// Release build makes, and the Native AOT release folder that <c>publish.sh linux-x64</c>
/// makes (made by this benchmark when it is missing or older than the code it was built
/// with). The floors say so after one cleared frame of a bare window of the same size: a
/// .NET program through Raylib-cs (this benchmark's own executable, also ReadyToRun) and a C
/// program that loads the same raylib library (built with this benchmark's project). The game
/// waits an authored sixth of a second between the pitch being in place and the main screen,
/// so its figures are compared with the .NET floor plus that wait. Ten rounds, each running
/// every subject once, their order rotated from round to round; medians and spread, and the
/// ratio and excess of each round's pair. Also the headless start. <c>start PATH</c>
/// measures that executable in place of both builds.
/// </summary>
public static class StartBenchmark
{
    private const int Rounds = 10;

    /// <summary>The authored wait between the pitch being in place and the main screen, in milliseconds.</summary>
    private const double AuthoredWaitMs = 1000.0 / 6.0;

    /// <summary>Frames after which a game that never becomes playable is stopped (and the benchmark fails).</summary>
    private const string FrameLimit = "600";

    /// <summary>The floor's child process: a bare window and one frame.</summary>
    public const string FloorArgument = "start-floor";

    private const int Width = 540, Height = 960;
    private const ConfigFlags FloorFlags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
    private const TraceLogLevel FloorLogLevel = TraceLogLevel.Error;

    public static int Run(string[] args)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"start: cannot open a window: {problem}. To fix it, {DisplayCheck.Advice}.");
            return 1;
        }
        var subjects = new List<Subject>();
        if (args.Length > 0)
        {
            var path = Path.GetFullPath(args[0]);
            if (!File.Exists(path))
            {
                Console.Error.WriteLine($"start: there is no '{path}'.");
                return 1;
            }
            subjects.Add(Subject.Game("start playable", path));
        }
        else
        {
            if (GameExecutable() is not { } readyToRun)
            {
                Console.Error.WriteLine("start: the game is not built; run `dotnet build -c Release` first.");
                return 1;
            }
            subjects.Add(Subject.Game("start playable", readyToRun));
            if (NativeAotFolder.Find() is { } aot) subjects.Add(Subject.Game("start playable aot", aot));
            else Console.WriteLine("start: no Native AOT folder; its lines are left out (see above).");
        }
        var dotnetFloor = Subject.DotNetFloor();
        subjects.Add(dotnetFloor);
        var cFloor = Subject.CFloor();
        if (cFloor is not null) subjects.Add(cFloor);
        else Console.WriteLine("start: no C floor (the benchmark's build found no C compiler); its line is left out.");

        try
        {
            // One unmeasured run each: the operating system's file cache, not the program, is slow the first time.
            foreach (var s in subjects) s.Time();
            for (int round = 0; round < Rounds; round++)
                for (int k = 0; k < subjects.Count; k++) subjects[(round + k) % subjects.Count].Measure();

            foreach (var s in subjects) Measure.Print($"{s.Name} ms", s.Sample(), "F0");
            Measure.Print("start floor plus authored ms", dotnetFloor.Sample().Median + AuthoredWaitMs, "F0");
            foreach (var s in subjects)
            {
                if (!s.IsGame) continue;
                var ratios = new double[Rounds];
                var excess = new double[Rounds];
                for (int i = 0; i < Rounds; i++)
                {
                    double floor = dotnetFloor.Figures[i] + AuthoredWaitMs;
                    ratios[i] = s.Figures[i] / floor;
                    excess[i] = s.Figures[i] - floor;
                }
                // Each round's runs came one after the other, under the same load: their ratio is steadier than the ratio of medians.
                Measure.Print($"{s.Name} ratio", new Sample(ratios), "F3");
                Measure.Print($"{s.Name} excess ms", new Sample(excess), "F0");
            }
            if (cFloor is not null) Measure.Print("start c floor ratio", new Sample(Pairwise(cFloor.Figures, dotnetFloor.Figures)), "F3");

            var game = subjects[0];
            var headless = Measure.Runs(Rounds, () => Time(game.Command, "--headless", "--frames", "1", "--summary", "--data-dir", game.DataDir!));
            Measure.Print("start headless ms", headless, "F0");
            return 0;
        }
        finally
        {
            foreach (var s in subjects) s.Dispose();
        }
    }

    private static double[] Pairwise(List<double> a, List<double> b)
    {
        var ratios = new double[Math.Min(a.Count, b.Count)];
        for (int i = 0; i < ratios.Length; i++) ratios[i] = a[i] / b[i];
        return ratios;
    }

    /// <summary>The .NET floor: what any Raylib-cs program pays to show its first frame.</summary>
    public static int Floor()
    {
        Raylib.SetTraceLogLevel(FloorLogLevel);
        Raylib.SetConfigFlags(FloorFlags);
        Raylib.InitWindow(Width, Height, "Kickabout floor");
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
        var candidate = Path.Combine(Repository.Root, "src", "Kickabout.Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Kickabout.exe" : "Kickabout");
        return File.Exists(candidate) ? candidate : null;
    }

    /// <summary>Milliseconds from starting the process to its first line of output; a failed run stops the benchmark.</summary>
    private static double Time(string command, params string[] args) => TimeLine(command, args).Ms;

    private static (double Ms, string Line) TimeLine(string command, IReadOnlyList<string> args)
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
        return (ms, first);
    }

    /// <summary>One program measured: how to start it and its figures in round order.</summary>
    private sealed class Subject : IDisposable
    {
        private readonly string[] _args;

        private Subject(string name, string command, string[] args, bool isGame, string? dataDir)
        {
            Name = name;
            Command = command;
            _args = args;
            IsGame = isGame;
            DataDir = dataDir;
        }

        public string Name { get; }
        public string Command { get; }
        public bool IsGame { get; }
        public string? DataDir { get; }
        public List<double> Figures { get; } = new();

        /// <summary>A build of the game, with a data folder of its own kept over its runs (a player who comes back).</summary>
        public static Subject Game(string name, string executable)
        {
            var dataDir = Directory.CreateTempSubdirectory("kickabout-start-").FullName;
            return new Subject(name, executable, ["--until-playable", "--frames", FrameLimit, "--summary", "--data-dir", dataDir], isGame: true, dataDir);
        }

        public static Subject DotNetFloor()
        {
            var command = Environment.ProcessPath!;
            string[] args = Path.GetFileName(command).StartsWith("dotnet", StringComparison.Ordinal)
                ? [typeof(StartBenchmark).Assembly.Location, FloorArgument]
                : [FloorArgument];
            return new Subject("start floor", command, args, isGame: false, dataDir: null);
        }

        /// <summary>The C floor beside this benchmark, given the raylib library that Raylib-cs loads here; null when it was not built.</summary>
        public static Subject? CFloor()
        {
            var here = AppContext.BaseDirectory;
            var program = Path.Combine(here, "start-floor");
            var library = Path.Combine(here, "runtimes", $"linux-{System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}", "native", "libraylib.so");
            if (!OperatingSystem.IsLinux() || !File.Exists(program) || !File.Exists(library)) return null;
            var c = CultureInfo.InvariantCulture;
            return new Subject("start c floor", program, [library, Width.ToString(c), Height.ToString(c), ((uint)FloorFlags).ToString(c), ((int)FloorLogLevel).ToString(c)], isGame: false, dataDir: null);
        }

        public double Time()
        {
            var (ms, line) = TimeLine(Command, _args);
            if (IsGame && !line.Contains("\"state\":\"Main\"", StringComparison.Ordinal))
                throw new InvalidOperationException($"{Command} never showed a playable main screen in {FrameLimit} frames: {line}");
            return ms;
        }

        public void Measure() => Figures.Add(Time());

        public Sample Sample() => new(Figures.ToArray());

        public void Dispose()
        {
            if (DataDir is null) return;
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        }
    }
}
