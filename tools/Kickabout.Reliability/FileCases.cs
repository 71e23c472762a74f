/*
 * Runs a list of named cases one after another, each of which puts the headless or windowed game
 * into a damaged or unusual environment and sums up the result in one string. A case prepares
 * temporary Scratch folders, starts the game through Start and collects its end through Finish,
 * which turns a hang or crash into a ready-made problem text; Game does both in one go. Cases that
 * disturb a running game call Start and Finish separately and act in between. Run counts as missed
 * each outcome that begins with neither "ok" nor "skipped", so the wording of the returned strings
 * decides the exit code.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kickabout.Reliability;

/// <summary>
/// The data folder's files when they are not what they seem, and the streams and content the game
/// leans on: each case starts the headless executable (or the window, for fonts) on a prepared
/// folder and checks that it neither hangs nor crashes, writes nothing outside the data folder,
/// loses no progress, and says what is wrong. Prints one "files.CASE: outcome" line per case.
/// </summary>
public static class FileCases
{
    /// <summary>
    /// Planted as prefs.json before a start. Some cases compare the file with this exact text
    /// afterwards, so any rewrite by the game, even one with equal values, counts as lost progress
    /// there.
    /// </summary>
    private const string Progress = """{"LM.Level": 2, "LM.SubLevel": 1, "LM.TotalSubLevel": 12}""";
    /// <summary>
    /// The longest wait for one game process, not for a whole case; running past it is reported as
    /// a hang.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Returns 0 when no case was missed and 1 otherwise. The argument only holds comma-separated
    /// name prefixes; when it is empty, the whole list runs.
    /// </summary>
    public static int Run(string gameFolder, TextWriter output, string only = "")
    {
        var game = Path.Combine(gameFolder, "Kickabout.dll");
        var cases = new List<(string Name, Func<string> Run)>();
        // Five names times four kinds give 20 cases, named like "fifo.prefs.json". The kind comes
        // first so that one prefix can select it for all five names.
        foreach (var name in new[] { "prefs.json", "kickabout.log", "sdk-events.jsonl", "test_debug.json", "kickabout.lock" })
            foreach (var kind in new[] { "fifo", "folder", "link", "dangling-link" })
                cases.Add(($"{kind}.{name}", () => SpecialFile(game, name, kind)));
        // Temporary files of a preferences write carry names of this shape, so a link waiting
        // under such a name could lead a write out of the data folder.
        cases.Add(("link.temporary-names", () => SpecialFile(game, ".prefs.json.4000001.tmp", "link")));
        cases.Add(("unreadable.prefs.json", () => Unreadable(game)));
        cases.Add(("lock.folder-removed", () => FolderRemoved(game, replace: false)));
        cases.Add(("lock.folder-replaced", () => FolderRemoved(game, replace: true)));
        cases.Add(("start.read-only", () => Mounted(game, readOnly: true, "the file system is read-only")));
        cases.Add(("start.no-free-inode", () => Mounted(game, readOnly: false, "the disk is full")));
        cases.Add(("start.path-too-long", () => PathTooLong(game)));
        cases.Add(("start.in-use", () => InUse(game)));
        cases.Add(("output.stderr-never-read", () => StderrNeverRead(game)));
        cases.Add(("output.stdout-closed", () => StdoutClosed(game)));
        // The slice throws when the font is shorter than the cut, so the font has to hold at least
        // 500,000 bytes.
        foreach (int cut in new[] { 300_000, 350_000, 400_000, 450_000, 500_000 })
            cases.Add(($"font.cut-{cut / 1000}k", () => DamagedFont(gameFolder, font => font[..cut])));
        for (int seed = 1; seed <= 10; seed++)
        {
            // The lambda runs after this loop has ended. Capturing the loop variable itself would
            // give all ten cases the seed 11.
            int s = seed;
            cases.Add(($"font.fuzzed-{seed}", () => DamagedFont(gameFolder, font => Fuzz(font, s))));
        }
        var wanted = only.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var results = new List<(string Name, string Outcome)>();
        foreach (var (name, run) in cases)
        {
            bool chosen = wanted.Length == 0;
            // Matching is by the start of the name: "font,lock" selects the 15 font cases and the
            // two lock cases, but not "fifo.kickabout.lock". Likewise "link" leaves out the
            // "dangling-link" cases.
            foreach (var w in wanted) chosen |= name.StartsWith(w, StringComparison.Ordinal);
            if (chosen) results.Add((name, run()));
        }
        int bad = 0;
        // Lines are written only after the last chosen case has ended, so a long run stays silent
        // until then.
        foreach (var (name, outcome) in results)
        {
            output.WriteLine($"files.{name}: {outcome}");
            if (!outcome.StartsWith("ok", StringComparison.Ordinal) && !outcome.StartsWith("skipped", StringComparison.Ordinal)) bad++;
        }
        output.WriteLine($"files.cases: {results.Count.ToString(CultureInfo.InvariantCulture)}");
        output.WriteLine($"files.missed: {bad.ToString(CultureInfo.InvariantCulture)}");
        return bad == 0 ? 0 : 1;
    }

    /// <summary>
    /// Puts a pipe, a folder or a link where the game expects an ordinary file. The exit code
    /// matters only as far as Finish calls it a crash, so a game that refuses to start in good
    /// order can still pass.
    /// </summary>
    private static string SpecialFile(string game, string name, string kind)
    {
        using var data = new Scratch();
        // Both links point in here. A changed victim.txt or a newly made "nothing" shows that the
        // game wrote through a link.
        using var outside = new Scratch();
        var victim = Path.Combine(outside.Path, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        // When prefs.json is itself the special file, its place must stay free for it.
        if (name != "prefs.json") File.WriteAllText(Path.Combine(data.Path, "prefs.json"), Progress);
        var path = Path.Combine(data.Path, name);
        switch (kind)
        {
            // Opening a pipe that has no other end normally blocks, so a game that opens it like a
            // file would be caught as a hang.
            case "fifo": Exec("mkfifo", path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link": File.CreateSymbolicLink(path, victim); break;
            default: File.CreateSymbolicLink(path, Path.Combine(outside.Path, "nothing")); break;
        }
        var run = Game(game, ["--headless", "--autoplay", "--seed", "3", "--frames", "900", "--debug", "--data-dir", data.Path]);
        if (run.Problem is { } p) return p;
        if (File.ReadAllText(victim) != "not the game's" || File.Exists(Path.Combine(outside.Path, "nothing"))) return "WROTE OUTSIDE the data folder";
        // The lock file and the temporary name are excused from the message; for the other names
        // standard error must contain the full path.
        bool said = name is "kickabout.lock" || name.EndsWith(".tmp", StringComparison.Ordinal) || run.Error.Contains(path, StringComparison.Ordinal);
        return said ? "ok" : "NO MESSAGE naming the file";
    }

    private static string Unreadable(string game)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/setpriv")) return "skipped (needs Linux and setpriv)";
        using var data = new Scratch();
        var prefs = Path.Combine(data.Path, "prefs.json");
        File.WriteAllText(prefs, Progress);
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        // Root without the capabilities that pass over file permissions: a player who may not read the file.
        var run = Game(game, ["--headless", "--autoplay", "--seed", "3", "--frames", "1500", "--data-dir", data.Path],
            prefix: Environment.IsPrivilegedProcess ? ["/usr/bin/setpriv", "--inh-caps=-all", "--bounding-set=-dac_override,-dac_read_search,-fowner", "--"] : null);
        // Access is given back before the comparison below, since without root this process could
        // not read the file either.
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (run.Problem is { } p) return p;
        if (File.ReadAllText(prefs) != Progress) return "LOST: an unreadable prefs.json was written over";
        return run.Error.Contains("cannot be read (permission denied", StringComparison.Ordinal) ? "ok" : "NO MESSAGE saying why";
    }

    /// <summary>
    /// Takes the data folder away from under a running game. Without replace, the game must not
    /// create it again; with replace, a different folder appears at the same path and the old game
    /// must leave it alone.
    /// </summary>
    private static string FolderRemoved(string game, bool replace)
    {
        using var data = new Scratch();
        var start = Start(game, ["--headless", "--autoplay", "--seed", "3", "--frames", "20000", "--data-dir", data.Path]);
        // Gives the game time to start and open its files; the 20,000 frames have to outlast this
        // pause, or the folder would go after the game had ended.
        Thread.Sleep(2500);
        Directory.Delete(data.Path, recursive: true);
        if (replace) Directory.CreateDirectory(data.Path);
        string second = "";
        if (replace)
        {
            // The old game is still running at this point. The new game's exit code is only added
            // to the text: an "ok" with this suffix still counts as passed.
            var other = Game(game, ["--headless", "--frames", "10", "--data-dir", data.Path]);
            second = other.Exit == 0 ? "" : $"; a new game on the new folder ended with {other.Exit}";
        }
        var run = Finish(start);
        if (run.Problem is { } p) return p;
        if (!replace && Directory.Exists(data.Path)) return "the removed folder was MADE AGAIN";
        // The new game ran just 10 frames without autoplay, so a saved level 2 in this folder is
        // taken as the old game's work.
        if (replace && File.Exists(Path.Combine(data.Path, "prefs.json")) && File.ReadAllText(Path.Combine(data.Path, "prefs.json")).Contains("LM.Level\": 2", StringComparison.Ordinal))
            return "WROTE into another game's folder";
        return run.Error.Contains("no longer written", StringComparison.Ordinal) ? "ok" + second : "NO MESSAGE" + second;
    }

    // A data folder on a small file system of its own (as root: tmpfs), read-only or with no free file entry.
    private static string Mounted(string game, bool readOnly, string said)
    {
        using var mount = new Scratch();
        // The tests run from left to right, so a mount is tried only on Linux and as root. A
        // failed mount leaves before the try block, and nothing is unmounted that was never
        // mounted.
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess || Exec("mount", "-t", "tmpfs", "-o", "size=1m,nr_inodes=16", "tmpfs", mount.Path) != 0)
            return "skipped (needs root where tmpfs can be mounted)";
        try
        {
            var data = Path.Combine(mount.Path, "data");
            Directory.CreateDirectory(data);
            // Must come before the next step, after which the file system takes no new file.
            // Either way prefs.json can still be read, but a temporary file beside it cannot be
            // made.
            File.WriteAllText(Path.Combine(data, "prefs.json"), Progress);
            // In the other case files are created until touch fails, which the limit of 16 entries
            // brings about long before the bound of 100.
            if (readOnly) Exec("mount", "-o", "remount,ro", mount.Path);
            else for (int i = 0; Exec("touch", Path.Combine(data, $"filler{i}")) == 0 && i < 100; i++) { }
            var run = Game(game, ["--headless", "--autoplay", "--seed", "3", "--frames", "900", "--data-dir", data]);
            if (run.Problem is { } p) return p;
            if (File.ReadAllText(Path.Combine(data, "prefs.json")) != Progress) return "LOST: prefs.json changed";
            // Not being able to save must not stop play: the game has to end with 0 and name the
            // path together with the exact reason.
            return run.Exit == 0 && run.Error.Contains($"Preferences cannot be written to '{Path.Combine(data, "prefs.json")}': {said}", StringComparison.Ordinal) ? "ok" : $"NO MESSAGE saying '{said}' (exit {run.Exit})";
        }
        finally
        {
            // Runs before the Scratch folder is disposed, so that an empty folder is deleted and
            // not a mount point in use.
            Exec("umount", mount.Path);
        }
    }

    private static string PathTooLong(string game)
    {
        // Folder names of at most 200 characters, within the usual limit of 255, are added until
        // the path has exactly 4,080. With "/prefs.json" that makes 4,091, which fits; with
        // "/.prefs.json.4000001.tmp" it makes 4,104, which does not.
        using var root = new Scratch();
        // prefs.json's own path fits the system's 4,096 bytes, its temporary file's does not.
        var data = root.Path;
        while (data.Length < 4080) data = Path.Combine(data, new string('a', Math.Min(200, 4080 - data.Length - 1)));
        Directory.CreateDirectory(data);
        var run = Game(game, ["--headless", "--frames", "60", "--data-dir", data]);
        if (run.Problem is { } p) return p;
        return run.Exit == 0 && run.Error.Contains("its path is too long for the system", StringComparison.Ordinal) ? "ok" : "NO MESSAGE saying the path is too long";
    }

    private static string InUse(string game)
    {
        using var data = new Scratch();
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), Progress);
        var first = Start(game, ["--headless", "--frames", "100000", "--data-dir", data.Path]);
        // The first game needs this time to take its lock, or the second could get there before
        // it.
        Thread.Sleep(2000);
        foreach (var file in Directory.GetFiles(data.Path)) File.Delete(file); // nothing in the folder holds the lock
        var second = Game(game, ["--headless", "--frames", "10", "--data-dir", data.Path]);
        // Stopped before judging, as its 100,000 frames could run on for long. Its outcome is
        // ignored because Finish would report the kill as a crash; the call only waits for the
        // process and disposes it.
        first.Kill();
        Finish(first);
        if (second.Problem is { } p) return p;
        // Exit code 2 means refused, as the crash harness expects too.
        return second.Exit == 2 && second.Error.Contains("is in use by another Kickabout", StringComparison.Ordinal) ? "ok" : $"a second game on the folder ended with {second.Exit}";
    }

    /// <summary>
    /// Starts the process itself because Finish would read standard error. The pipe is redirected
    /// but left unread, so a game that blocks on writing there stops once it is full.
    /// </summary>
    private static string StderrNeverRead(string game)
    {
        using var data = new Scratch();
        var prefs = new System.Text.StringBuilder("{");
        // Builds one JSON object of 5,000 entries with arrays as values, such as "entry7": [7].
        for (int i = 0; i < 5000; i++) prefs.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"\"entry{i}\": [{i}]");
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), prefs.Append('}').ToString());
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--headless", "--frames", "600", "--summary", "--data-dir", data.Path }) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Standard output is still read, so that only standard error can fill up.
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            return "HANG: the game stopped on a full standard error";
        }
        // The frame count in the summary shows that the game played to its end and did not merely
        // exit in time.
        return output.Result.Contains("\"frames\":600", StringComparison.Ordinal) ? "ok" : "the summary was lost";
    }

    private static string StdoutClosed(string game)
    {
        using var data = new Scratch();
        // The shell is needed to start the game with standard output closed rather than
        // redirected. With exec the game takes the shell's place, and direct keeps Start from
        // putting "dotnet" before "bash".
        var run = Game("bash", ["-c", $"exec dotnet '{game}' --headless --frames 30 --summary --data-dir '{data.Path}' >&-"], direct: true);
        if (run.Problem is { } p) return p;
        return run.Exit == 0 ? "ok" : $"ended with {run.Exit}";
    }

    private static string DamagedFont(string gameFolder, Func<byte[], byte[]> damage)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "skipped (the font is read by the window: run under a display)";
        // The whole game folder is copied so that the damage never touches the font that other
        // cases and the real game read.
        using var copy = new Scratch();
        Exec("cp", "-R", gameFolder + "/.", copy.Path);
        var font = Path.Combine(copy.Path, "content", "fonts", "Lato-Bold.ttf");
        File.WriteAllBytes(font, damage(File.ReadAllBytes(font)));
        using var data = new Scratch();
        var run = Game(Path.Combine(copy.Path, "Kickabout.dll"), ["--frames", "20", "--data-dir", data.Path]);
        if (run.Problem is { } p) return p;
        // Both ways are accepted, naming the font in a message or reading it regardless, as long
        // as the game ends with 0.
        return run.Exit == 0 ? (run.Error.Contains("Lato-Bold.ttf", StringComparison.Ordinal) ? "ok (set aside)" : "ok (read)") : $"ended with {run.Exit}";
    }

    // Changed bytes at seeded places: one in a thousand.
    private static byte[] Fuzz(byte[] font, int seed)
    {
        var copy = (byte[])font.Clone();
        var random = new CsCheck.PCG((uint)seed, 7);
        // A font of 600,000 bytes gets 600 writes. A place can be drawn twice and a new byte can
        // equal the old one, so fewer bytes may really change. The same seed gives the same
        // damage.
        for (int i = 0; i < copy.Length / 1000; i++) copy[random.Next() % (uint)copy.Length] = (byte)random.Next();
        return copy;
    }

    /// <summary>
    /// Problem is null when the process ended by itself without a crash. Callers test it first,
    /// because after a hang Exit is -1 and Error is empty, and neither says anything about the
    /// game.
    /// </summary>
    private sealed record Outcome(int Exit, string Error, string? Problem);

    private static Outcome Game(string game, string[] args, string[]? prefix = null, bool direct = false) => Finish(Start(game, args, prefix, direct));

    /// <summary>
    /// The caller owns the process and must pass it to Finish, which disposes it. Nothing reads the
    /// two redirected streams before that.
    /// </summary>
    private static Process Start(string game, string[] args, string[]? prefix = null, bool direct = false)
    {
        // With a prefix the command line becomes the prefix program, its arguments, "dotnet", the
        // game and then args. With direct, game is itself the program and any prefix is ignored.
        var info = new ProcessStartInfo(direct ? game : prefix?[0] ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["KICKABOUT_NO_DIALOGS"] = "1";
        if (!direct)
        {
            if (prefix is not null)
            {
                foreach (var a in prefix[1..]) info.ArgumentList.Add(a);
                info.ArgumentList.Add("dotnet");
            }
            info.ArgumentList.Add(game);
        }
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static Outcome Finish(Process process)
    {
        using (process)
        {
            // Both reads begin before the wait; otherwise a game that fills one of the pipes would
            // block and look like a hang.
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                // Takes the child processes along, so that no game lives on behind a wrapper and
                // keeps using the folder.
                process.Kill(entireProcessTree: true);
                return new Outcome(-1, "", "HANG");
            }
            process.WaitForExit();
            var text = error.Result;
            // On Unix a process ended by a signal reports 128 plus the signal's number, such as
            // 134 for an abort (6). Small codes such as 2 are ordinary endings that the cases
            // judge for themselves.
            if (text.Contains("Unhandled exception", StringComparison.Ordinal) || process.ExitCode >= 128 || process.ExitCode < 0)
                return new Outcome(process.ExitCode, text, $"CRASH (exit code {process.ExitCode})");
            _ = output.Result;
            return new Outcome(process.ExitCode, text, null);
        }
    }

    /// <summary>
    /// Runs a system tool to its end and returns its exit code, which Mounted uses as a test.
    /// Standard error is redirected to keep expected failures, like the last touch, off the
    /// console. A tool that is not installed throws instead of returning a code.
    /// </summary>
    private static int Exec(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        process.WaitForExit();
        return process.ExitCode;
    }

    private sealed class Scratch : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("kickabout-files-").FullName;

        public void Dispose()
        {
            // The folder may already be gone, as after FolderRemoved, and a missing directory is
            // an IOException too. Failing to clean up must not replace the outcome of the case.
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
