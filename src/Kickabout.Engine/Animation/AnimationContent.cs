/*
 * Turns the names of clips and animator graphs into objects, reading their JSON through a
 * ContentLibrary that also holds the results. Component fields reach it through the readers given
 * to ContentTypes, which report a bad name or file to the read context and leave the field null.
 * Direct callers of the getters get a ContentLoadException instead. The check of all content lists
 * the files in both folders and runs each through the same getters, gathering the messages.
 */
using System.Text.Json;
using Kickabout.Engine.Content;

namespace Kickabout.Engine.Animation;

/// <summary>
/// Clips (<c>content/animation/clips/NAME.json</c>) and animator graphs
/// (<c>content/animation/graphs/NAME.json</c>), read on first use and kept per runtime. Component
/// fields of type <see cref="AnimationClip"/> or <see cref="AnimatorGraph"/> are authored as the
/// name of the file: <c>"graph": "Defender"</c>, <c>"clips": ["defender_idle"]</c>.
/// </summary>
public static class AnimationContent
{
    /// <summary>
    /// Both a folder in the content source and the prefix of the library's keys, which keeps a clip
    /// and a graph of the same name apart.
    /// </summary>
    public const string ClipFolder = "animation/clips";
    public const string GraphFolder = "animation/graphs";

    public static AnimationClip GetClip(ContentLibrary library, string name)
    {
        ArgumentNullException.ThrowIfNull(library);
        // Checked first, because the name becomes part of both the key and the file path.
        if (!AnimationJson.IsSafeName(name)) throw new ContentLoadException($"'{name}' is not a clip name");
        return library.GetOrCreate($"{ClipFolder}/{name}", lib =>
        {
            var path = $"{ClipFolder}/{name}.json";
            var json = Read(lib, path, $"no animation clip named '{name}'");
            return AnimationClipReader.Read(name, json, lib.Source.Describe(path));
        });
    }

    public static AnimatorGraph GetGraph(ContentLibrary library, string name)
    {
        ArgumentNullException.ThrowIfNull(library);
        if (!AnimationJson.IsSafeName(name)) throw new ContentLoadException($"'{name}' is not an animator graph name");
        return library.GetOrCreate($"{GraphFolder}/{name}", lib =>
        {
            var path = $"{GraphFolder}/{name}.json";
            var json = Read(lib, path, $"no animator graph named '{name}'");
            return AnimatorGraphReader.Read(lib, name, json, lib.Source.Describe(path));
        });
    }

    public static IEnumerable<string> ClipNames(ContentLibrary library) => NamesIn(library, ClipFolder);

    public static IEnumerable<string> GraphNames(ContentLibrary library) => NamesIn(library, GraphFolder);

    /// <summary>Loads every clip and graph and returns every error found.</summary>
    public static List<string> CheckAll(ContentLibrary library)
    {
        var errors = new List<string>();
        foreach (var name in ClipNames(library)) Check(errors, () => GetClip(library, name));
        foreach (var name in GraphNames(library)) Check(errors, () => GetGraph(library, name));
        return errors;
    }

    /// <summary>Teaches the content loader the name forms of clips and graphs.</summary>
    internal static void RegisterReaders(ContentTypes types)
    {
        types.AddValueReader(typeof(AnimationClip), static (json, _, ctx) => ReadNamed(json, ctx, "clip", GetClip));
        types.AddValueReader(typeof(AnimatorGraph), static (json, _, ctx) => ReadNamed(json, ctx, "animator graph", GetGraph));
    }

    /// <summary>
    /// A JSON null is a valid way to leave the field empty and reports nothing; any other
    /// non-string is an error. Only ContentLoadException is turned into a reported error, so other
    /// exceptions reach the caller.
    /// </summary>
    private static object? ReadNamed(JsonElement json, ContentReadContext ctx, string what, Func<ContentLibrary, string, object> get)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.String)
        {
            ctx.Error($"expected the name of an {what}, found {json.ValueKind.ToString().ToLowerInvariant()}");
            return null;
        }
        try
        {
            return get(ctx.Library, json.GetString()!);
        }
        catch (ContentLoadException e)
        {
            ctx.Error(e.Errors.Count > 0 ? string.Join("; ", e.Errors) : e.Message);
            return null;
        }
    }

    private static JsonElement Read(ContentLibrary library, string path, string missing) =>
        library.ReadJson(path) ?? throw new ContentLoadException(missing);

    /// <summary>
    /// Cuts the folder, its slash and the five characters of ".json" from each path:
    /// "animation/clips/defender_idle.json" loses its first 16 characters and last 5, leaving
    /// "defender_idle". This relies on the source listing paths that start with the folder.
    /// </summary>
    private static IEnumerable<string> NamesIn(ContentLibrary library, string folder)
    {
        foreach (var path in library.Source.List(folder, ".json"))
            yield return path[(folder.Length + 1)..^5];
    }

    /// <summary>
    /// Catching per file lets the check go on after a bad one. The detailed errors are preferred,
    /// with the exception's message used only when there are none.
    /// </summary>
    private static void Check(List<string> errors, Action load)
    {
        try
        {
            load();
        }
        catch (ContentLoadException e)
        {
            if (e.Errors.Count > 0) errors.AddRange(e.Errors);
            else errors.Add(e.Message);
        }
    }
}
