/*
 * Reads and writes the authored fields of a pitch's objects for the editor's panel. A field is
 * kept in one of two places: as an override on an object that has a template, or under "fields" in
 * the component entry of an object that has none. Where the pitch sets nothing, the value comes
 * from the template or, without one, from the component's construction value. FieldsOf and
 * SetField both resolve a field through Describe, so an edit is compared with the same value the
 * panel shows. SetField makes its edits inside Change, and only after its checks have passed.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Kickabout.Engine.Content;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

public sealed partial class PitchEditor
{
    /// <summary>The playing surface's fields, which the panel shows for the field.</summary>
    private static readonly PaletteField[] FieldLines =
    [
        new() { field = "PitchField.width", label = "width", min = 4, max = 14, step = 0.5f },
        new() { field = "PitchField.nearLine", label = "near line (z)", min = -20, max = 20, step = 0.5f },
    ];

    /// <summary>
    /// The fields the panel shows for the object at <paramref name="path"/>: the palette's for its
    /// part first; with <paramref name="all"/>, every other authored field of its components too.
    /// </summary>
    public List<PartField> FieldsOf(NodePath path, bool all = false)
    {
        var fields = new List<PartField>();
        var part = PartAt(path);
        if (part is null) return fields;
        var node = Node(path);
        // The playing surface has its own fixed list; an object with no palette entry starts with
        // no curated fields.
        IEnumerable<PaletteField> curated = part.Kind == PartKind.Field ? FieldLines : part.Palette?.fields ?? [];
        // An entry whose component has no such field is left out, since Describe gives null for
        // it.
        foreach (var f in curated)
            if (Describe(node, part.Template, f.ObjectPath, f.Component, f.Name, f) is { } field) fields.Add(field);
        if (!all) return fields;
        // The empty path limits this to the part's own components; fields of objects inside it
        // show only through palette entries.
        var components = part.Template is { } template ? Catalog.Components(template, "") : PlainComponents(node);
        // Fields already listed for the part itself are skipped. A palette entry such as
        // "Lane/CarSpawner.speed" has an object path, so it does not hide a "CarSpawner.speed" on
        // the part itself.
        foreach (var component in components)
            foreach (var name in Catalog.FieldOrder(component))
                if (!fields.Exists(x => x.ObjectPath.Length == 0 && x.Component == component && x.Name == name)
                    && Describe(node, part.Template, "", component, name, null) is { } field)
                    fields.Add(field);
        return fields;
    }

    /// <summary>
    /// Sets a field of the object at <paramref name="path"/>; null, or the template's own value,
    /// takes the override away. Numbers are kept inside the field's range.
    /// </summary>
    public bool SetField(NodePath path, string objectPath, string component, string name, JsonNode? value)
    {
        var node = Node(path);
        var template = PitchNodes.Template(node);
        var info = Catalog.FieldInfo(component, name);
        if (info is null) { Message = $"{component} has no field '{name}'."; return false; }
        var range = info.GetCustomAttribute<AuthoredRangeAttribute>();
        // Cloned because a JSON node can have only one parent and the caller's may still sit in
        // another tree. Only the loader's range applies here, not the palette's slider range.
        value = Clamp(value?.DeepClone(), range);
        var fallback = template is null ? Catalog.ConstructionValue(component, name) : Catalog.DefaultField(template, objectPath, component, name);
        var current = Describe(node, template, objectPath, component, name, null)?.Value;
        // Compared after clamping: with an upper limit of 14 and a current value of 14, asking for
        // 20 changes nothing and returns false.
        if (value is not null && PitchNodes.SameJson(value, current)) return false;
        // Taking away an override that is not there is no change either.
        if (value is null && (template is null ? PlainField(node, component, name) is null : PitchNodes.OverrideField(node, objectPath, component, name) is null)) return false;
        var label = Label(name);
        return Change($"Set {NameOf(node)}'s {label}", () =>
        {
            // A value equal to the fallback is written as null, which removes the entry: with a
            // template value of 8 and an override of 10, setting 8 leaves the pitch without an
            // override.
            var written = value is not null && fallback is not null && PitchNodes.SameJson(value, fallback) ? null : value;
            if (template is not null) PitchNodes.SetOverrideField(node, objectPath, component, name, written, Catalog.FieldOrder(component));
            else SetPlainField(node, component, name, written);
            return true;
        });
    }

    /// <summary>Sets the field a palette entry names.</summary>
    public bool SetField(NodePath path, PartField field, JsonNode? value) => SetField(path, field.ObjectPath, field.Component, field.Name, value);

    private PartField? Describe(JsonObject node, string? template, string objectPath, string component, string name, PaletteField? palette)
    {
        var info = Catalog.FieldInfo(component, name);
        if (info is null) return null;
        var kind = KindOf(info.FieldType);
        var range = info.GetCustomAttribute<AuthoredRangeAttribute>();
        // The palette's slider range where it gives one, inside the loader's range.
        bool sliderRange = palette is not null && (palette.min != 0 || palette.max != 0);
        // A palette entry with min and max both 0 gives no range, so the loader's is used, cut to
        // a million either way.
        float? min = sliderRange ? palette!.min : range is null ? null : (float)Math.Max(range.Min, -1e6);
        float? max = sliderRange ? palette!.max : range is null ? null : (float)Math.Min(range.Max, 1e6);
        if (range is not null && min is { } lo) min = (float)Math.Max(lo, range.Min);
        if (range is not null && max is { } hi) max = (float)Math.Min(hi, range.Max);
        // Without a palette step, a twentieth of the range: 4 to 14 gives 0.5. With no usable
        // range, 1 for integers and 0.1 for the rest.
        float step = palette is { step: > 0 } ? palette.step : min is { } a && max is { } b && b > a ? (b - a) / 20f : kind == FieldKind.Integer ? 1f : 0.1f;
        IReadOnlyList<string> choices = kind switch
        {
            FieldKind.Choice => Enum.GetNames(info.FieldType),
            FieldKind.Template => [.. Catalog.Content.TemplateNames()],
            _ => [],
        };
        // Kept apart from the fallback, because whether it is null decides if the panel shows the
        // field as set by the pitch.
        JsonNode? set = template is null ? PlainField(node, component, name) : PitchNodes.OverrideField(node, objectPath, component, name);
        var value = set ?? (template is null ? Catalog.ConstructionValue(component, name) : Catalog.DefaultField(template, objectPath, component, name));
        return new PartField(objectPath, component, name, palette?.Label ?? Label(name), kind, min, max, step, choices, value, set is not null, palette is not null);
    }

    private static FieldKind KindOf(Type type)
    {
        // An optional number or enumeration is edited as its underlying type.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(float) || type == typeof(double)) return FieldKind.Number;
        if (type == typeof(int) || type == typeof(long)) return FieldKind.Integer;
        if (type == typeof(bool)) return FieldKind.Toggle;
        if (type == typeof(Vector2)) return FieldKind.Vector2;
        if (type == typeof(Vector3)) return FieldKind.Vector3;
        if (type.IsEnum) return FieldKind.Choice;
        if (type == typeof(ObjectTemplate)) return FieldKind.Template;
        return FieldKind.ReadOnly;
    }

    /// <summary>Numbers outside what the loader takes are brought inside it.</summary>
    private static JsonNode? Clamp(JsonNode? value, AuthoredRangeAttribute? range)
    {
        if (range is null || value is null) return value;
        double Fit(double d) => Math.Clamp(d, range.Min, range.Max);
        if (PitchNodes.Number(value) is { } n) return PitchNodes.Num(Fit(n));
        if (value is JsonArray list)
        {
            // Each number in a list is held to the same range: with 0 to 5, [7, 2, -1] becomes [5,
            // 2, 0]. Other items are cloned, as they still belong to the old list.
            var fitted = new JsonArray();
            foreach (var item in list) fitted.Add(PitchNodes.Number(item) is { } x ? PitchNodes.Num(Fit(x)) : item?.DeepClone());
            return fitted;
        }
        return value;
    }

    /// <summary>"seekDistance" as "seek distance".</summary>
    private static string Label(string name)
    {
        var text = new System.Text.StringBuilder();
        foreach (var c in name.TrimStart('_'))
        {
            // Every capital starts a new word, so "maxHP" reads "max h p"; the length check avoids
            // a leading space.
            if (char.IsUpper(c) && text.Length > 0) text.Append(' ');
            text.Append(char.ToLowerInvariant(c));
        }
        return text.ToString();
    }

    private static List<string> PlainComponents(JsonObject node)
    {
        var types = new List<string>();
        if (node["components"] is JsonArray list)
            foreach (var c in list)
                if (PitchNodes.Text(c?["type"]) is { } t) types.Add(t);
        return types;
    }

    /// <summary>
    /// A field written as JSON null reads the same as one that is absent, so it counts as not set.
    /// </summary>
    private static JsonNode? PlainField(JsonObject node, string component, string name) =>
        PitchNodes.Component(node, component)?["fields"] is JsonObject fields && fields.TryGetPropertyValue(name, out var v) ? v : null;

    private void SetPlainField(JsonObject node, string component, string name, JsonNode? value)
    {
        // No component is added here: an object without this one stays as it is.
        if (PitchNodes.Component(node, component) is not { } entry) return;
        if (value is null)
        {
            if (entry["fields"] is JsonObject old)
            {
                old.Remove(name);
                // The last field takes the "fields" object with it, so no empty one stays in the
                // pitch.
                if (old.Count == 0) entry.Remove("fields");
            }
            return;
        }
        if (entry["fields"] is not JsonObject fields)
        {
            fields = new JsonObject();
            PitchNodes.Put(entry, "fields", fields);
        }
        PitchNodes.PutInOrder(fields, name, value, Catalog.FieldOrder(component));
    }
}
