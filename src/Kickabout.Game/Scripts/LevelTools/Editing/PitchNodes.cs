using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>Reading and writing the keys of one object of a pitch file: its template, name, pose, components and overrides.</summary>
public static class PitchNodes
{
    /// <summary>Numbers the editor writes keep this many decimals: 3.25, never 3.2500002.</summary>
    public const int Decimals = 3;

    public static string? Template(JsonObject node) => Text(node["template"]);

    /// <summary>The object's name: its own, or for a template instance without one, the template's root name.</summary>
    public static string? Name(JsonObject node, Func<string, string?> templateName) =>
        Text(node["name"]) ?? (Template(node) is { } t ? templateName(t) : null);

    public static string? Text(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    public static double? Number(JsonNode? node)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return null;
        if (v.TryGetValue<double>(out var d)) return d;
        if (v.TryGetValue<int>(out var i)) return i;
        if (v.TryGetValue<long>(out var l)) return l;
        if (v.TryGetValue<float>(out var f)) return f;
        if (v.TryGetValue<decimal>(out var m)) return (double)m;
        return v.TryGetValue<JsonElement>(out var e) && e.TryGetDouble(out var x) ? x : null;
    }

    public static bool? Bool(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : null;

    public static Vector3? ToVector3(JsonNode? node)
    {
        if (node is not JsonArray a || a.Count != 3) return null;
        if (Number(a[0]) is not { } x || Number(a[1]) is not { } y || Number(a[2]) is not { } z) return null;
        return new Vector3((float)x, (float)y, (float)z);
    }

    public static Vector2? ToVector2(JsonNode? node)
    {
        if (node is not JsonArray a || a.Count != 2) return null;
        if (Number(a[0]) is not { } x || Number(a[1]) is not { } y) return null;
        return new Vector2((float)x, (float)y);
    }

    /// <summary>A number as the editor writes it: rounded to <see cref="Decimals"/>, -0 as 0.</summary>
    public static JsonNode Num(double value)
    {
        double r = Math.Round(value, Decimals, MidpointRounding.AwayFromZero);
        return JsonValue.Create(r == 0 ? 0d : r);
    }

    public static JsonArray Array3(Vector3 v) => [Num(v.X), Num(v.Y), Num(v.Z)];

    public static JsonArray Array2(Vector2 v) => [Num(v.X), Num(v.Y)];

    /// <summary>The object's local position, rotation (Euler degrees) or scale as its file says, or null when it says none.</summary>
    public static Vector3? Pose(JsonObject node, string key) => ToVector3(node[key]);

    /// <summary>Sets a pose key; the template's own value (<paramref name="fallback"/>) is written as no key at all.</summary>
    public static void SetPose(JsonObject node, string key, Vector3 value, Vector3 fallback)
    {
        var written = Array3(value);
        if (SameJson(written, Array3(fallback))) node.Remove(key);
        else Put(node, key, written);
    }

    /// <summary>Sets <paramref name="key"/> keeping its place among the keys (a new key goes last; the writer orders them).</summary>
    public static void Put(JsonObject node, string key, JsonNode? value)
    {
        if (node.ContainsKey(key)) node[key] = value;
        else node.Add(key, value);
    }

    public static bool SameJson(JsonNode? a, JsonNode? b) => JsonNode.DeepEquals(Normal(a), Normal(b));

    // 1 and 1.0 are the same number to the loader, and so to the editor.
    private static JsonNode? Normal(JsonNode? node) => node switch
    {
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => JsonValue.Create(Number(v)!.Value),
        JsonArray a => new JsonArray([.. a.Select(Normal)]),
        JsonObject o => new JsonObject(o.Select(p => KeyValuePair.Create(p.Key, Normal(p.Value)))),
        _ => node?.DeepClone(),
    };

    // ---- overrides ----------------------------------------------------------------------------

    /// <summary>The value an instance's overrides give the field, or null when they give none.</summary>
    public static JsonNode? OverrideField(JsonObject instance, string path, string component, string field)
    {
        if (instance["overrides"] is not JsonArray list) return null;
        JsonNode? found = null;
        foreach (var o in list)
            if (o is JsonObject entry && PathOf(entry) == path && Text(entry["component"]) == component && entry["fields"] is JsonObject fields && fields.TryGetPropertyValue(field, out var v))
                found = v; // a later override wins, as in the loader
        return found;
    }

    /// <summary>The value an instance's overrides give a key of an object inside it (active, position, ...), or null.</summary>
    public static JsonNode? OverrideKey(JsonObject instance, string path, string key)
    {
        if (instance["overrides"] is not JsonArray list) return null;
        JsonNode? found = null;
        foreach (var o in list)
            if (o is JsonObject entry && PathOf(entry) == path && !entry.ContainsKey("component") && entry.TryGetPropertyValue(key, out var v)) found = v;
        return found;
    }

    /// <summary>
    /// Sets (or with null removes) the field in the instance's overrides, in the override of that
    /// object and component when there is one, keeping the fields in <paramref name="fieldOrder"/>.
    /// An override left empty goes.
    /// </summary>
    public static void SetOverrideField(JsonObject instance, string path, string component, string field, JsonNode? value, IReadOnlyList<string> fieldOrder)
    {
        var list = instance["overrides"] as JsonArray;
        JsonObject? entry = null;
        if (list is not null)
            foreach (var o in list)
                if (o is JsonObject e && PathOf(e) == path && Text(e["component"]) == component && e["fields"] is JsonObject) entry = e;
        if (value is null)
        {
            if (entry?["fields"] is JsonObject old)
            {
                old.Remove(field);
                if (old.Count == 0) list!.Remove(entry);
            }
            if (list is { Count: 0 }) instance.Remove("overrides");
            return;
        }
        if (entry is null)
        {
            // An override of the instance itself names no path, as the hand-kept pitches write it.
            entry = path.Length == 0
                ? new JsonObject { ["component"] = component, ["fields"] = new JsonObject() }
                : new JsonObject { ["path"] = path, ["component"] = component, ["fields"] = new JsonObject() };
            if (list is null)
            {
                list = [];
                Put(instance, "overrides", list);
            }
            list.Add(entry);
        }
        PutInOrder((JsonObject)entry["fields"]!, field, value, fieldOrder);
    }

    /// <summary>Sets (or with null removes) a key of an object inside an instance: <c>{"path": ..., "active": false}</c>.</summary>
    public static void SetOverrideKey(JsonObject instance, string path, string key, JsonNode? value)
    {
        var list = instance["overrides"] as JsonArray;
        JsonObject? entry = null;
        if (list is not null)
            foreach (var o in list)
                if (o is JsonObject e && PathOf(e) == path && !e.ContainsKey("component")) entry = e;
        if (value is null)
        {
            if (entry is not null)
            {
                entry.Remove(key);
                if (!entry.Any(p => p.Key is not ("path" or "comment"))) list!.Remove(entry);
            }
            if (list is { Count: 0 }) instance.Remove("overrides");
            return;
        }
        if (entry is null)
        {
            entry = new JsonObject { ["path"] = path };
            if (list is null)
            {
                list = [];
                Put(instance, "overrides", list);
            }
            list.Add(entry);
        }
        Put(entry, key, value);
    }

    /// <summary>An override's object path; an override without one is for the instance itself.</summary>
    public static string PathOf(JsonObject entry) => Text(entry["path"]) ?? "";

    /// <summary>Puts a key among the others in declaration order (keys the order does not know stay where they are).</summary>
    public static void PutInOrder(JsonObject fields, string field, JsonNode value, IReadOnlyList<string> order)
    {
        if (fields.ContainsKey(field))
        {
            fields[field] = value;
            return;
        }
        int rank = IndexOf(order, field);
        var kept = fields.ToList();
        fields.Clear();
        bool placed = false;
        foreach (var (key, v) in kept)
        {
            int r = IndexOf(order, key);
            if (!placed && rank >= 0 && r > rank)
            {
                fields.Add(field, value);
                placed = true;
            }
            fields.Add(key, v);
        }
        if (!placed) fields.Add(field, value);
    }

    private static int IndexOf(IReadOnlyList<string> order, string key)
    {
        for (int i = 0; i < order.Count; i++)
            if (order[i] == key) return i;
        return -1;
    }

    // ---- components of plain objects ------------------------------------------------------------

    /// <summary>The first component entry of that type on a plain object, or null.</summary>
    public static JsonObject? Component(JsonObject node, string type)
    {
        if (node["components"] is not JsonArray list) return null;
        foreach (var c in list)
            if (c is JsonObject entry && Text(entry["type"]) == type) return entry;
        return null;
    }

    // ---- values ---------------------------------------------------------------------------------

    /// <summary>A field's value in its authored form, or null when it has no plain one (a reference, a material).</summary>
    public static JsonNode? ToJson(object? value) => value switch
    {
        null => null,
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f => Num(f),
        double d => Num(d),
        string s => JsonValue.Create(s),
        Vector2 v => Array2(v),
        Vector3 v => Array3(v),
        Vector4 v => new JsonArray(Num(v.X), Num(v.Y), Num(v.Z), Num(v.W)),
        Quaternion q => Array3(MathEx.ToEuler(q)),
        Enum e => JsonValue.Create(e.ToString()),
        Color c => JsonValue.Create(Hex(c)),
        float[] or int[] or List<float> or List<int> => new JsonArray([.. ((IList)value).Cast<object?>().Select(ToJson)]),
        _ => null,
    };

    private static string Hex(Color c)
    {
        static int B(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        var rgb = $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}";
        return c.A >= 1f ? rgb : rgb + $"{B(c.A):X2}";
    }

    /// <summary>A value as a person reads it in the editor's panel.</summary>
    public static string Describe(JsonNode? value) => value switch
    {
        null => "-",
        JsonArray a => string.Join(", ", a.Select(Describe)),
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => Number(v)!.Value.ToString("0.###", CultureInfo.InvariantCulture),
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        JsonObject o when o["ref"] is { } r => Text(r) ?? "?",
        _ => value.ToJsonString(),
    };
}
