namespace Kickabout.Engine.Platform;

/// <summary>
/// The game window as the game may steer it: full screen on or off, the frame rate, and
/// quitting. Hosts with a window set one as a runtime service; headless runs have none.
/// </summary>
public interface IWindowControl
{
    /// <summary>Whether the window fills the screen.</summary>
    bool IsFullScreen { get; }

    /// <summary>Switches full screen on or off (and remembers the choice for the next start).</summary>
    void SetFullScreen(bool on);

    /// <summary>How fast the window draws.</summary>
    FrameLimit FrameLimit { get; }

    /// <summary>Changes how fast the window draws (and remembers the choice for the next start).</summary>
    void SetFrameLimit(FrameLimit limit);

    /// <summary>Closes the window at the end of this frame; the game ends as if the player closed it.</summary>
    void Quit();
}
