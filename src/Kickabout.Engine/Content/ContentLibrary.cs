using System.Text.Json;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Content;

/// <summary>
/// Authored content of one runtime: scenes (<c>scenes/NAME.json</c>), object templates
/// (<c>templates/NAME.json</c>), configuration assets (<c>config/**/NAME.json</c> with a "type")
/// and settings files. Files are read and parsed on first use and kept.
/// </summary>
public sealed partial class ContentLibrary
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ConfigAsset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonDocument> _documents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _assetFiles;
    private readonly Dictionary<string, string> _settingsFiles = new(StringComparer.Ordinal);
    private LayerTable? _layers;

    internal ContentLibrary(IContentSource source, ContentTypes types, GameRuntime runtime)
    {
        Source = source;
        Types = types;
        Runtime = runtime;
    }

    /// <summary>Where the files are read from.</summary>
    public IContentSource Source { get; }

    /// <summary>The types that content may name.</summary>
    public ContentTypes Types { get; }

    /// <summary>The runtime the content is loaded for.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The named physics layers, from the "layers" list of <c>config/physics.json</c>.</summary>
    public LayerTable Layers => _layers ??= LoadLayers();

    /// <summary>Whether a scene called <paramref name="name"/> exists.</summary>
    public bool HasScene(string name) => IsSafeName(name) && (_scenes.ContainsKey(name) || Source.Exists($"scenes/{name}.json"));

    /// <summary>Whether a template called <paramref name="name"/> exists.</summary>
    public bool HasTemplate(string name) => IsSafeName(name) && (_templates.ContainsKey(name) || Source.Exists($"templates/{name}.json"));

    /// <summary>The names of every scene file.</summary>
    public IEnumerable<string> SceneNames() => NamesIn("scenes");

    /// <summary>The names of every template file.</summary>
    public IEnumerable<string> TemplateNames() => NamesIn("templates");

    /// <summary>The names of every configuration asset.</summary>
    public IEnumerable<string> AssetNames() => AssetFiles().Keys;

    /// <summary>The scene called <paramref name="name"/>, read on first use; throws <see cref="ContentLoadException"/> when it does not exist or does not parse.</summary>
    public SceneDefinition GetScene(string name)
    {
        if (_scenes.TryGetValue(name, out var found)) return found;
        var path = $"scenes/{name}.json";
        var doc = ReadDocument(path, $"no scene named '{name}' ({Source.Describe(path)} does not exist)");
        var def = new SceneDefinition(this, name, Source.Describe(path), doc.RootElement);
        _scenes[name] = def;
        return def;
    }

    /// <summary>The template called <paramref name="name"/>, read on first use; throws <see cref="ContentLoadException"/> when it does not exist or does not parse.</summary>
    public ObjectTemplate GetTemplate(string name)
    {
        if (_templates.TryGetValue(name, out var found)) return found;
        var path = $"templates/{name}.json";
        var doc = ReadDocument(path, $"no template named '{name}' ({Source.Describe(path)} does not exist)");
        var template = new ObjectTemplate(this, name, Source.Describe(path), doc.RootElement);
        _templates[name] = template;
        return template;
    }

    /// <summary>The configuration asset with this name, loaded and enabled on first use.</summary>
    public ConfigAsset GetAsset(string name)
    {
        if (_assets.TryGetValue(name, out var found)) return found;
        if (!AssetFiles().TryGetValue(name, out var path)) throw new ContentLoadException(MissingAsset(name));
        var file = Source.Describe(path);
        var root = ReadDocument(path, $"no configuration asset named '{name}'").RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new ContentLoadException($"{file}: a configuration asset needs a \"type\"");
        if (!Types.TryResolve(typeName.GetString()!, out var type, out var problem)) throw new ContentLoadException($"{file}, field 'type': {problem}");
        if (!typeof(ConfigAsset).IsAssignableFrom(type)) throw new ContentLoadException($"{file}, field 'type': {type.Name} is not a configuration asset");
        foreach (var prop in root.EnumerateObject())
            if (prop.Name is not ("type" or "fields" or "comment")) throw new ContentLoadException($"{file}: unknown key '{prop.Name}'");

        var asset = (ConfigAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.AssetName = name;
        asset.SourceFile = file;
        _assets[name] = asset; // before the fields, so assets may refer to each other
        var errors = new List<string>();
        try
        {
            var context = new ContentReadContext(this, file, errors, null);
            if (root.TryGetProperty("fields", out var fields)) ValueConverter.ReadFields(asset, fields, context);
            if (errors.Count == 0) asset.RunCheckAuthoredFields(context);
        }
        catch (Exception e) when (e is not ContentLoadException)
        {
            errors.Add(ContentLoadException.Unexpected(file, e));
        }
        if (errors.Count > 0)
        {
            _assets.Remove(name);
            throw new ContentLoadException(errors);
        }
        try
        {
            asset.RunOnEnabled();
        }
        catch (Exception e)
        {
            Runtime.Log.Error($"{file}: {type.Name} failed when enabled: {e}");
        }
        return asset;
    }

    /// <summary>The configuration asset called <paramref name="name"/>, which must be a <typeparamref name="T"/>.</summary>
    public T GetAsset<T>(string name) where T : ConfigAsset =>
        GetAsset(name) as T ?? throw new ContentLoadException($"asset '{name}' is not a {typeof(T).Name}");

    /// <summary>A settings or data file parsed as JSON (for example <c>config/physics.json</c>), or null when absent.</summary>
    public JsonElement? ReadJson(string relativePath)
    {
        if (_documents.TryGetValue(relativePath, out var doc)) return doc.RootElement;
        if (!Source.Exists(relativePath)) return null;
        return ReadDocument(relativePath, "").RootElement;
    }

    /// <summary>
    /// Forgets what was read from <paramref name="relativePath"/> (a scene or a template), so the
    /// next use reads the file again: an editor's pitch, or a player's, after it changed.
    /// </summary>
    public void Forget(string relativePath)
    {
        if (_documents.Remove(relativePath, out var doc)) doc.Dispose();
        if (relativePath.StartsWith("scenes/", StringComparison.Ordinal) && relativePath.EndsWith(".json", StringComparison.Ordinal))
            _scenes.Remove(relativePath["scenes/".Length..^".json".Length]);
        else if (relativePath.StartsWith("templates/", StringComparison.Ordinal) && relativePath.EndsWith(".json", StringComparison.Ordinal))
            _templates.Remove(relativePath["templates/".Length..^".json".Length]);
    }

    /// <summary>Reads a value of <paramref name="type"/> from authored JSON the way component fields are read.</summary>
    public object? ReadValue(JsonElement json, Type type, string file, List<string> errors) =>
        ValueConverter.Read(json, type, new ContentReadContext(this, file, errors, null));

    /// <summary>A value built once per runtime and kept, such as a parsed clip or a mesh.</summary>
    public T GetOrCreate<T>(string key, Func<ContentLibrary, T> create) where T : class
    {
        if (_cache.TryGetValue(key, out var v)) return (T)v;
        var made = create(this);
        _cache[key] = made;
        return made;
    }

    /// <summary>
    /// True when the scene, or a template it places (at any depth), has a component of
    /// <paramref name="componentType"/> or of a type derived from it. Reads the files without
    /// building anything; a scene that does not parse throws <see cref="ContentLoadException"/>.
    /// </summary>
    public bool SceneUses(string sceneName, Type componentType)
    {
        if (!HasScene(sceneName)) throw new ContentLoadException($"no scene named '{sceneName}' ({Source.Describe($"scenes/{sceneName}.json")} does not exist)");
        var root = GetScene(sceneName).Objects;
        var templates = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in root.EnumerateArray())
            if (NodeUses(node, componentType, templates)) return true;
        return false;
    }

    private bool NodeUses(JsonElement node, Type componentType, HashSet<string> templatesSeen)
    {
        if (node.ValueKind != JsonValueKind.Object) return false;
        if (node.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String)
        {
            var name = t.GetString()!;
            // Each template is looked into once: a template that places itself ends here.
            if (templatesSeen.Add(name) && HasTemplate(name))
            {
                try
                {
                    if (NodeUses(GetTemplate(name).Root, componentType, templatesSeen)) return true;
                }
                catch (ContentLoadException) { }
            }
        }
        if (node.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
            foreach (var c in comps.EnumerateArray())
                if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String
                    && Types.TryResolve(type.GetString()!, out var resolved, out _) && componentType.IsAssignableFrom(resolved))
                    return true;
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray())
                if (NodeUses(child, componentType, templatesSeen)) return true;
        return false;
    }

    /// <summary>Loads every scene, template and asset and returns every error found (the content check).</summary>
    public List<string> CheckAll()
    {
        var errors = new List<string>();
        foreach (var name in AssetNames())
        {
            try { GetAsset(name); }
            catch (ContentLoadException e) { Collect(errors, e); }
        }
        foreach (var name in TemplateNames())
        {
            try { errors.AddRange(GetTemplate(name).Check()); }
            catch (ContentLoadException e) { Collect(errors, e); }
        }
        foreach (var name in SceneNames())
        {
            try { errors.AddRange(GetScene(name).Check()); }
            catch (ContentLoadException e) { Collect(errors, e); }
        }
        return errors;
    }

    private static void Collect(List<string> errors, ContentLoadException e)
    {
        if (e.Errors.Count > 0) errors.AddRange(e.Errors);
        else errors.Add(e.Message);
    }

    private JsonDocument ReadDocument(string path, string missing)
    {
        if (_documents.TryGetValue(path, out var doc)) return doc;
        string text;
        try
        {
            if (!Source.TryRead(path, out text)) throw new ContentLoadException(missing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentLoadException($"{Source.Describe(path)}: cannot be read: {e.Message}");
        }
        try
        {
            doc = JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new ContentLoadException($"{Source.Describe(path)}: not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Text that is not valid UTF-16 cannot even be handed to the parser.
            throw new ContentLoadException($"{Source.Describe(path)}: not valid Unicode text: {e.Message}");
        }
        if (MayHoldLoneSurrogate(text) && FindUnreadableText(doc.RootElement, "") is { } where)
        {
            doc.Dispose();
            throw new ContentLoadException($"{Source.Describe(path)}: the text at {where} is not valid Unicode (an escaped lone surrogate such as \\ud800)");
        }
        _documents[path] = doc;
        return doc;
    }

    // Every string of a file is read somewhere; one that cannot be read would throw at that place.
    // Only a "\uD800".."\uDFFF" escape makes such a string, so files without one skip the walk.
    private static bool MayHoldLoneSurrogate(string text)
    {
        for (int i = text.IndexOf("\\u", StringComparison.Ordinal); i >= 0 && i + 3 < text.Length; i = text.IndexOf("\\u", i + 2, StringComparison.Ordinal))
            if (text[i + 2] is 'd' or 'D' && text[i + 3] is (>= '8' and <= '9') or (>= 'a' and <= 'f') or (>= 'A' and <= 'F')) return true;
        return false;
    }

    private static string? FindUnreadableText(JsonElement element, string where)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                try { element.GetString(); }
                catch (InvalidOperationException) { return where.Length == 0 ? "the top level" : where; }
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in element.EnumerateArray())
                    if (FindUnreadableText(item, $"{where}[{i++}]") is { } bad) return bad;
                return null;
            case JsonValueKind.Object:
                int n = 0;
                foreach (var prop in element.EnumerateObject())
                {
                    string name;
                    try { name = prop.Name; }
                    catch (InvalidOperationException) { return $"{where} (the name of member {n + 1})"; }
                    n++;
                    if (FindUnreadableText(prop.Value, where.Length == 0 ? name : $"{where}.{name}") is { } bad) return bad;
                }
                return null;
            default:
                return null;
        }
    }

    private Dictionary<string, string> AssetFiles()
    {
        if (_assetFiles is not null) return _assetFiles;
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Source.List("config", ".json"))
        {
            // Files without a "type" are settings files (such as physics.json), not assets.
            JsonElement root;
            try { root = ReadDocument(path, "").RootElement; }
            catch (ContentLoadException) { files.TryAdd(Path.GetFileNameWithoutExtension(path), path); continue; } // reported when used
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("type", out _)) files.TryAdd(Path.GetFileNameWithoutExtension(path), path);
            else _settingsFiles.TryAdd(Path.GetFileNameWithoutExtension(path), path);
        }
        return _assetFiles = files;
    }

    private string MissingAsset(string name)
    {
        // A file of that name without a "type" is most likely the asset with its "type" damaged or lost.
        if (_settingsFiles.TryGetValue(name, out var path))
            return $"{Source.Describe(path)}: no configuration asset named '{name}': the file has no \"type\"";
        return $"no configuration asset named '{name}' (no {Source.Describe("config")}/**/{name}.json with a \"type\")";
    }

    private IEnumerable<string> NamesIn(string folder)
    {
        foreach (var path in Source.List(folder, ".json"))
            yield return path[(folder.Length + 1)..^5];
    }

    private LayerTable LoadLayers()
    {
        var json = ReadJson("config/physics.json");
        if (json is not { } root) return LayerTable.Default;
        if (root.ValueKind != JsonValueKind.Object) throw new ContentLoadException($"{Source.Describe("config/physics.json")}: the settings are one JSON object");
        if (!root.TryGetProperty("layers", out var layers)) return LayerTable.Default;
        if (layers.ValueKind != JsonValueKind.Array) throw new ContentLoadException($"{Source.Describe("config/physics.json")}, field 'layers': expected an array of names");
        var names = new List<string>();
        foreach (var l in layers.EnumerateArray()) names.Add(l.ValueKind == JsonValueKind.String ? l.GetString()! : "");
        return new LayerTable(names);
    }

    // Names come from content and the command line; they must not climb out of their folder.
    private static bool IsSafeName(string name)
    {
        if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || name.Contains('\\') || name.Contains(':')) return false;
        foreach (var c in name)
            if (char.IsControl(c)) return false; // a NUL or a line break names no file
        return !Path.IsPathRooted(name);
    }
}
