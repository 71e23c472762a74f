using System.Diagnostics;

namespace Kickabout.Desktop.Tests;

/// <summary>
/// Runs the game as a player without the permissions that root has. As root (CI, a container) the
/// game runs as the user "nobody" when that user can reach the build (checked once), else as root
/// without the capabilities that pass over file permissions (setpriv drops them); as anyone else,
/// it just runs. Where neither is possible the tests that need it are skipped, saying why.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal static class Unprivileged
{
    private const int Nobody = 65534;

    private static readonly Lazy<string[]?> Prefix = new(FindPrefix);

    /// <summary>Why the tests cannot run here; null when they can.</summary>
    public static string? WhyNot => Prefix.Value is null
        ? "these tests need a player without root's permissions: run them as a user other than root, or as root with setpriv (util-linux) installed"
        : null;

    /// <summary>Lets the player the game runs as own <paramref name="folder"/> (it is theirs).</summary>
    public static void GiveFolder(string folder)
    {
        if (Prefix.Value is { Length: > 0 } p && p.Contains("--reuid=65534")) Run("chown", "-R", $"{Nobody}:{Nobody}", folder);
    }

    /// <summary>Takes every permission off <paramref name="file"/>, which stays root's (or the test's) own.</summary>
    public static void MakeUnreadable(string file)
    {
        if (Prefix.Value is { Length: > 0 } p && p.Contains("--reuid=65534")) Run("chown", "0:0", file);
        File.SetUnixFileMode(file, UnixFileMode.None);
    }

    /// <summary>The game run to its end as that player.</summary>
    public static GameProcess.Result RunGame(IEnumerable<string> args)
    {
        var prefix = Prefix.Value ?? throw new InvalidOperationException(WhyNot);
        return GameProcess.Run(args, TimeSpan.FromMinutes(3), prefix: prefix);
    }

    private static string[]? FindPrefix()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!Environment.IsPrivilegedProcess) return [];
        if (!File.Exists("/usr/bin/setpriv")) return null;
        string[] asNobody = ["/usr/bin/setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "--"];
        if (GameProcess.Run(["--version"], TimeSpan.FromMinutes(1), prefix: asNobody).ExitCode == 0) return asNobody;
        string[] withoutOverride = ["/usr/bin/setpriv", "--inh-caps=-all", "--bounding-set=-dac_override,-dac_read_search,-fowner", "--"];
        return GameProcess.Run(["--version"], TimeSpan.FromMinutes(1), prefix: withoutOverride).ExitCode == 0 ? withoutOverride : null;
    }

    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args))!;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed with {process.ExitCode}");
    }
}
