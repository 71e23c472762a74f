namespace Kickabout.Game.Scripts.Global;

/// <summary>How a sub-level ended.</summary>
public enum GameResult
{
    Success = 0,
    Fail = 1,
}
