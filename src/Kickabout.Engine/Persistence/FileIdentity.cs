namespace Kickabout.Engine.Persistence;

/// <summary>What the system says of a file: its kind and mode bits, and the device and number that make it this file and no other.</summary>
internal readonly record struct FileIdentity(int Mode, ulong Device, ulong Inode)
{
    /// <summary>The kind bits of <see cref="Mode"/> (<see cref="UnixFiles.RegularFile"/>, <see cref="UnixFiles.Directory"/>, ...).</summary>
    public int Kind => Mode & UnixFiles.ModeTypeMask;

    /// <summary>Whether both name the same file.</summary>
    public bool SameFileAs(FileIdentity other) => Device == other.Device && Inode == other.Inode;
}
