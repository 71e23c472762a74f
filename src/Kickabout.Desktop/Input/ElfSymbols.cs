using System.Buffers.Binary;
using System.Globalization;

namespace Kickabout.Desktop.Input;

/// <summary>
/// Finds functions inside a loaded ELF shared library (Linux) by name, including ones the library
/// does not export, through the symbol table the file carries. The windowing library inside the
/// native raylib build is linked in privately; this is how its event callbacks are reached.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2; // SHT_SYMTAB
    private const int SymbolSize = 24;         // sizeof(Elf64_Sym)
    private const byte FunctionType = 2;       // STT_FUNC

    /// <summary>
    /// The run-time addresses of <paramref name="names"/> in the library that holds the exported
    /// function at <paramref name="exportedAddress"/>, whose symbol name is <paramref name="exportedName"/>.
    /// Null, with the reason, when the library is not a 64-bit little-endian ELF file with a symbol table, or a name is missing.
    /// </summary>
    public static Dictionary<string, IntPtr>? Find(IntPtr exportedAddress, string exportedName, IReadOnlyList<string> names, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) { problem = "not on Linux"; return null; }
        var path = MappedFile(exportedAddress);
        if (path is null) { problem = "the library's file was not found among the process's mappings"; return null; }
        return SymbolTables.Locate(path, exportedAddress, exportedName, names, ReadFunctionSymbols, out problem);
    }

    /// <summary>Values of the named function symbols of an ELF image; null when it cannot be read as one.</summary>
    internal static Dictionary<string, ulong>? ReadFunctionSymbols(ReadOnlySpan<byte> file, IReadOnlySet<string> wanted, out string? problem)
    {
        problem = null;
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F')
        {
            problem = "not an ELF file";
            return null;
        }
        if (file[4] != 2 || file[5] != 1) { problem = "not a 64-bit little-endian ELF file"; return null; }
        ulong sectionOffset = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int s = 0; s < sectionCount; s++)
        {
            var header = SymbolTables.Slice(file, sectionOffset + (ulong)(s * sectionSize), 64);
            if (header.IsEmpty) break;
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var stringsHeader = SymbolTables.Slice(file, sectionOffset + (ulong)(link * sectionSize), 64);
            if (stringsHeader.IsEmpty) break;
            var strings = SymbolTables.Slice(file, BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
            var symbols = SymbolTables.Slice(file, offset, size);
            for (int i = 0; i + SymbolSize <= symbols.Length; i += SymbolSize)
            {
                var sym = symbols.Slice(i, SymbolSize);
                if ((sym[4] & 0xF) != FunctionType) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0) continue;
                var name = CString(strings, (int)BinaryPrimitives.ReadUInt32LittleEndian(sym));
                if (name is not null && wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        if (found.Count == 0) problem = "the file has no symbol table";
        return found.Count == 0 ? null : found;
    }

    private static string? CString(ReadOnlySpan<byte> strings, int at)
    {
        if ((uint)at >= (uint)strings.Length) return null;
        int end = strings[at..].IndexOf((byte)0);
        return end < 0 ? null : System.Text.Encoding.ASCII.GetString(strings.Slice(at, end));
    }

    /// <summary>The file mapped at an address of this process, from /proc/self/maps.</summary>
    private static string? MappedFile(IntPtr address)
    {
        ulong a = (ulong)address.ToInt64();
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int dash = line.IndexOf('-');
                int space = line.IndexOf(' ');
                if (dash <= 0 || space <= dash) continue;
                if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)) continue;
                if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)) continue;
                if (a < start || a >= end) continue;
                int slash = line.IndexOf('/');
                return slash < 0 ? null : line[slash..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return null;
    }
}
