using System.Diagnostics;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>Real X input from the xdotool program: the events go through the X server and the window system, as a person's do.</summary>
internal static class XDoTool
{
    /// <summary>The program, or a failed test that says how to get it.</summary>
    public static string Program
    {
        get
        {
            var found = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
            if (found is null) Assert.Fail("This test sends real X input with xdotool; install it (Debian: apt-get install xdotool; ./test.sh does).");
            return found;
        }
    }

    /// <summary>Runs xdotool with <paramref name="arguments"/> and returns what it printed.</summary>
    public static string Run(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(Program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(10_000);
        return output.Trim();
    }

    /// <summary>
    /// Steps the window until <paramref name="condition"/> holds. Only a guard against a hang: X
    /// events normally arrive within a few frames.
    /// </summary>
    public static void Until(Action frame, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"gave up waiting for {what}");
            frame();
            Thread.Sleep(10);
        }
    }

    /// <summary>The id of the shown window with this title, once the window system lists it.</summary>
    public static string WindowOf(string title, Action frame)
    {
        string? window = null;
        Until(frame, () => (window = Run($"search --onlyvisible --name \"{title}\"").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()) is not null, "the window to be shown");
        return window!;
    }

    /// <summary>Leaves the shared X pointer and keys as later tests expect them: released, out of the way.</summary>
    public static void Reset()
    {
        Run("mouseup 1");
        Run("keyup Up keyup space keyup Escape");
        Run("mousemove 1279 1023");
    }
}
