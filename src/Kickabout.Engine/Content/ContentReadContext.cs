using Kickabout.Engine.Core;

namespace Kickabout.Engine.Content;

/// <summary>Where a value is being read, for references and error messages.</summary>
public sealed class ContentReadContext
{
    private readonly List<string> _errors;

    internal ContentReadContext(ContentLibrary library, string file, List<string> errors, ReferenceScope? scope)
    {
        Library = library;
        File = file;
        _errors = errors;
        Scope = scope;
    }

    public ContentLibrary Library { get; }

    public GameRuntime Runtime => Library.Runtime;

    /// <summary>The file being read, as shown in errors.</summary>
    public string File { get; }

    /// <summary>Path of the object being read ("" for an asset).</summary>
    public string ObjectPath { get; internal set; } = "";

    /// <summary>The field (with nested members, such as "levels[2].scenes") being read.</summary>
    public string Field { get; internal set; } = "";

    internal ReferenceScope? Scope { get; }

    /// <summary>Records an error at the current file, object and field; the load fails at the end.</summary>
    public void Error(string message)
    {
        var where = ObjectPath.Length > 0 ? $"{File}: object '{ObjectPath}'" : File;
        _errors.Add(Field.Length > 0 ? $"{where}, field '{Field}': {message}" : $"{where}: {message}");
    }

    /// <summary>Records an error at <paramref name="field"/> (such as "scenes[2].name") of the current file and object.</summary>
    public void ErrorAt(string field, string message)
    {
        var outer = Field;
        Field = field;
        Error(message);
        Field = outer;
    }

    public int ErrorCount => _errors.Count;
}
