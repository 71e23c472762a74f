using Kickabout.Engine.Persistence;
using Kickabout.Desktop.Window;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>
/// A window run opens its window while the command line is read: a start that cannot go on still
/// ends as it did, with its code and message (the window it opened is closed unseen), and one that
/// goes on plays in that window.
/// </summary>
public sealed class EarlyWindowTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kickabout-early-window-").FullName;

    [Theory]
    [InlineData("mistyped", 2, "Cannot parse argument 'three'")]
    [InlineData("held", 2, "is in use by another Kickabout")]
    [InlineData("plays", 0, "")]
    public void AWindowRun_EndsAsItsStartSays(string start, int code, string message)
    {
        if (DisplayCheck.Problem() is { } problem) Assert.Fail($"Window tests need a display: {problem}. To fix it, {DisplayCheck.Advice}.");
        using var held = start == "held" ? DataFolderLock.TryAcquire(_dataDir) : null;
        string[] args = start == "mistyped"
            ? ["--frames", "three", "--data-dir", _dataDir]
            : ["--frames", "3", "--summary", "--data-dir", _dataDir];

        var run = GameProcess.Run(args, TimeSpan.FromMinutes(1));

        Assert.True(run.ExitCode == code, run.Explain());
        if (message.Length > 0) Assert.Contains(message, run.Error);
        else Assert.Contains("\"frames\":3", run.Output);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
