using Microsoft.Win32.SafeHandles;

namespace Kickabout.Engine.Persistence;

/// <summary>
/// Opens the files of the data folder only when they are what they seem: a regular file, reached
/// without following a link at its own name, and opened without waiting on a named pipe. A link,
/// a named pipe, a device, a socket or a folder in a file's place is a <see cref="NotAPlainFileException"/>,
/// never a hang or a write into another file. New files are created exclusively, so nothing that
/// is already there (a planted link included) is written through.
/// </summary>
public static class DataFile
{
    private const int PermissionDenied = 13; // EACCES
    private const int NotPermitted = 1; // EPERM
    private const int NotAFolder = 20; // ENOTDIR
    private const int ReadOnlyFileSystem = 30; // EROFS
    private const int NoSpace = 28; // ENOSPC
    private const int InputOutput = 5; // EIO
    private static readonly int NameTooLong = OperatingSystem.IsMacOS() ? 63 : 36;
    private static readonly int QuotaExceeded = OperatingSystem.IsMacOS() ? 69 : 122;
    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);
    private const int WindowsWriteProtected = unchecked((int)0x80070013);

    /// <summary>Opens an existing regular file for reading. <see cref="FileNotFoundException"/> when nothing is there.</summary>
    public static FileStream OpenRead(string path) =>
        UnixFiles.IsAvailable ? OpenUnix(path, UnixFiles.ReadOnly, FileAccess.Read) : OpenManaged(path, FileMode.Open, FileAccess.Read);

    /// <summary>Opens a regular file for appending, creating it (exclusively) when nothing is there.</summary>
    public static FileStream OpenAppend(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                var stream = UnixFiles.IsAvailable
                    ? OpenUnix(path, UnixFiles.WriteOnly | UnixFiles.Append, FileAccess.Write)
                    : OpenManaged(path, FileMode.Open, FileAccess.Write);
                stream.Seek(0, SeekOrigin.End);
                return stream;
            }
            catch (FileNotFoundException)
            {
                try
                {
                    return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
                }
                catch (IOException e) when (IsAlreadyThere(e) && attempt < 3) { } // made meanwhile: open that one
            }
        }
    }

    /// <summary>Creates a new file for writing; fails when anything (a file, a link, a pipe) is already at <paramref name="path"/>.</summary>
    public static FileStream CreateNew(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>Whether <paramref name="e"/> says that something already has the name a file was to be created with.</summary>
    public static bool IsAlreadyThere(IOException e) => e.HResult is 17 or unchecked((int)0x80070050) or unchecked((int)0x800700B7);

    /// <summary>
    /// Writes a folder's entries to the disk, so that a file renamed into it stays renamed after a
    /// power cut. Where the system offers no such thing, or the folder cannot be opened, nothing happens.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!UnixFiles.IsAvailable) return; // Windows writes the rename through with the file system's own journal
        int fd = UnixFiles.Open(folder, UnixFiles.ReadOnly | UnixFiles.DirectoryOnly | UnixFiles.CloseOnExec, out _);
        if (fd < 0) return;
        _ = UnixFiles.Sync(fd);
        UnixFiles.Close(fd);
    }

    /// <summary>
    /// Why an operation on a data file failed, in a few words a player can act on ("permission
    /// denied", "the disk is full", "it is a named pipe, not a file"), without the path.
    /// </summary>
    public static string Reason(Exception e) => e switch
    {
        NotAPlainFileException plain => $"it is {plain.Kind}, not a file",
        PathTooLongException => "its path is too long for the system",
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "its folder does not exist",
        FileNotFoundException => "it does not exist",
        IOException io when io.HResult is ReadOnlyFileSystem or WindowsWriteProtected => "the file system is read-only",
        IOException io when io.HResult == NoSpace || io.HResult == QuotaExceeded || io.HResult is WindowsDiskFull or WindowsHandleDiskFull => "the disk is full (no free space or no free file entries)",
        IOException io when io.HResult == InputOutput => "the disk failed to read or write it (input/output error)",
        IOException io when io.HResult == NameTooLong => "its path is too long for the system",
        _ => e.Message,
    };

    /// <summary>
    /// <see cref="Reason"/> with the system's own words after it in brackets, for the log:
    /// "permission denied (Access to the path '...' is denied.)".
    /// </summary>
    public static string Describe(Exception e)
    {
        var reason = Reason(e);
        return e is NotAPlainFileException || reason == e.Message ? reason : $"{reason} ({e.Message})";
    }

    private static FileStream OpenUnix(string path, int access, FileAccess fileAccess)
    {
        int fd = UnixFiles.Open(path, access | UnixFiles.NoFollow | UnixFiles.NonBlocking | UnixFiles.CloseOnExec | UnixFiles.NoControllingTerminal, out int error);
        if (fd < 0) throw OpenError(path, error);
        bool known = UnixFiles.TryStat(fd, out var identity);
        if (known && identity.Kind != UnixFiles.RegularFile)
        {
            UnixFiles.Close(fd);
            throw new NotAPlainFileException(path, KindName(identity.Kind));
        }
        // Where the system does not say what the file is, it stays non-blocking: a named pipe then fails instead of waiting.
        if (known) UnixFiles.ClearNonBlocking(fd);
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), fileAccess, bufferSize: 4096);
    }

    private static Exception OpenError(string path, int error)
    {
        if (error == UnixFiles.TooManyLinks) return new NotAPlainFileException(path, "a symbolic link");
        if (error == UnixFiles.NoDevice) return new NotAPlainFileException(path, "a named pipe (FIFO)");
        if (error == UnixFiles.NotFound) return new FileNotFoundException($"'{path}' does not exist.", path);
        if (error == NotAFolder) return new DirectoryNotFoundException($"A part of '{path}' is not a folder.");
        if (error is PermissionDenied or NotPermitted) return new UnauthorizedAccessException($"Permission denied: '{path}'.");
        if (error == NameTooLong) return new PathTooLongException($"The path '{path}' is too long.");
        return new IOException($"{System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error)}: '{path}'", error);
    }

    private static FileStream OpenManaged(string path, FileMode mode, FileAccess access)
    {
        // Windows: no named pipes among files; a link (a reparse point) is refused before it is opened.
        if (File.Exists(path) && (File.GetAttributes(path) & FileAttributes.ReparsePoint) != 0)
            throw new NotAPlainFileException(path, "a symbolic link");
        if (Directory.Exists(path)) throw new NotAPlainFileException(path, "a folder");
        return new FileStream(path, mode, access, FileShare.ReadWrite | FileShare.Delete, bufferSize: 4096);
    }

    private static string KindName(int kind) => kind switch
    {
        UnixFiles.Directory => "a folder",
        UnixFiles.NamedPipe => "a named pipe (FIFO)",
        UnixFiles.CharacterDevice or UnixFiles.BlockDevice => "a device",
        UnixFiles.Socket => "a socket",
        UnixFiles.SymbolicLink => "a symbolic link",
        _ => "an unknown kind of file",
    };
}
