/*
 * Takes the first argument as the command and the rest as option pairs, then runs one measurement
 * and returns its exit code. The fuzz command is driven from here, one campaign after another over
 * FuzzFiles.All; the other commands are handed to their own classes. Wrong usage ends in Fail with
 * exit code 2, which keeps it apart from the 1 of a missed target.
 */
using System.Globalization;

namespace Kickabout.Reliability;

/// <summary>
/// Measurements of Kickabout from outside: fuzz runs over every file it reads, a crash harness
/// that kills the headless executable at random moments, and a long soak of autoplay. Figures
/// print as "name: value" lines; the exit code is 1 when a target was missed.
/// </summary>
public static class Program
{
    /// <summary>
    /// The defaults named here are repeated as fallbacks in Main, so change both together.
    /// </summary>
    private const string Usage = """
        usage: Kickabout.Reliability COMMAND [options]
          fuzz   [--cases N] [--seed S] [--threads T] [--only NAME[,NAME]]   damaged copies of every file the game reads (default 100000 cases per file)
          crash  [--kills N] [--seed S] [--folders F]                        SIGKILL the headless game at random moments (default 200 kills)
          soak   [--sub-levels N] [--seed S]                                 headless autoplay for N sub-levels, heap size every 1,000 (default 10000)
          files  [--only PREFIX[,PREFIX]]                                   named pipes, links and folders in the data folder's files, an unreadable prefs.json, the folder removed while a game runs, output nobody reads, damaged fonts (under a display)
        """;

    public static int Main(string[] args)
    {
        // The empty message makes Fail print the usage text alone.
        if (args.Length == 0) return Fail("");
        var options = ParseOptions(args[1..]);
        if (options is null) return Fail("options come in pairs: --name value");
        ulong seed = ulong.Parse(Option(options, "seed", "1"), CultureInfo.InvariantCulture);
        return args[0] switch
        {
            "fuzz" => Fuzz(int.Parse(Option(options, "cases", "100000"), CultureInfo.InvariantCulture), seed,
                int.Parse(Option(options, "threads", "4"), CultureInfo.InvariantCulture), Option(options, "only", "")),
            "crash" => CrashHarness.Run(int.Parse(Option(options, "kills", "200"), CultureInfo.InvariantCulture), seed,
                int.Parse(Option(options, "folders", "4"), CultureInfo.InvariantCulture), Console.Out),
            "files" => FileCases.Run(AppContext.BaseDirectory, Console.Out, Option(options, "only", "")),
            "soak" => SoakRun.Run(int.Parse(Option(options, "sub-levels", "10000"), CultureInfo.InvariantCulture), (int)seed, Console.Out),
            _ => Fail($"unknown command '{args[0]}'"),
        };
    }

    private static int Fuzz(int cases, ulong seed, int threads, string only)
    {
        // Without --only this array is empty, which the loop below takes as no filter. Names must
        // match exactly, including case.
        var wanted = only.Split(',', StringSplitOptions.RemoveEmptyEntries);
        int bad = 0;
        foreach (var (name, newTarget) in FuzzFiles.All)
        {
            if (wanted.Length > 0 && Array.IndexOf(wanted, name) < 0) continue;
            var started = System.Diagnostics.Stopwatch.StartNew();
            // The callback runs on worker threads while others go on counting, so the printed
            // totals are snapshots and need not be multiples of 1000.
            var tally = FuzzCampaign.Run(name, newTarget, cases, seed, threads,
                t => Console.Error.WriteLine($"  {t.Name}: {t.Cases} cases, {t.Bad} missed"));
            foreach (var line in tally.Lines()) Console.WriteLine(line);
            Console.WriteLine($"fuzz.{name}.seconds: {started.Elapsed.TotalSeconds.ToString("F0", CultureInfo.InvariantCulture)}");
            // Examples go to standard error so that standard output keeps to "name: value" lines.
            foreach (var example in tally.Examples) Console.Error.WriteLine($"  {name}: {example}");
            bad += tally.Bad;
        }
        return bad == 0 ? 0 : 1;
    }

    private static Dictionary<string, string>? ParseOptions(string[] args)
    {
        // A lone "--cases" has no value and is refused here. The pair "--cases 500" is stored as
        // "cases" with "500", and an option given twice keeps its last value.
        if (args.Length % 2 != 0) return null;
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) return null;
            options[args[i][2..]] = args[i + 1];
        }
        return options;
    }

    private static string Option(Dictionary<string, string> options, string name, string fallback) =>
        options.TryGetValue(name, out var value) ? value : fallback;

    private static int Fail(string message)
    {
        if (message.Length > 0) Console.Error.WriteLine(message);
        Console.Error.Write(Usage);
        return 2;
    }
}
