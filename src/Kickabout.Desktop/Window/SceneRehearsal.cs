using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Desktop.Window;

/// <summary>
/// perf: readies a fresh process for its first load of a scene. The first build of a scene in a
/// process takes several times as long as the next one (its code runs for the first time, types
/// load, field tables are made); a window takes a tenth of a second or more to open, and in that
/// time this builds the scene once in a throwaway runtime of its own, on another thread, and
/// drops it, so that the game's own load finds the code ready. The throwaway runtime shares with
/// the game's only the process-wide caches, which serve runtimes on several threads (the tests
/// run games side by side), and the registry of content types, which is only read once made; it
/// has its own content reader, no data folder, writes nothing and is never stepped, so only the
/// scene's when-created steps run. Only for scenes whose creation calls no platform service: the
/// main scene and pitches, not the boot scene (which starts the SDK). A second scene (the pitch
/// the session will load first, known once the game's preferences are read) is built after the
/// first, in the same runtime, as a session would.
/// </summary>
internal static class SceneRehearsal
{
    /// <summary>
    /// Starts building <paramref name="sceneName"/> from the content folder <paramref name="contentRoot"/>
    /// on its own thread, then the scene that <paramref name="thenScene"/> names when it names one;
    /// nothing waits for it. Ends true when the scenes were built without errors.
    /// </summary>
    public static Task<bool> Begin(string sceneName, string contentRoot, ContentTypes types, Task<string?>? thenScene = null) =>
        Task.Factory.StartNew(() => Run(sceneName, contentRoot, types, thenScene), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static bool Run(string sceneName, string contentRoot, ContentTypes types, Task<string?>? thenScene)
    {
        try
        {
            var options = new GameRuntimeOptions
            {
                Content = new FolderContentSource(contentRoot),
                Types = types,
                LogToStandardError = false,
                Seed = 0,
            };
            using var runtime = new GameRuntime(options);
            runtime.Scenes.LoadNow(sceneName);
            if (thenScene?.GetAwaiter().GetResult() is { } next && runtime.Scenes.Exists(next)) runtime.Scenes.LoadNow(next);
            return runtime.Log.ErrorCount == 0;
        }
        catch (Exception)
        {
            // A scene that does not build here fails in the game's own load too, which reports it.
            return false;
        }
    }
}
