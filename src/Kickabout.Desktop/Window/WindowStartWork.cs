using Kickabout.Desktop.Input;
using Kickabout.Desktop.Rendering;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.UI;
using Kickabout.Desktop.Rendering.Text;
using Kickabout.Game.Scripts.Config;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Desktop.Window;

/// <summary>
/// perf: the part of a window's start that needs no window, done on other threads while the
/// window opens (opening it is most of a start): the runtime is made (its log and preferences
/// read), the content of the first scenes is read ahead (for a session, the pitch its stored
/// position names too, and the session's scenes are rehearsed, see <see cref="SceneRehearsal"/>),
/// the UI's font is rasterised, the mouse hook's entry points are found and the window's icon is
/// read. The window's thread takes the result once the window is open; nothing else touches the
/// runtime before that.
/// </summary>
internal sealed class WindowStartWork
{
    private readonly Task<(GameRuntime Runtime, FontAtlas? Font, UiShapes Shapes)> _work;

    // The work begun before its host existed (the game's own start), with the runtime it was begun for.
    private static (WindowStartWork Work, GameRuntimeOptions Options)? s_early;

    private WindowStartWork(Task<(GameRuntime, FontAtlas?, UiShapes)> work) => _work = work;

    /// <summary>Starts the work on its own threads.</summary>
    public static WindowStartWork Begin(GameRuntimeOptions options, string contentRoot, WindowHostOptions hostOptions)
    {
        var firstPitch = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (hostOptions.RehearseSession && options.Content.FolderRoot is { } root)
            SceneRehearsal.Begin(Global.MainScene, root, options.Types, firstPitch.Task);
        return new(Task.Factory.StartNew(() => Run(options, contentRoot, hostOptions, firstPitch), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
    }

    /// <summary>Begins the work before its window host is made (on any thread); the host made next with the same options takes it (<see cref="TakeEarly"/>).</summary>
    public static void BeginEarly(GameRuntimeOptions options, string contentRoot, WindowHostOptions hostOptions)
    {
        s_early?.Work.Abandon();
        s_early = (Begin(options, contentRoot, hostOptions), options);
    }

    /// <summary>The work begun early for these runtime options, or null (and one begun for others abandoned).</summary>
    public static WindowStartWork? TakeEarly(GameRuntimeOptions options)
    {
        if (s_early is not { } early) return null;
        s_early = null;
        if (ReferenceEquals(early.Options, options)) return early.Work;
        early.Work.Abandon();
        return null;
    }

    /// <summary>Waits for the work and hands its runtime to this thread; rethrows what went wrong in it.</summary>
    public (GameRuntime Runtime, FontAtlas? Font, UiShapes Shapes) Take()
    {
        var result = _work.GetAwaiter().GetResult();
        result.Runtime.MakeCurrent();
        return result;
    }

    /// <summary>The window did not open: waits for the work, lets <paramref name="lastWords"/> use its runtime (to log why), and frees what it made.</summary>
    public void Abandon(Action<GameRuntime>? lastWords = null)
    {
        try
        {
            var (runtime, font, shapes) = _work.GetAwaiter().GetResult();
            font?.Dispose();
            shapes.Dispose();
            lastWords?.Invoke(runtime);
            runtime.Dispose();
        }
        catch (Exception)
        {
            // The window's own failure is the one to report.
        }
    }

    private static (GameRuntime, FontAtlas?, UiShapes) Run(GameRuntimeOptions options, string contentRoot, WindowHostOptions hostOptions, TaskCompletionSource<string?> firstPitch)
    {
        GameRuntime? runtime = null;
        try
        {
            runtime = new GameRuntime(options);
            foreach (var scene in hostOptions.ScenesToReadAhead) runtime.Content.ReadAhead(scene);
            var pitch = hostOptions.RehearseSession ? SavedPitch(runtime) : null;
            firstPitch.TrySetResult(pitch);
            if (pitch is not null) runtime.Content.ReadAhead(pitch);
            WindowEventQueues.Prepare();
            WindowIcon.Prepare();
            return (runtime, FontLibrary.Prepare(contentRoot, FontAsset.DefaultFile), UiShapes.Make());
        }
        catch
        {
            firstPitch.TrySetResult(null);
            runtime?.Dispose();
            throw;
        }
    }

    /// <summary>The pitch the session will load first, as the stored position names it (null when it cannot tell).</summary>
    private static string? SavedPitch(GameRuntime runtime)
    {
        try
        {
            return LevelJump.SavedScene(runtime.Prefs, runtime.Content.GetAsset<LevelsDatabase>(LevelJump.DatabaseName));
        }
        catch (ContentLoadException)
        {
            return null; // the session's own load reports it
        }
    }
}
