/*
 * Checks that the run summary counts this run's SDK calls and ad requests as they pass through the
 * bridge. The counts are read before and after a short run, and the difference goes into a
 * RunSummary and its JSON. Calls made before the first reading, or on another thread, must not
 * show.
 */
using Kickabout.Engine.Core;
using Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;
using Kickabout.Game.Scripts.Global;
using Kickabout.Desktop.Platform;
using Kickabout.Desktop.Summary;

namespace Kickabout.Desktop.Tests;

/// <summary>
/// The log path is one setting for the whole process, so these tests must not run beside others
/// that may use it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdkEventLogCollection
{
    // The stand-in library reads its log path from the process environment.
    public const string Name = "SDK event log";
}

[Collection(SdkEventLogCollection.Name)]
public sealed class SdkCallCountTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kickabout-sdkcalls-").FullName;

    [Fact]
    public void Summary_CountsThisRunsLevelEventsAndAdRequests_ThroughTheBridge_WithoutTheStandInsLog()
    {
        SdkEventLog.Start(_folder);
        Assert.Equal(Path.Combine(_folder, SdkEventLog.FileName), Environment.GetEnvironmentVariable(VellmarSdkStandIn.EventLogVariable));
        VellmarSdkStandIn.SetEventLog(null); // the stand-in writes nothing: the counts must not need its log
        VellmarSdk.LevelStart(9); // an earlier run on this thread

        // The reading is taken after the start of level 9, so that call is in both readings and
        // cancels out.
        var before = SdkEventCounts.Read();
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
        var elsewhere = new Thread(() => VellmarSdk.LevelStart(5)); // another game's main thread
        elsewhere.Start();
        elsewhere.Join();

        // Two starts of level 1 remain: level 9 was counted before the first reading, and level 5
        // started on a thread whose calls are not counted here.
        var counts = SdkEventCounts.Read().Since(before);
        var summary = new RunSummary { Frames = 1, LevelStart = counts.LevelStart, LevelFinish = counts.LevelFinish, LevelFail = counts.LevelFail, AdShow = counts.AdShow };

        Assert.Equal((2, 1, 1, 2), (counts.LevelStart, counts.LevelFinish, counts.LevelFail, counts.AdShow));
        Assert.Contains("\"levelStart\":2,\"levelFinish\":1,\"levelFail\":1,\"adShow\":2", summary.ToJson());
        // No file proves that the counts above came from somewhere other than the log.
        Assert.False(File.Exists(Path.Combine(_folder, SdkEventLog.FileName)));
    }

    public void Dispose()
    {
        // The log is switched off before its folder goes, so no later test inherits a path into a
        // deleted folder.
        VellmarSdkStandIn.SetEventLog(null);
        Directory.Delete(_folder, recursive: true);
    }
}
