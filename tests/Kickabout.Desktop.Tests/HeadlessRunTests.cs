using System.Text.Json;
using Kickabout.Desktop;
using Kickabout.Engine;
using Kickabout.Engine.Content;
using Kickabout.Game;

namespace Kickabout.Desktop.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void HeadlessSummary_PrintsOneJsonLine_WithEveryMember()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kickabout-tests", Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var options = new CommandLineOptions { Headless = true, Frames = 120, Summary = true, DataDir = dataDir };
        var runtimeOptions = new GameRuntimeOptions
        {
            Content = FolderContentSource.FindDefault(),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            DataFolder = dataDir,
            Seed = 1,
            LogToStandardError = false,
        };

        int code = HeadlessRunner.Run(options, runtimeOptions, output);

        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        foreach (var member in new[] { "state", "level", "subLevel", "totalSubLevel", "levelStart", "levelFinish", "levelFail", "adShow", "errors", "simMsPerFrame", "allocBytesPerFrame" })
            Assert.True(root.TryGetProperty(member, out _), $"missing '{member}' in {line}");
        Assert.True(File.Exists(Path.Combine(dataDir, "kickabout.log")));
    }
}
