using System.Runtime.InteropServices;

namespace Kickabout.Engine.Persistence;

/// <summary>
/// The few C library calls that .NET's file API does not offer: opening without following a link
/// and without blocking on a named pipe, asking an open file what kind of file it is and which
/// one it is, syncing a folder and locking it. Linux and macOS only; the flag values differ
/// between them (and between Linux on Arm and elsewhere), so they are picked at start.
/// </summary>
/// <remarks>
/// <c>open</c> and <c>fcntl</c> are variadic in C. They are declared here with only the fixed
/// arguments (and <c>fcntl</c> with one int), which is how every ABI of these platforms passes
/// them, except that Apple's Arm64 ABI passes variadic arguments on the stack: there
/// <see cref="ClearNonBlocking"/> is skipped (a regular file ignores the flag anyway) and files
/// are never created through <c>open</c>.
/// </remarks>
internal static partial class UnixFiles
{
    public const int ModeTypeMask = 0xF000;
    public const int RegularFile = 0x8000;
    public const int Directory = 0x4000;
    public const int NamedPipe = 0x1000;
    public const int CharacterDevice = 0x2000;
    public const int BlockDevice = 0x6000;
    public const int SymbolicLink = 0xA000;
    public const int Socket = 0xC000;

    private const int FileStatusFlags = 3; // F_GETFL
    private const int SetFileStatusFlags = 4; // F_SETFL
    private const int LockExclusive = 2; // LOCK_EX
    private const int LockNonBlocking = 4; // LOCK_NB
    private const int EmptyPath = 0x1000; // AT_EMPTY_PATH
    private const int CurrentFolder = -100; // AT_FDCWD
    private const uint BasicStats = 0x7FF; // STATX_BASIC_STATS

    public static readonly bool IsAvailable = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    public static readonly int ReadOnly = 0;
    public static readonly int WriteOnly = 1;
    public static readonly int NonBlocking = OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    public static readonly int Append = OperatingSystem.IsMacOS() ? 0x8 : 0x400;
    public static readonly int NoFollow = OperatingSystem.IsMacOS() ? 0x100 : IsLinuxArm ? 0x8000 : 0x20000;
    public static readonly int DirectoryOnly = OperatingSystem.IsMacOS() ? 0x100000 : IsLinuxArm ? 0x4000 : 0x10000;
    public static readonly int CloseOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
    public static readonly int NoControllingTerminal = OperatingSystem.IsMacOS() ? 0x20000 : 0x100;

    public static readonly int TooManyLinks = OperatingSystem.IsMacOS() ? 62 : 40; // ELOOP: the last part is a link
    public static readonly int NoDevice = 6; // ENXIO: a named pipe opened for writing that nobody reads
    public static readonly int WouldBlock = OperatingSystem.IsMacOS() ? 35 : 11; // EWOULDBLOCK
    public static readonly int NotFound = 2; // ENOENT
    public static readonly int Interrupted = 4; // EINTR

    private static bool IsLinuxArm =>
        OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;

    /// <summary>Opens <paramref name="path"/> with <paramref name="flags"/> (never creating it); -1 and the C error number on failure.</summary>
    public static int Open(string path, int flags, out int error)
    {
        int fd;
        do
        {
            fd = open(path, flags);
            error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        while (fd < 0 && error == Interrupted);
        return fd;
    }

    /// <summary>Closes a descriptor that no handle owns.</summary>
    public static void Close(int fd) => _ = close(fd);

    /// <summary>Turns off non-blocking mode of an open descriptor (which a regular file ignores; see the remarks).</summary>
    public static void ClearNonBlocking(int fd)
    {
        if (OperatingSystem.IsMacOS() && RuntimeInformation.ProcessArchitecture == Architecture.Arm64) return;
        int flags = fcntl(fd, FileStatusFlags, 0);
        if (flags >= 0) _ = fcntl(fd, SetFileStatusFlags, flags & ~NonBlocking);
    }

    /// <summary>Flushes a descriptor's data and its entry in its folder to the disk.</summary>
    public static int Sync(int fd) => fsync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();

    /// <summary>Takes an exclusive lock on the descriptor without waiting: 0, or the C error number (<see cref="WouldBlock"/> when another holds it).</summary>
    public static int TryLock(int fd) => flock(fd, LockExclusive | LockNonBlocking) == 0 ? 0 : Marshal.GetLastPInvokeError();

    /// <summary>The kind bits and identity of an open descriptor; false when the system cannot say.</summary>
    public static bool TryStat(int fd, out FileIdentity identity) => TryStat(fd, null, out identity);

    /// <summary>The kind bits and identity of what <paramref name="path"/> names, following links; false when it cannot be asked.</summary>
    public static bool TryStat(string path, out FileIdentity identity) => TryStat(CurrentFolder, path, out identity);

    private static unsafe bool TryStat(int fd, string? path, out FileIdentity identity)
    {
        identity = default;
        // statx on Linux: the same layout on every architecture; fstat/stat on macOS, 64-bit inodes.
        byte* buffer = stackalloc byte[256];
        if (OperatingSystem.IsLinux())
        {
            int result = path is null ? statx(fd, "", EmptyPath, BasicStats, buffer) : statx(CurrentFolder, path, 0, BasicStats, buffer);
            if (result != 0) return false;
            identity = new FileIdentity(
                *(ushort*)(buffer + 28),
                ((ulong)*(uint*)(buffer + 136) << 32) | *(uint*)(buffer + 140),
                *(ulong*)(buffer + 32));
            return true;
        }
        if (OperatingSystem.IsMacOS())
        {
            bool x64 = RuntimeInformation.ProcessArchitecture == Architecture.X64;
            int result = path is null ? (x64 ? fstat_x64(fd, buffer) : fstat(fd, buffer)) : (x64 ? stat_x64(path, buffer) : stat(path, buffer));
            if (result != 0) return false;
            identity = new FileIdentity(*(ushort*)(buffer + 4), *(uint*)buffer, *(ulong*)(buffer + 8));
            return true;
        }
        return false;
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fcntl(int fd, int command, int argument);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int folder, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int fstat(int fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static unsafe partial int fstat_x64(int fd, byte* buffer);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int stat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int stat_x64(string path, byte* buffer);
}
