using System.Diagnostics;

namespace Kickabout.Bench;

/// <summary>
/// The Linux release folder that <c>publish.sh linux-x64</c> makes (Native AOT), made here when
/// it is missing or older than the game's code this benchmark was built with.
/// </summary>
public static class NativeAotFolder
{
    /// <summary>The folder's program, or null (with the reason on standard error) when there is none and none could be made.</summary>
    public static string? Find()
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("native aot: the Native AOT release folder is made on Linux only.");
            return null;
        }
        var program = Path.Combine(Repository.Root, "publish", $"Kickabout-{Desktop.Cli.CommandLine.Version}-linux-x64", "Kickabout");
        var code = File.GetLastWriteTimeUtc(typeof(Desktop.Window.WindowHost).Assembly.Location);
        if (File.Exists(program) && File.GetLastWriteTimeUtc(program) >= code) return program;
        Console.Error.WriteLine(File.Exists(program)
            ? $"native aot: {program} is older than the code; making it again with publish.sh linux-x64 (a few minutes)."
            : $"native aot: no {program}; making it with publish.sh linux-x64 (a few minutes).");
        // Its output goes to standard error: standard output is for the benchmark's lines.
        var start = new ProcessStartInfo(Path.Combine(Repository.Root, "publish.sh")) { UseShellExecute = false, WorkingDirectory = Repository.Root, RedirectStandardOutput = true };
        start.ArgumentList.Add("linux-x64");
        using var publish = Process.Start(start)!;
        publish.OutputDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine(e.Data); };
        publish.BeginOutputReadLine();
        publish.WaitForExit();
        if (publish.ExitCode == 0 && File.Exists(program)) return program;
        Console.Error.WriteLine($"native aot: publish.sh linux-x64 failed ({publish.ExitCode}); see its output above.");
        return null;
    }
}
