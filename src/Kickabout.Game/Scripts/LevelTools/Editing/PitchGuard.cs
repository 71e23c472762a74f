using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>
/// Checks a pitch that comes from outside the game's content (a player's own, a shared file)
/// before the content loader sees it: it must be small, a pitch file, and built only of the
/// palette's parts, with plain numbers, switches and references for their fields. So nothing in
/// it can name a file (a texture, a sound, another scene) or bring in code the palette does not
/// place; what it does name is then checked by the content loader and the pitch lint as every
/// pitch is.
/// </summary>
public static class PitchGuard
{
    public const int MaxBytes = 256 * 1024;
    public const int MaxObjects = 400;
    public const int MaxOverrides = 1000;
    public const int MaxDepth = 8;
    public const int MaxNameLength = 64;

    /// <summary>Components a player's pitch may put on its own objects: a variant picker, a patrol, the coins' holder.</summary>
    public static readonly IReadOnlySet<string> PlainComponents = new HashSet<string>(StringComparer.Ordinal) { "PickOneRandomChild", "Waypoints", "ShowChildrenAtStart" };

    /// <summary>Why the pitch is refused, for a person to read; null when it may be loaded.</summary>
    public static string? Problem(string text, IReadOnlySet<string> templates)
    {
        int bytes = Encoding.UTF8.GetByteCount(text);
        if (bytes > MaxBytes) return $"it is {bytes / 1024:N0} KB; a pitch is at most {MaxBytes / 1024} KB";
        PitchDocument document;
        try
        {
            document = PitchDocument.Parse(text);
        }
        catch (PitchFormatException e)
        {
            return $"it is not a pitch file: {e.Message}";
        }
        var all = document.Walk();
        if (all.Count > MaxObjects) return $"it has {all.Count:N0} objects; a pitch has at most {MaxObjects}";
        int overrides = 0;
        foreach (var (path, node) in all)
        {
            var where = Where(document, path);
            if (path.Depth > MaxDepth) return $"{where} lies {path.Depth} objects deep; a pitch nests at most {MaxDepth}";
            if (NameProblem(node) is { } bad) return $"{where}: {bad}";
            if (PitchNodes.Template(node) is { } template)
            {
                if (!templates.Contains(template)) return $"{where} places '{template}', which is not a part of the editor's palette";
                if (node["overrides"] is JsonArray list)
                {
                    overrides += list.Count;
                    if (overrides > MaxOverrides) return $"it has more than {MaxOverrides} overrides";
                    foreach (var o in list)
                        if (o is JsonObject entry && entry["fields"] is JsonObject fields && FieldsProblem(fields) is { } f)
                            return $"{where}, override of '{PitchNodes.PathOf(entry)}': {f}";
                }
            }
            else if (node["template"] is not null) return $"{where} names its template with something that is not a text";
            if (node["components"] is JsonArray components)
            {
                foreach (var c in components)
                {
                    var type = PitchNodes.Text(c?["type"]);
                    if (type is null || !PlainComponents.Contains(type)) return $"{where} has a '{type ?? "?"}' component; a pitch's own objects may hold only {string.Join(", ", PlainComponents)}";
                    if (c!["fields"] is JsonObject fields && FieldsProblem(fields) is { } f) return $"{where}, {type}: {f}";
                }
            }
        }
        return null;
    }

    private static string? NameProblem(JsonObject node)
    {
        if (node["name"] is not { } n) return null;
        if (PitchNodes.Text(n) is not { } name) return "its name is not a text";
        if (name.Length > MaxNameLength) return $"its name is {name.Length} characters long; at most {MaxNameLength}";
        if (name.Contains('/') || name.Any(char.IsControl)) return "its name holds a '/' or a control character";
        return null;
    }

    /// <summary>Field values may be numbers, switches, lists of numbers and references to the pitch's own objects.</summary>
    private static string? FieldsProblem(JsonObject fields)
    {
        foreach (var (name, value) in fields)
            if (!PlainValue(value, top: true)) return $"the field '{name}' is set to something other than numbers, switches or references to the pitch's own objects";
        return null;
    }

    private static bool PlainValue(JsonNode? value, bool top) => value switch
    {
        JsonValue v => v.GetValueKind() is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False,
        JsonArray a => top && a.All(item => PlainValue(item, top: false)),
        JsonObject o => IsReference(o),
        _ => false,
    };

    private static bool IsReference(JsonObject o)
    {
        foreach (var (key, v) in o)
            if (key is not ("ref" or "component") || PitchNodes.Text(v) is not { Length: > 0 and <= 256 } text || text.Any(char.IsControl)) return false;
        return o.ContainsKey("ref");
    }

    private static string Where(PitchDocument document, NodePath path)
    {
        var name = document.NodeAt(path) is { } node ? PitchNodes.Text(node["name"]) ?? PitchNodes.Text(node["template"]) : null;
        return name is null ? $"object {path}" : $"'{Trim(name)}'";
    }

    private static string Trim(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
