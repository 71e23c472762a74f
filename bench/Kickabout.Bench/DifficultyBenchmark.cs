/*
 * Plays one trial for each combination of sub-level, bot and seed, then folds the outcomes into
 * one table row per sub-level and two overall shares. Run narrows the positions by the options,
 * queues the jobs and lets parallel workers store outcomes in a concurrent dictionary keyed by
 * label, bot and seed. Reporting starts only once the parallel loop has returned, and walks the
 * positions in their own order, so worker scheduling does not affect the row order. Wins and the
 * table index the dictionary directly, so queue and report must cover the same bots and the same
 * seeds, 1 to the seed count.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Kickabout.Desktop.Autoplay;
using Kickabout.Engine.Content;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Bench;

/// <summary>
/// How hard the first loop is: every sub-level, from a fresh start, played by each naive bot (one
/// attempt) and by the autoplay bot (up to three attempts), for a number of seeds, on parallel
/// headless games. Prints a table, then the share of sub-levels outside the first level set that
/// a naive bot wins with some seed, and the share of sub-levels the autoplay bot clears with every
/// seed. Options: --seeds N (8), --threads N (4), --only LABEL (e.g. 3.1), --variant N (the
/// pitches with a variant picker, each showing its child N, counted from 0, in the repeat loop).
/// </summary>
public static class DifficultyBenchmark
{
    /// <summary>
    /// Frame limits handed to each trial: 2,400 for a naive bot, 9,000 for autoplay.
    /// </summary>
    private const int NaiveFrames = 60 * 40;
    private const int AutoplayFrames = 60 * 150;
    private const int AutoplayAttempts = 3;

    public static int Run(string[] args)
    {
        int seeds = Option(args, "--seeds", 8);
        int threads = Option(args, "--threads", 4);
        string? only = OptionText(args, "--only");
        int variant = Option(args, "--variant", 0, allowZero: true);
        var content = FolderContentSource.FindDefault();
        var positions = SubLevelTrial.FirstLoop(content);
        if (only is not null) positions = positions.FindAll(p => p.Label == only);
        // Filled before the variant filter and only read once the workers start, so each remaining
        // label has an entry.
        var picks = new Dictionary<string, string?>();
        foreach (var p in positions) picks[p.Label] = variant == 0 ? null : SubLevelTrial.Picks(SubLevelTrial.Pickers(content, p.Scene), variant);
        // With variant 0 each pick is null, so filtering then would empty the list; with a higher
        // variant, null marks a pitch to leave out.
        if (variant > 0) positions = positions.FindAll(p => picks[p.Label] is not null);
        // Returning here also keeps positions.Count above zero for the clear share's division.
        if (positions.Count == 0)
        {
            Console.Error.WriteLine(variant == 0 ? "difficulty: no such sub-level in the first loop" : $"difficulty: no pitch has a variant {variant}");
            return 2;
        }

        var jobs = new List<(LevelJump.Position Position, string Bot, int Seed)>();
        foreach (var p in positions)
            foreach (var bot in Bots.Names)
                for (int seed = 1; seed <= seeds; seed++) jobs.Add((p, bot, seed));
        var results = new ConcurrentDictionary<(string Label, string Bot, int Seed), SubLevelTrial.Outcome>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = threads }, job =>
        {
            bool auto = job.Bot == Bots.AutoplayName;
            results[(job.Position.Label, job.Bot, job.Seed)] = SubLevelTrial.Run(content, job.Position, job.Bot, job.Seed,
                auto ? AutoplayAttempts : 1, auto ? AutoplayFrames : NaiveFrames, picks[job.Position.Label]);
        });

        Console.WriteLine($"{"sub-level",-10} {"scene",-16} {"hold-up",8} {"flick-up",9} {"autoplay",9} {"1st try",8} {"frames",7}  misses");
        int later = 0, naiveWon = 0, cleared = 0;
        foreach (var p in positions)
        {
            int hold = Wins(results, p.Label, Bots.HoldUpName, seeds), flick = Wins(results, p.Label, Bots.FlickUpName, seeds);
            int clears = Wins(results, p.Label, Bots.AutoplayName, seeds);
            int firstTry = 0;
            var frames = new List<int>();
            var misses = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var bot in Bots.Names)
            {
                for (int seed = 1; seed <= seeds; seed++)
                {
                    var o = results[(p.Label, bot, seed)];
                    foreach (var m in o.Misses) Count(misses, $"{Short(bot)}:{FailReasons.Key(m)}");
                    if (o.TimedOut) Count(misses, $"{Short(bot)}:no result");
                    // Naive bots add only to the misses column; the frame median and first-try
                    // count belong to autoplay.
                    if (bot != Bots.AutoplayName) continue;
                    if (o.Scored) frames.Add(o.FramesToScore);
                    if (o.Scored && o.Attempts == 1) firstTry++;
                }
            }
            frames.Sort();
            // Needs the sorted list. An even count takes the upper middle value: of 8 frame
            // counts, index 4, the fifth smallest.
            string median = frames.Count > 0 ? frames[frames.Count / 2].ToString(CultureInfo.InvariantCulture) : "-";
            var missText = string.Join(" ", misses.Select(m => $"{m.Key} {m.Value}"));
            Console.WriteLine($"{p.Label,-10} {p.Scene,-16} {hold,5}/{seeds} {flick,6}/{seeds} {clears,6}/{seeds} {firstTry,5}/{seeds} {median,7}  {missText}");
            if (p.Level > 0)
            {
                later++;
                // One win by either naive bot with a single seed is enough, and the sub-level
                // counts once even if both win.
                if (hold > 0 || flick > 0) naiveWon++;
            }
            if (clears == seeds) cleared++;
        }
        // later is 0 when only first-set sub-levels were selected, hence the guard against 0/0.
        // Winning 3 of 12 prints 0.25.
        Console.WriteLine($"naive win share: {(later == 0 ? 0 : naiveWon / (double)later).ToString("0.###", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"autoplay clear share: {(cleared / (double)positions.Count).ToString("0.###", CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>
    /// A missing key throws rather than counting as a loss.
    /// </summary>
    private static int Wins(ConcurrentDictionary<(string, string, int), SubLevelTrial.Outcome> results, string label, string bot, int seeds)
    {
        int wins = 0;
        for (int seed = 1; seed <= seeds; seed++)
            if (results[(label, bot, seed)].Scored) wins++;
        return wins;
    }

    private static string Short(string bot) => bot switch
    {
        Bots.HoldUpName => "hold",
        Bots.FlickUpName => "flick",
        _ => "auto",
    };

    private static void Count(SortedDictionary<string, int> counts, string key) => counts[key] = counts.TryGetValue(key, out int n) ? n + 1 : 1;

    /// <summary>
    /// NumberStyles.None accepts digits alone, so signs, spaces, overflow and missing text all give
    /// the fallback. Zero does too unless allowZero is set: "--seeds 0" yields 8, while "--variant
    /// 0" stays 0.
    /// </summary>
    private static int Option(string[] args, string name, int fallback, bool allowZero = false)
    {
        var text = OptionText(args, name);
        return text is not null && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && (v > 0 || (allowZero && v == 0)) ? v : fallback;
    }

    /// <summary>
    /// Uses the first occurrence of the name; a name that ends the argument list has no value and
    /// reads as absent.
    /// </summary>
    private static string? OptionText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
