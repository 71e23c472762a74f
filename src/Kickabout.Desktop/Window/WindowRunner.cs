using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Desktop.Cli;
using Kickabout.Desktop.Hosting;
using Kickabout.Desktop.Platform;
using Kickabout.Desktop.Summary;

namespace Kickabout.Desktop.Window;

/// <summary>Runs the game in its window until it is closed (or for <c>--frames</c> frames), taking the asked-for screenshot on the way.</summary>
public static class WindowRunner
{
    /// <summary>
    /// perf: begins the part of the window's start that needs no window (the runtime, the first
    /// scenes read ahead and rehearsed, the font), on other threads, for the host that <see cref="Run"/>
    /// makes next with the same runtime options. Called while the window opens.
    /// </summary>
    public static void BeginStartWork(CommandLineOptions options, GameRuntimeOptions runtimeOptions)
    {
        var hostOptions = HostOptions(options);
        WindowStartWork.BeginEarly(runtimeOptions, WindowHost.ContentRootFor(runtimeOptions, hostOptions), hostOptions);
    }

    private static WindowHostOptions HostOptions(CommandLineOptions options) => options.Edit
        ? new WindowHostOptions { Width = Editor.EditorScreen.Width, Height = Editor.EditorScreen.Height, RememberPlace = false, Title = "Kickabout: pitch editor", FitsMonitor = true }
        : new WindowHostOptions { ScenesToReadAhead = FirstScene.ScenesToReadAhead(options), RehearseSession = true, FitsMonitor = true };

    public static int Run(CommandLineOptions options, GameRuntimeOptions runtimeOptions, TextWriter output)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null) return StartFailure.Report($"cannot open a window: {problem}. To fix it, {DisplayCheck.Advice}.", runtimeOptions.DataFolder, 1);
        var sdkCallsBefore = SdkEventCounts.Read();
        WindowHost opened;
        try
        {
            opened = new WindowHost(runtimeOptions, HostOptions(options));
        }
        catch (WindowOpenException e)
        {
            return StartFailure.Report(e.Message, runtimeOptions.DataFolder, 1);
        }
        using var host = opened;
        var runtime = host.Runtime;
        runtime.SetService<Engine.Platform.IWebBrowser>(new Platform.DesktopWebBrowser(runtime.Log));
        var content = runtimeOptions.Content as GameContent;
        content?.Attach(runtime);
        using var editor = content is null ? null : new Editor.EditorLauncher(host, content, quitOnClose: options.Edit);
        if (editor is not null) runtime.SetService<Game.Scripts.LevelTools.Editing.IPitchEditorLauncher>(editor);
        if (options.Edit) editor?.Open(options.EditPitch);
        else if (!FirstScene.TryLoad(runtime, options, out int failure)) return failure;

        int screenshotFrame = options.ScreenshotFrame ?? 1;
        int? lastFrame = options.Frames;
        if (options.Screenshot is not null && lastFrame is not null) lastFrame = Math.Max(lastFrame.Value, screenshotFrame);
        Rendering.FrameCapture? screenshot = null;
        var meter = new FrameMeter(runtime);
        var bot = Autoplay.Bots.CreateFor(options, runtime);
        var fails = new FailTally();
        // The start's clock stops when the first playable frame is shown: that frame goes out
        // without waiting for the frame rate's next tick, and the run ends after it.
        bool playable = false;
        if (options.UntilPlayable)
            host.Renderer.BeforeShow = () =>
            {
                if (!PlayableCheck.IsPlayable(runtime)) return;
                playable = true;
                Raylib_cs.Raylib.SetTargetFPS(0);
            };
        while (!host.CloseRequested && (lastFrame is null || meter.Frames < lastFrame))
        {
            fails.Watch(runtime);
            if (options.Screenshot is not null && runtime.Time.FrameCount + 1 == screenshotFrame) screenshot = host.RequestScreenshot(options.Screenshot);
            if (bot is not null)
            {
                var (position, down) = bot.Decide(runtime);
                host.Input.InjectMouse(Input.RaylibInput.ToScreen(position, runtime.Input.ScreenHeight), down);
            }
            meter.BeginFrame();
            host.RunFrame();
            editor?.AfterFrame();
            meter.EndFrame();
            if (playable) break;
        }

        if (screenshot is { IsDone: false } && options.Screenshot is not null)
        {
            Console.Error.WriteLine($"kickabout: the window closed before frame {screenshotFrame}; no screenshot written.");
            return 1;
        }
        if (screenshot?.Error is { } error)
        {
            Console.Error.WriteLine($"kickabout: {error}");
            return 1;
        }
        fails.Watch(runtime);
        if (options.Summary) output.WriteLine((HeadlessRunner.Summarise(runtime, meter, fails, sdkCallsBefore) with { MouseEvents = host.Input.MouseEventPath }).ToJson());
        return 0;
    }
}
