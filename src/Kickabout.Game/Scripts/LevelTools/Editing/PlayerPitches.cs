using System.Text;
using Kickabout.Engine.Persistence;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>
/// The pitches a player made or was given: <c>pitches/NAME.json</c> in the data folder, never in
/// the game's content. Each is untrusted: it is read only when it is small, checked by the
/// <see cref="PitchGuard"/>, and played under the scene name <c>pitches/NAME</c>. Names are kept
/// to letters, digits, spaces and a few signs, so a name can never reach outside the folder.
/// </summary>
public sealed class PlayerPitches
{
    public const string FolderName = "pitches";
    public const string ScenePrefix = "pitches/";
    public const int MaxNameLength = 48;

    public PlayerPitches(string dataFolder) => Folder = Path.Combine(Path.GetFullPath(dataFolder), FolderName);

    /// <summary>The folder's full path (it may not exist yet).</summary>
    public string Folder { get; }

    /// <summary>Whether <paramref name="name"/> can name a pitch file: 1 to 48 letters, digits, spaces, '-', '_', '(' and ')', not starting with a space or a dot.</summary>
    public static bool IsSafeName(string name)
    {
        if (name.Length is 0 or > MaxNameLength || name[0] is ' ' || name[^1] is ' ') return false;
        foreach (var c in name)
            if (!(char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '(' or ')')) return false;
        return true;
    }

    /// <summary>A safe name made from <paramref name="wanted"/> (a file name, a title): other characters become '-'.</summary>
    public static string SafeName(string wanted)
    {
        var text = new StringBuilder();
        foreach (var c in wanted)
        {
            if (text.Length >= MaxNameLength) break;
            text.Append(char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '(' or ')' ? c : '-');
        }
        var name = text.ToString().Trim(' ', '-');
        return name.Length == 0 ? "My pitch" : name;
    }

    /// <summary>The name of the scene <paramref name="sceneName"/> when it is a player's pitch ("pitches/NAME"), else null.</summary>
    public static string? NameOfScene(string sceneName) =>
        sceneName.StartsWith(ScenePrefix, StringComparison.Ordinal) && IsSafeName(sceneName[ScenePrefix.Length..]) ? sceneName[ScenePrefix.Length..] : null;

    public string FileOf(string name) => IsSafeName(name) ? Path.Combine(Folder, name + ".json") : throw new ArgumentException($"'{name}' cannot name a pitch file", nameof(name));

    /// <summary>Every pitch file of the folder, by name, with what is wrong with the ones that cannot be played.</summary>
    public List<PlayerPitch> List(IReadOnlySet<string> templates)
    {
        var found = new List<PlayerPitch>();
        if (!Directory.Exists(Folder)) return found;
        foreach (var file in Directory.EnumerateFiles(Folder, "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!IsSafeName(name))
            {
                found.Add(new PlayerPitch(name, file, $"its file name '{Path.GetFileName(file)}' holds characters a pitch's name may not; rename it"));
                continue;
            }
            found.Add(new PlayerPitch(name, file, ReadFile(file, templates, out _)));
        }
        found.Sort(static (a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
        return found;
    }

    /// <summary>Reads the pitch called <paramref name="name"/>; null when it is there and may be loaded, else why not (the text is then empty).</summary>
    public string? Read(string name, IReadOnlySet<string> templates, out string text)
    {
        text = "";
        if (!IsSafeName(name)) return $"'{name}' cannot name a pitch file";
        return ReadFile(FileOf(name), templates, out text);
    }

    /// <summary>Reads a pitch file from anywhere (one being opened or imported) with the same checks.</summary>
    public static string? ReadFile(string file, IReadOnlySet<string> templates, out string text)
    {
        text = "";
        try
        {
            if (!File.Exists(file) && new FileInfo(file).LinkTarget is null) return "there is no such file";
            // Only a plain file, never through a link or from a named pipe (which would wait for ever).
            using var stream = DataFile.OpenRead(file);
            if (stream.Length > PitchGuard.MaxBytes) return $"it is {stream.Length / 1024:N0} KB; a pitch is at most {PitchGuard.MaxBytes / 1024} KB";
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (DecoderFallbackException)
        {
            return "it is not text (UTF-8)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"it cannot be read: {DataFile.Describe(e)}";
        }
        var problem = PitchGuard.Problem(text, templates);
        if (problem is not null) text = "";
        return problem;
    }

    /// <summary>Writes the pitch called <paramref name="name"/> atomically (the old file or the new one, never half of either); returns its file.</summary>
    public string Save(string name, string text)
    {
        var file = FileOf(name);
        // The pitches' own folder is made in the data folder; a data folder that has gone is not made again.
        if (Directory.Exists(Path.GetDirectoryName(Folder))) Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllText(file, text);
        return file;
    }

    /// <summary>A name no pitch of the folder has yet: <paramref name="wanted"/>, or it numbered.</summary>
    public string FreeName(string wanted)
    {
        var name = SafeName(wanted);
        if (!File.Exists(FileOf(name))) return name;
        for (int i = 2; ; i++)
        {
            var suffix = $" ({i})";
            var candidate = (name.Length + suffix.Length > MaxNameLength ? name[..(MaxNameLength - suffix.Length)].TrimEnd() : name) + suffix;
            if (!File.Exists(FileOf(candidate))) return candidate;
        }
    }

    /// <summary>
    /// Copies a pitch file from elsewhere (one shared by another player) into the folder under a
    /// free name after the same checks; returns its name, or the problem that refused it.
    /// </summary>
    public (string? Name, string? Problem) Import(string file, IReadOnlySet<string> templates)
    {
        if (ReadFile(file, templates, out var text) is { } problem) return (null, problem);
        var name = FreeName(Path.GetFileNameWithoutExtension(file));
        Save(name, text);
        return (name, null);
    }
}
