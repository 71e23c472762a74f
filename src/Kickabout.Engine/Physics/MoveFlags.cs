namespace Kickabout.Engine.Physics;

/// <summary>Which sides of a character controller touched something during a move.</summary>
[Flags]
public enum MoveFlags
{
    /// <summary>Nothing was touched.</summary>
    None = 0,
    /// <summary>Something blocked the move sideways (a wall).</summary>
    Sides = 1,
    /// <summary>Something above was touched (a ceiling).</summary>
    Above = 2,
    /// <summary>Something below was touched: the controller stands.</summary>
    Below = 4,
}
