using Kickabout.Engine.Content;

namespace Kickabout.Game.Scripts.Config;

/// <summary>The authored list of levels, in the order of the first loop through them.</summary>
public sealed class LevelsDatabase : ConfigAsset
{
    /// <summary>When set, every level set that names a bonus scene ends with that extra sub-level.</summary>
    public bool bonusLevelsEnabled;

    /// <summary>The levels; a level's index is its position here.</summary>
    public List<LevelSet?> levelSets = new();

    /// <summary>How many level sets take part in the repeat loop. Counted when the asset is loaded.</summary>
    public int RepeatableLevelsCount { get; set; }

    /// <summary>The number of level sets.</summary>
    public int Count => levelSets?.Count ?? 0;

    protected override void OnEnabled() => CalculateRepeatableLevelsCount();

    public void CalculateRepeatableLevelsCount()
    {
        int count = 0;
        if (levelSets is not null)
            foreach (var set in levelSets)
                if (set is { repeatable: true }) count++;
        RepeatableLevelsCount = count;
    }

    /// <summary>1 when <paramref name="levelSet"/> ends with a bonus sub-level, else 0.</summary>
    public int BonusFlag(LevelSet levelSet) => bonusLevelsEnabled && levelSet.HasBonusScene ? 1 : 0;
}
