using System.Runtime.InteropServices;
using Kickabout.Engine.Core;

namespace Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

/// <summary>
/// Finds the native SDK library and its entry points. The library is loaded with the runtime's
/// native-library loader (beside this assembly first, then the system's search paths); each
/// entry point is looked up by name on its first call and its address kept. Nothing that fails
/// is remembered: the next call looks again, so a library that appears later is picked up.
/// </summary>
internal static class VellmarSdkLibrary
{
    private const DllImportSearchPath SearchPaths = DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories;

    private static readonly string[] EntryNames = Enum.GetNames<VellmarSdkEntry>();
    private static readonly nint[] Entries = new nint[EntryNames.Length];
    private static readonly object LoadLock = new();
    private static nint _handle;
    private static string? _path;
    private static string? _lastFailure;

    /// <summary>
    /// The address of an entry point, for one call, which is counted in <see cref="VellmarSdkCalls"/>;
    /// throws <see cref="VellmarSdkException"/> if it cannot be found.
    /// </summary>
    public static nint Get(VellmarSdkEntry entry)
    {
        nint address = Volatile.Read(ref Entries[(int)entry]);
        if (address == 0) address = Resolve(entry);
        VellmarSdkCalls.Add(entry);
        return address;
    }

    /// <summary>Loads the library from <paramref name="path"/> from now on (null: by name, as usual), forgetting what was found.</summary>
    internal static void UsePath(string? path)
    {
        lock (LoadLock)
        {
            _path = path;
            _handle = 0;
            Array.Clear(Entries);
            _lastFailure = null;
        }
    }

    private static nint Resolve(VellmarSdkEntry entry)
    {
        string? failure;
        lock (LoadLock)
        {
            if (_handle == 0) TryLoad(out _handle);
            if (_handle == 0)
            {
                failure = $"The native SDK library '{VellmarSdk.DLL_NAME}' cannot be found ({Where()}); its calls fail until it can be loaded.";
            }
            else if (NativeLibrary.TryGetExport(_handle, EntryNames[(int)entry], out nint address))
            {
                Volatile.Write(ref Entries[(int)entry], address);
                _lastFailure = null;
                return address;
            }
            else
            {
                failure = $"The native SDK library '{VellmarSdk.DLL_NAME}' has no entry point '{EntryNames[(int)entry]}'.";
            }
            // Report a failure once when it starts, not on every call (the main loop runs each frame).
            if (failure == _lastFailure) throw new VellmarSdkException(failure);
            _lastFailure = failure;
        }
        GameRuntime.Current?.Log.Error(failure);
        throw new VellmarSdkException(failure);
    }

    private static void TryLoad(out nint handle)
    {
        if (_path is not null) NativeLibrary.TryLoad(_path, out handle);
        else NativeLibrary.TryLoad(VellmarSdk.DLL_NAME, typeof(VellmarSdkLibrary).Assembly, SearchPaths, out handle);
    }

    private static string Where() => _path is not null
        ? $"looked for '{_path}'"
        : $"looked beside '{AssemblyFolder()}' and in the system's library paths";

    // A Native AOT program has no assembly files: their location is empty and the library is looked for beside the executable.
    private static string AssemblyFolder()
    {
        var location = typeof(VellmarSdkLibrary).Assembly.Location;
        return location.Length > 0 ? Path.GetDirectoryName(location) ?? location : AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
    }
}
