using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Persistence;

namespace Kickabout.Desktop.Tests;

/// <summary>
/// Two games on one data folder would overwrite each other's progress: the second is turned away,
/// however the folder's files are removed or replaced, and a game whose folder was removed or
/// replaced stops writing rather than make a new one or write into another game's.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kickabout-lock-").FullName;

    [Fact]
    public void ASecondGameOnAHeldFolder_IsRefusedWithCode2_AndTouchesNothing()
    {
        var prefs = Path.Combine(_dataDir, "prefs.json");
        File.WriteAllText(prefs, """{"LM.Level": 2, "LM.SubLevel": 1, "LM.TotalSubLevel": 7}""");
        using (var held = DataFolderLock.TryAcquire(_dataDir))
        {
            Assert.NotNull(held);
            Assert.Null(DataFolderLock.TryAcquire(_dataDir)); // not even this process gets it twice

            // Whatever files are removed from the folder, the folder itself stays locked.
            foreach (var file in Directory.GetFiles(_dataDir)) File.Delete(file);
            File.WriteAllText(prefs, """{"LM.Level": 2, "LM.SubLevel": 1, "LM.TotalSubLevel": 7}""");
            var refused = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", _dataDir]);

            Assert.True(refused.ExitCode == 2, refused.Explain());
            Assert.Contains($"the data folder '{_dataDir}' is in use by another Kickabout", refused.Error);
            Assert.Equal("""{"LM.Level": 2, "LM.SubLevel": 1, "LM.TotalSubLevel": 7}""", File.ReadAllText(prefs));
            // The log says why, for a player who started it from a menu; nothing else is written.
            var log = Assert.Single(File.ReadAllLines(Path.Combine(_dataDir, "kickabout.log")));
            Assert.StartsWith($"[error] Cannot start: the data folder '{_dataDir}' is in use", log);
        }

        // Released (as a process's lock is when it ends, however it ends), the folder is free again.
        var run = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", _dataDir]);
        Assert.True(run.ExitCode == 0, run.Explain());
    }

    [Theory]
    [InlineData("removed")]
    [InlineData("replaced")] // another game may have made the new one: it is not this game's to write
    public void AFolderRemovedWhileHeld_IsLost_AndThePreferencesStopThereWithoutMakingItAgain(string what)
    {
        var prefs = Path.Combine(_dataDir, "prefs.json");
        using var held = DataFolderLock.TryAcquire(_dataDir)!;
        using var log = new GameLog(null, toStandardError: false);
        var store = new PreferenceStore(prefs, log, held);
        store.SetInt("LM.TotalSubLevel", 5);
        Assert.Null(held.Lost());

        Directory.Delete(_dataDir, recursive: true);
        if (what == "replaced")
        {
            Directory.CreateDirectory(_dataDir);
            using var newGame = DataFolderLock.TryAcquire(_dataDir);
            Assert.NotNull(newGame); // the new folder is free for a new game
        }
        store.SetInt("LM.TotalSubLevel", 6);
        store.SetInt("LM.TotalSubLevel", 7);

        Assert.Contains(what, held.Lost());
        Assert.Equal(what == "replaced", Directory.Exists(_dataDir));
        if (what == "replaced") Assert.Empty(Directory.GetFileSystemEntries(_dataDir));
        Assert.Equal(1, log.ErrorCount); // said once, not at every change
        Assert.Equal("the data folder was removed while the game ran", store.SaveProblem);
        Assert.Equal(7, store.GetInt("LM.TotalSubLevel")); // the game plays on with what it has
    }

    [Fact]
    public void AGameStartedOnAFileInsteadOfAFolder_SaysSo_AndEndsWithCode2()
    {
        var file = Path.Combine(_dataDir, "not-a-folder");
        File.WriteAllText(file, "mine");

        var run = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(file, "Kickabout")]);

        Assert.True(run.ExitCode == 2, run.Explain());
        Assert.Contains($"'{file}' is a file, not a folder", run.Error);
        Assert.Equal("mine", File.ReadAllText(file));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
