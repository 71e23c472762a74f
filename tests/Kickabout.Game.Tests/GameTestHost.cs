using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;

namespace Kickabout.Game.Tests;

/// <summary>
/// Builds a headless game for a test in one line: the game's component types, a fixed seed, and
/// the log kept to the runtime (errors are counted, not printed).
/// </summary>
internal static class GameTestHost
{
    /// <summary>
    /// A host over <paramref name="content"/>, or over the repository's content when it is null;
    /// <paramref name="types"/> adds the test's own component types.
    /// </summary>
    public static HeadlessHost Create(IContentSource? content = null, string? dataFolder = null, int seed = 1, Action<ContentTypes>? types = null) =>
        new(Options(content, dataFolder, seed, types));

    /// <summary>The options <see cref="Create"/> builds its runtime from, for a runtime or a window of the test's own.</summary>
    public static GameRuntimeOptions Options(IContentSource? content = null, string? dataFolder = null, int seed = 1, Action<ContentTypes>? types = null)
    {
        var contentTypes = GameSetup.RegisterTypes(new ContentTypes());
        types?.Invoke(contentTypes);
        return new GameRuntimeOptions
        {
            Content = content ?? FolderContentSource.FindDefault(),
            Types = contentTypes,
            DataFolder = dataFolder,
            Seed = seed,
            LogToStandardError = false,
        };
    }
}
