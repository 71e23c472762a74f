using System.Numerics;

namespace Kickabout.Desktop.Input;

/// <summary>One gamepad as one frame saw it: its stick (the d-pad folded in, dead zone applied) and the buttons the game uses.</summary>
internal readonly record struct GamepadSnapshot(bool Available, Vector2 Stick, bool South, bool East, bool Start)
{
    /// <summary>Whether the pad did something since <paramref name="before"/>: a button went down or the stick was pushed.</summary>
    public bool MovedSince(GamepadSnapshot before)
    {
        if (!Available) return false;
        if (South && !before.South || East && !before.East || Start && !before.Start) return true;
        const float pushed = 0.5f;
        return Stick.LengthSquared() > pushed * pushed && before.Stick.LengthSquared() <= pushed * pushed;
    }
}
