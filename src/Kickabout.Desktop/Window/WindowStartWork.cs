using Kickabout.Desktop.Input;
using Kickabout.Desktop.Rendering;
using Kickabout.Engine.Core;
using Kickabout.Engine.UI;
using Kickabout.Desktop.Rendering.Text;

namespace Kickabout.Desktop.Window;

/// <summary>
/// perf: the part of a window's start that needs no window, done on another thread while the
/// window opens (opening it is most of a start): the runtime is made (its log and preferences
/// read), the content of the first scenes is read ahead, the UI's font is rasterised and the
/// mouse hook's entry points are found and the window's icon is read. The window's thread takes the result once the window is
/// open; nothing else touches the runtime before that.
/// </summary>
internal sealed class WindowStartWork
{
    private readonly Task<(GameRuntime Runtime, FontAtlas? Font)> _work;

    private WindowStartWork(Task<(GameRuntime, FontAtlas?)> work) => _work = work;

    /// <summary>Starts the work on its own thread.</summary>
    public static WindowStartWork Begin(GameRuntimeOptions options, string contentRoot, IReadOnlyList<string> scenesToReadAhead) =>
        new(Task.Factory.StartNew(() => Run(options, contentRoot, scenesToReadAhead), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

    /// <summary>Waits for the work and hands its runtime to this thread; rethrows what went wrong in it.</summary>
    public (GameRuntime Runtime, FontAtlas? Font) Take()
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
            var (runtime, font) = _work.GetAwaiter().GetResult();
            font?.Dispose();
            lastWords?.Invoke(runtime);
            runtime.Dispose();
        }
        catch (Exception)
        {
            // The window's own failure is the one to report.
        }
    }

    private static (GameRuntime, FontAtlas?) Run(GameRuntimeOptions options, string contentRoot, IReadOnlyList<string> scenesToReadAhead)
    {
        var runtime = new GameRuntime(options);
        try
        {
            foreach (var scene in scenesToReadAhead) runtime.Content.ReadAhead(scene);
            WindowEventQueues.Prepare();
            WindowIcon.Prepare();
            return (runtime, FontLibrary.Prepare(contentRoot, FontAsset.DefaultFile));
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
    }
}
