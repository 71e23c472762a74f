/*
 * Runs the game as a process that can reach no sound device, then checks that its error stream
 * stays short and names the problem while the sound libraries' own messages land in kickabout.log.
 */
namespace Kickabout.Desktop.Tests.Window;

public class QuietStartTests
{
    [Fact]
    public void WindowWithoutASoundDevice_SaysSoInOneLine_AndKeepsTheSoundLibrarysComplaintsInTheLog()
    {
        if (Kickabout.Desktop.Window.DisplayCheck.Problem() is { } problem)
            Assert.Fail($"Window tests need a display: {problem}. To fix it, {Kickabout.Desktop.Window.DisplayCheck.Advice}.");
        var folder = Directory.CreateTempSubdirectory("kickabout-quiet-");
        // An ALSA configuration without a single device, and no sound server to reach: the sound
        // library finds nothing to play on and says so at length.
        var noDevices = Path.Combine(folder.FullName, "asound.conf");
        File.WriteAllText(noDevices, "");
        try
        {
            var run = GameProcess.Run(["--frames", "10", "--data-dir", folder.FullName], environment: new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = noDevices, ["PULSE_SERVER"] = "unix:" + Path.Combine(folder.FullName, "no-server") });

            var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Two lines at most leave room for one besides the sound message, but not for a
            // library's long complaints.
            Assert.True(run.ExitCode == 0 && lines.Length <= 2, run.Explain());
            Assert.Contains(lines, l => l.Contains("No sound device", StringComparison.Ordinal));
            // The log is written to the data folder given to the run, so it has to be read before
            // the cleanup deletes that folder.
            var log = File.ReadAllText(Path.Combine(folder.FullName, "kickabout.log"));
            Assert.Contains("[detail] ALSA ", log);
            Assert.Contains("[detail] raylib ", log);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
