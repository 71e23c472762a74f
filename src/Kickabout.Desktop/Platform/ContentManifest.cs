using System.Collections.Concurrent;
using System.Security.Cryptography;
using Kickabout.Engine.Persistence;

namespace Kickabout.Desktop.Platform;

/// <summary>
/// The release folder's list of its content files with their SHA-256 (<c>content/manifest.sha256</c>,
/// in sha256sum's form, written by publish.sh). The files that native libraries read (fonts,
/// images, sounds) are read through it: a file that does not match is treated as missing, before
/// any native library sees it. A developer's build has no manifest; then only the reading is checked.
/// </summary>
public sealed class ContentManifest
{
    public const string FileName = "manifest.sha256";

    private static readonly ConcurrentDictionary<string, ContentManifest> Loaded = new(StringComparer.Ordinal);

    private readonly string _root;
    private readonly Dictionary<string, byte[]>? _hashes;

    private ContentManifest(string root, Dictionary<string, byte[]>? hashes)
    {
        _root = root;
        _hashes = hashes;
    }

    /// <summary>The manifest of the content folder <paramref name="root"/> (read once per process).</summary>
    public static ContentManifest For(string root) => Loaded.GetOrAdd(Path.GetFullPath(root), static r => new ContentManifest(r, Read(Path.Combine(r, FileName))));

    /// <summary>Whether the content folder has a manifest.</summary>
    public bool IsPresent => _hashes is not null;

    /// <summary>
    /// The bytes of <paramref name="file"/> (relative to the content folder, with '/'), or null
    /// with <paramref name="problem"/> saying why it is to be treated as missing: not inside the
    /// folder, not there, unreadable, larger than <paramref name="maxBytes"/>, or not what the manifest says.
    /// </summary>
    public byte[]? Read(string file, long maxBytes, out string problem)
    {
        problem = "";
        var full = Path.GetFullPath(Path.Combine(_root, file));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = "outside the content folder";
            return null;
        }
        byte[] bytes;
        try
        {
            using var stream = DataFile.OpenRead(full);
            if (stream.Length > maxBytes)
            {
                problem = $"larger than {maxBytes / (1024 * 1024)} MB";
                return null;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (FileNotFoundException)
        {
            problem = "not found";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"unreadable: {DataFile.Reason(e)}";
            return null;
        }
        if (_hashes is not null && _hashes.TryGetValue(file.Replace('\\', '/'), out var expected) && !SHA256.HashData(bytes).AsSpan().SequenceEqual(expected))
        {
            problem = "damaged: it does not match the release's manifest";
            return null;
        }
        return bytes;
    }

    /// <summary>The one warning for a content file that is not used: "Font 'content/F' is not used (damaged: ...); using the built-in pixel font."</summary>
    public static string NotUsed(string kind, string file, string problem, string instead) =>
        $"{kind} 'content/{file}' {(problem == "not found" ? "not found" : $"is not used ({problem})")}; {instead}.";

    // "HEX  path" or "HEX *path" per line; a line that is neither is skipped.
    private static Dictionary<string, byte[]>? Read(string path)
    {
        string[] lines;
        try
        {
            using var reader = new StreamReader(DataFile.OpenRead(path));
            lines = reader.ReadToEnd().Split('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var hashes = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var raw in lines)
        {
            var line = raw.TrimEnd('\r');
            if (line.Length < 67 || line[64] != ' ' || line[65] is not (' ' or '*')) continue;
            try
            {
                hashes[line[66..]] = Convert.FromHexString(line.AsSpan(0, 64));
            }
            catch (FormatException) { }
        }
        return hashes;
    }
}
