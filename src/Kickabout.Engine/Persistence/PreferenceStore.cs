using System.Text.Json;
using Kickabout.Engine.Diagnostics;

namespace Kickabout.Engine.Persistence;

/// <summary>
/// The preference store: int and text values by key, kept in <c>prefs.json</c> as one JSON
/// object (a JSON number for an int, a JSON string for a text). Every change is written at once,
/// atomically, or once at the end of a <see cref="BeginBatch"/>. A file that does not parse is
/// moved aside, logged once, and the store starts empty; an entry that cannot be read (another
/// JSON type, text that is not valid Unicode) is dropped, logged once, and the rest is kept.
/// </summary>
public sealed class PreferenceStore
{
    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private bool _writeFailed;
    private int _batchDepth;
    private bool _unsaved;

    /// <summary>A store read from <paramref name="filePath"/> (kept in memory only when null); a file that does not parse is moved aside and logged once.</summary>
    public PreferenceStore(string? filePath, GameLog log)
    {
        FilePath = filePath;
        _log = log;
        if (filePath is not null) Load(filePath);
    }

    /// <summary>The backing file, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>How log lines name the store: its file, or "the preference store" when it has none.</summary>
    public string Description => FilePath is null ? "the preference store" : $"'{FilePath}'";

    /// <summary>
    /// Holds back the writes of the changes that follow until the batch is disposed, then writes
    /// them at once: <c>using (prefs.BeginBatch()) { ... }</c>. A position made of several keys is
    /// saved this way so that a crash leaves either all of it or none.
    /// </summary>
    public PreferenceBatch BeginBatch()
    {
        _batchDepth++;
        return new PreferenceBatch(this);
    }

    internal void EndBatch()
    {
        if (_batchDepth == 0) return;
        if (--_batchDepth > 0 || !_unsaved) return;
        Save();
    }

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The int under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or a text.</summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    /// <summary>The text under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or an int.</summary>
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>Stores an int and writes the file at once (at the end of a batch inside one).</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old is int o && o == value) return;
        _values[key] = value;
        Save();
    }

    /// <summary>Stores a text and writes the file at once (at the end of a batch inside one).</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var old) && old is string o && o == value) return;
        _values[key] = value;
        Save();
    }

    /// <summary>Removes the value under <paramref name="key"/>, if any, and writes the file.</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    /// <summary>Removes every value and writes the file.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    /// <summary>The stored keys.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    private void Load(string path)
    {
        int stale = AtomicFile.DeleteStaleTemporaries(path);
        if (stale > 0) _log.Info($"Deleted {stale} unfinished temporary preference file(s) beside '{path}'.");
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences in '{path}' cannot be read ({e.Message}); starting with none.");
            return;
        }
        try
        {
            // Editors may put a byte-order mark in front; the parser does not skip it.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith(Utf8ByteOrderMark)) json = json[Utf8ByteOrderMark.Length..];
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            List<string>? dropped = null;
            int entry = 0;
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                entry++;
                if (!TryGetText(prop, out var name))
                {
                    (dropped ??= new()).Add($"entry {entry} (its name is not valid Unicode text)");
                    continue;
                }
                switch (prop.Value.ValueKind)
                {
                    case JsonValueKind.Number when prop.Value.TryGetInt32(out var i):
                        _values[name] = i;
                        break;
                    case JsonValueKind.String when TryGetText(prop.Value, out var text):
                        _values[name] = text;
                        break;
                    case JsonValueKind.String:
                        (dropped ??= new()).Add($"'{Printable(name)}' (not valid Unicode text)");
                        break;
                    default:
                        (dropped ??= new()).Add($"'{Printable(name)}' (neither an int nor a text)");
                        break;
                }
            }
            if (dropped is not null)
                _log.Error($"Preferences in '{path}': {dropped.Count} entr{(dropped.Count == 1 ? "y is" : "ies are")} dropped, the rest is kept: {string.Join(", ", dropped)}.");
        }
        catch (JsonException e)
        {
            _values.Clear();
            var aside = MoveAside(path);
            _log.Error($"Preferences in '{path}' do not parse ({e.Message}); the file was moved to '{aside}' and the store starts empty.");
        }
    }

    // An escaped lone surrogate ("\ud800") or a raw byte that is not UTF-8 parses, but cannot be read as a string.
    private static bool TryGetText(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    private static bool TryGetText(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    // Names go into the log; a hostile file must not put control characters or a novel there.
    private static string Printable(string name)
    {
        var shown = name.Length > 64 ? name[..64] + "..." : name;
        var chars = shown.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    private static string MoveAside(string path)
    {
        for (int n = 0; ; n++)
        {
            var aside = n == 0 ? path + ".corrupt" : $"{path}.corrupt.{n}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside);
                return aside;
            }
            catch (IOException) when (n < 100) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"(not moved: {e.Message})";
            }
        }
    }

    private void Save()
    {
        if (_batchDepth > 0)
        {
            _unsaved = true;
            return;
        }
        _unsaved = false;
        if (FilePath is null) return;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                if (value is int i) w.WriteNumber(key, i);
                else w.WriteString(key, (string)value);
            }
            w.WriteEndObject();
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, buffer.WrittenSpan);
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep playing with the values in memory; say so once until a write works again.
            if (!_writeFailed) _log.Error($"Preferences cannot be written to '{FilePath}': {e.Message}");
            _writeFailed = true;
        }
    }
}
