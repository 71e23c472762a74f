/*
 * Reads typed values out of a parsed JSON file and gathers what is wrong with it. A caller gets
 * the root element from Parse, makes one instance for the file and hands each reader an element
 * with its place in the file. A reader that meets a wrong kind of value records an error and
 * returns a fallback or null, so reading goes on until ThrowIfErrors reports the whole list. The
 * keyed readers and CheckKeys need an object, so IsObject has to pass first.
 */
using System.Text.Json;
using Kickabout.Engine.Content;

namespace Kickabout.Engine.Animation;

/// <summary>Reading helpers for clip and graph files; collects every error with its place in the file.</summary>
internal sealed class AnimationJson
{
    private readonly List<string> _errors = new();

    public AnimationJson(string file) => File = file;

    public string File { get; }

    public bool HasErrors => _errors.Count > 0;

    public void Error(string where, string message) => _errors.Add(where.Length == 0 ? $"{File}: {message}" : $"{File}, {where}: {message}");

    public void ThrowIfErrors()
    {
        if (_errors.Count > 0) throw new ContentLoadException(_errors);
    }

    public static JsonElement Parse(string json, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The document is disposed on leaving this method; the clone has its own memory and
            // outlives it.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            // JsonException counts lines from zero, hence the added one.
            throw new ContentLoadException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
    }

    /// <summary>
    /// A key named "comment" is accepted in every object checked here, whatever the allowed list
    /// says.
    /// </summary>
    public void CheckKeys(JsonElement obj, string where, params string[] allowed)
    {
        foreach (var prop in obj.EnumerateObject())
            if (prop.Name != "comment" && System.Array.IndexOf(allowed, prop.Name) < 0) Error(where, $"unknown key '{prop.Name}' (keys: {string.Join(", ", allowed)})");
    }

    public bool IsObject(JsonElement json, string where)
    {
        if (json.ValueKind == JsonValueKind.Object) return true;
        Error(where, $"expected an object, found {json.ValueKind.ToString().ToLowerInvariant()}");
        return false;
    }

    public string? Text(JsonElement obj, string key, string where, bool required)
    {
        if (!obj.TryGetProperty(key, out var v))
        {
            if (required) Error(where, $"'{key}' is missing");
            return null;
        }
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        Error(Join(where, key), $"expected a text, found {v.ValueKind.ToString().ToLowerInvariant()}");
        return null;
    }

    /// <summary>
    /// The finite test runs after narrowing to float, so 1e39, a valid double, becomes infinity and
    /// is reported instead of returned.
    /// </summary>
    public float Number(JsonElement obj, string key, string where, float fallback, bool required = false)
    {
        if (!obj.TryGetProperty(key, out var v))
        {
            if (required) Error(where, $"'{key}' is missing");
            return fallback;
        }
        if (v.ValueKind == JsonValueKind.Number && float.IsFinite((float)v.GetDouble())) return (float)v.GetDouble();
        Error(Join(where, key), $"expected a number, found {v.ValueKind.ToString().ToLowerInvariant()}");
        return fallback;
    }

    public bool? Flag(JsonElement obj, string key, string where)
    {
        if (!obj.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Error(Join(where, key), $"expected true or false, found {v.ValueKind.ToString().ToLowerInvariant()}");
        return null;
    }

    /// <summary>
    /// A missing key returns false without an error, so a caller that needs the array must report
    /// its absence itself.
    /// </summary>
    public bool Array(JsonElement obj, string key, string where, out JsonElement array)
    {
        if (!obj.TryGetProperty(key, out array)) return false;
        if (array.ValueKind == JsonValueKind.Array) return true;
        Error(Join(where, key), $"expected an array, found {array.ValueKind.ToString().ToLowerInvariant()}");
        return false;
    }

    /// <summary>
    /// Join("", "states") gives "states", and Join("states[2]", "clip") gives "states[2].clip".
    /// </summary>
    public static string Join(string where, string key) => where.Length == 0 ? key : $"{where}.{key}";

    /// <summary>Content names must not climb out of their folder.</summary>
    public static bool IsSafeName(string name) =>
        name.Length > 0 && !name.Contains("..", StringComparison.Ordinal) && !name.Contains('\\') && !name.Contains(':') && !name.StartsWith('/');
}
