namespace Kickabout.Game.Scripts.Global;

public sealed partial class LevelManager
{
    // Guards for what the authored data or the store cannot be trusted with.

    /// <summary>
    /// Where the position that names no scene comes from, for the line before the fixed error: an
    /// entry of a level set authored without a name, or a stored position or order that does not
    /// fit the level set (a damaged preference file).
    /// </summary>
    private string WhyNoScene()
    {
        var levelSet = IsFirstLevelLoop ? GetCurrLevelSetSequenced() : GetCurrLevelSetShuffled();
        if (levelSet is null)
            return $"Level {Level + 1} has no level set in {levelsDatabase!.SourceFile}, field 'levelSets'.";
        int n = IsFirstLevelLoop ? SubLevel : SubLevel < SubLevelSequence.Length ? SubLevelSequence[SubLevel] : -1;
        if (n >= 0 && n < levelSet.LevelCount)
            return $"{levelSet.SourceFile}, field 'scenes[{n}].name': the entry names no scene.";
        return $"The stored position, level {Level + 1}-{SubLevel + 1} (in {Prefs.Description}), lies past the end of {levelSet.SourceFile}.";
    }

    /// <summary>False, with a logged reason, when the database cannot give a scene for the current level at all.</summary>
    private bool CanPlay()
    {
        if (levelsDatabase is null)
        {
            Runtime.Log.Error($"{this}: no level database is set; no level can be loaded.");
            return false;
        }
        if (LevelCount == 0)
        {
            Runtime.Log.Error($"The level database '{levelsDatabase.AssetName}' ({levelsDatabase.SourceFile}) holds no level set; no level can be loaded.");
            return false;
        }
        if (!IsFirstLevelLoop && RepeatableLevelsCount <= 0)
        {
            Runtime.Log.Error($"The level database '{levelsDatabase.AssetName}' ({levelsDatabase.SourceFile}) has no repeatable level set, so nothing can be played after its {LevelCount} levels (now at level {Level + 1}).");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Enough skips to walk the rest of the first loop and one whole repeat pass, which reaches
    /// every entry that can ever be played; beyond that no entry names a scene.
    /// </summary>
    internal int SkipLimit()
    {
        var sets = levelsDatabase?.levelSets;
        if (sets is null) return 0;
        long entries = 0;
        foreach (var set in sets)
            if (set is not null) entries += set.LevelCount + levelsDatabase!.BonusFlag(set) + 1;
        return (int)Math.Min(int.MaxValue, 2 * entries + 2);
    }

    /// <summary>The store may hold values the game never writes; a negative position is reset to a sound one.</summary>
    private void RepairPosition()
    {
        if (Level < 0)
        {
            Runtime.Log.Error($"Stored level {Level} is negative; starting again from level 1 (in {Prefs.Description}).");
            Level = 0;
            SubLevel = 0;
            Prefs.SetInt(LevelKey, Level);
            Prefs.SetInt(SubLevelKey, SubLevel);
        }
        if (SubLevel < 0)
        {
            Runtime.Log.Error($"Stored sub-level {SubLevel} is negative; starting level {Level + 1} from its first sub-level (in {Prefs.Description}).");
            SubLevel = 0;
            Prefs.SetInt(SubLevelKey, SubLevel);
        }
        if (TotalSubLevel < 1)
        {
            Runtime.Log.Error($"Stored running sub-level number {TotalSubLevel} is below 1; counting on from 1 (in {Prefs.Description}).");
            TotalSubLevel = 1;
            Prefs.SetInt(TotalSubLevelKey, TotalSubLevel);
        }
    }

    /// <summary>The stored int, or <paramref name="fallback"/> when absent; a value of another type is logged and ignored.</summary>
    private int ReadStoredInt(string key, int fallback)
    {
        if (!Prefs.HasKey(key)) return fallback;
        // The store answers the default for a text; two different defaults tell a text from a number.
        int value = Prefs.GetInt(key, int.MinValue);
        if (value == int.MinValue && Prefs.GetInt(key, int.MaxValue) == int.MaxValue)
        {
            Runtime.Log.Error($"Stored '{key}' is \"{Shorten(Prefs.GetString(key))}\", not a number; using {fallback} (in {Prefs.Description}).");
            return fallback;
        }
        return value;
    }

    // Stored text goes into the log; keep a damaged or hostile value to one short line.
    private static string Shorten(string text)
    {
        var shown = text.Length > 40 ? text[..40] + "..." : text;
        return string.Create(shown.Length, shown, static (span, source) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = char.IsControl(source[i]) ? '?' : source[i];
        });
    }
}
