using Kickabout.Desktop;
using Kickabout.Engine;
using Kickabout.Game.Platform;

namespace Kickabout.Desktop.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdkEventLogCollection
{
    // The stand-in library reads its log path from the process environment.
    public const string Name = "SDK event log";
}

[Collection(SdkEventLogCollection.Name)]
public sealed class SdkEventLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kickabout-sdklog-").FullName;

    [Fact]
    public void Summary_CountsThisRunsLevelEventsAndAdRequests_FromTheStandInsLog()
    {
        // This line is in the file before Start is called, so a LevelStart of 3 instead of 2 would
        // mean that an earlier run's events leak into the summary.
        File.WriteAllText(Path.Combine(_folder, SdkEventLog.FileName), """{"fn":"vmLevelStart","args":[9]}""" + "\n"); // an earlier run
        SdkEventLog.Start(_folder);
        using (var runtime = new GameRuntime(new GameRuntimeOptions { LogToStandardError = false }))
        {
            AdPagesMgr.InitWithUserGroup(1);
            VellmarSdk.LevelStart(1);
            VellmarSdk.LevelFail(1, 2, 0, "");
            VellmarSdk.LevelStart(1);
            VellmarSdk.LevelFinish(1, 0, 0, 0, 3, 0, "");
            AdPagesMgr.ShowLevelFinish();
            AdPagesMgr.ShowLevelFinish();
            runtime.Step(1f / 60f);
        }

        // Read only after the runtime is disposed, when the run can add no more calls.
        var summary = SdkEventLog.AddCounts(new RunSummary { Frames = 1 });

        Assert.Equal((2, 1, 1, 2), (summary.LevelStart, summary.LevelFinish, summary.LevelFail, summary.AdShow));
        Assert.Contains("\"levelStart\":2,\"levelFinish\":1,\"levelFail\":1,\"adShow\":2", summary.ToJson());
        Assert.Equal(Path.Combine(_folder, SdkEventLog.FileName), Environment.GetEnvironmentVariable(VellmarSdkStandIn.EventLogVariable));
    }

    [Fact]
    public void Count_SkipsLinesThatAreNotWholeCalls()
    {
        // Two whole calls are followed by valid JSON that is not an object and by a line cut off
        // in the middle. The last two must be passed over without an exception, which leaves one
        // finish and one ad request.
        var path = Path.Combine(_folder, "events.jsonl");
        File.WriteAllText(path, string.Join('\n',
            """{"fn":"vmAdShow","args":["LevelFinish",4]}""",
            """{"fn":"vmLevelFinish","args":[3,0,0,0,5,0,""]}""",
            "[1,2]",
            """{"fn":"vmLevelStart","ar"""));

        var counts = SdkEventLog.Count(path);

        Assert.Equal((0, 1, 0, 1), (counts.LevelStart, counts.LevelFinish, counts.LevelFail, counts.AdShow));
    }

    public void Dispose()
    {
        VellmarSdkStandIn.SetEventLog(null);
        Directory.Delete(_folder, recursive: true);
    }
}
