using System.Buffers.Binary;

namespace Kickabout.Desktop.Rendering.Text;

/// <summary>
/// Checks that a TrueType or OpenType file holds together before the font rasteriser reads it:
/// the rasteriser trusts the file's offsets, so a cut or damaged file makes it read past the end.
/// Checked: the table directory (every table inside the file), the tables the rasteriser needs,
/// the glyph locations (inside the glyph table, in order), the horizontal metrics and the
/// character map's subtables (inside their table).
/// </summary>
internal static class FontTables
{
    private const uint TrueType = 0x00010000;
    private const uint AppleTrueType = 0x74727565; // 'true'
    private const uint OpenType = 0x4F54544F; // 'OTTO'
    private const uint Collection = 0x74746366; // 'ttcf'

    /// <summary>Null when the font holds together; otherwise what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return $"it is {font.Length} bytes long, too short for a font";
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (tag == Collection)
        {
            // The rasteriser reads the collection's first font.
            if (font.Length < 16) return "its collection header is cut off";
            uint first = BinaryPrimitives.ReadUInt32BigEndian(font[12..]);
            return first >= (uint)font.Length ? "its first font lies past the end of the file" : Check(font, (int)first);
        }
        return Check(font, 0);
    }

    private static string? Check(ReadOnlySpan<byte> font, int start)
    {
        if (font.Length - start < 12) return "its table directory is cut off";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font[start..]);
        if (version is not (TrueType or AppleTrueType or OpenType)) return "it is not a TrueType or OpenType font";
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[(start + 4)..]);
        if (start + 12 + 16L * count > font.Length) return $"its directory of {count} tables runs past the end of the file";
        Span<(int Offset, int Length)> needed = stackalloc (int, int)[7]; // cmap head hhea hmtx maxp loca glyf
        needed.Fill((-1, 0));
        bool cff = false;
        for (int i = 0; i < count; i++)
        {
            var record = font.Slice(start + 12 + 16 * i, 16);
            uint name = BinaryPrimitives.ReadUInt32BigEndian(record);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > font.Length)
                return $"its table '{TagText(name)}' ({length} bytes at {offset}) runs past the end of the file ({font.Length} bytes)";
            int which = name switch
            {
                0x636D6170 => 0, // cmap
                0x68656164 => 1, // head
                0x68686561 => 2, // hhea
                0x686D7478 => 3, // hmtx
                0x6D617870 => 4, // maxp
                0x6C6F6361 => 5, // loca
                0x676C7966 => 6, // glyf
                _ => -1,
            };
            if (name == 0x43464620) cff = true; // 'CFF '
            if (which >= 0) needed[which] = ((int)offset, (int)length);
        }
        string[] names = ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];
        for (int i = 0; i < (cff ? 5 : 7); i++)
            if (needed[i].Offset < 0) return $"it has no '{names[i]}' table";
        var head = Table(font, needed[1]);
        var hhea = Table(font, needed[2]);
        var maxp = Table(font, needed[4]);
        if (head.Length < 54 || hhea.Length < 36 || maxp.Length < 6) return "its head, hhea or maxp table is too short";
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (metrics > glyphs || Table(font, needed[3]).Length < 4L * metrics) return "its horizontal metrics do not fit their table";
        if (CharacterMapProblem(Table(font, needed[0])) is { } map) return map;
        return cff ? null : GlyphLocationProblem(Table(font, needed[5]), Table(font, needed[6]).Length, glyphs, BinaryPrimitives.ReadInt16BigEndian(head[50..]));
    }

    private static string? CharacterMapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its character map is too short";
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4 + 8L * subtables > cmap.Length) return "its character map's directory runs past its table";
        for (int i = 0; i < subtables; i++)
        {
            long offset = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + 8 * i + 4)..]);
            if (offset + 4 > cmap.Length) return "a character map subtable lies outside its table";
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[(int)offset..]);
            // Formats 0 to 6 give their length in 16 bits after the format, 14 in 32 bits, 8 to 13 in 32 bits after two more bytes.
            int lengthAt = format < 8 ? 2 : format == 14 ? 2 : 4;
            int lengthSize = format < 8 ? 2 : 4;
            if (offset + lengthAt + lengthSize > cmap.Length) return "a character map subtable is cut off";
            long length = lengthSize == 2 ? BinaryPrimitives.ReadUInt16BigEndian(cmap[((int)offset + lengthAt)..]) : BinaryPrimitives.ReadUInt32BigEndian(cmap[((int)offset + lengthAt)..]);
            if (offset + length > cmap.Length) return "a character map subtable runs past its table";
        }
        return null;
    }

    private static string? GlyphLocationProblem(ReadOnlySpan<byte> loca, int glyfLength, int glyphs, int format)
    {
        if (format is not (0 or 1)) return "its glyph locations have an unknown format";
        int size = format == 0 ? 2 : 4;
        if (loca.Length < (long)(glyphs + 1) * size) return "its glyph locations table is too short for its glyphs";
        long previous = 0;
        for (int i = 0; i <= glyphs; i++)
        {
            long at = format == 0 ? 2L * BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * i)..]) : BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * i)..]);
            if (at < previous || at > glyfLength) return "its glyph locations point outside the glyph table";
            previous = at;
        }
        return null;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, (int Offset, int Length) table) =>
        table.Offset < 0 ? default : font.Slice(table.Offset, table.Length);

    private static string TagText(uint tag)
    {
        Span<char> text = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char c = (char)((tag >> (24 - 8 * i)) & 0xFF);
            text[i] = c is >= ' ' and <= '~' ? c : '?';
        }
        return new string(text);
    }
}
