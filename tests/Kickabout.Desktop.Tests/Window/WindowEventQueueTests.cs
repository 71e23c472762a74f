namespace Kickabout.Desktop.Tests.Window;

/// <summary>
/// The window's events as the game queues them, from the outside: the way they come in is named,
/// and raylib's own F12 (a screenshot) and Ctrl+F12 (a GIF recording), which would write files
/// into the working folder (from the applications menu, the home folder), are kept from raylib.
/// </summary>
public sealed class WindowEventQueueTests : IDisposable
{
    private readonly DirectoryInfo _scratch = Directory.CreateTempSubdirectory("kickabout-events-");

    [Fact]
    public void TheSummary_NamesTheWayTheMouseEventsCameIn()
    {
        if (Kickabout.Desktop.Window.DisplayCheck.Problem() is { } problem)
            Assert.Fail($"Window tests need a display: {problem}. To fix it, {Kickabout.Desktop.Window.DisplayCheck.Advice}.");
        var run = GameProcess.Run(["--frames", "10", "--summary", "--data-dir", _scratch.FullName]);

        Assert.True(run.ExitCode == 0, run.Explain());
        // This machine's raylib has its symbol table: the events come through GLFW's callbacks.
        Assert.Contains("\"mouseEvents\":\"glfw-callbacks (ELF symbols)\"", run.Output);
    }

    [Fact]
    public void F12AndCtrlF12_LeaveTheWorkingFolderEmpty_AndTheGamesScreenshotsGoToTheDataFolder()
    {
        if (Kickabout.Desktop.Window.DisplayCheck.Problem() is { } problem)
            Assert.Fail($"Window tests need a display: {problem}. To fix it, {Kickabout.Desktop.Window.DisplayCheck.Advice}.");
        _ = XDoTool.Program;
        var working = _scratch.CreateSubdirectory("started-here").FullName;
        var data = Path.Combine(_scratch.FullName, "data");

        var run = GameProcess.Run(["--frames", "100000", "--data-dir", data], TimeSpan.FromMinutes(2), workingDirectory: working, whileRunning: game =>
        {
            var window = WindowOf(game);
            XDoTool.Run($"windowfocus {window}");
            // The keys are held back from raylib once the window's events are queued, after the first frame.
            WaitFor(() => File.Exists(Path.Combine(data, "kickabout.log")) && ReadShared(Path.Combine(data, "kickabout.log")).Contains("Mouse events come in as they happen"), "the window's event queue");
            XDoTool.Run($"key --window {window} F12");
            WaitFor(() => Screenshots(data) == 1, "the game's F12 screenshot");
            XDoTool.Run($"key --window {window} ctrl+F12"); // raylib's GIF recording starts
            WaitFor(() => Screenshots(data) == 2, "the screenshot of Ctrl+F12");
            Thread.Sleep(300);
            XDoTool.Run($"key --window {window} ctrl+F12"); // and would be written here
            WaitFor(() => Screenshots(data) == 3, "the second screenshot of Ctrl+F12");
            Thread.Sleep(300);
            game.Kill(); // no window manager here to close it; what is checked is written already
        });

        Assert.Empty(Directory.EnumerateFileSystemEntries(working));
        Assert.Equal(3, Screenshots(data));
        Assert.DoesNotContain(Directory.GetFiles(data), f => Path.GetFileName(f).StartsWith("screenrec", StringComparison.Ordinal));
        Assert.Contains("[info] Screenshot: ", run.Error);
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    private static int Screenshots(string data) => Directory.Exists(data) ? Directory.GetFiles(data, "screenshot-*.png").Length : 0;

    private static string WindowOf(System.Diagnostics.Process game)
    {
        string? window = null;
        WaitFor(() => game.HasExited || (window = XDoTool.Run($"search --onlyvisible --pid {game.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()) is not null, "the game's window");
        Assert.False(game.HasExited, "the game ended before its window showed");
        return window!;
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"gave up waiting for {what}");
            Thread.Sleep(20);
        }
    }

    public void Dispose()
    {
        try { _scratch.Delete(recursive: true); } catch (IOException) { }
    }
}
