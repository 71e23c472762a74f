namespace Kickabout.Engine.Content;

/// <summary>Where authored files come from: a folder on disk, or files held in memory by a test.</summary>
public interface IContentSource
{
    /// <summary>Reads a file by its path relative to the content root, with '/' separators.</summary>
    bool TryRead(string relativePath, out string text);

    /// <summary>Whether a file is there, without reading it (content is read once, when it is used).</summary>
    bool Exists(string relativePath) => TryRead(relativePath, out _);

    /// <summary>Relative paths of the files below a folder (recursively) with the given extension.</summary>
    IEnumerable<string> List(string folder, string extension);

    /// <summary>A readable name of a file for error messages.</summary>
    string Describe(string relativePath);

    /// <summary>The folder on disk the files come from, when they do (fonts, images and sounds are read beside them); null for files held in memory.</summary>
    string? FolderRoot => null;
}
