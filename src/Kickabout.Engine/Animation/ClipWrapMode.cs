namespace Kickabout.Engine.Animation;

/// <summary>What a clip player's state does at the end of its clip.</summary>
public enum ClipWrapMode
{
    /// <summary>The player's own wrap mode, and without one the clip's loop flag (loop or once).</summary>
    Default,
    /// <summary>Plays to the end, shows the last pose, then stops and rewinds.</summary>
    Once,
    /// <summary>Starts again from the beginning.</summary>
    Loop,
    /// <summary>Plays forward, then backward, then forward again.</summary>
    PingPong,
    /// <summary>Plays to the end and keeps playing there, holding the last pose.</summary>
    ClampForever,
}
