/*
 * Turns JSON values into typed field values by reflection, recursing through arrays, lists and
 * nested records. ReadFields walks the keys of a JSON object and calls Read for each matching
 * field; Read picks a reader by the field's type, and for other classes and structs ReadRecord
 * leads back to ReadFields. Bad values are reported to the shared ContentReadContext instead of
 * thrown, so one pass can collect many errors. A null result may be a real value or a failure, and
 * ReadFields tells them apart by comparing ctx.ErrorCount before and after the read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.Content;

/// <summary>Reads authored JSON values into field values. Runs at load time only.</summary>
internal static class ValueConverter
{
    public static object? Read(JsonElement json, Type type, ContentReadContext ctx)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        // Unwrapped first, so that null is a valid value for an int? field while the same null for
        // an int is an error further down.
        if (nullable is not null)
        {
            if (json.ValueKind == JsonValueKind.Null) return null;
            type = nullable;
        }

        // A registered reader goes before all built-in handling, the null test below included, so
        // it can be handed a JSON null. It is looked up by the unwrapped type: an int? field uses
        // the reader for int.
        var custom = ctx.Library.Types.FindReader(type);
        if (custom is not null) return custom(json, type, ctx);

        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) { ctx.Error($"null is not a {type.Name}"); return null; }
            // A list is empty, never absent: code walks it without asking.
            if (IsList(type)) { ctx.Error("expected an array, found null"); return null; }
            return null;
        }

        if (type == typeof(string))
        {
            if (json.ValueKind == JsonValueKind.String) return json.GetString();
            ctx.Error($"expected a text, found {json.ValueKind}");
            return null;
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) return json.GetBoolean();
            ctx.Error($"expected true or false, found {json.ValueKind}");
            return null;
        }
        // TryGetInt32 fails on a fraction and on overflow, so 2.5 and 3000000000 are both reported
        // rather than rounded or cut.
        if (type == typeof(int)) return ReadNumber(json, ctx, e => e.TryGetInt32(out var v) ? v : null, "a 32-bit integer");
        if (type == typeof(long)) return ReadNumber(json, ctx, e => e.TryGetInt64(out var v) ? v : null, "an integer");
        // Read as a double and then narrowed: 1e39 fits a double but turns into infinity as a
        // float, so it is refused.
        if (type == typeof(float)) return ReadNumber(json, ctx, e => e.TryGetDouble(out var v) && !double.IsInfinity((float)v) ? (float)v : null, "a number");
        if (type == typeof(double)) return ReadNumber(json, ctx, e => e.TryGetDouble(out var v) ? v : null, "a number");
        if (type.IsEnum) return ReadEnum(json, type, ctx);
        if (type == typeof(Vector2)) return ReadFloats(json, ctx, 2) is { } a ? new Vector2(a[0], a[1]) : null;
        if (type == typeof(Vector3)) return ReadFloats(json, ctx, 3) is { } b ? new Vector3(b[0], b[1], b[2]) : null;
        if (type == typeof(Vector4)) return ReadFloats(json, ctx, 4) is { } c ? new Vector4(c[0], c[1], c[2], c[3]) : null;
        if (type == typeof(Quaternion)) return ReadRotation(json, ctx);

        if (type == typeof(SceneObject)) return ReadReference(json, ctx)?.SceneObject;
        if (typeof(Component).IsAssignableFrom(type)) return ReadComponentReference(json, type, ctx);
        if (typeof(ConfigAsset).IsAssignableFrom(type)) return ReadAsset(json, type, ctx);
        if (type == typeof(ObjectTemplate)) return ReadTemplate(json, ctx);

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = ReadList(json, element, ctx);
            if (items is null) return null;
            // The array is created with the exact element type, because an object array could not
            // be assigned to a field of type int[].
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var items = ReadList(json, element, ctx);
            if (items is null) return null;
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (type.IsInterface)
        {
            // An interface field refers to a component that implements it.
            return ReadComponentReference(json, type, ctx);
        }
        // A type that no test above has claimed is built as a nested object from its own authored
        // fields.
        return ReadRecord(json, type, ctx);
    }

    /// <summary>Sets the named fields of <paramref name="target"/> from a JSON object.</summary>
    public static void ReadFields(object target, JsonElement fields, ContentReadContext ctx)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            ctx.Error($"fields must be a JSON object, found {fields.ValueKind}");
            return;
        }
        // Only keys in the JSON are visited, so a field that is not named keeps the value its
        // constructor or initializer gave it.
        var table = ContentTypes.AuthoredFields(target.GetType());
        var outerField = ctx.Field;
        foreach (var prop in fields.EnumerateObject())
        {
            // Builds a dotted path for error messages: key "speed" inside field "kick" becomes
            // "kick.speed". Nested reads extend ctx.Field in turn, so each level has to put back
            // the value it found.
            ctx.Field = outerField.Length == 0 ? prop.Name : $"{outerField}.{prop.Name}";
            if (!table.TryGetValue(prop.Name, out var field))
            {
                ctx.Error($"{target.GetType().Name} has no authored field '{prop.Name}'");
                continue;
            }
            // Counted per field, so an error in one field stops only that field from being set and
            // the others are still read.
            int before = ctx.ErrorCount;
            // Has to come before Read, which returns null for most reference types without an
            // error. Value types and lists are left to Read, which reports null for them itself.
            if (prop.Value.ValueKind == JsonValueKind.Null && !field.FieldType.IsValueType && !IsList(field.FieldType) && !AcceptsNull(field))
            {
                // Code reads a field declared without '?' without asking; null would surface as a crash in a frame.
                ctx.Error($"expected {(field.FieldType == typeof(string) ? "a text" : $"a {field.FieldType.Name}")}, found null");
                continue;
            }
            var value = Read(prop.Value, field.FieldType, ctx);
            // The range is tested only on a value that was read without errors. Whatever it
            // reports raises ErrorCount, and the next line then leaves the field unset.
            if (ctx.ErrorCount == before && field.GetCustomAttribute<AuthoredRangeAttribute>() is { } range) range.Admits(value, ctx);
            if (ctx.ErrorCount == before) SetField(field, target, value, ctx);
        }
        ctx.Field = outerField;
    }

    private static bool IsList(Type type) => type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));

    /// <summary>
    /// Kept per field, since working out nullability by reflection is costly and the answer does
    /// not change.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<FieldInfo, bool> NullableFields = new();

    /// <summary>
    /// Only a field known to be non-nullable refuses null; one compiled without nullable
    /// annotations has an unknown state and accepts it. Each computation makes its own
    /// NullabilityInfoContext because that class is not thread-safe.
    /// </summary>
    private static bool AcceptsNull(FieldInfo field) =>
        NullableFields.GetOrAdd(field, static f => new NullabilityInfoContext().Create(f).WriteState != NullabilityState.NotNull);

    private static void SetField(FieldInfo field, object target, object? value, ContentReadContext ctx)
    {
        try
        {
            field.SetValue(target, value);
        }
        catch (ArgumentException e)
        {
            // Reached when the value does not fit the field's type, for instance when a custom
            // reader returned something else. It becomes an authoring error at the current path.
            ctx.Error($"cannot set {field.FieldType.Name}: {e.Message}");
        }
    }

    /// <summary>
    /// The delegate returns null when the number does not fit the wanted type, which ends in the
    /// same error as a value that is no number at all.
    /// </summary>
    private static object? ReadNumber(JsonElement json, ContentReadContext ctx, Func<JsonElement, object?> get, string what)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            var v = get(json);
            if (v is not null) return v;
        }
        ctx.Error($"expected {what}, found {Describe(json)}");
        return null;
    }

    private static object? ReadEnum(JsonElement json, Type type, ContentReadContext ctx)
    {
        // A whole number is taken as the enum's underlying value. A fraction such as 1.5 falls
        // through to the error at the end.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var n)) return Enum.ToObject(type, n);
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            long total = 0;
            // Names joined by '|' are combined as flags: with members worth 2 and 4, "A | B" gives
            // 6. A text with no names in it gives the value 0.
            foreach (var part in text.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // TryParse also accepts digits, so "99" would pass without the IsDefined test.
                // Case must match exactly.
                if (!Enum.TryParse(type, part, ignoreCase: false, out var v) || !Enum.IsDefined(type, v!))
                {
                    ctx.Error($"'{part}' is not a value of {type.Name} (values: {string.Join(", ", Enum.GetNames(type))})");
                    return null;
                }
                total |= Convert.ToInt64(v, CultureInfo.InvariantCulture);
            }
            return Enum.ToObject(type, total);
        }
        ctx.Error($"expected a name of {type.Name}, found {Describe(json)}");
        return null;
    }

    internal static float[]? ReadFloats(JsonElement json, ContentReadContext ctx, int count)
    {
        // The length must match exactly; missing components are not filled in and extra ones are
        // not dropped.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
        {
            ctx.Error($"expected an array of {count} numbers, found {Describe(json)}");
            return null;
        }
        var result = new float[count];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                ctx.Error($"expected an array of {count} numbers, found {Describe(item)} at index {i}");
                return null;
            }
            // 1e39 and 1e308 are valid JSON but no float: they would reach the physics as infinity.
            var value = (float)item.GetDouble();
            if (!float.IsFinite(value))
            {
                ctx.Error($"{item.GetRawText()} at index {i} is too large for a number of the game");
                return null;
            }
            result[i++] = value;
        }
        return result;
    }

    private static object? ReadRotation(JsonElement json, ContentReadContext ctx)
    {
        // Four numbers are a quaternion in x, y, z, w order. Any other shape goes to the
        // three-angle form below, so an array of five is reported as not having 3 numbers.
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 4)
        {
            if (ReadFloats(json, ctx, 4) is not { } q) return null;
            var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
            // A zero quaternion normalises to NaN, which would spread through every child's pose.
            float length = rotation.Length();
            // Components of 1e20 are finite, but their squares overflow a float and make the
            // length infinite, so the length is tested for that as well.
            if (float.IsFinite(length) && length > 1e-6f) return Quaternion.Normalize(rotation);
            ctx.Error("a rotation [x, y, z, w] needs a length above zero");
            return null;
        }
        return ReadFloats(json, ctx, 3) is { } e ? MathEx.Euler(e[0], e[1], e[2]) : null;
    }

    private static List<object?>? ReadList(JsonElement json, Type element, ContentReadContext ctx)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            ctx.Error($"expected an array, found {Describe(json)}");
            return null;
        }
        var outer = ctx.Field;
        var items = new List<object?>();
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Gives each element its own path, such as "points[2]", which nested reads extend
            // further.
            ctx.Field = $"{outer}[{i++}]";
            // A failed element does not end the loop, so every bad element gets its own error.
            items.Add(Read(item, element, ctx));
        }
        ctx.Field = outer;
        return items;
    }

    /// <summary>
    /// Accepts a short and a long form: "Ball" and {"ref": "Ball"} give the same text when the key
    /// is "ref".
    /// </summary>
    private static string? RefPath(JsonElement json, string key, ContentReadContext ctx)
    {
        if (json.ValueKind == JsonValueKind.String) return json.GetString();
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty(key, out var p) && p.ValueKind == JsonValueKind.String) return p.GetString();
        ctx.Error($"expected a text or {{\"{key}\": ...}}, found {Describe(json)}");
        return null;
    }

    private static Transform? ReadReference(JsonElement json, ContentReadContext ctx)
    {
        var path = RefPath(json, "ref", ctx);
        if (path is null) return null;
        // Without a scope there are no objects to search, so even a well-formed path is an error.
        if (ctx.Scope is null)
        {
            ctx.Error($"object reference '{path}' cannot be used here: assets refer to no scene objects");
            return null;
        }
        var found = ctx.Scope.Resolve(path);
        if (found is null)
        {
            ctx.Error($"reference '{path}' names no object in this file");
            return null;
        }
        return found.Transform;
    }

    private static object? ReadComponentReference(JsonElement json, Type type, ContentReadContext ctx)
    {
        var target = ReadReference(json, ctx);
        if (target is null) return null;
        // The reference has already been resolved to a Transform, so no component lookup is
        // needed.
        if (type == typeof(Transform)) return target;
        var wanted = type;
        // An optional "component" name narrows the search, which helps when several components on
        // the object fit the field's type.
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("component", out var c) && c.ValueKind == JsonValueKind.String)
        {
            if (!ctx.Library.Types.TryResolve(c.GetString()!, out var named, out var problem))
            {
                ctx.Error(problem!);
                return null;
            }
            // Checked before the lookup, so that whatever is found under the narrower type can be
            // assigned to the field.
            if (!type.IsAssignableFrom(named))
            {
                ctx.Error($"{named.Name} is not a {type.Name}");
                return null;
            }
            wanted = named;
        }
        var component = target.SceneObject.GetComponent(wanted);
        if (component is null)
        {
            // The object may come from a template, so the message names that file as well as the
            // object.
            var template = ctx.Scope?.TemplateFileOf(target.SceneObject);
            ctx.Error($"object '{target.SceneObject.Name}'{(template is null ? "" : $" (placed from {template})")} has no {wanted.Name}");
        }
        return component;
    }

    private static object? ReadAsset(JsonElement json, Type type, ContentReadContext ctx)
    {
        var name = RefPath(json, "asset", ctx);
        if (name is null) return null;
        try
        {
            var asset = ctx.Library.GetAsset(name);
            if (!type.IsInstanceOfType(asset))
            {
                ctx.Error($"asset '{name}' is a {asset.GetType().Name}, not a {type.Name}");
                return null;
            }
            return asset;
        }
        catch (ContentLoadException e)
        {
            // A failure to load the asset is reported at the field that refers to it, and reading
            // goes on with the next value.
            ctx.Error($"asset '{name}': {e.Message}");
            return null;
        }
    }

    private static object? ReadTemplate(JsonElement json, ContentReadContext ctx)
    {
        var name = RefPath(json, "template", ctx);
        if (name is null) return null;
        // Asked first, so that an unknown name becomes an error at this field.
        if (!ctx.Library.HasTemplate(name))
        {
            ctx.Error($"no template named '{name}'");
            return null;
        }
        return ctx.Library.GetTemplate(name);
    }

    private static object? ReadRecord(JsonElement json, Type type, ContentReadContext ctx)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            ctx.Error($"expected an object for {type.Name}, found {Describe(json)}");
            return null;
        }
        object? instance;
        try
        {
            // Needs a parameterless constructor, which may be private. A class without one, or
            // whose constructor throws, is reported below.
            instance = Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or NotSupportedException)
        {
            ctx.Error($"{type.Name} cannot be authored: {e.Message}");
            return null;
        }
        if (instance is null) return null;
        // For a struct, instance is a boxed copy. Reflection writes into that box, so the returned
        // object carries the fields that were set.
        ReadFields(instance, json, ctx);
        return instance;
    }

    /// <summary>
    /// Texts are quoted and numbers are not, so an error shows whether the author wrote "5" or 5.
    /// </summary>
    internal static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"\"{json.GetString()}\"",
        JsonValueKind.Number => json.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => json.ValueKind.ToString().ToLowerInvariant(),
    };
}
