using System.Text.Json;
using Kickabout.Engine.Content;

namespace Kickabout.Engine.Audio;

/// <summary>JSON form of audio clips: a name ("kick" is <c>sounds/kick.wav</c>) or a path with its extension.</summary>
internal static class AudioValueReaders
{
    public static void Register(ContentTypes types) => types.AddValueReader(typeof(SoundClip), ReadClip);

    private static object? ReadClip(JsonElement json, Type type, ContentReadContext ctx)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind == JsonValueKind.String && json.GetString() is { Length: > 0 } name)
            return new SoundClip(name.Contains('.') ? name : $"sounds/{name}.wav");
        ctx.Error($"expected a sound name, found {ValueConverter.Describe(json)}");
        return null;
    }
}
