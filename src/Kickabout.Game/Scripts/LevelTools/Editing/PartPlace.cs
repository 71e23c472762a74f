namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>Where a part of the editor's palette goes in a pitch, and what placing it takes care of.</summary>
public enum PartPlace
{
    /// <summary>On the playing surface, under the pitch's "level" (or the variant being edited).</summary>
    Level,
    /// <summary>Beside the pitch's Root, as the ball and the opponents stand.</summary>
    Top,
    /// <summary>The one goalkeeper, on the goal line.</summary>
    Keeper,
    /// <summary>A road across the pitch at a fence segment, which it switches off on both sides.</summary>
    Road,
    /// <summary>A flag to pass before the shot, listed in the goal's marks in the order placed.</summary>
    Mark,
    /// <summary>A coin, under the pitch's coins (shown at the first frame).</summary>
    Coin,
}
