using System.Runtime.InteropServices;

namespace Kickabout.Desktop.Platform;

/// <summary>
/// The Windows program is a windowed one, so no console window opens beside the game. Started
/// from a console (cmd, PowerShell, a terminal), it attaches to its parent's console, so that the
/// help, the version, the summary and errors print there; streams the parent redirected to a file
/// or a pipe are used as they are. Assumes: nothing has written to <see cref="Console"/> before
/// <see cref="Attach"/> (the console's writers take the standard handles when first used), and a
/// console prompt does not wait for a windowed program, so what it prints can follow the prompt.
/// Does nothing on other systems.
/// </summary>
internal static partial class WindowsConsole
{
    private const int StdOutput = -11, StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const uint GenericWrite = 0x40000000, ShareWrite = 0x2, OpenExisting = 3;

    /// <summary>Whether standard error goes somewhere (a console or what the parent redirected it to).</summary>
    public static bool HasErrorStream { get; private set; }

    /// <summary>Attaches to the parent's console where the standard streams have nowhere to go.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        bool output = IsSet(GetStdHandle(StdOutput)), error = IsSet(GetStdHandle(StdError));
        if (!(output && error) && AttachConsole(AttachParentProcess))
        {
            if (!output) Redirect(StdOutput);
            if (!error) Redirect(StdError);
            error = true;
        }
        HasErrorStream = error;
    }

    private static void Redirect(int stream)
    {
        var handle = CreateFileW("CONOUT$", GenericWrite, ShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (IsSet(handle)) _ = SetStdHandle(stream, handle);
    }

    private static bool IsSet(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int stream);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int stream, IntPtr handle);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);
}
