namespace Kickabout.Desktop.Platform;

/// <summary>
/// Writes to and reads the data folder's log file without the game's log being open: the lines of
/// a start that stopped before the game ran, and of a crash. The lines have the game log's form.
/// </summary>
internal static class LogFile
{
    public const string FileName = "kickabout.log";

    /// <summary>Appends one line at <paramref name="level"/>; a log that cannot be written is skipped (standard error has the text).</summary>
    public static void Append(string dataFolder, string level, string message)
    {
        try
        {
            using var stream = Engine.Persistence.DataFile.OpenAppend(Path.Combine(dataFolder, FileName));
            using var writer = new StreamWriter(stream);
            writer.WriteLine($"[{level}] {message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }

    /// <summary>The last <paramref name="count"/> lines of the log (fewer when it is shorter; none when there is no log).</summary>
    public static IReadOnlyList<string> LastLines(string dataFolder, int count)
    {
        const int MaxBytes = 64 * 1024;
        try
        {
            using var stream = Engine.Persistence.DataFile.OpenRead(Path.Combine(dataFolder, FileName));
            long start = Math.Max(0, stream.Length - MaxBytes);
            stream.Seek(start, SeekOrigin.Begin);
            using var reader = new StreamReader(stream);
            var lines = reader.ReadToEnd().Split('\n');
            var kept = new List<string>(count);
            // A tail that starts inside a line drops that partial line; the last element is what follows the final newline.
            int first = start > 0 ? 1 : 0;
            int end = lines.Length > 0 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
            for (int i = Math.Max(first, end - count); i < end; i++) kept.Add(lines[i].TrimEnd('\r'));
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
