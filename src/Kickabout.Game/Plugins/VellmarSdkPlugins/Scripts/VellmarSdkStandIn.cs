using System.Runtime.InteropServices;

namespace Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

/// <summary>
/// Settings of the desktop stand-in of the native SDK library, which it reads from environment
/// variables with the C library's <c>getenv</c>. The runtime keeps its own copy of the environment
/// on Unix, so these are set in the native environment as well.
/// </summary>
public static partial class VellmarSdkStandIn
{
    /// <summary>The variable naming the file the stand-in appends one JSON line per call to.</summary>
    public const string EventLogVariable = "VELLMARSDK_EVENT_LOG";

    /// <summary>The variable that, when set, replaces the stand-in's fixed user id (it may be empty).</summary>
    public const string UserUuidVariable = "VELLMARSDK_USER_UUID";

    /// <summary>Makes the stand-in log its calls to <paramref name="path"/> from its next call on; null stops the log.</summary>
    public static void SetEventLog(string? path) => SetVariable(EventLogVariable, path);

    /// <summary>Sets (or, with null, removes) an environment variable for this process and its native code.</summary>
    public static void SetVariable(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsWindows()) return;
        int result = value is null ? unsetenv(name) : setenv(name, value, 1);
        if (result != 0) throw new InvalidOperationException($"The environment variable '{name}' could not be set (error {Marshal.GetLastPInvokeError()}).");
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int unsetenv(string name);
}
