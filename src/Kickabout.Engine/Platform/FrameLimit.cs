namespace Kickabout.Engine.Platform;

/// <summary>How fast the window draws, as the player chose in the settings.</summary>
public enum FrameLimit
{
    /// <summary>In step with the monitor (vertical sync), no cap of its own.</summary>
    VSync,
    /// <summary>At most 30 frames a second.</summary>
    Fps30,
    /// <summary>At most 60 frames a second (the game's own rate).</summary>
    Fps60,
    /// <summary>At most 120 frames a second.</summary>
    Fps120,
    /// <summary>As fast as the machine draws.</summary>
    Unlimited,
}
