/*
 * Turns one JSON file into an endless, repeatable supply of damaged copies. The constructor parses
 * the file, records each place in the tree where a value sits, and then builds a weighted
 * generator from byte-level damage and, where such places exist, edits of single values. Case
 * draws from that generator with a random state made only from seed and index, so workers can take
 * the indexes in any order. The original bytes and tree are never changed; each edit works on a
 * copy.
 */
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;

namespace Kickabout.Reliability;

/// <summary>
/// Damaged versions of a JSON file the game reads, drawn with CsCheck generators: truncations,
/// flipped and inserted bytes, stray tokens, members removed or doubled, and values replaced by
/// the odd ones a damaged disk, an editor or a hostile hand leaves behind (lone surrogates, huge
/// and non-finite numbers, wrong types, deep nesting, long texts, names of other files).
/// </summary>
public sealed class JsonMutator
{
    /// <summary>Values that are valid JSON but odd for any field.</summary>
    public static readonly string[] OddValues =
    [
        "0", "-1", "-0.0", "0.5", "1e-45", "1e24", "-1e24", "3.5e38", "1e39", "1e308", "-1e308", "2147483648", "-2147483649",
        "99999999999999999999999", "\"\"", "\"\\ud800\"", "\"x\\udfff\"", "\"\\ud83d\\ude00\"", "\"\\u0000\"", "\"a\\nb\"", "null", "true", "false",
        "[]", "{}", "[1e308, 0, 0]", "[0, 0, 0, 0]", "[-1, -1, -1]", "[1, 2]", "{\"ref\": \"Nowhere\"}", "{\"ref\": \"\"}", "\"../../etc/passwd\"",
        "\"/etc/passwd\"", "\"Boot\"", "\"MainScene\"", "\"Pitch_1_1\"", "\"#GGGGGG\"", "\"5\"", "-2147483648", "\"NoSuchType\"", "\"Control\"",
    ];

    /// <summary>
    /// These are spliced in as raw bytes at any position, even in the middle of a name or a
    /// multi-byte character, so unlike the odd values they usually break the syntax.
    /// </summary>
    private static readonly string[] StrayTokens = ["{", "}", "[", "]", ",", ":", "\"", "\\", "\\u", "\\ud800", "null", "1e999", "\u0000", "\uFEFF", "/*", "//"];

    private readonly byte[] _original;
    /// <summary>
    /// Null when the file does not parse, and also when it is the bare literal null; only
    /// byte-level damage is drawn then.
    /// </summary>
    private readonly JsonNode? _tree;
    /// <summary>
    /// A null Key marks an array element, found by Index; otherwise Index is an unused 0. For
    /// {"a":[1,null]} there are three slots: a, a[0] and a[1].
    /// </summary>
    private readonly List<(JsonNode Parent, string? Key, int Index)> _slots = new();

