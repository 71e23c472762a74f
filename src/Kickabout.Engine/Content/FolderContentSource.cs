namespace Kickabout.Engine.Content;

/// <summary>Content read from a folder on disk, normally <c>content/</c> beside the executable.</summary>
public sealed class FolderContentSource : IContentSource
{
    /// <summary>Files below the folder <paramref name="root"/>.</summary>
    public FolderContentSource(string root)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root)) throw new DirectoryNotFoundException($"Content folder '{Root}' does not exist.");
    }

    /// <summary>The content folder's full path.</summary>
    public string Root { get; }

    /// <summary>
    /// The content folder beside the running program (in a macOS application bundle, in its
    /// <c>Resources</c>). Never one of a folder above: that would be some other copy of the game's
    /// content, or no game's at all.
    /// </summary>
    public static FolderContentSource FindDefault() => FindBeside(AppContext.BaseDirectory);

    /// <summary>The content folder of a program in <paramref name="programFolder"/> (see <see cref="FindDefault"/>).</summary>
    public static FolderContentSource FindBeside(string programFolder)
    {
        string[] candidates = [Path.Combine(programFolder, "content"), Path.Combine(programFolder, "..", "Resources", "content")];
        foreach (var candidate in candidates)
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return new FolderContentSource(candidate);
        throw new DirectoryNotFoundException(
            $"The game's content is missing: there is no folder 'content' with its scenes beside the program in '{Path.GetFullPath(programFolder)}'. Unpack the whole release folder again, or build the game again.");
    }

    /// <inheritdoc/>
    public bool TryRead(string relativePath, out string text)
    {
        var full = Resolve(relativePath);
        if (full is null || !File.Exists(full))
        {
            text = "";
            return false;
        }
        text = File.ReadAllText(full);
        return true;
    }

    /// <inheritdoc/>
    public bool Exists(string relativePath) => Resolve(relativePath) is { } full && File.Exists(full);

    /// <inheritdoc/>
    public IEnumerable<string> List(string folder, string extension)
    {
        var full = Resolve(folder);
        if (full is null || !Directory.Exists(full)) yield break;
        foreach (var file in Directory.EnumerateFiles(full, "*" + extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            yield return Path.GetRelativePath(Root, file).Replace('\\', '/');
    }

    /// <inheritdoc/>
    public string Describe(string relativePath) => "content/" + relativePath;

    /// <inheritdoc/>
    public string? FolderRoot => Root;

    private string? Resolve(string relativePath)
    {
        // Names come from content and code; keep every read inside the content root.
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(Root, relativePath));
        }
        catch (ArgumentException)
        {
            return null; // a NUL or another character no path may hold
        }
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || full == Root ? full : null;
    }
}
