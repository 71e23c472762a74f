using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Persistence;
using Kickabout.Game;
using Kickabout.Desktop.Cli;
using Kickabout.Desktop.Hosting;
using Kickabout.Desktop.Platform;

namespace Kickabout.Desktop;

public static class Program
{
    /// <summary>Set to 1 to make the game throw once it has started: checks that a crash leaves its file.</summary>
    public const string TestCrashVariable = "KICKABOUT_TEST_CRASH";

    public static int Main(string[] args)
    {
        WindowsConsole.Attach(); // before anything prints: a windowed program prints to the console it was started from
        // Output goes through a queue of its own: a terminal or pipe that does not read never stops the game.
        StandardStreams.Install();
        CrashReport.Install();
        try
        {
            return Run(args);
        }
        finally
        {
            StandardStreams.Drain();
        }
    }

    private static int Run(string[] args)
    {
        // perf: the content's types are found by reflection over the game's assemblies, which
        // needs nothing from the command line: it runs while the command line is parsed, and so
        // does growing the runtime's cast cache, which would otherwise allocate in some frame.
        var types = Task.Run(static () =>
        {
            var registered = GameSetup.RegisterTypes(new ContentTypes());
            CastCacheWarmUp.Run(typeof(ContentTypes).Assembly, typeof(GameSetup).Assembly);
            return registered;
        });
        if (!Window.EarlyWindow.Wanted(args)) return CommandLine.Run(args, options => Start(options, types, launch: true).Code);

        // perf: the window opens on this thread while the command line is read and the data
        // folder, content and runtime are made on others; the game runs here once both are done.
        Started? started = null;
        var preparing = Task.Run(() => CommandLine.Run(args, options =>
        {
            started = Start(options, types, launch: false);
            return started.Code;
        }));
        Window.EarlyWindow.Open(args);
        int code = preparing.GetAwaiter().GetResult();
        try
        {
            if (started?.Launch is not { } launch) return code;
            using (started.Lock) return launch();
        }
        finally
        {
            Window.EarlyWindow.Close(); // a start that ended before its window was taken
        }
    }

    /// <summary>A start made ready: the run to launch on the window's thread (null when it ended already, with <see cref="Code"/>) and the data folder's lock it holds.</summary>
    private sealed record Started(int Code, Func<int>? Launch = null, IDisposable? Lock = null);

    /// <summary>
    /// Readies the run (data folder, its lock, content, runtime options) and, with <paramref name="launch"/>,
    /// runs it at once; without, hands the run back to be launched on the window's thread (the
    /// window's start work already begun).
    /// </summary>
    private static Started Start(CommandLineOptions options, Task<ContentTypes> types, bool launch)
    {
        string dataFolder;
        try
        {
            dataFolder = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Started(StartFailure.Report($"cannot use the data folder: {e.Message}", null, CommandLine.UsageError));
        }

        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryAcquire(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Started(StartFailure.Report($"cannot use the data folder '{dataFolder}': {DataFile.Reason(e)}.", null, CommandLine.UsageError));
        }
        if (folderLock is null)
        {
            return new Started(StartFailure.Report($"the data folder '{dataFolder}' is in use by another Kickabout; close that one first, or give this one its own folder with --data-dir DIR.", dataFolder, CommandLine.UsageError));
        }
        var heldLock = folderLock;
        Started run;
        try
        {
            run = Ready(options, types, heldLock, dataFolder);
        }
        catch
        {
            heldLock.Dispose();
            throw;
        }
        if (run.Launch is null)
        {
            heldLock.Dispose();
            return run;
        }
        if (!launch) return run with { Lock = heldLock };
        using (heldLock) return new Started(run.Launch());
    }

    private static Started Ready(CommandLineOptions options, Task<ContentTypes> types, DataFolderLock heldLock, string dataFolder)
    {
        CrashReport.UseDataFolder(dataFolder);
        if (CrashReport.TakePending(dataFolder) is { } crash)
        {
            Console.Error.WriteLine($"kickabout: the last run stopped on an error; what happened is in {crash}");
            LogFile.Append(dataFolder, "warning", $"The last run stopped on an error; what happened is in {crash}");
        }

        SdkEventLog.Start(dataFolder);

        GameContent content;
        try
        {
            content = GameContent.Open(FolderContentSource.FindDefault(), dataFolder);
        }
        catch (DirectoryNotFoundException e)
        {
            return new Started(StartFailure.Report(e.Message, dataFolder, 1));
        }
        if (Environment.GetEnvironmentVariable(TestCrashVariable) == "1") throw new InvalidOperationException($"A crash asked for with {TestCrashVariable}=1.");

        var runtimeOptions = new GameRuntimeOptions
        {
            Content = content,
            Types = types.GetAwaiter().GetResult(),
            DataFolder = dataFolder,
            FolderLock = heldLock,
            Seed = options.Seed,
        };

        if (options.Headless && options.Screenshot is not null)
        {
            Console.Error.WriteLine("kickabout: --screenshot needs the window; run without --headless (under xvfb-run -a on a machine without a display).");
            return new Started(CommandLine.UsageError);
        }
        if (options.Headless) return new Started(0, () => HeadlessRunner.Run(options, runtimeOptions, Console.Out));

        Window.WindowRunner.BeginStartWork(options, runtimeOptions);
        return new Started(0, () => Window.WindowRunner.Run(options, runtimeOptions, Console.Out));
    }
}
