namespace Kickabout.Engine.Content;

/// <summary>Authored content could not be loaded. The message names the file, the object path and the field.</summary>
public sealed class ContentLoadException : Exception
{
    /// <summary>One problem.</summary>
    public ContentLoadException(string message) : base(message) { }

    /// <summary>Every problem found in a file, each naming where it lies.</summary>
    public ContentLoadException(IReadOnlyList<string> errors)
        : base(errors.Count == 1 ? errors[0] : $"{errors.Count} content errors:{Environment.NewLine}  " + string.Join(Environment.NewLine + "  ", errors))
    {
        Errors = errors;
    }

    /// <summary>A problem that another exception caused.</summary>
    public ContentLoadException(string message, Exception inner) : base(message, inner) { }

    /// <summary>The error line for an exception that a file's contents caused somewhere inside the loader.</summary>
    internal static string Unexpected(string file, Exception e) => $"{file}: cannot be loaded: {e.GetType().Name}: {e.Message}";

    /// <summary>Every error found, when a load collected several.</summary>
    public IReadOnlyList<string> Errors { get; } = Array.Empty<string>();
}
