using Kickabout.Engine;

namespace Kickabout.Game;

/// <summary>
/// The session controller: one lives per game and survives scene loads. Scene objects of a
/// sub-level find it through <see cref="Instance"/>.
/// </summary>
public sealed class GameManager : Behaviour
{
    // One game runs per thread; tests run several games side by side, each on its own thread.
    [ThreadStatic] private static GameManager? instance;

    public LevelManager? levelManager;

    /// <summary>
    /// The live session controller of the game running on this thread. When none is recorded, or
    /// the recorded one was destroyed, the loaded scenes are searched and the find recorded. Null
    /// when there is none.
    /// </summary>
    public static GameManager? Instance
    {
        get
        {
            var runtime = GameRuntime.Current;
            if (runtime is null) return null;
            if (instance is null || instance.IsDestroyed || instance.Runtime != runtime)
                instance = runtime.FindFirst<GameManager>();
            return instance;
        }
    }

    /// <summary>True while the levels are played for the first time, in database order.</summary>
    public bool IsFirstLevelLoop => levelManager is not null && levelManager.IsFirstLevelLoop;
}
