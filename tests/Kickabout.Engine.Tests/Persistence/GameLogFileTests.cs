/*
 * Fills log files on disk to see them rotated, then puts a named pipe in the log's place. Both
 * tests work in their own temporary folder and read the result from files or the LineWritten
 * event.
 */
using System.Diagnostics;
using Kickabout.Engine.Diagnostics;

namespace Kickabout.Engine.Tests.Persistence;

/// <summary>The log file stays within its size however long the game runs, and is written only when it is a plain file.</summary>
public class GameLogFileTests
{
    [Fact]
    public void AFullLog_IsRotated_AtStartAndWhileTheGameRuns_KeepingTheLastFew()
    {
        using var dir = new TempFolder();
        var file = dir.File("kickabout.log");
        for (int n = 1; n <= GameLog.KeptFiles; n++) File.WriteAllText($"{file}.{n}", $"old {n}");
        // The log starts exactly at the limit, so opening it must shift each file up one number:
        // the full log becomes .1, "old 1" becomes .2, and the oldest falls away.
        using (var stream = File.Create(file)) stream.SetLength(GameLog.MaxFileBytes);

        using (var log = new GameLog(file, toStandardError: false))
        {
            Assert.Equal(GameLog.MaxFileBytes, new FileInfo(file + ".1").Length); // rotated at start
            Assert.Equal("old 1", File.ReadAllText(file + ".2"));
            Assert.Equal("old 2", File.ReadAllText(file + ".3"));
            var line = new string('x', 1000);
            // Only the 1000 characters are counted, not the "[detail] " prefix, so the file surely
            // passes the limit.
            for (long written = 0; written < GameLog.MaxFileBytes + 10_000; written += line.Length) log.Detail(line);
            log.Info("the last line");
        }

        Assert.StartsWith("[detail] xxx", File.ReadAllText(file + ".1")); // rotated again while running
        Assert.Equal("[info] the last line", File.ReadAllLines(file)[^1]);
        Assert.Equal(GameLog.KeptFiles + 1, Directory.GetFiles(dir.Path).Length);
        Assert.All(Directory.GetFiles(dir.Path), f => Assert.True(new FileInfo(f).Length <= GameLog.MaxFileBytes + 2000, f));
    }

    [Fact]
    public void ANamedPipeAsTheLog_IsNotOpened_AndTheGameLogsOnWithoutIt()
    {
        using var dir = new TempFolder();
        var file = dir.File("kickabout.log");
        // Needs the mkfifo command. Opening a pipe for writing normally blocks until someone reads
        // it.
        using (var mkfifo = Process.Start("mkfifo", [file])) mkfifo.WaitForExit();
        var lines = new List<string>();

        using var log = new GameLog(file, toStandardError: false); // must not wait for a reader
        log.LineWritten += (_, line) => lines.Add(line);
        log.Error("still said");

        Assert.Equal(["still said"], lines);
        Assert.Equal(1, log.ErrorCount);
    }
}
