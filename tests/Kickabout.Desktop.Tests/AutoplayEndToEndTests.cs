using System.Text.Json;

namespace Kickabout.Desktop.Tests;

/// <summary>The executable as a person starts it: headless, with the bot at the pointer, on a fresh data folder.</summary>
public sealed class AutoplayEndToEndTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kickabout-e2e-").FullName;

    private GameProcess.Result RunGame(params string[] args) => GameProcess.Run([.. args, "--data-dir", _dataDir]);

    private static JsonElement SummaryOf(GameProcess.Result run)
    {
        Assert.True(run.ExitCode == 0 && run.Error.Length == 0, run.Explain());
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, run.Explain());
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
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "prefs.json")));
        Assert.Equal("", prefs.RootElement.GetProperty("LM.LevelSequence").GetString());
        Assert.Equal("", prefs.RootElement.GetProperty("LM.SubLevelSequence").GetString());
        var calls = File.ReadAllLines(Path.Combine(_dataDir, "sdk-events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("fn").GetString()).ToList();
        Assert.Equal(["vmInitWithUserGroup", "vmInitCallback", "vmSetOnResumePage", "vmSetLogMode"], calls.Take(4));
    }

    [Fact]
    public void Autoplay_ClearsSubLevels_AndReportsEachWithItsRunningNumberAndKicks()
    {
        var run = RunGame("--headless", "--autoplay", "--frames", "7200", "--summary", "--seed", "3");

        var summary = SummaryOf(run);
        string output = run.Output;
        Assert.True(summary.GetProperty("levelFinish").GetInt32() >= 3, output);
        Assert.True(summary.GetProperty("totalSubLevel").GetInt32() >= 4, output);
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        // Speed is the benchmarks' business; here only what the seed and the input decide.
        int starts = summary.GetProperty("levelStart").GetInt32(), results = summary.GetProperty("levelFinish").GetInt32() + summary.GetProperty("levelFail").GetInt32();
        Assert.True(starts == results || starts == results + 1, output); // every attempt but the one still running ended in one result

        var finishes = File.ReadAllLines(Path.Combine(_dataDir, "sdk-events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("fn").GetString() == "vmLevelFinish")
            .Select(e => (Level: e.GetProperty("args")[0].GetInt32(), Kicks: e.GetProperty("args")[4].GetInt32()))
            .ToList();
        Assert.Equal(Enumerable.Range(1, 3), finishes.Take(3).Select(f => f.Level));
        Assert.All(finishes, f => Assert.True(f.Kicks >= 1, $"sub-level {f.Level} was scored with {f.Kicks} kicks"));
    }

    [Fact]
    public void Autoplay_ClearsTheRoadPitches_WaitingForGapsInTheTraffic()
    {
        // Start at the level of roads (the fourth), first sub-level, in the first loop.
        File.WriteAllText(Path.Combine(_dataDir, "prefs.json"), """{ "LM.Level": 3, "LM.SubLevel": 0, "LM.TotalSubLevel": 10 }""");

        var run = RunGame("--headless", "--autoplay", "--frames", "3000", "--summary", "--seed", "5");

        var summary = SummaryOf(run);
        string output = run.Output;
        Assert.True(summary.GetProperty("levelFinish").GetInt32() >= 2, output); // both road pitches
        Assert.True(summary.GetProperty("level").GetInt32() >= 4, output);
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
