using Kickabout.Engine.Persistence;

namespace Kickabout.Desktop.Platform;

/// <summary>Where preferences, the log, the debug record and the SDK event log live.</summary>
public static class DataFolder
{
    /// <summary>
    /// <paramref name="requested"/> if given, else the system's folder for an application's data
    /// + "Kickabout" (on Linux <c>$XDG_DATA_HOME/Kickabout</c>, else <c>$HOME/.local/share/Kickabout</c>);
    /// created if missing. A folder that cannot be had is an <see cref="IOException"/> whose message
    /// says why, naming the environment variable it came from.
    /// </summary>
    public static string Resolve(string? requested) => Resolve(requested, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="Resolve(string?)"/>, with the environment read through <paramref name="variable"/>.</summary>
    public static string Resolve(string? requested, Func<string, string?> variable)
    {
        var (path, from) = requested is not null ? (requested, "--data-dir") : Default(variable);
        path = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var blocked = FirstFileOnTheWay(path);
            var reason = blocked is not null ? $"'{blocked}' is a file, not a folder" : DataFile.Reason(e);
            throw new IOException($"the data folder '{path}' (from {from}) cannot be made: {reason}", e);
        }
        return path;
    }

    /// <summary>The folder <see cref="Resolve(string?)"/> would use, without making it; null when there is none to tell.</summary>
    public static string? Locate(string? requested)
    {
        try
        {
            return Path.GetFullPath(requested ?? Default(Environment.GetEnvironmentVariable).Path);
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static (string Path, string From) Default(Func<string, string?> variable)
    {
        const string hint = "; set it, or give the game a folder with --data-dir DIR";
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (string.IsNullOrEmpty(local)) throw new IOException($"LOCALAPPDATA is not set, so the game has no data folder{hint}");
            return (Path.Combine(local, "Kickabout"), "LOCALAPPDATA");
        }
        if (!OperatingSystem.IsMacOS() && variable("XDG_DATA_HOME") is { Length: > 0 } xdg)
        {
            // The XDG rules: a relative path in the variable is invalid and ignored.
            if (Path.IsPathRooted(xdg)) return (Path.Combine(xdg, "Kickabout"), "XDG_DATA_HOME");
            Console.Error.WriteLine($"kickabout: XDG_DATA_HOME ('{xdg}') is not an absolute path, so it is ignored.");
        }
        var home = variable("HOME");
        if (string.IsNullOrEmpty(home)) throw new IOException($"HOME is not set, so the game has no data folder{hint}");
        if (!Path.IsPathRooted(home)) throw new IOException($"HOME ('{home}') is not an absolute path, so the game has no data folder; set it to one, or give the game a folder with --data-dir DIR");
        return OperatingSystem.IsMacOS()
            ? (Path.Combine(home, "Library", "Application Support", "Kickabout"), "HOME")
            : (Path.Combine(home, ".local", "share", "Kickabout"), "HOME");
    }

    // The part of the path that is a file where a folder should be, if any.
    private static string? FirstFileOnTheWay(string path)
    {
        for (var part = path; !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
            if (File.Exists(part)) return part;
        return null;
    }
}
