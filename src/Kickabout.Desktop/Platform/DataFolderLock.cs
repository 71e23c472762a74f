namespace Kickabout.Desktop.Platform;

/// <summary>
/// Keeps a second Kickabout from sharing a data folder: two games writing one prefs.json would
/// overwrite each other's progress. The lock is a file held open without sharing (an exclusive
/// flock on Linux and macOS, a share-none handle on Windows), so it goes with the process however
/// that ends, a kill included; a lock file left behind by a dead process locks nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kickabout.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the lock of <paramref name="dataFolder"/>; null when another process holds it.</summary>
    public static DataFolderLock? TryAcquire(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
        try
        {
            // For a person who wonders which process holds the folder.
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(stream);
    }

    public void Dispose() => _stream.Dispose();
}
