using Kickabout.Reliability;

namespace Kickabout.Desktop.Tests.Reliability;

/// <summary>
/// Small seeded samples of the reliability measurements (the full runs are the tool's commands):
/// damaged copies of every file the game reads, a few kills of the running game, a short soak.
/// </summary>
public class ReliabilitySampleTests
{
    public static TheoryData<string> Files()
    {
        var names = new TheoryData<string>();
        foreach (var (name, _) in FuzzFiles.All) names.Add(name);
        return names;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void DamagedCopiesOfAFile_EndInErrorsNamingIt_NeverInACrashAHangOrLostData(string file)
    {
        var newTarget = FuzzFiles.All.Single(f => f.Name == file).NewTarget;

        var tally = FuzzCampaign.Run(file, newTarget, cases: 60, seed: 20261225, threads: 2);

        Assert.Equal(60, tally.Cases);
        Assert.True(tally.Bad == 0, string.Join(Environment.NewLine, tally.Lines().Concat(tally.Examples)));
    }

    [Fact]
    public void KillingTheGameAtRandomMoments_LeavesOnlyStatesItWrites_AndNoProgressLostOrTempFilesKept()
    {
        var report = CrashHarness.Measure(kills: 6, seed: 11, folders: 2, AppContext.BaseDirectory, minDelayMs: 100, maxDelayMs: 1500);

        Assert.Equal(6, report.Kills);
        Assert.True(report.Problems.Count == 0, string.Join(Environment.NewLine, report.Problems));
    }

    [Theory]
    [InlineData(0, 0, 1, "", "", true)]          // a fresh install
    [InlineData(0, 1, 2, "", "", true)]
    [InlineData(1, 2, 3, "", "", false)]         // level 2-3 with the running number of 2-1: a kill between two writes
    [InlineData(0, 0, 3, "", "", false)]         // progress counted but the position left behind
    public void TheProgressModel_TellsFirstLoopStatesTheGameWritesFromOthers(int level, int subLevel, int total, string levelOrder, string sceneOrder, bool written)
    {
        var model = new ProgressModel();
        var state = new SavedState(level, subLevel, total, levelOrder, sceneOrder);

        Assert.True((model.Check(state) is null) == written, model.Check(state) ?? "accepted");
    }

    [Theory]
    [InlineData("whole", "whole", true)]          // a whole order of the repeatable level sets and of the first one's scenes
    [InlineData("one short", "whole", false)]
    [InlineData("whole", "one short", false)]
    public void TheProgressModel_TellsRepeatLoopStatesTheGameWritesFromOthers(string levelOrder, string sceneOrder, bool written)
    {
        // The first level of the repeat loop, worked out from the authored database so that new levels keep the cases true.
        var model = new ProgressModel();
        var sets = model.RepeatableSets;
        int scenes = model.ScenesOf(sets[0]);
        var levels = string.Join(';', levelOrder == "whole" ? sets : sets.Take(sets.Count - 1));
        var positions = string.Join(';', Enumerable.Range(0, sceneOrder == "whole" ? scenes : scenes - 1));
        var state = new SavedState(model.LevelSetCount, 0, model.FirstLoopLength + 1, levels, positions);

        Assert.True((model.Check(state) is null) == written, model.Check(state) ?? "accepted");
    }

    [Fact]
    public void AShortSoak_PlaysOnWithoutAnErrorOrAStall()
    {
        var result = SoakRun.Measure(subLevels: 60, seed: 3);

        Assert.Equal(60, result.SubLevels);
        Assert.Equal(0, result.Exceptions);
        Assert.False(result.Stalled);
        Assert.Equal(0, result.Errors);
    }
}
