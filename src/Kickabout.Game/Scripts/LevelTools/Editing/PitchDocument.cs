using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>
/// A pitch file as an editable tree: the same objects, template instances and overrides as on
/// disk, in the same order, so what the editor does not touch stays as it was written.
/// </summary>
public sealed class PitchDocument
{
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 };

    private PitchDocument(string? comment, JsonArray objects)
    {
        Comment = comment;
        Objects = objects;
    }

    /// <summary>What the pitch is about, in a sentence (the file's "comment").</summary>
    public string? Comment { get; set; }

    /// <summary>The top-level objects.</summary>
    public JsonArray Objects { get; }

    /// <summary>An empty pitch: no objects at all.</summary>
    public static PitchDocument Empty() => new(null, []);

    /// <summary>Reads a pitch file; a text that is not one throws <see cref="PitchFormatException"/> saying why.</summary>
    public static PitchDocument Parse(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: ReadOptions);
        }
        catch (JsonException e)
        {
            throw new PitchFormatException($"not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            throw new PitchFormatException($"not valid Unicode text: {e.Message}");
        }
        if (root is not JsonObject top) throw new PitchFormatException("a pitch is a JSON object with an \"objects\" array");
        string? unreadable;
        try
        {
            unreadable = FindUnreadableText(top, "");
        }
        catch (ArgumentException e)
        {
            // The nodes are made on first use; an object that gives a key twice fails then.
            throw new PitchFormatException($"an object gives the same key twice ({e.Message.Split(" (Parameter")[0]})");
        }
        if (unreadable is { } where) throw new PitchFormatException($"the text at {where} is not valid Unicode (an escaped lone surrogate such as \\ud800)");
        string? comment = null;
        JsonArray? objects = null;
        foreach (var (key, value) in top)
        {
            switch (key)
            {
                case "comment" when value is JsonValue v && v.GetValueKind() == JsonValueKind.String:
                    comment = v.GetValue<string>();
                    break;
                case "comment":
                    throw new PitchFormatException("the \"comment\" is a text");
                case "objects" when value is JsonArray a:
                    objects = a;
                    break;
                case "objects":
                    throw new PitchFormatException("\"objects\" is an array of objects");
                default:
                    throw new PitchFormatException($"unknown key '{key}' (a pitch has \"comment\" and \"objects\")");
            }
        }
        if (objects is null) throw new PitchFormatException("a pitch is a JSON object with an \"objects\" array");
        for (int i = 0; i < objects.Count; i++)
            if (objects[i] is not JsonObject) throw new PitchFormatException($"objects[{i}] is not an object");
        top.Remove("objects");
        return new PitchDocument(comment, objects);
    }

    // A text the parser took but that holds half a surrogate pair cannot be read back out.
    private static string? FindUnreadableText(JsonNode? node, string where)
    {
        switch (node)
        {
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                try { v.GetValue<string>(); }
                catch (InvalidOperationException) { return where.Length == 0 ? "the top level" : where; }
                return null;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                    if (FindUnreadableText(a[i], $"{where}[{i}]") is { } bad) return bad;
                return null;
            case JsonObject o:
                foreach (var (key, value) in o)
                    if (FindUnreadableText(value, where.Length == 0 ? key : $"{where}.{key}") is { } bad) return bad;
                return null;
            default:
                return null;
        }
    }

    /// <summary>The file's text, in the hand-kept form (see <see cref="PitchWriter"/>).</summary>
    public string ToText() => PitchWriter.Write(this);

    public PitchDocument Clone() => Parse(ToText());

    /// <summary>The object at <paramref name="path"/>, or null when there is none.</summary>
    public JsonObject? NodeAt(NodePath path)
    {
        JsonArray? list = Objects;
        JsonObject? node = null;
        foreach (var index in path.Indices)
        {
            if (list is null || index < 0 || index >= list.Count) return null;
            node = list[index] as JsonObject;
            if (node is null) return null;
            list = node["children"] as JsonArray;
        }
        return node;
    }

    /// <summary>The list that holds the object at <paramref name="path"/>: "objects" or its parent's "children".</summary>
    public JsonArray? ListOf(NodePath path)
    {
        if (path.Parent is not { } parent) return Objects;
        return NodeAt(parent)?["children"] as JsonArray;
    }

    /// <summary>Every object, parents before their children, in file order.</summary>
    public List<(NodePath Path, JsonObject Node)> Walk()
    {
        var all = new List<(NodePath, JsonObject)>();
        for (int i = 0; i < Objects.Count; i++) Walk(NodePath.Top(i), (JsonObject)Objects[i]!, all);
        return all;
    }

    private static void Walk(NodePath path, JsonObject node, List<(NodePath, JsonObject)> all)
    {
        all.Add((path, node));
        if (node["children"] is not JsonArray children) return;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is JsonObject child) Walk(path.Child(i), child, all);
    }

    /// <summary>The path of <paramref name="node"/> in this document, or null when it is not in it.</summary>
    public NodePath? PathOf(JsonObject node)
    {
        foreach (var (path, n) in Walk())
            if (ReferenceEquals(n, node)) return path;
        return null;
    }

    /// <summary>The scene path of the object at <paramref name="path"/>: the names from the top ("Root/level/Hole"), as references and the built scene name it.</summary>
    public string? ScenePath(NodePath path, Func<string, string?> templateName)
    {
        var names = new List<string>();
        JsonArray? list = Objects;
        foreach (var index in path.Indices)
        {
            if (list is null || index < 0 || index >= list.Count || list[index] is not JsonObject node) return null;
            var name = PitchNodes.Name(node, templateName);
            if (name is null) return null;
            names.Add(name);
            list = node["children"] as JsonArray;
        }
        return string.Join("/", names);
    }
}
