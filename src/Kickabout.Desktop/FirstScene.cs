using Kickabout.Engine;
using Kickabout.Engine.Content;
using Kickabout.Game;

namespace Kickabout.Desktop;

/// <summary>Loads the scene a run starts with: <c>--scene NAME</c>, else the boot scene.</summary>
public static class FirstScene
{
    /// <summary>Loads it; on failure says why on standard error and gives the exit code to end with.</summary>
    public static bool TryLoad(GameRuntime runtime, CommandLineOptions options, out int exitCode)
    {
        var name = options.Scene ?? GameSetup.BootScene;
        exitCode = 0;
        if (!runtime.Scenes.Exists(name))
        {
            Console.Error.WriteLine($"kickabout: there is no scene named '{name}'.");
            exitCode = CommandLine.UsageError;
            return false;
        }
        try
        {
            runtime.Scenes.LoadNow(name);
            if (options.Debug) Game.TestDebug.DebugWindow.Open(runtime);
            return true;
        }
        catch (ContentLoadException e)
        {
            Console.Error.WriteLine($"kickabout: the scene '{name}' does not load: {e.Message}");
            exitCode = 1;
            return false;
        }
    }
}
