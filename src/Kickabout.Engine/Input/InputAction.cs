namespace Kickabout.Engine.Input;

/// <summary>What the player does in play, each on a key of their choice (see <see cref="KeyBindings"/>).</summary>
public enum InputAction
{
    /// <summary>Steer toward the goal (the arrow up steers too).</summary>
    SteerUp,
    /// <summary>Steer back (the arrow down steers too).</summary>
    SteerDown,
    /// <summary>Steer left (the arrow left steers too).</summary>
    SteerLeft,
    /// <summary>Steer right (the arrow right steers too).</summary>
    SteerRight,
    /// <summary>Kick (the gamepad's A kicks too).</summary>
    Kick,
    /// <summary>Open and close the pause menu (Escape and the gamepad's Start do too).</summary>
    Pause,
}
