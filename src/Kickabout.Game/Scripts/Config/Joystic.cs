namespace Kickabout.Game.Scripts.Config;

/// <summary>Drag tuning of the ball.</summary>
public sealed class Joystic
{
    /// <summary>Fraction of the screen width.</summary>
    public float size;

    /// <summary>Fraction of the screen width; the joystick's radius is (dragSize - size) x screen width.</summary>
    public float dragSize;

    /// <summary>Ground speed at full stick deflection, world units per second.</summary>
    public float ballMaxSpeed;
}
