namespace Kickabout.Game.Scripts.Global;

/// <summary>Why the ball was lost: shown under the failure panel, counted in the run summary.</summary>
public enum FailReason
{
    /// <summary>No failure in this attempt (yet).</summary>
    None,
    /// <summary>The ball left the field or fell off the pitch.</summary>
    Out,
    /// <summary>The ball fell into a hole.</summary>
    Hole,
    /// <summary>The ball left the field shortly after a defender touched it.</summary>
    Tackled,
    /// <summary>The ball was lost shortly after the goalkeeper touched it.</summary>
    Saved,
    /// <summary>The ball was lost shortly after a car hit it.</summary>
    Car,
}
