using System.Diagnostics;

namespace Kickabout.Engine.Tests.Hosting;

public class CastCacheWarmUpTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_warm_up_new_type_checks_allocate_nothing(bool warmUp)
    {
        long bytes = RunProbe(warmUp ? ["cast-cache", "--warm-up"] : ["cast-cache"]);

        // Without the warm-up the same checks grow the cache, which shows the probe sees it.
        if (warmUp) Assert.Equal(0, bytes);
        else Assert.True(bytes > 0, "a fresh process's cast cache grew for none of the new type checks");
    }

    /// <summary>Runs a probe of <see cref="TestProcess"/> in a fresh process and returns what it printed.</summary>
    private static long RunProbe(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(TestProcess).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the probe did not end");
        Assert.True(process.ExitCode == 0, $"the probe failed: exit code {process.ExitCode}{Environment.NewLine}{error.Result}");
        return long.Parse(output.Trim());
    }
}
