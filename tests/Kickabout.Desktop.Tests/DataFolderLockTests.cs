using Kickabout.Desktop.Platform;
namespace Kickabout.Desktop.Tests;

/// <summary>Two games on one data folder would overwrite each other's progress; the second is turned away.</summary>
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

            var refused = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", _dataDir]);

            Assert.True(refused.ExitCode == 2, refused.Explain());
            Assert.Contains($"the data folder '{_dataDir}' is in use by another Kickabout", refused.Error);
            Assert.Equal("""{"LM.Level": 2, "LM.SubLevel": 1, "LM.TotalSubLevel": 7}""", File.ReadAllText(prefs));
            // The log says why, for a player who started it from a menu; nothing else is written.
            var log = Assert.Single(File.ReadAllLines(Path.Combine(_dataDir, "kickabout.log")));
            Assert.StartsWith($"[error] Cannot start: the data folder '{_dataDir}' is in use", log);
        }

        // Released (as a process's lock is when it ends, however it ends), the folder is free again;
        // the lock file that stays behind locks nothing.
        Assert.True(File.Exists(Path.Combine(_dataDir, DataFolderLock.FileName)));
        var run = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", _dataDir]);
        Assert.True(run.ExitCode == 0, run.Explain());
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
