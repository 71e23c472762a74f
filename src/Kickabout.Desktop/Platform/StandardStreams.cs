namespace Kickabout.Desktop.Platform;

/// <summary>
/// Puts <see cref="Console.Out"/> and <see cref="Console.Error"/> behind <see cref="NonBlockingWriter"/>s,
/// so that a terminal or pipe that does not read (or is closed) never stops the frame loop.
/// </summary>
public static class StandardStreams
{
    // How long the exit waits for a reader that takes nothing at all.
    private static readonly TimeSpan ExitStall = TimeSpan.FromSeconds(2);

    private static NonBlockingWriter? s_out;
    private static NonBlockingWriter? s_error;

    /// <summary>Replaces the console's writers (once per process).</summary>
    public static void Install()
    {
        if (s_out is not null) return;
        s_out = new NonBlockingWriter(Open(1), "stdout");
        s_error = new NonBlockingWriter(Open(2), "stderr");
        Console.SetOut(s_out);
        Console.SetError(s_error);
    }

    // On Unix the console's own streams take a lock on Console.Out around every write: one stuck
    // on a full pipe would hold up every other writer. The descriptor itself has no such lock.
    private static Stream Open(int descriptor)
    {
        if (OperatingSystem.IsWindows()) return descriptor == 1 ? Console.OpenStandardOutput() : Console.OpenStandardError();
        try
        {
            return new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(descriptor, ownsHandle: false), FileAccess.Write, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Stream.Null; // closed: what is written to it goes nowhere, as it would
        }
    }

    /// <summary>Lines of either stream that could not be written and were dropped.</summary>
    public static long Dropped => (s_out?.Dropped ?? 0) + (s_error?.Dropped ?? 0);

    /// <summary>At exit: writes out what is queued, unless the reader has stopped reading; then says what was lost, if it can.</summary>
    public static void Drain()
    {
        if (s_out is null || s_error is null) return;
        s_out.Drain(ExitStall);
        long dropped = Dropped;
        if (dropped > 0) s_error.WriteLine($"kickabout: {dropped} line(s) of output could not be written (the terminal or pipe did not take them) and were dropped.");
        s_error.Drain(ExitStall);
    }
}
