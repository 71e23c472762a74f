using System.Text.Json;
using System.Text.Json.Serialization;
using Kickabout.Engine;
using Kickabout.Engine.Persistence;

namespace Kickabout.Game.TestDebug;

/// <summary>
/// The debug window's own settings, kept in "test_debug.json" in the data folder as one compact
/// JSON object: <c>{"Group":0,"Level":1,"SubLevel":1}</c>. Level and sub-level count from 1.
/// </summary>
public sealed class DebugData
{
    public const string fileName = "test_debug.json";

    // A record of three numbers is a few dozen bytes; anything far larger is not ours.
    private const long MaxFileBytes = 64 * 1024;

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    [JsonPropertyOrder(0)] public int Group;
    [JsonPropertyOrder(1)] public int Level;
    [JsonPropertyOrder(2)] public int SubLevel;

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
    /// missing, unreadable or malformed file leaves the fields as they are and says so in the log.
    /// </summary>
    public void Load(GameRuntime runtime)
    {
        var file = PathIn(runtime.DataFolder);
        if (file is null || !File.Exists(file))
        {
            runtime.Log.Error("Save file not found in " + (file ?? fileName + " (the game has no data folder)"));
            CheckConsistency();
            return;
        }
        runtime.Log.Info("Save file found in " + file);
        try
        {
            if (new FileInfo(file).Length > MaxFileBytes) throw new InvalidDataException($"it is larger than {MaxFileBytes} bytes");
            var stored = JsonSerializer.Deserialize<StoredRecord>(File.ReadAllBytes(file), Json)
                ?? throw new InvalidDataException("it holds null instead of an object");
            if (stored.Group is { } group) Group = group;
            if (stored.Level is { } level) Level = level;
            if (stored.SubLevel is { } subLevel) SubLevel = subLevel;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Save file in {file} cannot be read, keeping level {Level} and sub-level {SubLevel}: {e.Message}");
        }
        CheckConsistency();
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
        try
        {
            AtomicFile.WriteAllBytes(file, JsonSerializer.SerializeToUtf8Bytes(this, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Debug record not saved to {file}: {e.Message}");
        }
    }

    private static GameRuntime CurrentRuntime() =>
        GameRuntime.Current ?? throw new InvalidOperationException("The debug record is read and written inside a running game.");

    // What a file may hold: members it lacks stay null and leave their fields alone.
    private sealed class StoredRecord
    {
        public int? Group { get; set; }
        public int? Level { get; set; }
        public int? SubLevel { get; set; }
    }
}
