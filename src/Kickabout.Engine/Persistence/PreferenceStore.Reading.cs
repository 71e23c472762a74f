using System.Text.Json;

namespace Kickabout.Engine.Persistence;

// Reading prefs.json at start: what is kept, what is dropped, what is set aside, and what makes the store write nothing.
public sealed partial class PreferenceStore
{
    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private void Load(string path)
    {
        int stale = AtomicFile.DeleteStaleTemporaries(path);
        if (stale > 0) _log.Info($"Deleted {stale} unfinished temporary preference file(s) beside '{path}'.");
        byte[]? bytes;
        try
        {
            bytes = ReadUpTo(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            CheckWritable(path);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whatever it holds is the player's progress: never write over what could not be read.
            StopWriting(
                $"Preferences in '{path}' cannot be read ({DataFile.Describe(e)}); the file is left as it is, and this game plays on without saving.",
                $"{Path.GetFileName(path)} cannot be read: {DataFile.Reason(e)}");
            return;
        }
        if (bytes is null)
        {
            SetAside(path, $"are larger than {MaxFileBytes / (1024 * 1024)} MB, far more than preferences ever are");
        }
        else
        {
            try
            {
                Parse(path, bytes);
            }
            catch (JsonException e)
            {
                _values.Clear();
                SetAside(path, $"do not parse ({e.Message})");
            }
        }
        if (_neverWrite is null) CheckWritable(path);
    }

    // Moves a file that cannot be preferences out of the way; one that cannot be moved is not written over either.
    private void SetAside(string path, string what)
    {
        if (MoveAside(path, out var aside, out var failure))
        {
            _log.Error($"Preferences in '{path}' {what}; the file was moved to '{aside}' and the store starts empty.");
            return;
        }
        StopWriting(
            $"Preferences in '{path}' {what}, and the file cannot be moved aside ({failure}); it is left as it is, and this game plays on without saving.",
            $"{Path.GetFileName(path)} cannot be replaced: {failure}");
    }

    // The whole file, or null when it is longer than the limit (nothing beyond the limit is read).
    private static byte[]? ReadUpTo(string path, long limit)
    {
        using var stream = DataFile.OpenRead(path);
        if (stream.Length > limit) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    // A folder that cannot be written is found at start, not after a level has been played.
    private void CheckWritable(string path)
    {
        var full = Path.GetFullPath(path);
        var probe = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            DataFile.CreateNew(probe).Dispose();
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            SaveProblem = $"{Path.GetFileName(path)} cannot be written: {DataFile.Reason(e)}";
            _log.Error($"Preferences cannot be written to '{path}': {DataFile.Describe(e)}; the game plays on and saves when it can.");
        }
    }

    private void Parse(string path, byte[] bytes)
    {
        // Editors may put a byte-order mark in front; the reader does not skip it.
        var json = bytes.AsSpan();
        if (json.StartsWith(Utf8ByteOrderMark)) json = json[Utf8ByteOrderMark.Length..];
        // A nested value is skipped, however deep: the depth limit only has to stay above what the file can hold.
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = json.Length + 2 });
        if (!reader.Read()) throw new JsonException("the file is empty");
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the top level is not an object");
        List<string>? dropped = null;
        int entry = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            entry++;
            long start = reader.TokenStartIndex;
            bool named = TryGetText(ref reader, out var name);
            reader.Read();
            object? value = null;
            string? why = null;
            switch (reader.TokenType)
            {
                case JsonTokenType.Number when reader.TryGetInt32(out var i):
                    value = i;
                    break;
                case JsonTokenType.String when TryGetText(ref reader, out var text):
                    value = text;
                    break;
                case JsonTokenType.String:
                    why = "not valid Unicode text";
                    break;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    reader.Skip();
                    why = "a nested value, neither an int nor a text";
                    break;
                default:
                    why = "neither an int nor a text";
                    break;
            }
            if (why is null && reader.BytesConsumed - start > MaxEntryBytes) why = $"larger than {MaxEntryBytes / 1024} KB";
            if (!named) why = "its name is not valid Unicode text";
            if (why is null) _values[name] = value!;
            else (dropped ??= new()).Add(named ? $"'{Printable(name)}' ({why})" : $"entry {entry} ({why})");
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the top-level object does not end");
        if (reader.Read()) throw new JsonException("there is more after the top-level object");
        if (dropped is not null)
            _log.Error($"Preferences in '{path}': {dropped.Count} entr{(dropped.Count == 1 ? "y is" : "ies are")} dropped, the rest is kept: {string.Join(", ", dropped)}.");
    }

    // An escaped lone surrogate ("\ud800") or a raw byte that is not UTF-8 reads as a token, but not as a string.
    private static bool TryGetText(ref Utf8JsonReader reader, out string text)
    {
        try
        {
            text = reader.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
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

    private static bool MoveAside(string path, out string aside, out string failure)
    {
        failure = "";
        for (int n = 0; ; n++)
        {
            aside = n == 0 ? path + ".corrupt" : $"{path}.corrupt.{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside);
                return true;
            }
            catch (IOException) when (n < 100) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = DataFile.Reason(e);
                return false;
            }
        }
    }
}
