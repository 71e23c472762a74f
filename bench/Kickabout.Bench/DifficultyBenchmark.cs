/*
 * Builds one job per sub-level, bot and seed, plays the jobs in parallel as separate trials, and
 * stores each outcome under its label, bot and seed. Reporting starts once every job has ended and
 * runs on one thread, so the tally needs no locks. Tally.Add is called once per sub-level: it
 * gives that table row and adds to running sums, which Tally.Print turns into the closing lines,
 * so it must come last. NaN stands for "not measured" throughout the shares, to keep it apart from
 * a true 0.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Kickabout.Desktop.Autoplay;
using Kickabout.Engine.Content;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Bench;

/// <summary>
/// How hard the first loop is: every sub-level, from a fresh start, played by the human bot (a
/// person's limits; its first try, for 16 seeds), by each naive bot (one attempt), by the dribble
/// bot and the autoplay bot (up to three attempts), for a number of seeds, on parallel headless
/// games. Prints a table per sub-level, then the curve (the human bot's first-try share per level
/// set, its largest rise from one set to the next, its hardest sub-level, how often it lost the
/// ball out), what the camera showed it, and the other bots' shares. Options: --seeds N (8),
/// --human-seeds N (16), --skill X (0.5), --threads N (4), --only LABEL (e.g. 3.1), --bots A,B (only
/// those bots; the lines of the others print "-"), --variant N (the pitches with a variant picker,
/// each showing its child N, counted from 0, in the repeat loop).
/// </summary>
public static class DifficultyBenchmark
{
    /// <summary>
    /// These limits become MaxFrames in Settings: 2400 frames for the hold-up and flick-up bots,
    /// 5400 for the human bot, 9000 for autoplay and dribble.
    /// </summary>
    private const int NaiveFrames = 60 * 40;
    private const int HumanFrames = 60 * 90;
    private const int AutoplayFrames = 60 * 150;
    /// <summary>
    /// Also the limit for the dribble bot.
    /// </summary>
    private const int AutoplayAttempts = 3;

    /// <summary>
    /// The bots that play --seeds seeds; the human bot has its own count. A bot added here is
    /// played and its misses are tallied, but it gets the one-attempt settings and the "auto"
    /// prefix unless Settings and Short name it.
    /// </summary>
    private static readonly string[] SeededBots = [Bots.HoldUpName, Bots.FlickUpName, Bots.DribbleName, Bots.AutoplayName];

    /// <summary>
    /// Returns 2 when --bots or the selection is refused, before any game is played, and 0 once the
    /// table is printed.
    /// </summary>
    public static int Run(string[] args)
    {
        int seeds = Option(args, "--seeds", 8);
        int humanSeeds = Option(args, "--human-seeds", 16);
        // Option turns 0 down here, which matters because MaxDegreeOfParallelism throws on 0.
        int threads = Option(args, "--threads", 4);
        string? only = OptionText(args, "--only");
        int variant = Option(args, "--variant", 0, allowZero: true);
        // A skill outside 0 to 1 is not clamped: 1.5 gives DefaultSkill, as does text that is no
        // number.
        float skill = OptionText(args, "--skill") is { } s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && x >= 0 && x <= 1 ? x : BotLimits.DefaultSkill;
        // Null means that all bots play. Names are compared exactly and not trimmed, so a space
        // after a comma counts as part of the name.
        var chosen = OptionText(args, "--bots") is { } list ? new HashSet<string>(list.Split(','), StringComparer.Ordinal) : null;
        if (chosen is not null && !chosen.IsSubsetOf(Bots.Names))
        {
            Console.Error.WriteLine($"difficulty: --bots takes some of {string.Join(",", Bots.Names)}");
            return 2;
        }
        bool Plays(string bot) => chosen is null || chosen.Contains(bot);
        var content = FolderContentSource.FindDefault();
        var positions = SubLevelTrial.FirstLoop(content);
        if (only is not null) positions = positions.FindAll(p => p.Label == only);
        // Null has two meanings here: with variant 0 no child is picked and the pitch plays as
        // usual, with a higher variant the pitch has no such child and the filter below drops it.
        var picks = new Dictionary<string, string?>();
        foreach (var p in positions) picks[p.Label] = variant == 0 ? null : SubLevelTrial.Picks(SubLevelTrial.Pickers(content, p.Scene), variant);
        if (variant > 0) positions = positions.FindAll(p => picks[p.Label] is not null);
        if (positions.Count == 0)
        {
            Console.Error.WriteLine(variant == 0 ? "difficulty: no such sub-level in the first loop" : $"difficulty: no pitch has a variant {variant}");
            return 2;
        }

        // Seeds run from 1 without gaps for each bot that plays. Tally.Add relies on this, as it
        // stops reading at the first seed it can't find.
        var jobs = new List<(LevelJump.Position Position, string Bot, int Seed)>();
        foreach (var p in positions)
        {
            if (Plays(Bots.HumanName))
                for (int seed = 1; seed <= humanSeeds; seed++) jobs.Add((p, Bots.HumanName, seed));
            foreach (var bot in SeededBots)
                if (Plays(bot))
                    for (int seed = 1; seed <= seeds; seed++) jobs.Add((p, bot, seed));
        }
        var results = new ConcurrentDictionary<(string Label, string Bot, int Seed), SubLevelTrial.Outcome>();
        // Each job writes under its own key, so the order in which trials end does not affect the
        // table. The content source is shared by all trials at once, while the picks are only read
        // here.
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = threads }, job =>
        {
            results[(job.Position.Label, job.Bot, job.Seed)] = SubLevelTrial.Run(content, job.Position, Settings(job.Bot, job.Seed, skill, picks[job.Position.Label]));
        });

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"{"sub-level",-10} {"scene",-16} {"human",6} {"hold-up",8} {"flick-up",9} {"dribble",8} {"autoplay",9} {"1st try",8} {"kicks",6} {"frames",7} {"view",5} {"hid",5}  human fails; other misses");
        var tally = new Tally(Plays);
        foreach (var p in positions)
        {
            var row = tally.Add(p, results, seeds, humanSeeds);
            // A bot left out by --bots has no results, so its column reads 0 wins here, and the
            // human share reads NaN; the "-" for unplayed bots belongs to the lines after the
            // table.
            Console.WriteLine($"{p.Label,-10} {p.Scene,-16} {row.HumanShare.ToString("0.00", c),6} {row.Hold,5}/{seeds} {row.Flick,6}/{seeds} {row.Dribble,5}/{seeds} {row.Clears,6}/{seeds} {row.FirstTry,5}/{seeds} {row.KickText,6} {row.Median,7} {row.GoalInView,5} {row.Hidden,5}  {row.Fails}; {row.Misses}");
        }
        tally.Print(c);
        return 0;
    }

    /// <summary>
    /// Only the human bot is given the skill and has its camera watched, so --skill leaves the
    /// other bots' settings unchanged.
    /// </summary>
    private static TrialSettings Settings(string bot, int seed, float skill, string? picks) => bot switch
    {
        Bots.HumanName => new TrialSettings { Bot = bot, Seed = seed, Skill = skill, MaxAttempts = 1, MaxFrames = HumanFrames, Picks = picks, WatchCamera = true },
        Bots.AutoplayName or Bots.DribbleName => new TrialSettings { Bot = bot, Seed = seed, MaxAttempts = AutoplayAttempts, MaxFrames = AutoplayFrames, Picks = picks },
        _ => new TrialSettings { Bot = bot, Seed = seed, MaxAttempts = 1, MaxFrames = NaiveFrames, Picks = picks },
    };

    /// <summary>One line of the table.</summary>
    private readonly record struct Row(double HumanShare, int Hold, int Flick, int Dribble, int Clears, int FirstTry, string KickText, string Median, string GoalInView, string Hidden, string Fails, string Misses);

    /// <summary>Sums over the sub-levels, for the lines after the table.</summary>
    private sealed class Tally(Func<string, bool> plays)
    {
        /// <summary>
        /// Keyed by level, counted from 0. The sorted order lets Print compare each set with the
        /// one before it.
        /// </summary>
        private readonly SortedDictionary<int, List<double>> _setShares = new();
        private readonly List<double> _shares = new();
        /// <summary>
        /// NaN until a sub-level beyond the first level has been played by the human bot.
        /// </summary>
        private double _hardest = double.NaN;
        private string _hardestLabel = "-";
        private int _humanFails, _humanOuts;
        private long _follow, _goalInView, _covered, _hidden;
        /// <summary>
        /// All of these but _cleared and _positions leave out level 0, so the first set does not
        /// count in the dribble, naive and kick shares.
        /// </summary>
        private int _later, _naiveWon, _dribbleWon, _cleared, _positions, _laterClears, _laterClearsKicked;

        public Row Add(LevelJump.Position p, ConcurrentDictionary<(string, string, int), SubLevelTrial.Outcome> results, int seeds, int humanSeeds)
        {
            _positions++;
            int humanWins = 0, humanPlayed = 0;
            long follow = 0, inView = 0, hidden = 0;
            var fails = new SortedDictionary<string, int>(StringComparer.Ordinal);
            for (int seed = 1; seed <= humanSeeds; seed++)
            {
                if (!results.TryGetValue((p.Label, Bots.HumanName, seed), out var o)) break;
                humanPlayed++;
                if (o.Camera is { } view)
                {
                    // The locals feed this row, the fields the whole run. The closing shares are
                    // thus weighted by frames: a sub-level followed for longer counts for more.
                    follow += view.FollowFrames;
                    inView += view.GoalInViewFrames;
                    hidden += view.BallHiddenFrames;
                    _follow += view.FollowFrames;
                    _goalInView += view.GoalInViewFrames;
                    _covered += view.BallCoveredFrames;
                    _hidden += view.BallHiddenFrames;
                }
                // A scored trial adds nothing to the fail reasons; below, the seeded bots' misses
                // are counted even when the trial ended in a goal.
                if (o.Scored) { humanWins++; continue; }
                _humanFails++;
                foreach (var m in o.Misses)
                {
                    Count(fails, FailReasons.Key(m));
                    if (m == FailReason.Out) _humanOuts++;
                }
                if (o.TimedOut) Count(fails, "no result");
            }
            double share = humanPlayed == 0 ? double.NaN : humanWins / (double)humanPlayed;
            if (humanPlayed > 0)
            {
                _shares.Add(share);
                if (!_setShares.TryGetValue(p.Level, out var set)) _setShares[p.Level] = set = new List<double>();
                set.Add(share);
            }

            int hold = Wins(results, p.Label, Bots.HoldUpName, seeds), flick = Wins(results, p.Label, Bots.FlickUpName, seeds);
            int dribble = Wins(results, p.Label, Bots.DribbleName, seeds), clears = Wins(results, p.Label, Bots.AutoplayName, seeds);
            int firstTry = 0, kicked = 0;
            var frames = new List<int>();
            var kicks = new List<int>();
            var misses = new SortedDictionary<string, int>(StringComparer.Ordinal);
            // Misses are gathered from every seeded bot, but frames, kicks and first tries only
            // from autoplay trials that scored.
            foreach (var bot in SeededBots)
            {
                for (int seed = 1; seed <= seeds; seed++)
                {
                    if (!results.TryGetValue((p.Label, bot, seed), out var o)) break;
                    foreach (var m in o.Misses) Count(misses, $"{Short(bot)}:{FailReasons.Key(m)}");
                    if (o.TimedOut) Count(misses, $"{Short(bot)}:no result");
                    if (bot != Bots.AutoplayName || !o.Scored) continue;
                    frames.Add(o.FramesToScore);
                    kicks.Add(o.Kicks);
                    if (o.Kicks > 0) kicked++;
                    if (o.Attempts == 1) firstTry++;
                }
            }
            // The comparison is strict, so on a tie the sub-level that comes first in the table
            // keeps the title.
            if (p.Level > 0 && humanPlayed > 0 && (double.IsNaN(_hardest) || share < _hardest)) { _hardest = share; _hardestLabel = p.Label; }
            if (p.Level > 0)
            {
                _later++;
                // One win on one seed by either naive bot is enough to mark the sub-level as won.
                if (hold > 0 || flick > 0) _naiveWon++;
                if (dribble > 0) _dribbleWon++;
                _laterClears += clears;
                _laterClearsKicked += kicked;
            }
            // Stricter than the win counts above: autoplay must score on every seed, and level 0
            // is included.
            if (clears == seeds) _cleared++;
            frames.Sort();
            kicks.Sort();
            var c = CultureInfo.InvariantCulture;
            // With an even count this takes the upper of the two middle values: 300 and 500 give
            // 500, not 400.
            string median = frames.Count > 0 ? frames[frames.Count / 2].ToString(c) : "-";
            string kickText = kicks.Count > 0 ? kicks[kicks.Count / 2].ToString(c) : "-";
            string viewText = follow > 0 ? (inView / (double)follow).ToString("0.00", c) : "-";
            string hiddenText = follow > 0 ? (hidden / (double)follow).ToString("0.00", c) : "-";
            return new Row(share, hold, flick, dribble, clears, firstTry, kickText, median, viewText, hiddenText, Join(fails), Join(misses));
        }

        public void Print(CultureInfo c)
        {
            string F(double v) => double.IsNaN(v) ? "-" : v.ToString("0.###", c);
            // A fourth decimal for the ball shares, so that 0.0004 does not print as 0.
            string F4(double v) => double.IsNaN(v) ? "-" : v.ToString("0.####", c);
            var setMeans = new List<(int Set, double Share)>();
            foreach (var (level, shares) in _setShares) setMeans.Add((level + 1, Mean(shares)));
            foreach (var (set, share) in setMeans) Console.WriteLine($"human first-try share set {set.ToString(c)}: {F(share)}");
            // The mean of sub-levels, not of sets: three sub-levels at 1 in one set and one at 0
            // in another give 0.75, not 0.5.
            Console.WriteLine($"human first-try share: {F(Mean(_shares))}");
            double rise = double.NaN;
            for (int i = 1; i < setMeans.Count; i++)
            {
                // Only neighbouring sets are compared, as options can leave gaps. Shares of 0.9,
                // 0.5 and 0.6 in sets 1 to 3 give a rise of 0.1; if every set is harder than the
                // last, the result is negative.
                if (setMeans[i].Set != setMeans[i - 1].Set + 1) continue;
                double r = setMeans[i].Share - setMeans[i - 1].Share;
                rise = double.IsNaN(rise) ? r : Math.Max(rise, r);
            }
            Console.WriteLine($"human curve max rise: {F(rise)}");
            Console.WriteLine($"human hardest sub-level share: {F(_hardest)} ({_hardestLabel})");
            // A human bot that never failed gives 0, one that did not play gives "-".
            Console.WriteLine($"human out share of fails: {F(!plays(Bots.HumanName) ? double.NaN : _humanFails == 0 ? 0 : _humanOuts / (double)_humanFails)}");
            Console.WriteLine($"dribble win share: {F(_later == 0 || !plays(Bots.DribbleName) ? double.NaN : _dribbleWon / (double)_later)}");
            Console.WriteLine($"autoplay kick share: {F(_laterClears == 0 ? double.NaN : _laterClearsKicked / (double)_laterClears)}");
            Console.WriteLine($"goal in view share: {F(_follow == 0 ? double.NaN : _goalInView / (double)_follow)}");
            Console.WriteLine($"ball covered share: {F4(_follow == 0 ? double.NaN : _covered / (double)_follow)}");
            Console.WriteLine($"ball hidden share: {F4(_follow == 0 ? double.NaN : _hidden / (double)_follow)}");
            Console.WriteLine($"naive win share: {F(_later == 0 || !(plays(Bots.HoldUpName) || plays(Bots.FlickUpName)) ? double.NaN : _naiveWon / (double)_later)}");
            // Run refuses an empty selection, so _positions is at least 1 here.
            Console.WriteLine($"autoplay clear share: {F(!plays(Bots.AutoplayName) ? double.NaN : _cleared / (double)_positions)}");
        }

        private static double Mean(List<double> values)
        {
            if (values.Count == 0) return double.NaN;
            double sum = 0;
            foreach (var v in values) sum += v;
            return sum / values.Count;
        }

        private static string Join(SortedDictionary<string, int> counts) => counts.Count == 0 ? "-" : string.Join(" ", counts.Select(m => $"{m.Key} {m.Value}"));
    }

    /// <summary>
    /// Counts trials that scored, whatever the attempt. A missing result counts as no win, so a 0
    /// can't tell a lost trial from an unplayed one; Print asks plays for that.
    /// </summary>
    private static int Wins(ConcurrentDictionary<(string, string, int), SubLevelTrial.Outcome> results, string label, string bot, int seeds)
    {
        int wins = 0;
        for (int seed = 1; seed <= seeds; seed++)
            if (results.TryGetValue((label, bot, seed), out var o) && o.Scored) wins++;
        return wins;
    }

    private static string Short(string bot) => bot switch
    {
        Bots.HoldUpName => "hold",
        Bots.FlickUpName => "flick",
        Bots.DribbleName => "dribble",
        _ => "auto",
    };

    private static void Count(SortedDictionary<string, int> counts, string key) => counts[key] = counts.TryGetValue(key, out int n) ? n + 1 : 1;

    /// <summary>
    /// NumberStyles.None admits digits only, so "-3", "+3" and "8x" give the fallback without a
    /// message, as does 0 unless allowZero is set.
    /// </summary>
    private static int Option(string[] args, string name, int fallback, bool allowZero = false)
    {
        var text = OptionText(args, name);
        return text is not null && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && (v > 0 || (allowZero && v == 0)) ? v : fallback;
    }

    /// <summary>
    /// Takes the argument after the first match as it stands, and gives null when the option is
    /// absent or comes last.
    /// </summary>
    private static string? OptionText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
