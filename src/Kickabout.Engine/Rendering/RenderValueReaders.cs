/*
 * Turns JSON values into the objects the renderer uses. Register hands one reader per target type
 * to the content system, which then calls them back with the JSON and a context. Bad input is
 * reported through the context's Error and mostly yields null, so the error count, not the null,
 * tells a failure from an absent value. Mesh lists go back through ValueConverter by way of Read,
 * and an inline material goes through ValueConverter.ReadFields.
 */
using System.Numerics;
using System.Text.Json;
using Kickabout.Engine.Content;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.Rendering;

/// <summary>JSON forms of the rendering values: meshes, materials, shaders, textures and float tables.</summary>
internal static class RenderValueReaders
{
    /// <summary>
    /// ReadMesh reports a key missing from this set, so a key newly read there must be added here
    /// too. Matching is case-sensitive: "UV" is unknown.
    /// </summary>
    private static readonly HashSet<string> MeshKeys = new(StringComparer.Ordinal) { "name", "vertices", "normals", "uv", "uv2", "triangles" };

    public static void Register(ContentTypes types)
    {
        types.AddValueReader(typeof(Mesh), ReadMesh);
        types.AddValueReader(typeof(Material), ReadMaterial);
        types.AddValueReader(typeof(Shader), ReadShader);
        types.AddValueReader(typeof(Texture), ReadTexture);
        types.AddValueReader(typeof(Dictionary<string, float>), ReadFloatTable);
    }

