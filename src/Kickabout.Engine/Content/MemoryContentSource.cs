namespace Kickabout.Engine.Content;

/// <summary>Content held in memory (a test's files, a pitch being edited): relative path to file text. Can sit over another source.</summary>
public sealed class MemoryContentSource : IContentSource
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);
    private readonly IContentSource? _fallback;

    /// <summary>Files held in memory; paths it lacks are read from <paramref name="fallback"/>.</summary>
    public MemoryContentSource(IContentSource? fallback = null) => _fallback = fallback;

    /// <summary>Adds or replaces the file at <paramref name="relativePath"/>.</summary>
    public MemoryContentSource Add(string relativePath, string text)
    {
        _files[relativePath] = text;
        return this;
    }

    /// <summary>Adds the scene file <c>scenes/NAME.json</c>.</summary>
    public MemoryContentSource AddScene(string name, string json) => Add($"scenes/{name}.json", json);

    /// <summary>Adds the template file <c>templates/NAME.json</c>.</summary>
    public MemoryContentSource AddTemplate(string name, string json) => Add($"templates/{name}.json", json);

    /// <summary>Adds the configuration file <c>config/NAME.json</c>.</summary>
    public MemoryContentSource AddConfig(string name, string json) => Add($"config/{name}.json", json);

    /// <inheritdoc/>
    public bool TryRead(string relativePath, out string text)
    {
        if (_files.TryGetValue(relativePath, out var found))
        {
            text = found;
            return true;
        }
        if (_fallback is not null) return _fallback.TryRead(relativePath, out text);
        text = "";
        return false;
    }

    /// <inheritdoc/>
    public bool Exists(string relativePath) => _files.ContainsKey(relativePath) || (_fallback is not null && _fallback.Exists(relativePath));

    /// <inheritdoc/>
    public IEnumerable<string> List(string folder, string extension)
    {
        var prefix = folder.TrimEnd('/') + "/";
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var key in _files.Keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal) && key.EndsWith(extension, StringComparison.Ordinal)) seen.Add(key);
        if (_fallback is not null)
            foreach (var key in _fallback.List(folder, extension)) seen.Add(key);
        return seen;
    }

    /// <inheritdoc/>
    public string? FolderRoot => _fallback?.FolderRoot;

    /// <inheritdoc/>
    public string Describe(string relativePath) =>
        _files.ContainsKey(relativePath) || _fallback is null ? relativePath : _fallback.Describe(relativePath);
}
