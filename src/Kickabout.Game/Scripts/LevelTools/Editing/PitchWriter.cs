using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>
/// Writes a pitch in the form the hand-kept pitches have: the comment and the objects, one object
/// to a line, containers opening their children on the lines below, keys in a fixed order. Opening
/// a hand-kept pitch and saving it again gives the same text, so a saved change diffs as itself.
/// </summary>
public static class PitchWriter
{
    // Line widths past which a hand-kept pitch breaks a variant's one part, or a world's overrides, onto lines of their own.
    private const int InlineChildLimit = 188;
    private const int InlineOverridesLimit = 140;

    private static readonly string[] NodeKeys = ["template", "name", "comment", "active", "layer", "position", "rotation", "scale", "components", "overrides", "children"];
    private static readonly string[] OverrideKeys = ["path", "component", "comment", "name", "active", "layer", "position", "rotation", "scale", "fields"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];

    public static string Write(PitchDocument document)
    {
        var text = new StringBuilder();
        text.Append("{\n");
        if (document.Comment is { } comment) text.Append("  \"comment\": ").Append(Quote(comment)).Append(",\n");
        text.Append("  \"objects\": [");
        var objects = document.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            text.Append(i == 0 ? "\n" : ",\n");
            WriteNode(text, (JsonObject)objects[i]!, 4, inPicker: false);
        }
        text.Append(objects.Count > 0 ? "\n  ]\n}\n" : "]\n}\n");
        return text.ToString();
    }

    /// <summary>
    /// One object at <paramref name="indent"/>. A variant's layout (a child of an object with
    /// components, <paramref name="inPicker"/>) that holds one part stays on one line.
    /// </summary>
    private static void WriteNode(StringBuilder text, JsonObject node, int indent, bool inPicker)
    {
        text.Append(' ', indent);
        var children = node["children"] as JsonArray;
        bool splitOverrides = node["overrides"] is JsonArray overrides && SplitsOverrides(overrides) && indent + Inline(node).Length > InlineOverridesLimit;
        if ((children is null || children.Count == 0) && !splitOverrides)
        {
            text.Append(Inline(node));
            return;
        }
        if (inPicker && children is { Count: 1 } && children[0] is JsonObject only && !HasChildren(only) && !splitOverrides)
        {
            var line = Inline(node);
            if (indent + line.Length <= InlineChildLimit)
            {
                text.Append(line);
                return;
            }
        }
        text.Append('{');
        bool first = true;
        foreach (var key in NodeKeys)
        {
            if (key == "children" || (key == "overrides" && splitOverrides) || !node.TryGetPropertyValue(key, out var value)) continue;
            if (!first) text.Append(", ");
            first = false;
            text.Append(Quote(key)).Append(": ");
            AppendValue(text, value, ChildOrder(key, NodeKeys));
        }
        if (splitOverrides)
        {
            if (!first) text.Append(", ");
            first = false;
            text.Append("\"overrides\": [");
            var list = (JsonArray)node["overrides"]!;
            for (int i = 0; i < list.Count; i++)
            {
                text.Append(i == 0 ? "\n" : ",\n").Append(' ', indent + 2).Append(Value(list[i], OverrideKeys));
            }
            text.Append('\n').Append(' ', indent).Append(']');
        }
        if (children is { Count: > 0 })
        {
            if (!first) text.Append(", ");
            text.Append("\"children\": [");
            bool picker = node["components"] is JsonArray { Count: > 0 };
            for (int i = 0; i < children.Count; i++)
            {
                text.Append(i == 0 ? "\n" : ",\n");
                WriteNode(text, (JsonObject)children[i]!, indent + 2, picker);
            }
            text.Append('\n').Append(' ', indent).Append("]}");
        }
        else text.Append('}');
    }

    /// <summary>
    /// A world's long list of overrides (fence segments, the goal's flags) goes one to a line; a
    /// part's overrides of its own objects stay on its line.
    /// </summary>
    private static bool SplitsOverrides(JsonArray overrides)
    {
        string? path = null;
        foreach (var o in overrides)
        {
            if (o is not JsonObject entry) continue;
            var p = entry["path"]?.GetValue<string>() ?? "";
            if (p.Contains('/')) return true;
            if (path is not null && path != p) return true;
            path = p;
            if (entry["fields"] is JsonObject fields && HoldsReference(fields)) return true;
        }
        return false;
    }

    private static bool HoldsReference(JsonNode? node) => node switch
    {
        JsonObject o => o.ContainsKey("ref") || o.Any(p => HoldsReference(p.Value)),
        JsonArray a => a.Any(HoldsReference),
        _ => false,
    };

    private static bool HasChildren(JsonObject node) => node["children"] is JsonArray { Count: > 0 };

    private static string Inline(JsonObject node) => Value(node, NodeKeys);

    /// <summary>A value on one line: objects with the keys of <paramref name="order"/> first, in that order.</summary>
    private static string Value(JsonNode? value, string[] order)
    {
        var text = new StringBuilder();
        AppendValue(text, value, order);
        return text.ToString();
    }

    private static void AppendValue(StringBuilder text, JsonNode? value, string[] order)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                return;
            case JsonObject obj:
                text.Append('{');
                bool first = true;
                foreach (var (key, item) in Ordered(obj, order))
                {
                    if (!first) text.Append(", ");
                    first = false;
                    text.Append(Quote(key)).Append(": ");
                    AppendValue(text, item, ChildOrder(key, order));
                }
                text.Append('}');
                return;
            case JsonArray array:
                text.Append('[');
                for (int i = 0; i < array.Count; i++)
                {
                    if (i > 0) text.Append(", ");
                    AppendValue(text, array[i], order); // a list's items are of the kind the list holds
                }
                text.Append(']');
                return;
            case JsonValue v:
                text.Append(Scalar(v));
                return;
        }
    }

    // Inside a node, "overrides" hold overrides and "components" hold components; "children" hold nodes.
    private static string[] ChildOrder(string key, string[] order) => key switch
    {
        "overrides" when order == NodeKeys => OverrideKeys,
        "components" when order == NodeKeys => ComponentKeys,
        "children" when order == NodeKeys => NodeKeys,
        _ => [],
    };

    private static IEnumerable<KeyValuePair<string, JsonNode?>> Ordered(JsonObject obj, string[] order)
    {
        if (order.Length == 0)
        {
            foreach (var p in obj) yield return p;
            yield break;
        }
        foreach (var key in order)
            if (obj.TryGetPropertyValue(key, out var v)) yield return new(key, v);
        foreach (var p in obj)
            if (Array.IndexOf(order, p.Key) < 0) yield return p;
    }

    private static string Scalar(JsonValue value)
    {
        if (value.TryGetValue<JsonElement>(out var element))
        {
            return element.ValueKind switch
            {
                JsonValueKind.String => Quote(element.GetString()!),
                _ => element.GetRawText(),
            };
        }
        if (value.TryGetValue<string>(out var s)) return Quote(s);
        if (value.TryGetValue<bool>(out var b)) return b ? "true" : "false";
        if (value.TryGetValue<double>(out var d)) return Number(d);
        if (value.TryGetValue<float>(out var f)) return Number(f);
        if (value.TryGetValue<int>(out var i)) return i.ToString(CultureInfo.InvariantCulture);
        if (value.TryGetValue<long>(out var l)) return l.ToString(CultureInfo.InvariantCulture);
        return value.ToJsonString();
    }

    /// <summary>A number as a person writes it: -0 as 0, no exponent for the sizes a pitch uses.</summary>
    public static string Number(double d)
    {
        if (d == 0) return "0";
        var text = d.ToString("R", CultureInfo.InvariantCulture);
        if (text.Contains('E', StringComparison.Ordinal) && Math.Abs(d) >= 1e-6 && Math.Abs(d) < 1e15)
            text = d.ToString("0.##########", CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>A JSON text literal that keeps every character a person can read as it is.</summary>
    public static string Quote(string s)
    {
        var text = new StringBuilder(s.Length + 2);
        text.Append('"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) text.Append(c).Append(s[++i]);
                    else if (c < 0x20 || char.IsSurrogate(c)) text.Append($"\\u{(int)c:x4}");
                    else text.Append(c);
                    break;
            }
        }
        text.Append('"');
        return text.ToString();
    }
}
