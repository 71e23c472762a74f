namespace Kickabout.Game;

/// <summary>The session's state and position at one moment.</summary>
public sealed record SessionSnapshot(string State, int Level, int SubLevel, int TotalSubLevel)
{
    public static SessionSnapshot Empty { get; } = new("None", 0, 0, 0);
}
