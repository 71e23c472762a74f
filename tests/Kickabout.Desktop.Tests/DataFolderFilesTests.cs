/*
 * Starts the real game as a child process on a data folder prepared to be awkward, then inspects
 * the exit code, the error stream and what is left on disk. One theory puts a pipe, link or folder
 * where a data file belongs; two further tests run the game through Unprivileged, with a file it
 * cannot read or a folder it cannot write. Links point at a victim file in a second folder, so a
 * write that followed one would show there. Dispose restores access before deleting both folders.
 */
using System.Diagnostics;

namespace Kickabout.Desktop.Tests;

/// <summary>
/// The game started on a data folder whose files are not what they seem (named pipes, links,
/// folders) or cannot be read or written by the player running it: it never hangs, crashes or
/// writes anywhere else, never writes over what it could not read, and says why.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderFilesTests : IDisposable
{
    /// <summary>
    /// Tests compare the file with this exact text, so even a rewrite that kept the same values in
    /// another layout would be noticed.
    /// </summary>
    private const string Progress = """{"LM.Level": 2, "LM.SubLevel": 1, "LM.TotalSubLevel": 12}""";

    private readonly string _data = Directory.CreateTempSubdirectory("kickabout-files-").FullName;
    private readonly string _outside = Directory.CreateTempSubdirectory("kickabout-outside-").FullName;

    [Theory]
    [InlineData("prefs.json", "named pipe")]
    [InlineData("kickabout.log", "named pipe")]
    [InlineData("sdk-events.jsonl", "named pipe")]
    [InlineData("test_debug.json", "named pipe")]
    [InlineData("kickabout.lock", "named pipe")]
    [InlineData("prefs.json", "link")]
    [InlineData("kickabout.log", "link")]
    [InlineData("sdk-events.jsonl", "link")]
    [InlineData("test_debug.json", "link")]
    [InlineData("kickabout.lock", "link")]
    [InlineData(".prefs.json.4000001.tmp", "link")]
    [InlineData("prefs.json", "folder")]
    public void ADataFileThatIsNotAFile_NeverHangsOrCrashesTheGame_NorIsWrittenThrough(string name, string kind)
    {
        var victim = Path.Combine(_outside, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        // Progress is stored for every case but those where prefs.json is itself the odd entry,
        // since its path must be free for the pipe, link or folder made below.
        if (name != "prefs.json") File.WriteAllText(Path.Combine(_data, "prefs.json"), Progress);
        var path = Path.Combine(_data, name);
        switch (kind)
        {
            case "named pipe": Run("mkfifo", path); break;
            case "link": File.CreateSymbolicLink(path, victim); break;
            default: Directory.CreateDirectory(path); break;
        }

        // Opening a pipe with nobody at the other end can block for ever. The two-minute limit
        // turns such a hang into a failure, because GameProcess.Run kills the game and reports its
        // output.
        var run = GameProcess.Run(["--headless", "--autoplay", "--seed", "3", "--frames", "900", "--debug", "--summary", "--data-dir", _data], TimeSpan.FromMinutes(2));

        Assert.True(run.ExitCode == 0, run.Explain());
        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.DoesNotContain("Unhandled", run.Error);
        if (name.EndsWith(".tmp", StringComparison.Ordinal))
        {
            // File.Exists follows a link to its target, so LinkTarget is asked as well: it still
            // sees a link whose target is gone.
            Assert.False(File.Exists(path) || new FileInfo(path).LinkTarget is not null, "a stale temporary name is swept at start");
            return;
        }
        // The shell's test -p exits with 0 only for a pipe. Comparing with the kind checks both
        // ways: a pipe is still a pipe after the run, and nothing else has become one.
        Assert.Equal(kind == "named pipe", Run("test", "-p", path) == 0);
        Assert.Equal(kind == "link", new FileInfo(path).LinkTarget is not null);
        if (name != "kickabout.lock") Assert.Contains(path, run.Error); // what is wrong, and with which file
    }

    [UnprivilegedFact]
    public void APrefsJsonThePlayerCannotRead_IsNeverWrittenOver_AndTheGameSaysWhyItDoesNotSave()
    {
        var prefs = Path.Combine(_data, "prefs.json");
        File.WriteAllText(prefs, Progress);
        Unprivileged.GiveFolder(_data);
        Unprivileged.MakeUnreadable(prefs);

        var run = Unprivileged.RunGame(["--headless", "--autoplay", "--seed", "3", "--frames", "1500", "--summary", "--data-dir", _data]);

        Assert.True(run.ExitCode == 0, run.Explain());
        Assert.Contains("cannot be read (permission denied", run.Error);
        Assert.Contains("plays on without saving", run.Error);
        Assert.Contains("\"levelFinish\":", run.Output);
        // The first check proves the counter is in the summary at all; without it, this one would
        // also pass on a summary that lacked the member.
        Assert.DoesNotContain("\"levelFinish\":0", run.Output); // it played, and cleared a sub-level it could not save
        Assert.Equal(Progress, File.ReadAllText(prefs));
        // The whole listing is compared, in ordinal order, so a backup copy, temporary file or
        // lock file left in the folder fails the test.
        Assert.Equal(["kickabout.log", "prefs.json", "sdk-events.jsonl"], Directory.GetFileSystemEntries(_data).Select(Path.GetFileName).Order(StringComparer.Ordinal)); // nothing set aside, nothing left half-written
    }

    [UnprivilegedFact]
    public void AFolderThePlayerCannotWrite_IsSaidAtStart_AndThePlayGoesOn()
    {
        File.WriteAllText(Path.Combine(_data, "prefs.json"), Progress);
        Unprivileged.GiveFolder(_data);
        // Everyone may list and enter the folder but nobody may create, rename or delete in it;
        // prefs.json stays readable.
        File.SetUnixFileMode(_data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        var run = Unprivileged.RunGame(["--headless", "--autoplay", "--seed", "3", "--frames", "1500", "--summary", "--data-dir", _data]);

        Assert.True(run.ExitCode == 0, run.Explain());
        Assert.Contains($"Preferences cannot be written to '{Path.Combine(_data, "prefs.json")}': permission denied", run.Error);
        // Splitting on a text that occurs n times gives n + 1 pieces, so one message gives two
        // pieces and a count of 1.
        Assert.Equal(1, run.Error.Split("Preferences cannot be written").Length - 1); // once, not at every save
        Assert.Equal(Progress, File.ReadAllText(Path.Combine(_data, "prefs.json")));
    }

    /// <summary>
    /// Returns the exit code without judging it, because for the test program a non-zero code is an
    /// answer. It waits without a limit, so it suits only short commands.
    /// </summary>
    private static int Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        foreach (var folder in new[] { _data, _outside })
        {
            try
            {
                // A test may have taken away the write permission, and the entries of a folder
                // cannot be deleted without it.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException) { }
        }
    }
}
