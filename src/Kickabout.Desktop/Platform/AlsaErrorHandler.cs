using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kickabout.Desktop.Platform;

/// <summary>
/// Hands the sound library's (ALSA's) error messages, which it writes to standard error by
/// default (a start without a sound card prints a screenful), to a writer of the game's log.
/// </summary>
/// <remarks>
/// ALSA's handler is variadic: <c>void (*)(const char *file, int line, const char *function, int
/// err, const char *fmt, ...)</c>. C# cannot write a variadic function, so the handler here takes
/// the five named parameters alone. That is sound where a variadic call passes its named
/// arguments exactly as a call of a fixed prototype would, and the callee may leave the rest
/// unread: the C calling conventions of Linux on x86-64 (System V: the same registers in the same
/// order; only AL, which counts the vector registers of the variadic part, is extra, and a fixed
/// callee ignores it) and on 64-bit ARM (AAPCS64, where Linux passes variadic arguments like named
/// ones). It is registered there alone. The format stays unexpanded, since its arguments cannot
/// be read: a line shows "%s" where ALSA meant a name. Elsewhere, or when the library is missing,
/// nothing is registered and ALSA writes to standard error as it always does. Should ALSA change
/// the handler's named parameters, the lines would read wrong values; its handler type has not
/// changed since ALSA 1.0.
/// </remarks>
internal static unsafe partial class AlsaErrorHandler
{
    private static Action<string>? s_write;

    /// <summary>Sends ALSA's messages to <paramref name="write"/> from now on; false when it cannot here (not Linux on x86-64 or 64-bit ARM, or no ALSA).</summary>
    public static bool Register(Action<string> write)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return false;
        s_write = write;
        try
        {
            _ = snd_lib_error_set_handler(&OnMessage);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no ALSA here: nothing to quiet
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            s_write?.Invoke($"ALSA {new string(file)}:{line} ({new string(function)}): {new string(format)}{(error != 0 ? $" (error {error})" : "")}");
        }
        catch (Exception)
        {
            // A message that cannot be written is not worth a crash inside the native library.
        }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
