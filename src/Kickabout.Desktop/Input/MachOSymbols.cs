using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Kickabout.Desktop.Input;

/// <summary>
/// Finds functions inside a loaded Mach-O library (macOS) by name, including ones the library does
/// not export, through the symbol table (LC_SYMTAB) the file carries. The windowing library inside
/// raylib's macOS build is linked in privately; this is how its event callbacks are reached.
/// </summary>
internal static partial class MachOSymbols
{
    private const uint Magic64 = 0xFEEDFACF;      // MH_MAGIC_64, little-endian
    private const uint FatMagic = 0xCAFEBABE;     // FAT_MAGIC, big-endian
    private const uint SymbolTableCommand = 0x2;  // LC_SYMTAB
    private const int SymbolSize = 16;            // sizeof(struct nlist_64)
    private const byte DebugEntry = 0xE0;         // N_STAB bits
    private const byte TypeMask = 0x0E, DefinedInSection = 0x0E; // N_TYPE, N_SECT
    private const uint CpuArm64 = 0x0100000C, CpuX64 = 0x01000007;

    /// <summary>
    /// The run-time addresses of <paramref name="names"/> in the library that holds the exported
    /// function at <paramref name="exportedAddress"/>, whose C name is <paramref name="exportedName"/>.
    /// Null, with the reason, when the file is not a 64-bit Mach-O library with a symbol table, or a name is missing.
    /// </summary>
    public static Dictionary<string, IntPtr>? Find(IntPtr exportedAddress, string exportedName, IReadOnlyList<string> names, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsMacOS()) { problem = "not on macOS"; return null; }
        string? path;
        try
        {
            if (dladdr(exportedAddress, out var info) == 0 || info.FileName == IntPtr.Zero) { problem = "the library's file is not known to the loader"; return null; }
            path = Marshal.PtrToStringUTF8(info.FileName);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
            return null;
        }
        if (path is null) { problem = "the library's file is not known to the loader"; return null; }
        uint cpu = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? CpuArm64 : CpuX64;
        return SymbolTables.Locate(path, exportedAddress, exportedName, names, ReadForThisProcessor, out problem);

        Dictionary<string, ulong>? ReadForThisProcessor(ReadOnlySpan<byte> file, IReadOnlySet<string> wanted, out string? why) => ReadFunctionSymbols(file, cpu, wanted, out why);
    }

    /// <summary>
    /// Values of the named symbols defined in the image (C names, without the leading underscore
    /// the file gives them), taking the slice of a universal file for <paramref name="cpu"/>; null when it cannot be read as one.
    /// </summary>
    internal static Dictionary<string, ulong>? ReadFunctionSymbols(ReadOnlySpan<byte> file, uint cpu, IReadOnlySet<string> wanted, out string? problem)
    {
        problem = null;
        if (file.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(file) == FatMagic)
        {
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(file[4..]);
            for (int i = 0; i < count; i++)
            {
                var arch = SymbolTables.Slice(file, 8 + (ulong)i * 20, 20);
                if (arch.IsEmpty) break;
                if (BinaryPrimitives.ReadUInt32BigEndian(arch) != cpu) continue;
                file = SymbolTables.Slice(file, BinaryPrimitives.ReadUInt32BigEndian(arch[8..]), BinaryPrimitives.ReadUInt32BigEndian(arch[12..]));
                break;
            }
        }
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic64) { problem = "not a 64-bit Mach-O file for this processor"; return null; }
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        ulong at = 32;
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (uint c = 0; c < commands; c++)
        {
            var command = SymbolTables.Slice(file, at, 8);
            if (command.IsEmpty) break;
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(command[4..]);
            if (size < 8) break;
            if (BinaryPrimitives.ReadUInt32LittleEndian(command) == SymbolTableCommand)
            {
                var table = SymbolTables.Slice(file, at, 24);
                if (table.IsEmpty) break;
                uint symbolsAt = BinaryPrimitives.ReadUInt32LittleEndian(table[8..]);
                uint symbolCount = BinaryPrimitives.ReadUInt32LittleEndian(table[12..]);
                var strings = SymbolTables.Slice(file, BinaryPrimitives.ReadUInt32LittleEndian(table[16..]), BinaryPrimitives.ReadUInt32LittleEndian(table[20..]));
                var symbols = SymbolTables.Slice(file, symbolsAt, (ulong)symbolCount * SymbolSize);
                for (int i = 0; i + SymbolSize <= symbols.Length; i += SymbolSize)
                {
                    var symbol = symbols.Slice(i, SymbolSize);
                    byte type = symbol[4];
                    if ((type & DebugEntry) != 0 || (type & TypeMask) != DefinedInSection) continue;
                    var name = CName(strings, (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                    if (name is not null && wanted.Contains(name)) found.TryAdd(name, BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]));
                }
            }
            at += size;
        }
        if (found.Count == 0) problem = "the file has no symbol table";
        return found.Count == 0 ? null : found;
    }

    // Mach-O gives C names a leading underscore.
    private static string? CName(ReadOnlySpan<byte> strings, int at)
    {
        if ((uint)at >= (uint)strings.Length || strings[at] != (byte)'_') return null;
        int end = strings[(at + 1)..].IndexOf((byte)0);
        return end < 0 ? null : System.Text.Encoding.ASCII.GetString(strings.Slice(at + 1, end));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedImage
    {
        public IntPtr FileName;
        public IntPtr Base;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [LibraryImport("/usr/lib/libSystem.B.dylib")]
    private static partial int dladdr(IntPtr address, out LoadedImage info);
}
