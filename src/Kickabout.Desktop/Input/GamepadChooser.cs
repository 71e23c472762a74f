namespace Kickabout.Desktop.Input;

/// <summary>
/// Picks the gamepad that plays when several are connected: none until one moves (a button
/// pressed, the stick pushed), then the last one that moved. Two that move in the same frame:
/// the one already playing stays, else the first. A pad that goes away stops playing.
/// </summary>
internal sealed class GamepadChooser
{
    /// <summary>Gamepads raylib reports.</summary>
    public const int MaxPads = 4;

    private readonly GamepadSnapshot[] _before = new GamepadSnapshot[MaxPads];

    /// <summary>The pad that plays, or -1.</summary>
    public int Active { get; private set; } = -1;

    /// <summary>Takes this frame's pads (index = pad number) and returns the one that plays, or -1.</summary>
    public int Choose(ReadOnlySpan<GamepadSnapshot> pads)
    {
        int moved = -1;
        for (int i = 0; i < MaxPads; i++)
        {
            var now = i < pads.Length ? pads[i] : default;
            if (!now.Available && Active == i) Active = -1;
            if (now.MovedSince(_before[i]) && (moved < 0 || i == Active)) moved = i;
            _before[i] = now;
        }
        if (moved >= 0) Active = moved;
        return Active;
    }
}
