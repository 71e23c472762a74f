/*
 * Registers the functions that turn authored JSON into colours and response curves, then passes
 * the same table to the UI, animation, rendering and audio registrars. The ContentTypes
 * constructor calls Register, and FindReader later picks a reader by the field's type. A reader
 * given JSON of the wrong shape reports it through the context and returns null.
 */
using System.Text.Json;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.Content;

/// <summary>JSON forms of the engine's own value types.</summary>
internal static class EngineValueReaders
{
    public static void Register(ContentTypes types)
    {
        // AddValueReader replaces an earlier entry for the same type, so order matters if two
        // registrars name one type.
        types.AddValueReader(typeof(Color), ReadColor);
        types.AddValueReader(typeof(ResponseCurve), ReadCurve);
        UI.UiValueReaders.Register(types);
        Animation.AnimationContent.RegisterReaders(types);
        Rendering.RenderValueReaders.Register(types);
        Audio.AudioValueReaders.Register(types);
    }

    private static object? ReadColor(JsonElement json, Type type, ContentReadContext ctx)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(json.GetString()!, out var c)) return c;
            ctx.Error($"\"{json.GetString()}\" is not a colour; use \"#RRGGBB\" or \"#RRGGBBAA\"");
            return null;
        }
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is 3 or 4)
        {
            var f = ValueConverter.ReadFloats(json, ctx, json.GetArrayLength());
            // Three numbers mean an opaque colour: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
            return f is null ? null : new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        ctx.Error($"expected a colour (\"#RRGGBB\" or [r, g, b, a]), found {ValueConverter.Describe(json)}");
        return null;
    }

    private static object? ReadCurve(JsonElement json, Type type, ContentReadContext ctx)
    {
        var keysJson = json;
        // An object without "keys" stays as it is and fails the array check below.
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("keys", out var k)) keysJson = k;
        if (keysJson.ValueKind != JsonValueKind.Array)
        {
            ctx.Error($"expected a curve: an array of keys [time, value, inTangent, outTangent], found {ValueConverter.Describe(json)}");
            return null;
        }
        // Keys stay in authored order, and an empty array gives a curve built from no keys.
        var keys = new List<Keyframe>();
        foreach (var key in keysJson.EnumerateArray())
        {
            if (key.ValueKind == JsonValueKind.Array && key.GetArrayLength() is 2 or 4)
            {
                var f = ValueConverter.ReadFloats(key, ctx, key.GetArrayLength());
                if (f is null) return null;
                keys.Add(f.Length == 2 ? new Keyframe(f[0], f[1]) : new Keyframe(f[0], f[1], f[2], f[3]));
            }
            else if (key.ValueKind == JsonValueKind.Object)
            {
                // ReadFields writes into the object it is handed, so the key is boxed once and
                // unboxed afterwards; passing a struct variable would fill a temporary box and
                // lose the values.
                object boxed = new Keyframe();
                ValueConverter.ReadFields(boxed, key, ctx);
                keys.Add((Keyframe)boxed);
            }
            else
            {
                ctx.Error($"a curve key is [time, value] or [time, value, inTangent, outTangent], found {ValueConverter.Describe(key)}");
                return null;
            }
        }
        return new ResponseCurve(keys.ToArray());
    }
}