    public JsonMutator(byte[] original)
    {
        _original = original;
        try
        {
            // Comments and trailing commas are accepted so that a file using them still yields
            // slots instead of falling back to byte damage alone.
            _tree = JsonNode.Parse(original, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (System.Text.Json.JsonException)
        {
            _tree = null;
        }
        if (_tree is not null) CollectSlots(_tree);
        // Must come after the slots are collected, since BuildGen chooses its mix by their number.
        Gen = BuildGen();
    }

    /// <summary>A damaged file and a few words on how it was damaged.</summary>
    public Gen<(byte[] Bytes, string How)> Gen { get; }

    /// <summary>The case drawn from <paramref name="seed"/> and <paramref name="index"/>: the same numbers give the same case.</summary>
    public (byte[] Bytes, string How) Case(ulong seed, int index) => Gen.Generate(new PCG((uint)index, seed), null, out _);

    private Gen<(byte[], string)> BuildGen()
    {
        int n = _original.Length;
        // Both ends are included: a cut at 0 leaves nothing, a cut at n leaves the file whole, and
        // an insertion at n appends.
        var position = CsCheck.Gen.Int[0, Math.Max(0, n)];
        var truncate = position.Select(p => (_original[..p], $"cut at byte {p}"));
        var flips = CsCheck.Gen.Select(CsCheck.Gen.Int[1, 4], CsCheck.Gen.Int[0, int.MaxValue], CsCheck.Gen.Byte, (count, at, value) =>
        {
            var bytes = (byte[])_original.Clone();
            // An empty file has no byte to change and would make the remainder below divide by
            // zero.
            if (bytes.Length == 0) return (new[] { value }, "one byte");
            // The cast to uint keeps the index in range when the sum passes int.MaxValue. With 100
            // bytes, at 250, value 10 and count 2, byte 50 becomes 10 and byte 69 becomes 47.
            for (int i = 0; i < count; i++) bytes[(int)((uint)(at + i * 7919) % (uint)bytes.Length)] = (byte)(value + i * 37);
            return (bytes, $"{count} byte(s) changed from {at % bytes.Length}");
        });
        var insert = CsCheck.Gen.Select(position, CsCheck.Gen.Int[0, StrayTokens.Length - 1], (p, t) =>
            (Splice(_original, p, Encoding.UTF8.GetBytes(StrayTokens[t])), $"'{StrayTokens[t]}' inserted at {p}"));
        // The range has to match the arms of Special; a new arm needs a higher upper bound or it
        // is never drawn.
        var specials = CsCheck.Gen.Int[0, 9].Select(Special);
        // Without slots, as with a scalar, an empty object or an unparsable file, an index into
        // the list would have no valid value.
        if (_slots.Count == 0) return CsCheck.Gen.Frequency((3, truncate), (4, flips), (2, insert), (1, specials));

        var slot = CsCheck.Gen.Int[0, _slots.Count - 1];
        var replace = CsCheck.Gen.Select(slot, CsCheck.Gen.Int[0, OddValues.Length - 1], (s, v) => Replace(s, OddValues[v]));
        var nest = CsCheck.Gen.Select(slot, CsCheck.Gen.Int[2, 300], (s, depth) => Replace(s, new string('[', depth) + new string(']', depth)));
        var longText = CsCheck.Gen.Select(slot, CsCheck.Gen.Int[1, 200_000], (s, length) => Replace(s, "\"" + new string('x', length) + "\""));
        var remove = slot.Select(Remove);
        // JSON has no notation for NaN or the infinities, so those draws become 0.
        var number = CsCheck.Gen.Select(slot, CsCheck.Gen.Double, (s, d) => Replace(s, double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "0"));
        // The weights add up to 22, so an odd value is put in a slot in 8 of 22 cases on average,
        // and byte damage of the first three kinds makes up 7.
        return CsCheck.Gen.Frequency((2, truncate), (3, flips), (2, insert), (1, specials), (8, replace), (1, nest), (1, longText), (2, remove), (2, number));
    }

    private (byte[], string) Special(int which) => which switch
    {
        0 => ([], "empty file"),
        1 => ([0xEF, 0xBB, 0xBF, .. _original], "byte-order mark in front"),
        2 => (Encoding.UTF8.GetBytes("null"), "null"),
        3 => (Encoding.UTF8.GetBytes("[]"), "an array"),
        4 => (Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(_original)), "UTF-16"),
        5 => (new byte[64], "64 zero bytes"),
        6 => (Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)), "nested 5,000 deep"),
        7 => ([.. _original, .. _original], "the file twice"),
        8 => (Encoding.UTF8.GetBytes("{\"a\":1,\"a\":\"x\",\"a\":[]}"), "one name three times"),
        _ => ([0xFF, 0xFE, 0x00, 0xD8], "bytes that are no text"),
    };

    /// <summary>
    /// The replacement goes in as text and not as a node, so that it reaches the game exactly as
    /// spelled, including lone surrogates and numbers such as 1e308.
    /// </summary>
    private (byte[], string) Replace(int slot, string json)
    {
        var (parent, key, index) = _slots[slot];
        const string Mark = "\u0001odd\u0001";
        var copy = Copy();
        var target = Locate(copy, parent);
        if (key is not null) target![key] = Mark; else target![index] = Mark;
        var text = copy.ToJsonString().Replace("\"\\u0001odd\\u0001\"", json, StringComparison.Ordinal);
        return (Encoding.UTF8.GetBytes(text), $"{Describe(slot)} = {(json.Length > 40 ? json[..40] + "..." : json)}");
    }

    private (byte[], string) Remove(int slot)
    {
        var (parent, key, index) = _slots[slot];
        var copy = Copy();
        var target = Locate(copy, parent)!;
        if (key is not null) target.AsObject().Remove(key); else target.AsArray().RemoveAt(index);
        return (Encoding.UTF8.GetBytes(copy.ToJsonString()), $"{Describe(slot)} removed");
    }

    private string Describe(int slot)
    {
        var (parent, key, index) = _slots[slot];
        return parent.GetPath() + (key is not null ? "." + key : $"[{index}]");
    }

    // Slots are found in the original tree; the same path leads to them in a copy.
    private JsonNode Copy() => _tree!.DeepClone();

    /// <summary>
    /// Works only while the copy still has the original's shape, so callers locate the parent
    /// before they edit.
    /// </summary>
    private static JsonNode? Locate(JsonNode copy, JsonNode original)
    {
        var path = original.GetPath();
        if (path == "$") return copy;
        JsonNode? node = copy;
        foreach (var step in Steps(path))
            node = step.Key is not null ? node![step.Key] : node![step.Index];
        return node;
    }

    // "$.objects[2].components[0]['odd name']" -> steps; the paths come from our own tree.
    private static IEnumerable<(string? Key, int Index)> Steps(string path)
    {
        // Starting at 1 skips the "$". The path "$.objects[2]" then gives the key objects followed
        // by the index 2.
        int i = 1;
        while (i < path.Length)
        {
            // A plain name may end at the next dot or bracket because GetPath puts names
            // containing such characters into the quoted bracket form handled below.
            if (path[i] == '.')
            {
                int end = i + 1;
                while (end < path.Length && path[end] is not ('.' or '[')) end++;
                yield return (path[(i + 1)..end], 0);
                i = end;
            }
            else if (path[i] == '[' && i + 1 < path.Length && path[i + 1] == '\'')
            {
                int end = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                yield return (path[(i + 2)..end].Replace("\\'", "'", StringComparison.Ordinal), 0);
                i = end + 2;
            }
            else
            {
                int end = path.IndexOf(']', i);
                yield return (null, int.Parse(path.AsSpan(i + 1, end - i - 1), System.Globalization.CultureInfo.InvariantCulture));
                i = end + 1;
            }
        }
    }

    /// <summary>
    /// Walks depth first in document order, which keeps slot numbers, and with them the drawn
    /// cases, the same from run to run. A null value gets a slot but has nothing below it; the root
    /// gets none, having no parent to edit.
    /// </summary>
    private void CollectSlots(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, value) in obj)
                {
                    _slots.Add((obj, key, 0));
                    if (value is not null) CollectSlots(value);
                }
                break;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                {
                    _slots.Add((array, null, i));
                    if (array[i] is { } item) CollectSlots(item);
                }
                break;
        }
    }

    private static byte[] Splice(byte[] original, int at, byte[] insert) => [.. original.AsSpan(0, at), .. insert, .. original.AsSpan(at)];
}
