namespace Kickabout.Desktop.Input;

/// <summary>
/// Run-time addresses of functions that a loaded library does not export, from the symbol table
/// its file carries: the distance between a symbol's value in the file and its address in the
/// process is the same for every function of the library, and one exported function gives it.
/// </summary>
internal static class SymbolTables
{
    /// <summary>Reads the values of the <paramref name="wanted"/> function symbols of a library file; null, with why, when it cannot.</summary>
    public delegate Dictionary<string, ulong>? Reader(ReadOnlySpan<byte> file, IReadOnlySet<string> wanted, out string? problem);

    /// <summary>
    /// The addresses of <paramref name="names"/> in the library file <paramref name="path"/>, whose
    /// exported <paramref name="exportedName"/> is at <paramref name="exportedAddress"/> in this
    /// process; null, with the reason, when the file cannot be read or a name is missing.
    /// </summary>
    public static Dictionary<string, IntPtr>? Locate(string path, IntPtr exportedAddress, string exportedName, IReadOnlyList<string> names, Reader read, out string? problem)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read {path}: {e.Message}";
            return null;
        }
        var wanted = new HashSet<string>(names, StringComparer.Ordinal) { exportedName };
        var values = read(file, wanted, out problem);
        if (values is null) return null;
        if (!values.TryGetValue(exportedName, out ulong exportedValue)) { problem = $"{exportedName} is not in the symbol table of {path}"; return null; }
        long slide = exportedAddress.ToInt64() - (long)exportedValue;
        var found = new Dictionary<string, IntPtr>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (!values.TryGetValue(name, out ulong value)) { problem = $"{name} is not in the symbol table of {path}"; return null; }
            found[name] = new IntPtr(slide + (long)value);
        }
        return found;
    }

    /// <summary>The bytes of <paramref name="file"/> from <paramref name="offset"/> on, <paramref name="length"/> of them; empty when they run past its end.</summary>
    public static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, ulong offset, ulong length) =>
        offset > (ulong)file.Length || length > (ulong)file.Length - offset ? default : file.Slice((int)offset, (int)length);
}
