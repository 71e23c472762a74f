using System.Text.Json;
using Kickabout.Engine.Diagnostics;

namespace Kickabout.Engine.Persistence;

/// <summary>
/// The preference store: int and text values by key, kept in <c>prefs.json</c> as one JSON
/// object (a JSON number for an int, a JSON string for a text). Every change is written at once,
/// atomically. A file that does not parse is moved aside, logged once, and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private bool _writeFailed;

    public PreferenceStore(string? filePath, GameLog log)
    {
        FilePath = filePath;
        _log = log;
        if (filePath is not null) Load(filePath);
    }

    /// <summary>The backing file, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The int under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or a text.</summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    /// <summary>The text under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or an int.</summary>
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old is int o && o == value) return;
        _values[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var old) && old is string o && o == value) return;
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    public IEnumerable<string> Keys => _values.Keys;

    private void Load(string path)
    {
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
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                switch (prop.Value.ValueKind)
                {
                    case JsonValueKind.Number when prop.Value.TryGetInt32(out var i):
                        _values[prop.Name] = i;
                        break;
                    case JsonValueKind.String:
                        _values[prop.Name] = prop.Value.GetString()!;
                        break;
                    default:
                        _log.Error($"Preference '{prop.Name}' in '{path}' is neither an int nor a text; it is dropped.");
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            _values.Clear();
            var aside = MoveAside(path);
            _log.Error($"Preferences in '{path}' do not parse ({e.Message}); the file was moved to '{aside}' and the store starts empty.");
        }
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
