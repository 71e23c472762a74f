using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kickabout.Desktop.Platform;
using Kickabout.Engine.Diagnostics;
using Raylib_cs;

namespace Kickabout.Desktop.Window;

/// <summary>
/// Keeps what the native libraries say out of the player's terminal and in the game's log file:
/// raylib's own messages and the sound library's (ALSA's) complaints when there is no sound card.
/// Lines that arrive before a log is attached wait for it. One window per process, one log at a time.
/// </summary>
internal static unsafe class NativeLogs
{
    private const int MaxWaiting = 200;

    private static readonly object Gate = new();
    private static readonly List<string> Waiting = new();
    private static GameLog? s_log;
    private static bool s_routed;

    /// <summary>Routes the native messages from now on (before the window opens, so that its own are caught too).</summary>
    public static void Route()
    {
        if (s_routed) return;
        s_routed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning); // raylib's warnings and errors (a missing sound device among them); its chatter stays out
        Raylib.SetTraceLogCallback(&OnRaylibLine);
        AlsaErrorHandler.Register(Write);
    }

    /// <summary>Sends the lines to <paramref name="log"/>, those that waited first; null keeps them waiting again.</summary>
    public static void Attach(GameLog? log)
    {
        lock (Gate)
        {
            s_log = log;
            if (log is null) return;
            foreach (var line in Waiting) log.Detail(line);
            Waiting.Clear();
        }
    }

    private static void Write(string line)
    {
        lock (Gate)
        {
            if (s_log is { } log)
            {
                log.Detail(line);
                return;
            }
            if (Waiting.Count < MaxWaiting) Waiting.Add(line);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            Write($"raylib {(TraceLogLevel)level}: {Logging.GetLogMessage((IntPtr)text, (IntPtr)args)}");
        }
        catch (Exception)
        {
            // A message that cannot be formatted is not worth a crash inside the native library.
        }
    }
}