    /// <summary>
    /// Takes a built-in shape name or an object with the data inline. A mesh whose lists fail to
    /// read or disagree in length is dropped whole, never returned half filled.
    /// </summary>
    private static object? ReadMesh(JsonElement json, Type type, ContentReadContext ctx)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind == JsonValueKind.String)
        {
            var name = json.GetString()!;
            // TryParse also accepts numeric text, so IsDefined is needed to turn away a value such
            // as "42". The library keeps the shape under its name, so its users share one mesh and
            // a change to it shows in all of them.
            if (Enum.TryParse<MeshShape>(name, ignoreCase: false, out var primitive) && Enum.IsDefined(primitive))
                return ctx.Library.GetOrCreate($"mesh:{name}", _ => Mesh.CreateShape(primitive));
            ctx.Error($"'{name}' is not a built-in mesh (built in: {string.Join(", ", Enum.GetNames<MeshShape>())})");
            return null;
        }
        if (json.ValueKind != JsonValueKind.Object)
        {
            ctx.Error($"expected a built-in mesh name or {{\"vertices\": ..., \"triangles\": ...}}, found {ValueConverter.Describe(json)}");
            return null;
        }
        foreach (var prop in json.EnumerateObject())
            if (!MeshKeys.Contains(prop.Name)) ctx.Error($"unknown mesh key '{prop.Name}' (keys: {string.Join(", ", MeshKeys)})");
        // Counted after the key check, so an unknown key is reported but does not cost the mesh.
        int before = ctx.ErrorCount;
        var mesh = new Mesh(json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Mesh");
        var vertices = Read<Vector3[]>(json, "vertices", ctx) ?? [];
        var triangles = Read<int[]>(json, "triangles", ctx) ?? [];
        var normals = Read<Vector3[]>(json, "normals", ctx);
        var uv = Read<Vector2[]>(json, "uv", ctx);
        var uv2 = Read<Vector2[]>(json, "uv2", ctx);
        // Stops here because a list that failed to read now looks empty, and the checks below
        // would add misleading errors about lengths and indices.
        if (ctx.ErrorCount != before) return null;
        if (normals is not null && normals.Length != vertices.Length) ctx.Error($"mesh has {vertices.Length} vertices but {normals.Length} normals");
        if (uv is not null && uv.Length != vertices.Length) ctx.Error($"mesh has {vertices.Length} vertices but {uv.Length} uv");
        if (uv2 is not null && uv2.Length != vertices.Length) ctx.Error($"mesh has {vertices.Length} vertices but {uv2.Length} uv2");
        try
        {
            // Vertices go first: the Triangles setter checks each index against the current
            // vertices and would reject index 0 on an empty mesh.
            mesh.Vertices = vertices;
            mesh.Triangles = triangles;
        }
        catch (ArgumentException e)
        {
            // Cuts the parameter name .NET appends to the message, leaving for example "triangle
            // index 7 is outside the 4 vertices".
            ctx.Error(e.Message.Split(" (Parameter")[0]);
        }
        if (ctx.ErrorCount != before) return null;
        if (normals is not null) mesh.Normals = normals;
        else mesh.ComputeNormals();
        if (uv is not null) mesh.Uv = uv;
        if (uv2 is not null) mesh.Uv2 = uv2;
        return mesh;
    }

    /// <summary>
    /// Reads one optional list; a missing key gives null without an error.
    /// </summary>
    private static T? Read<T>(JsonElement json, string key, ContentReadContext ctx) where T : class
    {
        if (!json.TryGetProperty(key, out var value)) return null;
        var outer = ctx.Field;
        // Extends the field path during the nested read, so an error in "uv" under "mesh" is
        // placed at "mesh.uv"; the outer path is put back afterwards.
        ctx.Field = $"{outer}.{key}";
        var result = ValueConverter.Read(value, typeof(T), ctx) as T;
        ctx.Field = outer;
        return result;
    }

    private static object? ReadMaterial(JsonElement json, Type type, ContentReadContext ctx)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            if (text.StartsWith('#'))
            {
                // Each colour text makes a new material, so equal colours do not share one.
                if (Color.TryParseHex(text, out var color)) return new Material { Color = color };
                ctx.Error($"\"{text}\" is not a colour; use \"#RRGGBB\" or \"#RRGGBBAA\"");
                return null;
            }
            try
            {
                if (ctx.Library.GetAsset(text) is Material m) return m;
                ctx.Error($"asset '{text}' is not a Material");
            }
            catch (ContentLoadException e)
            {
                // Turns a failed load into a reported content error instead of letting the
                // exception out of the reader.
                ctx.Error($"no material named '{text}': {e.Message}");
            }
            return null;
        }
        if (json.ValueKind == JsonValueKind.Object)
        {
            // Keys left out keep the defaults of Material, such as the lit shader and white.
            var material = new Material();
            ValueConverter.ReadFields(material, json, ctx);
            return material;
        }
        ctx.Error($"expected a material name, a colour \"#RRGGBB\" or {{\"shader\": ..., \"color\": ...}}, found {ValueConverter.Describe(json)}");
        return null;
    }

    private static object? ReadShader(JsonElement json, Type type, ContentReadContext ctx)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind == JsonValueKind.String && json.GetString() is { Length: > 0 } name) return Shader.Find(name);
        ctx.Error($"expected a shader name, found {ValueConverter.Describe(json)}");
        return null;
    }

    private static object? ReadTexture(JsonElement json, Type type, ContentReadContext ctx)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        // A bare name is shorthand: "grass" becomes "textures/grass.png", while "pitch/grass" and
        // "grass.png" are kept as written.
        if (json.ValueKind == JsonValueKind.String && json.GetString() is { Length: > 0 } name)
            return new Texture(name.Contains('/') || name.EndsWith(".png", StringComparison.Ordinal) ? name : $"textures/{name}.png");
        ctx.Error($"expected a texture name, found {ValueConverter.Describe(json)}");
        return null;
    }

    /// <summary>
    /// Unlike the other readers, this one reports JSON null as an error.
    /// </summary>
    private static object? ReadFloatTable(JsonElement json, Type type, ContentReadContext ctx)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            ctx.Error($"expected {{\"name\": number, ...}}, found {ValueConverter.Describe(json)}");
            return null;
        }
        var table = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var prop in json.EnumerateObject())
        {
            // A repeated name keeps its last number. An entry that is not a number is reported and
            // skipped, and the rest of the table is still returned.
            if (prop.Value.ValueKind == JsonValueKind.Number) table[prop.Name] = (float)prop.Value.GetDouble();
            else ctx.Error($"float '{prop.Name}' must be a number, found {ValueConverter.Describe(prop.Value)}");
        }
        return table;
    }
}
