using Kickabout.Engine;
using Kickabout.Engine.Content;
using Kickabout.Game;

namespace Kickabout.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args, Start);

    private static int Start(CommandLineOptions options)
    {
        string dataFolder;
        try
        {
            dataFolder = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"kickabout: cannot use the data folder: {e.Message}");
            return CommandLine.UsageError;
        }

        SdkEventLog.Start(dataFolder);

        FolderContentSource content;
        try
        {
            content = FolderContentSource.FindDefault();
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine($"kickabout: {e.Message}");
            return 1;
        }

        var runtimeOptions = new GameRuntimeOptions
        {
            Content = content,
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            DataFolder = dataFolder,
            Seed = options.Seed,
        };

        if (options.Headless) return HeadlessRunner.Run(options, runtimeOptions, Console.Out);

        Console.Error.WriteLine("kickabout: the window is not available in this build yet; run with --headless.");
        return 1;
    }
}
