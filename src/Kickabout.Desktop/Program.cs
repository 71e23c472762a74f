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
        return CommandLine.Run(args, options => Start(options, types));
    }

    private static int Start(CommandLineOptions options, Task<ContentTypes> types)
    {
        string dataFolder;
        try
        {
            dataFolder = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return StartFailure.Report($"cannot use the data folder: {e.Message}", null, CommandLine.UsageError);
        }

        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryAcquire(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return StartFailure.Report($"cannot use the data folder '{dataFolder}': {DataFile.Reason(e)}.", null, CommandLine.UsageError);
        }
        if (folderLock is null)
        {
            return StartFailure.Report($"the data folder '{dataFolder}' is in use by another Kickabout; close that one first, or give this one its own folder with --data-dir DIR.", dataFolder, CommandLine.UsageError);
        }
        using var heldLock = folderLock;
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
            return StartFailure.Report(e.Message, dataFolder, 1);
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
            return CommandLine.UsageError;
        }
        if (options.Headless) return HeadlessRunner.Run(options, runtimeOptions, Console.Out);

        return Window.WindowRunner.Run(options, runtimeOptions, Console.Out);
    }
}
