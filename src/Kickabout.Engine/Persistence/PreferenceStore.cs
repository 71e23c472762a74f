using System.Text.Json;
using Kickabout.Engine.Diagnostics;

namespace Kickabout.Engine.Persistence;

/// <summary>
/// The preference store: int and text values by key, kept in <c>prefs.json</c> as one JSON
/// object (a JSON number for an int, a JSON string for a text). Every change is written at once,
/// atomically, or once at the end of a <see cref="BeginBatch"/>. A file that does not parse (or
/// is too large to be preferences) is moved aside, logged once, and the store starts empty; an
/// entry that cannot be read (another JSON type, a nested value, text that is not valid Unicode,
/// a huge value) is dropped, logged once, and the rest is kept. A file that is there but cannot
/// be read (no permission, a disk error, a link or a named pipe in its place) is left exactly as
/// it is: the store starts empty and writes nothing, and <see cref="SaveProblem"/> says why.
/// </summary>
public sealed partial class PreferenceStore
{
    /// <summary>The largest prefs.json that is read; a larger one is set aside. The game's own stays under a few kilobytes.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The largest entry (name and value, as stored) that is kept; a larger one is dropped.</summary>
    public const int MaxEntryBytes = 64 * 1024;

    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private readonly DataFolderLock? _folder;
    private Dictionary<string, object?>? _heldBack;
    private string? _neverWrite;
    private bool _writeFailed;
    private int _batchDepth;
    private bool _unsaved;

    /// <summary>
    /// A store read from <paramref name="filePath"/> (kept in memory only when null); a file that
    /// does not parse is moved aside and logged once. With <paramref name="folder"/>, writes stop
    /// for good once the locked data folder has been removed or replaced.
    /// </summary>
    public PreferenceStore(string? filePath, GameLog log, DataFolderLock? folder = null)
    {
        FilePath = filePath;
        _log = log;
        _folder = folder;
        if (filePath is not null) Load(filePath);
    }

    /// <summary>The backing file, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>How log lines name the store: its file, or "the preference store" when it has none.</summary>
    public string Description => FilePath is null ? "the preference store" : $"'{FilePath}'";

    /// <summary>
    /// Why changes do not reach the file, in words for the player ("prefs.json cannot be read:
    /// permission denied"); null while they do. It is set when the file could not be read at
    /// start, when the folder cannot be written, and when the data folder has gone; it clears
    /// when a write works again (never for the first and the last).
    /// </summary>
    public string? SaveProblem { get; private set; }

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

    /// <summary>
    /// From now on <paramref name="keys"/> change in memory only: the file keeps the values they
    /// have now (or their absence) until <see cref="Release"/> or <see cref="DeleteAll"/>. A run
    /// that jumps to another place plays there without moving the player's stored place.
    /// </summary>
    public void HoldBack(IEnumerable<string> keys)
    {
        _heldBack ??= new(StringComparer.Ordinal);
        foreach (var key in keys)
            if (!_heldBack.ContainsKey(key)) _heldBack[key] = _values.TryGetValue(key, out var stored) ? stored : null;
    }

    /// <summary>Lets a held-back key reach the file again, with its value in memory, written at once.</summary>
    public void Release(string key)
    {
        if (_heldBack is not null && _heldBack.Remove(key)) Save();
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

    /// <summary>Removes every value, held-back ones included, and writes the file.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        _heldBack = null;
        Save();
    }

    /// <summary>The stored keys.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    private void Save()
    {
        if (_batchDepth > 0)
        {
            _unsaved = true;
            return;
        }
        _unsaved = false;
        if (FilePath is null || _neverWrite is not null) return;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialise(), _folder);
            if (_writeFailed) _log.Info($"Preferences are written to '{FilePath}' again.");
            _writeFailed = false;
            SaveProblem = null;
        }
        catch (DataFolderLostException e)
        {
            StopWriting($"Preferences are no longer written: {e.Message}.", "the data folder was removed while the game ran");
        }
        catch (DirectoryNotFoundException)
        {
            StopWriting($"Preferences are no longer written: the data folder of '{FilePath}' was removed while the game ran.", "the data folder was removed while the game ran");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep playing with the values in memory; say so once until a write works again.
            if (!_writeFailed) _log.Error($"Preferences cannot be written to '{FilePath}': {DataFile.Describe(e)}");
            _writeFailed = true;
            SaveProblem = $"{Path.GetFileName(FilePath)} cannot be written: {DataFile.Reason(e)}";
        }
    }

    private void StopWriting(string logLine, string problem)
    {
        _neverWrite = problem;
        SaveProblem = problem;
        _log.Error(logLine);
    }

    private ReadOnlySpan<byte> Serialise()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            if (_heldBack is null)
            {
                foreach (var (key, value) in _values) Write(w, key, value);
            }
            else
            {
                // The held-back keys go out with the values the file had; the rest as they are now.
                var merged = new SortedDictionary<string, object>(StringComparer.Ordinal);
                foreach (var (key, value) in _values)
                    if (!_heldBack.ContainsKey(key)) merged[key] = value;
                foreach (var (key, stored) in _heldBack)
                    if (stored is not null) merged[key] = stored;
                foreach (var (key, value) in merged) Write(w, key, value);
            }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan;
    }

    private static void Write(Utf8JsonWriter w, string key, object value)
    {
        if (value is int i) w.WriteNumber(key, i);
        else w.WriteString(key, (string)value);
    }
}
