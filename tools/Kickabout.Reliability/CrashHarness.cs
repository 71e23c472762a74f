using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using CsCheck;

namespace Kickabout.Reliability;

/// <summary>
/// Kills the headless executable, playing by itself, with SIGKILL at seeded random moments, on a
/// few data folders side by side; each folder's game is started again on what the last one
/// left. After every kill prefs.json must parse and hold a position the game writes, progress
/// must not go back, and the temporary files of killed writes must be gone once the next game
/// has started. Now and then a second game is started on a folder in use: it must be refused.
/// </summary>
public static class CrashHarness
{
    private const string TempPattern = ".prefs.json.*.tmp";

    public static int Run(int kills, ulong seed, int folders, TextWriter output)
    {
        var report = Measure(kills, seed, folders, AppContext.BaseDirectory);
        foreach (var line in report.Lines()) output.WriteLine(line);
        foreach (var problem in report.Problems.Take(20)) Console.Error.WriteLine("  " + problem);
        return report.Problems.Count == 0 ? 0 : 1;
    }

    /// <summary>The measurement itself, for the command and for the small sample in the tests.</summary>
    /// <param name="gameFolder">where Kickabout.dll is</param>
    public static CrashReport Measure(int kills, ulong seed, int folders, string gameFolder, int minDelayMs = 150, int maxDelayMs = 3000)
    {
        var model = new ProgressModel();
        var report = new CrashReport();
        var game = Path.Combine(gameFolder, "Kickabout.dll");
        var threads = new List<Thread>();
        for (int f = 0; f < Math.Max(1, folders); f++)
        {
            int share = kills / folders + (f < kills % folders ? 1 : 0);
            int folder = f;
            var thread = new Thread(() => KillLoop(game, model, report, share, seed, folder, minDelayMs, maxDelayMs)) { IsBackground = true };
            threads.Add(thread);
            thread.Start();
        }
        foreach (var t in threads) t.Join();
        return report;
    }

    private static void KillLoop(string game, ProgressModel model, CrashReport report, int kills, ulong seed, int folder, int minDelayMs, int maxDelayMs)
    {
        var dataDir = Directory.CreateTempSubdirectory($"kickabout-crash-{folder}-").FullName;
        var prefs = Path.Combine(dataDir, "prefs.json");
        var random = new PCG((uint)folder, seed);
        var delay = Gen.Int[minDelayMs, maxDelayMs];
        SavedState? previous = null;
        string[] staleAfterLastKill = [];
        try
        {
            for (int k = 0; k < kills; k++)
            {
                using var process = Start(game, dataDir, $"{seed % 100000}{folder}{k}", 100_000_000);
                Thread.Sleep(delay.Generate(random, null, out _));
                if (k % 25 == 12) CheckSecondIsRefused(game, dataDir, report, folder);
                try { process.Kill(); } catch (InvalidOperationException) { }
                process.WaitForExit();
                report.Kill();

                // A temporary file of a killed write may be there now; the next start must remove it.
                foreach (var stale in staleAfterLastKill)
                    if (File.Exists(stale)) report.Problem($"folder {folder}, kill {k}: {Path.GetFileName(stale)} of an earlier kill is still there after a start");
                staleAfterLastKill = Directory.GetFiles(dataDir, TempPattern);
                report.TempFilesSeen(staleAfterLastKill.Length);

                if (!File.Exists(prefs))
                {
                    if (previous is not null) report.Problem($"folder {folder}, kill {k}: prefs.json has gone");
                    continue;
                }
                SavedState state;
                try
                {
                    state = SavedState.Read(File.ReadAllBytes(prefs));
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
                {
                    report.Problem($"folder {folder}, kill {k}: prefs.json does not parse or holds the wrong kinds: {e.Message}");
                    continue;
                }
                report.Parsed(state.TotalSubLevel, state.TotalSubLevel - 1 >= model.FirstLoopLength);
                if (model.Check(state) is { } wrong) report.Problem($"folder {folder}, kill {k}: a state the game does not write ({state}): {wrong}");
                if (previous is { } p && (state.TotalSubLevel < p.TotalSubLevel || state.Level < p.Level))
                    report.Problem($"folder {folder}, kill {k}: progress went back from {p} to {state}");
                previous = state;
            }

            // One last ordinary start and stop: nothing of the killed writes may stay behind.
            using (var last = Start(game, dataDir, "1", 1)) last.WaitForExit();
            foreach (var left in Directory.GetFiles(dataDir, TempPattern))
                report.Problem($"folder {folder}: {Path.GetFileName(left)} is left after a clean run");
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static void CheckSecondIsRefused(string game, string dataDir, CrashReport report, int folder)
    {
        using var second = Start(game, dataDir, "2", 600);
        if (!second.WaitForExit(30_000))
        {
            second.Kill();
            report.Problem($"folder {folder}: a second game on the folder in use did not end");
            return;
        }
        if (second.ExitCode != 2) report.Problem($"folder {folder}: a second game on the folder in use ended with {second.ExitCode}, not 2");
        else report.SecondRefused();
    }

    private static Process Start(string game, string dataDir, string seed, int frames)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { game, "--headless", "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", seed, "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // Drain both streams so a chatty game never blocks on a full pipe.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
