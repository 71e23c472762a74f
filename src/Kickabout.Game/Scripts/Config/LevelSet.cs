using Kickabout.Engine.Content;

namespace Kickabout.Game.Config;

/// <summary>One level: a short ordered run of sub-level scenes, and an optional bonus scene after them.</summary>
public sealed class LevelSet : ConfigAsset
{
    /// <summary>Played again in the repeat loop once every level has been played.</summary>
    public bool repeatable;

    /// <summary>In the repeat loop, the regular scenes come in a random order instead of the authored one.</summary>
    public bool shuffleStagesIfRepeated;

    /// <summary>The bonus sub-level after the regular ones; an empty name means none.</summary>
    public Scene? bonusLevel;

    /// <summary>The regular sub-level scenes in authored order.</summary>
    public List<Scene?> scenes = new();

    /// <summary>The number of regular scenes; the bonus scene is not counted.</summary>
    public int LevelCount => scenes?.Count ?? 0;

    /// <summary>True when a bonus scene is named (whether bonus levels are switched on is the database's call).</summary>
    public bool HasBonusScene => !Scene.IsEmpty(bonusLevel);

    /// <summary>The regular scene at 0-based position <paramref name="levelNum"/>; callers keep it inside the list.</summary>
    public Scene? GetLevel(int levelNum) => scenes[levelNum];
}
