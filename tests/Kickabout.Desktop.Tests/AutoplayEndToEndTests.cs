using System.Text.Json;

namespace Kickabout.Desktop.Tests;

/// <summary>The executable as a person starts it: headless, with the bot at the pointer, on a fresh data folder.</summary>
public sealed class AutoplayEndToEndTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kickabout-e2e-").FullName;

    private GameProcess.Result RunGame(params string[] args) => GameProcess.Run([.. args, "--data-dir", _dataDir]);

    private static JsonElement SummaryOf(GameProcess.Result run)
    {
        // Standard error carries the log's info lines (a lost ball is one), never a warning or an error.
        bool quiet = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).All(l => l.StartsWith("[info] ", StringComparison.Ordinal));
        // All holds for an empty sequence, so a run that wrote nothing to standard error counts as
        // quiet too.
        Assert.True(run.ExitCode == 0 && quiet, run.Explain());
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The summary must be the only thing on standard output; one stray line would make it
        // unreadable for a program that consumes it.
        Assert.True(lines.Length == 1, run.Explain());
        // Clone copies the element out of its document, so the caller can keep it without holding
        // on to the document.
        return JsonDocument.Parse(lines[0]).RootElement.Clone();
    }

    [Fact]
    public void FreshHeadlessRun_ReachesTheMainScreen_AndStoresEmptyOrders()
    {
        var run = RunGame("--headless", "--frames", "300", "--summary");

        var summary = SummaryOf(run);
        string output = run.Output;
        Assert.Equal("Main", summary.GetProperty("state").GetString());
        Assert.Equal((0, 0, 1), (summary.GetProperty("level").GetInt32(), summary.GetProperty("subLevel").GetInt32(), summary.GetProperty("totalSubLevel").GetInt32()));
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        Assert.Equal("none", summary.GetProperty("mouseEvents").GetString()); // no window, no mouse
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "prefs.json")));
        Assert.Equal("", prefs.RootElement.GetProperty("LM.LevelSequence").GetString());
        Assert.Equal("", prefs.RootElement.GetProperty("LM.SubLevelSequence").GetString());
        var calls = File.ReadAllLines(Path.Combine(_dataDir, "sdk-events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("fn").GetString()).ToList();
        Assert.Equal(["vmInitWithUserGroup", "vmInitCallback", "vmSetOnResumePage", "vmSetLogMode"], calls.Take(4));
    }

    [Fact]
    public void Autoplay_ClearsSubLevels_AndReportsEachWithItsRunningNumber()
    {
        var run = RunGame("--headless", "--autoplay", "--frames", "7200", "--summary", "--seed", "3");

        var summary = SummaryOf(run);
        string output = run.Output;
        Assert.True(summary.GetProperty("levelFinish").GetInt32() >= 3, output);
        // The running number starts at 1 and three sub-levels were finished, so it must have
        // reached at least 1 + 3 = 4.
        Assert.True(summary.GetProperty("totalSubLevel").GetInt32() >= 4, output);
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        // Speed is the benchmarks' business; here only what the seed and the input decide.
        int starts = summary.GetProperty("levelStart").GetInt32(), results = summary.GetProperty("levelFinish").GetInt32() + summary.GetProperty("levelFail").GetInt32();
        Assert.True(starts == results || starts == results + 1, output); // every attempt but the one still running ended in one result

        var finishes = FinishEvents();
        // Failures are not among these events, so a retried sub-level leaves the sequence 1, 2, 3
        // intact, while a skipped or twice reported one breaks it.
        Assert.Equal(Enumerable.Range(1, 3), finishes.Take(3).Select(f => f.Level));
    }

    [Fact]
    public void FlickUp_ScoresTheFirstPitchWithOneKick_AndReportsIt()
    {
        var run = RunGame("--headless", "--bot", "flick-up", "--frames", "400", "--summary", "--seed", "3");

        // Checked before the events are indexed, so that a run without a score fails with its own
        // explanation.
        Assert.True(SummaryOf(run).GetProperty("levelFinish").GetInt32() >= 1, run.Explain());
        Assert.Equal((1, 1), FinishEvents()[0]); // sub-level 1, one kick
    }

    /// <summary>
    /// Takes one JSON object per line, in file order, so index 0 is the earliest finish. The filter
    /// on the name has to come before the arguments are read, because position 4 need not exist for
    /// other calls.
    /// </summary>
    private List<(int Level, int Kicks)> FinishEvents() => File.ReadAllLines(Path.Combine(_dataDir, "sdk-events.jsonl"))
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("fn").GetString() == "vmLevelFinish")
        .Select(e => (Level: e.GetProperty("args")[0].GetInt32(), Kicks: e.GetProperty("args")[4].GetInt32()))
        .ToList();

    [Fact]
    public void Autoplay_ClearsTheRoadPitches_WaitingForGapsInTheTraffic()
    {
        // Start at the level of roads (the eighth), first sub-level, in the first loop.
        File.WriteAllText(Path.Combine(_dataDir, "prefs.json"), """{ "LM.Level": 7, "LM.SubLevel": 0, "LM.TotalSubLevel": 40 }""");

        var run = RunGame("--headless", "--autoplay", "--frames", "3000", "--summary", "--seed", "5");

        var summary = SummaryOf(run);
        string output = run.Output;
        Assert.True(summary.GetProperty("levelFinish").GetInt32() >= 3, output); // the first three road pitches
        Assert.Equal(0, summary.GetProperty("failReasons").GetProperty("car").GetInt32());
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void Autoplay_FromAnEmptyFolder_ClearsTheWholeFirstLoop_WithoutAFailureStreak()
    {
        // Some 700 frames a sub-level, the screens between them included.
        var loop = Autoplay.SubLevelTrial.FirstLoop(Engine.Content.FolderContentSource.FindDefault());
        int sets = loop.Select(p => p.Label.Split('.')[0]).Distinct().Count();
        var run = RunGame("--headless", "--autoplay", "--frames", (loop.Count * 760).ToString(System.Globalization.CultureInfo.InvariantCulture), "--summary", "--seed", "11");

        var summary = SummaryOf(run);
        string output = run.Output;
        // Past every level set of the first loop, every sub-level and bonus pitch cleared, none skipped.
        Assert.True(summary.GetProperty("level").GetInt32() >= sets, output);
        Assert.True(summary.GetProperty("levelFinish").GetInt32() >= loop.Count, output);
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        int fails = summary.GetProperty("levelFail").GetInt32();
        Assert.Equal(fails, summary.GetProperty("failReasons").EnumerateObject().Sum(r => r.Value.GetInt32()));
        // Misses may happen, but never three in a row on one sub-level.
        int streak = 0, longest = 0;
        foreach (var line in File.ReadAllLines(Path.Combine(_dataDir, "sdk-events.jsonl")))
        {
            var fn = JsonDocument.Parse(line).RootElement.GetProperty("fn").GetString();
            if (fn == "vmLevelFail") longest = Math.Max(longest, ++streak);
            else if (fn == "vmLevelFinish") streak = 0;
        }
        Assert.True(longest < 3, $"{longest} misses in a row: {output}");
        // The log names the reason of each miss.
        var log = File.ReadAllText(Path.Combine(_dataDir, "kickabout.log"));
        Assert.Equal(fails, System.Text.RegularExpressions.Regex.Matches(log, @"lost: (out|hole|tackled|saved|car)\.").Count);
    }

    [Fact]
    public void LevelOutsideTheDatabase_IsAClearError()
    {
        var run = RunGame("--headless", "--level", "99.1");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("kickabout: --level 99.1: there is no level 99", run.Error);
    }

    public void Dispose()
    {
        // A file that is still held open must not turn a passed test into a failed one; exceptions
        // of other kinds still surface.
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
