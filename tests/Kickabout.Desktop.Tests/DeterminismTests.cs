using System.Text.Json.Nodes;

namespace Kickabout.Desktop.Tests;

/// <summary>
/// The same seed and the same input make the same run, to the last bit, in any process: the
/// seeded bot plays in two processes side by side and both end with the same hash of every body.
/// </summary>
public sealed class DeterminismTests : IDisposable
{
    private readonly List<string> _folders = new();

    [Theory]
    // The goalkeeper's pitch and the pitches after it: the ball meets the keeper, cars and posts.
    [InlineData("--level", "3.2", "11", 1200)]
    // Cars shove loose balls from the first step on; many contacts at once.
    [InlineData("--scene", "Demo_Lanes", "2", 600)]
    [InlineData("--scene", "Demo_Lanes", "4", 600)]
    public void SeededAutoplay_InTwoProcesses_EndsWithTheSameBodies(string startFlag, string start, string seed, int frames)
    {
        string[] args = ["--headless", "--autoplay", "--seed", seed, "--frames", frames.ToString(), "--summary", startFlag, start];

        var runs = new GameProcess.Result[2];
        Parallel.For(0, runs.Length, i => runs[i] = GameProcess.Run([.. args, "--data-dir", DataFolder()]));

        var first = Decided(runs[0]);
        var second = Decided(runs[1]);
        Assert.NotEqual("0000000000000000", first["stateHash"]!.GetValue<string>());
        Assert.Equal(first.ToJsonString(), second.ToJsonString());
    }

    /// <summary>What the seed and the input decide: the summary without the measured figures.</summary>
    private static JsonObject Decided(GameProcess.Result run)
    {
        Assert.True(run.ExitCode == 0 && run.Error.Length == 0, run.Explain());
        var summary = JsonNode.Parse(run.Output.Trim())!.AsObject();
        summary.Remove("simMsPerFrame");
        summary.Remove("allocBytesMax");
        summary.Remove("allocBytesTotal");
        return summary;
    }

    private string DataFolder()
    {
        var folder = Directory.CreateTempSubdirectory("kickabout-determinism-").FullName;
        lock (_folders) _folders.Add(folder);
        return folder;
    }

    public void Dispose()
    {
        foreach (var folder in _folders)
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
