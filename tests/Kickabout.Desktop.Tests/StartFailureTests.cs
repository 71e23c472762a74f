/*
 * Runs the game as a child process that is made to fail, then checks what it leaves behind: exit
 * code, standard error, log, dialog and crash file. The dialog is caught by a script called
 * zenity, placed first on the child's PATH, which records its arguments in a file that
 * WaitForLines polls for. The crash test needs its three runs in order: one crashes, the next
 * reports it, the third is silent. Two further tests call CrashReport and LogFile directly.
 * Everything lives under one scratch folder, which Dispose removes.
 */
using Kickabout.Engine.Persistence;
using Kickabout.Desktop.Platform;

namespace Kickabout.Desktop.Tests;

/// <summary>
/// A game that cannot start, or that stops on an error, leaves a trace a player can find: the log,
/// a message box for a start without a terminal, a crash file that the next start points at.
/// </summary>
public sealed class StartFailureTests : IDisposable
{
    private readonly DirectoryInfo _scratch = Directory.CreateTempSubdirectory("kickabout-failure-");

    public static TheoryData<string> FatalStarts => new() { "no display", "folder in use" };

    [Theory]
    [MemberData(nameof(FatalStarts))]
    public void AFatalStart_IsLogged_AndShownInTheDesktopsDialog_ThroughAnArgumentList(string failure)
    {
        // A data folder whose name a shell would take apart: the dialog gets it as one argument.
        var dataDir = Path.Combine(_scratch.FullName, "kick $(touch pwned) \"quoted\" 'single'");
        Directory.CreateDirectory(dataDir);
        var dialog = FakeDialog();
        // An empty KICKABOUT_NO_DIALOGS lets the child show its dialog, and the script's folder
        // comes first in PATH so that it is found before a real dialog program.
        var environment = new Dictionary<string, string>
        {
            ["KICKABOUT_NO_DIALOGS"] = "",
            ["PATH"] = Path.GetDirectoryName(dialog) + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
        };
        string[] args = ["--frames", "5", "--data-dir", dataDir];
        int expectedCode;
        string expected;
        DataFolderLock? held = null;
        if (failure == "no display")
        {
            // An empty DISPLAY is reported just like one that is not set, so this case works on a
            // machine with a display too.
            environment["DISPLAY"] = "";
            expectedCode = 1;
            expected = "cannot open a window: no X display (DISPLAY is not set)";
        }
        else
        {
            // The test itself holds the lock, so the child finds its data folder taken and ends
            // with code 2 instead of 1.
            held = DataFolderLock.TryAcquire(dataDir);
            expectedCode = 2;
            expected = $"the data folder '{dataDir}' is in use by another Kickabout";
        }

        GameProcess.Result run;
        // The lock has to last for the whole of the child's run and is let go right after it. In
        // the other case held is null, which a using statement accepts and does nothing with.
        using (held) run = GameProcess.Run(args, environment: environment);

        Assert.True(run.ExitCode == expectedCode, run.Explain());
        Assert.Contains($"kickabout: {expected}", run.Error);
        Assert.DoesNotContain("   at ", run.Error); // a message, not a stack trace
        Assert.Contains(File.ReadAllLines(Path.Combine(dataDir, "kickabout.log")), line => line.StartsWith($"[error] Cannot start: {expected}", StringComparison.Ordinal));
        var shown = WaitForLines(dialog + ".args");
        // The script writes one argument to a line, so the first three lines are the options and
        // the fourth begins the text. Only the start of the text is compared, since more may
        // follow the message.
        Assert.Equal(["--error", "--no-markup", "--title=Kickabout cannot start"], shown[..3]);
        Assert.StartsWith($"--text={expected}", shown[3]);
        // Had a shell read the folder's name, its $(touch pwned) would have left a file in the
        // working directory; the scratch folder and the test's own directory are both searched.
        Assert.False(File.Exists(Path.Combine(_scratch.FullName, "pwned")));
        Assert.Empty(Directory.GetFiles(Environment.CurrentDirectory, "pwned"));
    }

