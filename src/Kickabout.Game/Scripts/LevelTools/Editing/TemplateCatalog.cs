using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kickabout.Engine.Content;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>
/// What the templates under <c>content/templates/</c> say without being built: an object's name
/// and pose, its components, and the value a field takes when a pitch does not override it (the
/// template's own, or the component's construction value). The editor writes only what differs.
/// </summary>
public sealed class TemplateCatalog
{
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly ContentLibrary _content;
    private readonly Dictionary<string, JsonObject?> _roots = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object?> _constructed = new();

    public TemplateCatalog(ContentLibrary content) => _content = content;

    public ContentLibrary Content => _content;

    /// <summary>Whether a template of that name exists.</summary>
    public bool Exists(string template) => Root(template) is not null;

    /// <summary>The name an instance takes when the pitch gives it none: the template's root object's name.</summary>
    public string? RootName(string template) => Root(template)?["name"]?.GetValue<string>();

    /// <summary>The template's "comment": how to place it.</summary>
    public string? Comment(string template) => Root(template)?["comment"]?.GetValue<string>();

    /// <summary>The template's own position, rotation or scale (<paramref name="key"/>), or null when it sets none.</summary>
    public Vector3? Pose(string template, string key) => Root(template)?[key] is JsonArray a ? PitchNodes.ToVector3(a) : null;

    /// <summary>The position, rotation or scale (<paramref name="key"/>) the object at <paramref name="path"/> inside the template has there, or null.</summary>
    public Vector3? LocalPose(string template, string path, string key) =>
        Find(template, path) is { Inside.Length: 0 } at && at.Node[key] is JsonArray a ? PitchNodes.ToVector3(a) : null;

    /// <summary>The component types of the object at <paramref name="path"/> inside the template ("" is the template's root).</summary>
    public List<string> Components(string template, string path)
    {
        var found = new List<string>();
        if (Find(template, path) is not { } at) return found;
        if (at.Node["template"] is JsonValue nested && nested.GetValueKind() == JsonValueKind.String)
            return Components(nested.GetValue<string>(), at.Inside);
        if (at.Node["components"] is JsonArray list)
            foreach (var c in list)
                if (c?["type"] is JsonValue t && t.GetValueKind() == JsonValueKind.String) found.Add(t.GetValue<string>());
        return found;
    }

    /// <summary>
    /// The value the field <paramref name="field"/> of the <paramref name="component"/> at
    /// <paramref name="path"/> takes in a bare instance of <paramref name="template"/>: set by the
    /// template (or a template inside it), else the component's construction value; null when it
    /// is neither (a reference, say).
    /// </summary>
    public JsonNode? DefaultField(string template, string path, string component, string field)
    {
        if (Find(template, path) is not { } at) return null;
        var node = at.Node;
        if (node["template"] is JsonValue nested && nested.GetValueKind() == JsonValueKind.String)
        {
            // An instance inside the template: its own overrides first, then its template.
            if (PitchNodes.OverrideField(node, at.Inside, component, field) is { } overridden) return overridden.DeepClone();
            return DefaultField(nested.GetValue<string>(), at.Inside, component, field);
        }
        if (node["components"] is JsonArray list)
            foreach (var c in list)
                if (c?["type"]?.GetValue<string>() == component && c["fields"] is JsonObject fields && fields[field] is { } value)
                    return value.DeepClone();
        return ConstructionValue(component, field);
    }

    /// <summary>The component's value when no content sets it, as JSON; null for values that have no plain form.</summary>
    public JsonNode? ConstructionValue(string component, string field)
    {
        if (!_content.Types.TryResolve(component, out var type, out _)) return null;
        if (!ContentTypes.AuthoredFields(type).TryGetValue(field, out var info)) return null;
        if (!_constructed.TryGetValue(type, out var instance))
        {
            try { instance = Activator.CreateInstance(type, nonPublic: true); }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException) { instance = null; }
            _constructed[type] = instance;
        }
        return instance is null ? null : PitchNodes.ToJson(info.GetValue(instance));
    }

    /// <summary>The field's declared type, or null when the component has no such authored field.</summary>
    public FieldInfo? FieldInfo(string component, string field) =>
        _content.Types.TryResolve(component, out var type, out _) && ContentTypes.AuthoredFields(type).TryGetValue(field, out var info) ? info : null;

    /// <summary>The authored fields of a component type in declaration order.</summary>
    public List<FieldInfo> AuthoredFields(string component)
    {
        if (!_content.Types.TryResolve(component, out var type, out _)) return [];
        var fields = new List<FieldInfo>(ContentTypes.AuthoredFields(type).Values);
        fields.Sort(static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken)); // declaration order
        return fields;
    }

    /// <summary>The authored names of a component's fields in declaration order.</summary>
    public List<string> FieldOrder(string component)
    {
        var names = new List<string>();
        if (!_content.Types.TryResolve(component, out var type, out _)) return names;
        var table = ContentTypes.AuthoredFields(type);
        var ordered = AuthoredFields(component);
        foreach (var f in ordered)
            foreach (var (name, info) in table)
                if (info == f) { names.Add(name); break; }
        return names;
    }

    private JsonObject? Root(string template)
    {
        if (_roots.TryGetValue(template, out var root)) return root;
        root = null;
        if (_content.HasTemplate(template) && _content.Source.TryRead($"templates/{template}.json", out var text))
        {
            try { root = JsonNode.Parse(text, documentOptions: ReadOptions) as JsonObject; }
            catch (JsonException) { root = null; }
        }
        _roots[template] = root;
        return root;
    }

    /// <summary>
    /// The node at <paramref name="path"/> inside a template; when the path enters a template
    /// instance inside it, that instance and the rest of the path within its template.
    /// </summary>
    private (JsonObject Node, string Inside)? Find(string template, string path)
    {
        if (Root(template) is not { } node) return null;
        if (path.Length == 0) return (node, "");
        var steps = path.Split('/');
        for (int i = 0; i < steps.Length; i++)
        {
            if (node["template"] is JsonValue && node != Root(template))
                return (node, string.Join("/", steps[i..]));
            JsonObject? next = null;
            if (node["children"] is JsonArray children)
                foreach (var c in children)
                    if (c is JsonObject child && ChildName(child) == steps[i]) { next = child; break; }
            if (next is null) return null;
            node = next;
        }
        return (node, "");
    }

    private string? ChildName(JsonObject child) =>
        child["name"]?.GetValue<string>() ?? (child["template"]?.GetValue<string>() is { } t ? RootName(t) : null);
}
