using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Game;
using Kickabout.Game.Scripts.Config;
using Kickabout.Game.Scripts.Global;
using Kickabout.Desktop.Cli;

namespace Kickabout.Desktop.Hosting;

/// <summary>
/// Loads the scene a run starts with: the boot scene, or <c>--scene NAME</c>. With <c>--level N.M</c>,
/// or a <c>--scene</c> that names a pitch of a level set, the session starts on that sub-level: its
/// position is set as the debug window's jump sets it, and the boot scene loads. Either flag keeps
/// the player's stored place as it was: the run plays from where it jumped in memory only.
/// </summary>
public static class FirstScene
{
    /// <summary>Loads it; on failure says why on standard error and gives the exit code to end with.</summary>
    public static bool TryLoad(GameRuntime runtime, CommandLineOptions options, out int exitCode)
    {
        var name = options.Scene ?? GameSetup.BootScene;
        exitCode = 0;
        if (options.Level is not null || options.Scene is not null)
        {
            LevelJump.KeepStoredPlace(runtime.Prefs);
            if (!TryJump(runtime, options, out bool jumped, out exitCode)) return false;
            if (jumped) name = GameSetup.BootScene;
        }
        if (!runtime.Scenes.Exists(name))
        {
            Console.Error.WriteLine($"kickabout: there is no scene named '{name}'.");
            exitCode = CommandLine.UsageError;
            return false;
        }
        try
        {
            runtime.Scenes.LoadNow(name);
            if (options.Debug) Game.Scripts.Debug.TestDebug.DebugWindow.Open(runtime);
            return true;
        }
        catch (ContentLoadException e)
        {
            Console.Error.WriteLine($"kickabout: the scene '{name}' does not load: {e.Message}");
            exitCode = 1;
            return false;
        }
    }

    /// <summary>The scenes the run's first frames load: the first scene and the session's main scene, which the boot scene loads.</summary>
    public static string[] ScenesToReadAhead(CommandLineOptions options) =>
        options.Scene is { } scene ? [scene, GameSetup.BootScene, Global.MainScene] : [GameSetup.BootScene, Global.MainScene];

    /// <summary>Stores the sub-level that <c>--level</c> (or a level set's <c>--scene</c>) names.</summary>
    private static bool TryJump(GameRuntime runtime, CommandLineOptions options, out bool jumped, out int exitCode)
    {
        jumped = false;
        exitCode = 0;
        LevelsDatabase database;
        try
        {
            database = runtime.Content.GetAsset<LevelsDatabase>(LevelJump.DatabaseName);
        }
        catch (ContentLoadException e)
        {
            if (options.Level is null) return true; // a plain scene needs no level database
            Console.Error.WriteLine($"kickabout: the level database does not load: {e.Message}");
            exitCode = 1;
            return false;
        }
        LevelJump.Position? position;
        if (options.Level is { } text)
        {
            position = LevelJump.Parse(database, text, out var error);
            if (position is null)
            {
                Console.Error.WriteLine($"kickabout: --level {text}: {error}");
                exitCode = CommandLine.UsageError;
                return false;
            }
        }
        else
        {
            position = LevelJump.Find(database, options.Scene!);
            if (position is null) return true;
        }
        LevelJump.Store(runtime.Prefs, position.Value);
        jumped = true;
        return true;
    }
}
