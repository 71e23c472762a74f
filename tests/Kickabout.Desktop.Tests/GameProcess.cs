using System.Diagnostics;

namespace Kickabout.Desktop.Tests;

/// <summary>
/// The built executable started as a child process, as a person starts it. A crash or a native
/// failure of the game (a window that cannot open, say) fails only the test that started it, and
/// the failure carries what the game printed.
/// </summary>
internal static class GameProcess
{
    /// <summary>What a finished run left behind.</summary>
    public sealed record Result(int ExitCode, string Output, string Error)
    {
        /// <summary>The exit code and both streams, for assertion messages.</summary>
        public string Explain() => $"exit code {ExitCode}{Environment.NewLine}stderr:{Environment.NewLine}{Error}{Environment.NewLine}stdout:{Environment.NewLine}{Output}";
    }

    /// <summary>
    /// Runs the game with <paramref name="args"/> to its end. A run that has not ended after
    /// <paramref name="limit"/> (far longer than any run needs) is killed and reported with its output.
    /// <paramref name="environment"/> adds to or overrides the variables the game is started with
    /// (an empty value removes one); message boxes are off unless it turns them on.
    /// <paramref name="prefix"/> is a program (and its arguments) that starts the game: setpriv, say.
    /// <paramref name="workingDirectory"/> is where it starts (this process's folder when null);
    /// <paramref name="whileRunning"/> is called once it has started (to send it input).
    /// </summary>
    public static Result Run(IEnumerable<string> args, TimeSpan? limit = null, IReadOnlyDictionary<string, string>? environment = null, string[]? prefix = null,
        string? workingDirectory = null, Action<Process>? whileRunning = null)
    {
        var start = new ProcessStartInfo(prefix is { Length: > 0 } ? prefix[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (prefix is { Length: > 0 })
        {
            foreach (var a in prefix[1..]) start.ArgumentList.Add(a);
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kickabout.dll"));
        start.Environment["KICKABOUT_NO_DIALOGS"] = "1"; // a test that wants the message box says so
        if (environment is not null)
            foreach (var (name, value) in environment)
            {
                if (value.Length == 0) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        foreach (var a in args) start.ArgumentList.Add(a);
        if (workingDirectory is not null) start.WorkingDirectory = workingDirectory;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        try
        {
            whileRunning?.Invoke(process);
        }
        catch
        {
            process.Kill(entireProcessTree: true); // a failed test leaves no game behind
            process.WaitForExit();
            throw;
        }
        if (!process.WaitForExit(limit ?? TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the game did not end: {string.Join(' ', args)}{Environment.NewLine}stderr:{Environment.NewLine}{error.Result}{Environment.NewLine}stdout:{Environment.NewLine}{output.Result}");
        }
        process.WaitForExit(); // the streams are complete once the process has fully exited
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