    [Fact]
    public void ACrash_WritesItsFile_AndTheNextStartPointsAtItOnce()
    {
        var dataDir = _scratch.CreateSubdirectory("data").FullName;
        // This line stands for an earlier run. It must turn up in the crash report below, which
        // shows that the report quotes the log and that starting the game does not empty it.
        File.WriteAllText(Path.Combine(dataDir, "kickabout.log"), "[info] a line of the run before\n");
        var dialog = FakeDialog();

        var crashed = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dataDir], environment: new Dictionary<string, string>
        {
            [Program.TestCrashVariable] = "1",
            ["KICKABOUT_NO_DIALOGS"] = "",
            ["PATH"] = Path.GetDirectoryName(dialog) + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
        });

        Assert.NotEqual(0, crashed.ExitCode);
        // Exactly one crash file is expected, and its path is then looked for in the messages of
        // this run and of the next.
        var crashFile = Assert.Single(Directory.GetFiles(dataDir, "crash-*.txt"));
        Assert.Matches(@"crash-\d{8}-\d{6}\.txt$", crashFile);
        Assert.Contains($"kickabout: the game stopped on an error: InvalidOperationException: A crash asked for with {Program.TestCrashVariable}=1. What happened is in {crashFile}.", crashed.Error);
        var report = File.ReadAllText(crashFile);
        Assert.Contains($"Kickabout {Cli.CommandLine.Version} stopped", report);
        Assert.Contains("System: ", report);
        Assert.Contains($"InvalidOperationException: A crash asked for with {Program.TestCrashVariable}=1.", report);
        Assert.Contains("   at Kickabout.Desktop.Program", report); // where it happened
        Assert.Contains("lines of kickabout.log:", report);
        Assert.Contains("[info] a line of the run before", report);
        Assert.Contains(File.ReadAllLines(Path.Combine(dataDir, "kickabout.log")), line => line.StartsWith("[error] The game stopped on an error nobody caught", StringComparison.Ordinal));
        // Index 2 is the title, after --error and --no-markup.
        Assert.Equal("--title=Kickabout stopped", WaitForLines(dialog + ".args")[2]);

        // This start reports the crash and uses up the mark that points at it, so the start after
        // it has nothing to say.
        var next = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dataDir]);
        Assert.True(next.ExitCode == 0, next.Explain());
        Assert.Contains($"kickabout: the last run stopped on an error; what happened is in {crashFile}", next.Error);
        Assert.Contains($"[warning] The last run stopped on an error; what happened is in {crashFile}", File.ReadAllText(Path.Combine(dataDir, "kickabout.log")));

        var after = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dataDir]);
        Assert.DoesNotContain("the last run stopped", after.Error);
        Assert.True(File.Exists(crashFile)); // kept for whoever looks into it
    }

    [Fact]
    public void APendingMark_PointsOnlyAtACrashFileOfTheFolder()
    {
        var dataDir = _scratch.CreateSubdirectory("marks").FullName;
        // This file does exist, so the mark ../crash-elsewhere.txt leads to a real file and has to
        // be refused because it lies outside the data folder.
        File.WriteAllText(Path.Combine(_scratch.FullName, "crash-elsewhere.txt"), "");
        foreach (var mark in new[] { "../crash-elsewhere.txt", "prefs.json", "crash-missing.txt" })
        {
            File.WriteAllText(Path.Combine(dataDir, CrashReport.PendingFile), mark);
            Assert.Null(CrashReport.TakePending(dataDir));
            // A refused mark is removed as well; otherwise it would be looked at again on every
            // start.
            Assert.False(File.Exists(Path.Combine(dataDir, CrashReport.PendingFile)));
        }
    }

    [Fact]
    public void TheLogsLastLines_AreWholeLines_WhateverTheLogsLength()
    {
        var dataDir = _scratch.CreateSubdirectory("log").FullName;
        Assert.Empty(LogFile.LastLines(dataDir, 5)); // no log yet

        // One line ends in \r\n and the other in \n; both come back without their endings, and
        // asking for five of two lines gives two.
        File.WriteAllText(Path.Combine(dataDir, LogFile.FileName), "[info] one\r\n[info] two\n");
        Assert.Equal(["[info] one", "[info] two"], LogFile.LastLines(dataDir, 5));

        // Longer than what is read back: the line cut at the start of the read is left out.
        var lines = Enumerable.Range(0, 5000).Select(i => $"[info] line {i} {new string('x', i % 50)}").ToArray();
        File.WriteAllLines(Path.Combine(dataDir, LogFile.FileName), lines);
        Assert.Equal(lines[^40..], LogFile.LastLines(dataDir, 40));
        // Asking for more lines than there are brings back as much as one read covers. The result
        // is compared with a tail of its own length, so the test does not fix the size of that
        // read; it only requires fewer than the 5000 lines written.
        var many = LogFile.LastLines(dataDir, 100_000);
        Assert.Equal(lines[^many.Count..], many);
        Assert.True(many.Count < lines.Length);
    }

    // A dialog program that writes each argument it was given on a line of its own.
    private string FakeDialog()
    {
        var bin = _scratch.CreateSubdirectory("bin").FullName;
        var path = Path.Combine(bin, "zenity");
        // The arguments go to a temporary file that is then renamed, so zenity.args appears
        // complete or not at all, and a reader that sees it can read it at once.
        File.WriteAllText(path, "#!/bin/sh\nprintf '%s\\n' \"$@\" > \"$0.args.tmp\" && mv \"$0.args.tmp\" \"$0.args\"\n");
        // Without the execute right the game could not start the script. The call is skipped on
        // Windows, where it is not supported and throws.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    // The dialog is started, not waited for: its record appears shortly after the game ends.
    private static string[] WaitForLines(string path)
    {
        // Looks every 20 ms and gives up after 30 seconds, so a dialog that never starts fails the
        // test with a message instead of hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(path))
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"the dialog program was not started ({path} is missing)");
            Thread.Sleep(20);
        }
        return File.ReadAllLines(path);
    }

    public void Dispose()
    {
        try { _scratch.Delete(recursive: true); } catch (IOException) { }
    }
}
