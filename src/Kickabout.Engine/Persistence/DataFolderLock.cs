namespace Kickabout.Engine.Persistence;

/// <summary>
/// Keeps a second Kickabout from sharing a data folder: two games writing one prefs.json would
/// overwrite each other's progress. On Linux and macOS the folder itself is locked (an exclusive
/// flock on the folder, held open), so no file in it can be deleted or replaced to undo the lock;
/// on Windows a lock file is held open without sharing, which also keeps the file and its folder
/// from being deleted. Either way the lock goes with its process however that ends, a kill included.
/// A folder removed or replaced while the game runs is no longer this game's: <see cref="Lost"/>
/// says so, and the writes of the data folder stop rather than make a new folder or write into another game's.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file on Windows; on Linux and macOS none is made.</summary>
    public const string FileName = "kickabout.lock";

    private int _fd;
    private readonly FileIdentity? _identity; // null where the system does not say which file a descriptor is
    private readonly FileStream? _file;

    private DataFolderLock(string folder, int fd, FileIdentity? identity, FileStream? file)
    {
        Folder = folder;
        _fd = fd;
        _identity = identity;
        _file = file;
    }

    /// <summary>The locked folder.</summary>
    public string Folder { get; }

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/>; null when another process holds it. Other
    /// failures throw with their cause (<see cref="DataFile.Reason"/> puts it in words).
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataFolder)
    {
        var folder = Path.GetFullPath(dataFolder);
        return UnixFiles.IsAvailable ? TryAcquireFolder(folder) : TryAcquireFile(folder);
    }

    /// <summary>Null while the folder's path still names the locked folder; otherwise why the folder is no longer this game's.</summary>
    public string? Lost()
    {
        if (_file is not null) return File.Exists(Path.Combine(Folder, FileName)) ? null : $"the data folder '{Folder}' was removed while the game ran";
        if (_identity is not { } held) return Directory.Exists(Folder) ? null : $"the data folder '{Folder}' was removed while the game ran";
        if (!UnixFiles.TryStat(Folder, out var now)) return $"the data folder '{Folder}' was removed while the game ran";
        if (!now.SameFileAs(held)) return $"the data folder '{Folder}' was replaced while the game ran; the new one is not this game's";
        return null;
    }

    /// <summary>Throws a <see cref="DataFolderLostException"/> when <see cref="Lost"/> says the folder is gone.</summary>
    public void ThrowIfLost()
    {
        if (Lost() is { } why) throw new DataFolderLostException(why);
    }

    private static DataFolderLock? TryAcquireFolder(string folder)
    {
        int fd = UnixFiles.Open(folder, UnixFiles.ReadOnly | UnixFiles.DirectoryOnly | UnixFiles.CloseOnExec, out int error);
        if (fd < 0)
        {
            if (error == UnixFiles.NotFound) throw new DirectoryNotFoundException($"The data folder '{folder}' does not exist.");
            if (error == 13) throw new UnauthorizedAccessException($"Permission denied: '{folder}'.");
            throw new IOException($"{System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error)}: '{folder}'", error);
        }
        int locked = UnixFiles.TryLock(fd);
        if (locked != 0)
        {
            UnixFiles.Close(fd);
            if (locked == UnixFiles.WouldBlock) return null;
            throw new IOException($"The data folder '{folder}' cannot be locked: {System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(locked)}", locked);
        }
        return new DataFolderLock(folder, fd, UnixFiles.TryStat(fd, out var identity) ? identity : null, null);
    }

    private static DataFolderLock? TryAcquireFile(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (File.Exists(path) && (File.GetAttributes(path) & FileAttributes.ReparsePoint) != 0)
            throw new NotAPlainFileException(path, "a symbolic link");
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult == unchecked((int)0x80070020)) // ERROR_SHARING_VIOLATION: another game holds it
        {
            return null;
        }
        try
        {
            // For a person who wonders which process holds the folder.
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            stream.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(folder, -1, null, stream);
    }

    /// <summary>Lets the folder go.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        if (_fd < 0) return;
        UnixFiles.Close(_fd);
        _fd = -1;
    }
}
