namespace Kickabout.Engine.Persistence;

/// <summary>Writes a file so that readers see the old content or the new, never a mix.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes to a temporary file in the same folder, flushes it to disk, renames it over the
    /// target and syncs the folder. The temporary file is created new (whatever stands in its
    /// place is removed first, never written through), and the folder is never created: a folder
    /// that has gone stays gone. With <paramref name="folder"/>, a folder that was removed or
    /// replaced since it was locked is a <see cref="DataFolderLostException"/> and nothing is written.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, DataFolderLock? folder = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        folder?.ThrowIfLost();
        var temp = Path.Combine(dir, TemporaryPrefix(full) + $"{Environment.ProcessId}.tmp");
        try
        {
            using (var fs = CreateTemporary(temp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        DataFile.SyncFolder(dir);
    }

    // Something at the temporary name is a leftover of this process or a planted link: removing
    // a name never follows it, so it goes, and the file is made anew.
    private static FileStream CreateTemporary(string temp)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return DataFile.CreateNew(temp);
            }
            catch (IOException e) when (DataFile.IsAlreadyThere(e) && attempt < 3)
            {
                if (Directory.Exists(temp) && !IsLink(temp)) throw new NotAPlainFileException(temp, "a folder");
                File.Delete(temp);
            }
        }
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark, atomically (see <see cref="WriteAllBytes"/>).</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> left behind when their
    /// process was killed between creating and renaming them, this process's own number included
    /// (a process number comes back, and a name planted ahead as a link must not be written
    /// through). Called at start, before this process writes the file. Returns how many were deleted.
    /// </summary>
    public static int DeleteStaleTemporaries(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return 0;
        var prefix = TemporaryPrefix(full);
        int deleted = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var name = Path.GetFileName(file);
                if (!IsTemporaryName(name, prefix)) continue;
                if (TryDelete(file)) deleted++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return deleted;
    }

    private static string TemporaryPrefix(string fullPath) => $".{Path.GetFileName(fullPath)}.";

    // ".prefs.json.1234.tmp": only a process number between the prefix and ".tmp".
    private static bool IsTemporaryName(string name, string prefix)
    {
        var middle = name.AsSpan(prefix.Length, name.Length - prefix.Length - ".tmp".Length);
        if (middle.IsEmpty) return false;
        foreach (var c in middle)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
