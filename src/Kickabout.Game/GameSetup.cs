using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game;

/// <summary>How a host starts the game: the types content may name and the first scene.</summary>
public static class GameSetup
{
    /// <summary>The scene the executable loads first.</summary>
    public const string BootScene = "Boot";

    /// <summary>Registers the game's component and asset types with the content loader.</summary>
    public static ContentTypes RegisterTypes(ContentTypes types) => types.AddAssembly(typeof(GameSetup).Assembly);

    /// <summary>What the session looks like now, for the run summary and tests.</summary>
    public static SessionSnapshot Snapshot(GameRuntime runtime)
    {
        runtime.MakeCurrent();
        var session = GameManager.Instance;
        var levels = session?.levelManager;
        if (session is null || levels is null) return SessionSnapshot.Empty;
        return new SessionSnapshot(session.State.ToString(), levels.Level, levels.SubLevel, levels.TotalSubLevel);
    }
}
