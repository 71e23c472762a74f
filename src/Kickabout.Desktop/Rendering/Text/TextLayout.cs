using System.Text;
using Kickabout.Engine.UI;
using Raylib_cs;

namespace Kickabout.Desktop.Rendering.Text;

/// <summary>
/// One text broken into lines for a font, size and width, kept as UTF-8 that raylib draws
/// directly (each line ends in a zero byte), with each line's width. perf: laid out again only
/// when the text, size, width or font changes, into buffers it keeps: once a text has been laid
/// out at its length, changing it (a score, a scale that pops) allocates nothing.
/// </summary>
internal sealed unsafe class TextLayout
{
    /// <summary>Room a fresh layout starts with, in bytes: most of the game's texts fit without growing.</summary>
    private const int InitialBytes = 256;

    private byte[] _source = new byte[InitialBytes];
    private byte[] _lines = new byte[InitialBytes];
    private byte[] _scratch = new byte[InitialBytes];
    private readonly List<int> _starts = new(8);
    private readonly List<float> _widths = new(8);
    private string? _text;
    private float _size;
    private float _width;
    private bool _wrap;
    private uint _fontId;

    /// <summary>The input field whose caret follows this text, if any.</summary>
    public UiInputField? Field { get; init; }

    public int LineCount => _starts.Count;

    /// <summary>The laid-out lines, one after another, each ending in a zero byte.</summary>
    public byte[] Lines => _lines;

    /// <summary>Where line <paramref name="i"/> starts in <see cref="Lines"/>.</summary>
    public int LineStart(int i) => _starts[i];

    public float LineWidth(int i) => _widths[i];

    /// <summary>Breaks <paramref name="text"/> into lines at '\n' and, when <paramref name="wrap"/>, between words where a line would grow wider than <paramref name="width"/>.</summary>
    public void Update(string text, Font font, float size, float spacing, float width, bool wrap)
    {
        if (ReferenceEquals(_text, text) && _size == size && _width == width && _wrap == wrap && _fontId == font.Texture.Id) return;
        _text = text;
        _size = size;
        _width = width;
        _wrap = wrap;
        _fontId = font.Texture.Id;
        _starts.Clear();
        _widths.Clear();

        int length = Encoding.UTF8.GetMaxByteCount(text.Length);
        Ensure(ref _source, length);
        Ensure(ref _lines, length + text.Length + 1); // every line ends in a zero byte
        Ensure(ref _scratch, length + 1);
        int bytes = Encoding.UTF8.GetBytes(text, 0, text.Length, _source, 0);
        int written = 0;
        for (int paragraph = 0; paragraph <= bytes;)
        {
            int end = Array.IndexOf(_source, (byte)'\n', paragraph, bytes - paragraph);
            if (end < 0) end = bytes;
            if (!wrap || width <= 0f) AddLine(ref written, paragraph, end, font, size, spacing);
            else Wrap(ref written, paragraph, end, font, size, spacing, width);
            paragraph = end + 1;
        }
    }

    /// <summary>Lines of one paragraph: words (split at single spaces, as written) are added while the line stays within the width.</summary>
    private void Wrap(ref int written, int from, int to, Font font, float size, float spacing, float width)
    {
        int lineStart = from, lineEnd = from;
        for (int word = from; word <= to;)
        {
            int wordEnd = word < to ? Array.IndexOf(_source, (byte)' ', word, to - word) : -1;
            if (wordEnd < 0) wordEnd = to;
            if (lineEnd == lineStart)
            {
                lineStart = word;
                lineEnd = wordEnd;
            }
            else if (Measure(lineStart, wordEnd, font, size, spacing) > width)
            {
                AddLine(ref written, lineStart, lineEnd, font, size, spacing);
                lineStart = word;
                lineEnd = wordEnd;
            }
            else lineEnd = wordEnd;
            word = wordEnd + 1;
        }
        AddLine(ref written, lineStart, lineEnd, font, size, spacing);
    }

    private void AddLine(ref int written, int from, int to, Font font, float size, float spacing)
    {
        _starts.Add(written);
        _widths.Add(to == from ? 0f : Measure(from, to, font, size, spacing));
        Array.Copy(_source, from, _lines, written, to - from);
        written += to - from;
        _lines[written++] = 0;
    }

    private float Measure(int from, int to, Font font, float size, float spacing)
    {
        Array.Copy(_source, from, _scratch, 0, to - from);
        _scratch[to - from] = 0;
        fixed (byte* text = _scratch) return Raylib.MeasureTextEx(font, (sbyte*)text, size, spacing).X;
    }

    private static void Ensure(ref byte[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new byte[Math.Max(length, buffer.Length * 2)];
    }
}
