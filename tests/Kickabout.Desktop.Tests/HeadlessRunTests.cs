/*
 * Runs HeadlessRunner inside the test process, with a StringWriter in place of the console, and
 * reads the JSON summary it prints. The tests cover the summary's members, where --level and
 * --scene start the session, what such a jump leaves in the stored preferences, and the exit code
 * for a level that does not exist. Each run gets a data folder with a unique name, passed both in
 * the command-line options and in the runtime options.
 */
using System.Text.Json;
using Kickabout.Engine.Core;
using Kickabout.Game.Tests;
using Kickabout.Desktop.Cli;
using Kickabout.Desktop.Hosting;

namespace Kickabout.Desktop.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void HeadlessSummary_PrintsOneJsonLine_WithEveryMember()
    {
        // Only the path is made up here. The run creates the folder itself, as the check for
        // kickabout.log at the end shows.
        var dataDir = Path.Combine(Path.GetTempPath(), "kickabout-tests", Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var options = new CommandLineOptions { Headless = true, Frames = 120, Summary = true, DataDir = dataDir };
        var runtimeOptions = GameTestHost.Options(dataFolder: dataDir);

        int code = HeadlessRunner.Run(options, runtimeOptions, output);

        Assert.Equal(0, code);
        // Empty entries are dropped so that the line break after the summary does not count as a
        // second line.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        foreach (var member in new[] { "state", "level", "subLevel", "totalSubLevel", "levelStart", "levelFinish", "levelFail", "adShow", "errors", "simMsPerFrame", "allocBytesMax", "allocBytesTotal", "failReasons" })
            Assert.True(root.TryGetProperty(member, out _), $"missing '{member}' in {line}");
        // The sequences are compared in order, so adding, renaming or reordering a fail reason
        // breaks this test.
        Assert.Equal(["out", "hole", "tackled", "saved", "car"], root.GetProperty("failReasons").EnumerateObject().Select(p => p.Name));
        // No bot is set and the run is only 120 frames, so nothing has been lost yet and every
        // reason stands at zero.
        Assert.All(root.GetProperty("failReasons").EnumerateObject(), p => Assert.Equal(0, p.Value.GetInt32()));
        Assert.True(File.Exists(Path.Combine(dataDir, "kickabout.log")));
    }

    /// <summary>
    /// The command line counts from one and the summary from zero: "3.2" gives level 2, sub-level
    /// 1, and Pitch_4_1 gives level 3, sub-level 0. In "2.B" the five pitches take 0 to 4, so the
    /// bonus is 5.
    /// </summary>
    [Theory]
    [InlineData("--level", "2.B", 1, 5)]          // level set 2's bonus comes after its five pitches
    [InlineData("--level", "3.2", 2, 1)]
    [InlineData("--scene", "Pitch_4_1", 3, 0)]    // a pitch of a level set: the session starts on it
    public void StartingPlace_IsTheSubLevelNamed(string flag, string value, int level, int subLevel)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kickabout-tests", Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var options = flag == "--level"
            ? new CommandLineOptions { Headless = true, Frames = 90, Summary = true, DataDir = dataDir, Level = value }
            : new CommandLineOptions { Headless = true, Frames = 90, Summary = true, DataDir = dataDir, Scene = value };

        int code = HeadlessRunner.Run(options, RuntimeOptions(dataDir), output);

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output.ToString());
        Assert.Equal((level, subLevel), (doc.RootElement.GetProperty("level").GetInt32(), doc.RootElement.GetProperty("subLevel").GetInt32()));
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
    }

    [Theory]
    [InlineData("--level", "3.2")]
    [InlineData("--scene", "Pitch_4_1")]
    [InlineData("--scene", "Demo_Lanes")]
    public void AJumpFromTheCommandLine_PlaysOn_WithoutMovingThePlayersStoredPlace(string flag, string value)
    {
        var dataDir = Directory.CreateTempSubdirectory("kickabout-jump-").FullName;
        var prefs = Path.Combine(dataDir, "prefs.json");
        // The stored place differs from every place jumped to, so a jump that was saved would
        // change at least one of these values.
        const string place = """{"LM.Level": 5, "LM.LevelSequence": "", "LM.SubLevel": 2, "LM.SubLevelSequence": "", "LM.TotalSubLevel": 31, "SplashPrivacyPolicyToggle": 1}""";
        File.WriteAllText(prefs, place);
        var output = new StringWriter();
        var options = new CommandLineOptions { Headless = true, Frames = 2400, Summary = true, DataDir = dataDir, Bot = "autoplay", Seed = 3 };
        options = flag == "--level" ? options with { Level = value } : options with { Scene = value };

        Assert.Equal(0, HeadlessRunner.Run(options, RuntimeOptions(dataDir), output));

        using var summary = JsonDocument.Parse(output.ToString());
        // The running total starts from the stored 31, so a higher number means the bot cleared at
        // least one sub-level after the jump. Demo_Lanes is exempt from this check.
        if (value != "Demo_Lanes") Assert.True(summary.RootElement.GetProperty("totalSubLevel").GetInt32() > 31, output.ToString()); // it played on from where it jumped
        using var stored = JsonDocument.Parse(File.ReadAllText(prefs));
        // Keys are compared one by one, not the whole text, so the game may still save other
        // preferences or lay the file out differently.
        foreach (var key in new[] { "LM.Level", "LM.SubLevel", "LM.TotalSubLevel", "LM.LevelSequence", "LM.SubLevelSequence" })
            Assert.Equal(JsonDocument.Parse(place).RootElement.GetProperty(key).ToString(), stored.RootElement.GetProperty(key).ToString());
        // Random picks made during a jumped session must not be stored either.
        Assert.False(stored.RootElement.TryGetProperty("PORC.PickOneRandomChild", out _));
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// One level set that does not exist, one pitch beyond its set, one bonus its set does not
    /// have, and one value that is not a number: all must end the same way.
    /// </summary>
    [Theory]
    [InlineData("10.1")]
    [InlineData("1.9")]
    [InlineData("3.B")]
    [InlineData("two.one")]
    public void LevelOutsideTheDatabase_EndsTheRunWithCode2(string level)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kickabout-tests", Guid.NewGuid().ToString("N"));
        var options = new CommandLineOptions { Headless = true, Frames = 10, DataDir = dataDir, Level = level };

        Assert.Equal(CommandLine.UsageError, HeadlessRunner.Run(options, RuntimeOptions(dataDir), new StringWriter()));
    }

    private static GameRuntimeOptions RuntimeOptions(string dataDir) => GameTestHost.Options(dataFolder: dataDir);
}
