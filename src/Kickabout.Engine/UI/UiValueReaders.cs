/*
 * Turns authored JSON names into sprites and fonts. Register ties a reader to each of the two
 * types and lets UiEventBinding add its own. Both readers try the engine's own objects first, then
 * share one lookup in the context's asset library. A bad value is reported through the context and
 * yields null.
 */
using System.Text.Json;
using Kickabout.Engine.Content;

namespace Kickabout.Engine.UI;

/// <summary>JSON forms of the UI's values: sprites and fonts by name, authored event listeners.</summary>
internal static class UiValueReaders
{
    public static void Register(ContentTypes types)
    {
        types.AddValueReader(typeof(Sprite), ReadSprite);
        types.AddValueReader(typeof(FontAsset), ReadFont);
        UiEventBinding.Register(types);
    }

    private static object? ReadSprite(JsonElement json, Type type, ContentReadContext ctx)
    {
        // An explicit null means no sprite and raises no error, unlike a number or object.
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.String)
        {
            ctx.Error($"expected a sprite name (a built-in: {string.Join(", ", Sprite.BuiltInNames)}; or a Sprite asset), found {ValueConverter.Describe(json)}");
            return null;
        }
        var name = json.GetString()!;
        // Built-ins win, so an asset sharing a built-in's name is unreachable here.
        if (Sprite.TryGetBuiltIn(name, out var builtIn)) return builtIn;
        return ReadNamedAsset<Sprite>(name, "sprite", ctx);
    }

    private static object? ReadFont(JsonElement json, Type type, ContentReadContext ctx)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.String)
        {
            ctx.Error($"expected a font name (\"Default\" or a FontAsset asset), found {ValueConverter.Describe(json)}");
            return null;
        }
        var name = json.GetString()!;
        return name == FontAsset.Default.AssetName ? FontAsset.Default : ReadNamedAsset<FontAsset>(name, "font", ctx);
    }

    /// <summary>
    /// A font's name read as a sprite reports "is not a Sprite"; exceptions other than
    /// ContentLoadException reach the caller.
    /// </summary>
    internal static T? ReadNamedAsset<T>(string name, string what, ContentReadContext ctx) where T : ConfigAsset
    {
        try
        {
            if (ctx.Library.GetAsset(name) is T asset) return asset;
            ctx.Error($"asset '{name}' is not a {typeof(T).Name}");
        }
        catch (ContentLoadException e)
        {
            ctx.Error($"no {what} named '{name}': {e.Message}");
        }
        return null;
    }
}
