using System.Text.Json;
using Kickabout.Engine.Core;
using Kickabout.Engine.Persistence;

namespace Kickabout.Game.Scripts.Debug.TestDebug;

/// <summary>
/// The debug window's own settings, kept in "test_debug.json" in the data folder as one compact
/// JSON object: <c>{"Group":0,"Level":1,"SubLevel":1}</c>. Level and sub-level count from 1.
/// </summary>
public sealed class DebugData
{
    public const string fileName = "test_debug.json";

    // A record of three numbers is a few dozen bytes; anything far larger is not ours.
    private const long MaxFileBytes = 64 * 1024;

    public int Group;
    public int Level;
    public int SubLevel;

    // Why the file is not to be written: it is there but could not be read (whatever it holds stays).
    private string? _keepFile;

    /// <summary>The record's file in the data folder of the running game (just the file name when the game has none).</summary>
    public static string path => PathIn(GameRuntime.Current?.DataFolder) ?? fileName;

    /// <summary>The record's file in <paramref name="dataFolder"/>; null without a folder.</summary>
    public static string? PathIn(string? dataFolder) => dataFolder is null ? null : Path.Combine(dataFolder, fileName);

    /// <summary>Level and sub-level are at least 1; the group is left alone.</summary>
    public void CheckConsistency()
    {
        Level = Math.Max(Level, 1);
        SubLevel = Math.Max(SubLevel, 1);
    }

    public void Load() => Load(CurrentRuntime());

    /// <summary>
    /// Overwrites the fields with the members the file holds, then applies the consistency rule. A
    /// missing, unreadable or malformed file leaves the fields as they are and says so in the log;
    /// one that is there but cannot be read at all (no permission, a disk error, a link or a named
    /// pipe in its place) is also never written over by <see cref="Save(GameRuntime)"/>.
    /// </summary>
    public void Load(GameRuntime runtime)
    {
        var file = PathIn(runtime.DataFolder);
        if (file is null || !HasEntry(file))
        {
            runtime.Log.Error("Save file not found in " + (file ?? fileName + " (the game has no data folder)"));
            if (file is not null) AtomicFile.DeleteStaleTemporaries(file);
            CheckConsistency();
            return;
        }
        AtomicFile.DeleteStaleTemporaries(file);
        runtime.Log.Info("Save file found in " + file);
        byte[] bytes;
        try
        {
            using var stream = DataFile.OpenRead(file);
            if (stream.Length > MaxFileBytes) throw new InvalidDataException($"it is larger than {MaxFileBytes} bytes");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (InvalidDataException e)
        {
            runtime.Log.Error($"Save file in {file} cannot be read, keeping level {Level} and sub-level {SubLevel}: {e.Message}");
            CheckConsistency();
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepFile = DataFile.Reason(e);
            runtime.Log.Error($"Save file in {file} cannot be read ({_keepFile}), keeping level {Level} and sub-level {SubLevel}; the file is left as it is and not written: {e.Message}");
            CheckConsistency();
            return;
        }
        try
        {
            var (group, level, subLevel) = Read(bytes);
            if (group is { } g) Group = g;
            if (level is { } l) Level = l;
            if (subLevel is { } s) SubLevel = s;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            runtime.Log.Error($"Save file in {file} cannot be read, keeping level {Level} and sub-level {SubLevel}: {e.Message}");
        }
        CheckConsistency();
    }

    // Anything at the name (a folder, a named pipe, a dangling link too) is not "no file": it is a file that cannot be read.
    private static bool HasEntry(string file)
    {
        var folder = Path.GetDirectoryName(file);
        return folder is not null && Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder, Path.GetFileName(file)).Any();
    }

    /// <summary>
    /// The three members a record file holds (null for those it lacks or holds as null). Other
    /// members are skipped, even one whose name is not valid text; a byte-order mark in front is
    /// allowed. A member of the record that is not a 32-bit integer makes the file unreadable.
    /// </summary>
    private static (int? Group, int? Level, int? SubLevel) Read(byte[] bytes)
    {
        var json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"it holds {doc.RootElement.ValueKind.ToString().ToLowerInvariant()} instead of an object");
        int? group = null, level = null, subLevel = null;
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            int which = Which(member);
            if (which < 0 || member.Value.ValueKind == JsonValueKind.Null) continue;
            if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out var value))
                throw new InvalidDataException($"its '{(which == 0 ? nameof(Group) : which == 1 ? nameof(Level) : nameof(SubLevel))}' is not a whole number in the 32-bit range");
            if (which == 0) group = value; else if (which == 1) level = value; else subLevel = value;
        }
        return (group, level, subLevel);
    }

    public void Save() => Save(CurrentRuntime());

    /// <summary>Applies the consistency rule and writes the record atomically: a crash leaves the old file or the new one.</summary>
    public void Save(GameRuntime runtime)
    {
        CheckConsistency();
        var file = PathIn(runtime.DataFolder);
        if (file is null)
        {
            runtime.Log.Error("Debug record not saved: the game has no data folder.");
            return;
        }
        if (_keepFile is not null)
        {
            runtime.Log.Error($"Debug record not saved to {file}: the file there could not be read ({_keepFile}), and it is not written over.");
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(file, ToJson(), runtime.Options.FolderLock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Debug record not saved to {file}: {e.Message}");
        }
    }

    // Written member by member, without the reflection-based serializer, which a Native AOT build lacks.
    private byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(Group), Group);
            w.WriteNumber(nameof(Level), Level);
            w.WriteNumber(nameof(SubLevel), SubLevel);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    // 0, 1, 2 for Group, Level, SubLevel; -1 for any other member, one whose name is not valid text included.
    private static int Which(JsonProperty member)
    {
        try
        {
            return member.NameEquals(nameof(Group)) ? 0 : member.NameEquals(nameof(Level)) ? 1 : member.NameEquals(nameof(SubLevel)) ? 2 : -1;
        }
        catch (InvalidOperationException)
        {
            return -1;
        }
    }

    private static GameRuntime CurrentRuntime() =>
        GameRuntime.Current ?? throw new InvalidOperationException("The debug record is read and written inside a running game.");
}
