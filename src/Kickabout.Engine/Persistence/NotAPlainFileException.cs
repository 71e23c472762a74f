namespace Kickabout.Engine.Persistence;

/// <summary>Something other than a regular file (a link, a named pipe, a device, a folder) stands where a data file belongs.</summary>
public sealed class NotAPlainFileException : IOException
{
    /// <summary>For <paramref name="path"/>, which is <paramref name="kind"/> ("a symbolic link", "a named pipe (FIFO)", ...).</summary>
    public NotAPlainFileException(string path, string kind)
        : base($"'{path}' is {kind}, not a file.")
    {
        Path = path;
        Kind = kind;
    }

    /// <summary>The path that was to be opened.</summary>
    public string Path { get; }

    /// <summary>What is there instead, with its article: "a symbolic link", "a named pipe (FIFO)", "a device", "a socket", "a folder".</summary>
    public string Kind { get; }
}
