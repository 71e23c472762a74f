using System.Globalization;
using Kickabout.Engine.Persistence;
using Kickabout.Game.Scripts.Config;

namespace Kickabout.Game.Scripts.Global;

/// <summary>
/// Positions of the first loop by their one-based numbers ("2.3" is level set 2, sub-level 3;
/// "2.B" its bonus sub-level) or by the name of their scene, and the jump to one: the level
/// manager's stored position is set, as the debug window does, and read at the next start.
/// </summary>
public static class LevelJump
{
    /// <summary>The level database that the main scene's level manager plays.</summary>
    public const string DatabaseName = "LevelsDatabase";

    /// <summary>One sub-level of the first loop: its label ("1.2", "2.B"), scene and 0-based position.</summary>
    public readonly record struct Position(string Label, string Scene, int Level, int SubLevel, bool IsBonus);

    /// <summary>Every sub-level of the first loop in play order, bonus sub-levels included where they are played.</summary>
    public static List<Position> FirstLoop(LevelsDatabase database)
    {
        var positions = new List<Position>();
        for (int level = 0; level < database.Count; level++)
        {
            var set = database.levelSets[level];
            if (set is null) continue;
            for (int sub = 0; sub < set.LevelCount; sub++)
            {
                var name = set.GetLevel(sub)?.name;
                if (!string.IsNullOrEmpty(name)) positions.Add(new Position(Label(level, sub, false), name, level, sub, false));
            }
            if (database.BonusFlag(set) == 1)
                positions.Add(new Position(Label(level, set.LevelCount, true), set.bonusLevel!.name ?? "", level, set.LevelCount, true));
        }
        return positions;
    }

    /// <summary>
    /// The position written "N.M" or "N.B". Null with <paramref name="error"/> saying why when the
    /// text is malformed or names no sub-level of the database.
    /// </summary>
    public static Position? Parse(LevelsDatabase database, string text, out string error)
    {
        error = "";
        var parts = text.Trim().Split('.');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int levelNumber) || levelNumber < 1)
        {
            error = $"'{text}' is no level: write the level set and the sub-level, both from 1, as in 2.3 (or 2.B for the bonus).";
            return null;
        }
        bool bonus = parts[1] is "B" or "b";
        int subNumber = 0;
        if (!bonus && (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out subNumber) || subNumber < 1))
        {
            error = $"'{text}' is no level: the sub-level is a number from 1, or B for the bonus.";
            return null;
        }
        if (levelNumber > database.Count)
        {
            error = $"there is no level {levelNumber}: the game has {database.Count} level sets.";
            return null;
        }
        var set = database.levelSets[levelNumber - 1];
        int count = set?.LevelCount ?? 0;
        if (bonus)
        {
            if (set is null || database.BonusFlag(set) == 0)
            {
                error = $"level {levelNumber} has no bonus sub-level.";
                return null;
            }
            return new Position(Label(levelNumber - 1, count, true), set.bonusLevel!.name ?? "", levelNumber - 1, count, true);
        }
        var name = subNumber <= count ? set!.GetLevel(subNumber - 1)?.name : null;
        if (string.IsNullOrEmpty(name))
        {
            error = $"there is no sub-level {levelNumber}.{subNumber}: level {levelNumber} has {count}.";
            return null;
        }
        return new Position(Label(levelNumber - 1, subNumber - 1, false), name, levelNumber - 1, subNumber - 1, false);
    }

    /// <summary>The first-loop position whose scene is <paramref name="sceneName"/>, if a level set names it.</summary>
    public static Position? Find(LevelsDatabase database, string sceneName)
    {
        foreach (var position in FirstLoop(database))
            if (position.Scene == sceneName) return position;
        return null;
    }

    /// <summary>The keys that make up the player's place: the level manager's position and orders, and the variant picks.</summary>
    public static readonly string[] PlaceKeys =
    [
        LevelManager.LevelKey, LevelManager.SubLevelKey, LevelManager.TotalSubLevelKey,
        LevelManager.LevelSequenceKey, LevelManager.SubLevelSequenceKey, Gameplay.PickOneRandomChild.RandomChildKey,
    ];

    /// <summary>
    /// Keeps the player's stored place as it is for the rest of this run: a run that starts
    /// somewhere else (a jump from the command line) plays from there in memory only.
    /// </summary>
    public static void KeepStoredPlace(PreferenceStore prefs) => prefs.HoldBack(PlaceKeys);

    /// <summary>Stores the position where the level manager reads it when it is created.</summary>
    public static void Store(PreferenceStore prefs, Position position)
    {
        prefs.SetInt(LevelManager.LevelKey, position.Level);
        prefs.SetInt(LevelManager.SubLevelKey, position.SubLevel);
    }

    /// <summary>
    /// Stores the same sub-level as the first place of the repeat loop that follows the first
    /// one: the level order and the level set's scene order are written so that they lead to it.
    /// In the repeat loop the variant pickers take their stored picks (see <see cref="Gameplay.PickOneRandomChild"/>).
    /// </summary>
    public static void StoreInRepeatLoop(PreferenceStore prefs, LevelsDatabase database, Position position)
    {
        prefs.SetInt(LevelManager.LevelKey, database.Count);
        prefs.SetString(LevelManager.LevelSequenceKey, position.Level.ToString(CultureInfo.InvariantCulture));
        var set = database.levelSets[position.Level];
        if (position.IsBonus && set is not null)
        {
            // The bonus comes after the level set's scenes in their order.
            var order = new string[set.LevelCount];
            for (int i = 0; i < order.Length; i++) order[i] = i.ToString(CultureInfo.InvariantCulture);
            prefs.SetString(LevelManager.SubLevelSequenceKey, string.Join(";", order));
            prefs.SetInt(LevelManager.SubLevelKey, set.LevelCount);
            return;
        }
        prefs.SetString(LevelManager.SubLevelSequenceKey, position.SubLevel.ToString(CultureInfo.InvariantCulture));
        prefs.SetInt(LevelManager.SubLevelKey, 0);
    }

    /// <summary>
    /// The scene the level manager will load first from the stored position, as far as the store
    /// tells it without anything being changed or drawn: null when the position names no scene,
    /// or the repeat loop's stored orders do not lead to one (the level manager then repairs them
    /// or draws new ones). Only read, never written: a host reads the scene ahead while its
    /// window opens.
    /// </summary>
    public static string? SavedScene(PreferenceStore prefs, LevelsDatabase database)
    {
        int level = prefs.GetInt(LevelManager.LevelKey, 0), subLevel = prefs.GetInt(LevelManager.SubLevelKey, 0);
        if (level < 0 || subLevel < 0 || database.Count == 0) return null;
        LevelSet? set;
        int n = subLevel;
        if (level < database.Count) set = database.levelSets[level];
        else
        {
            int repeatable = database.RepeatableLevelsCount;
            if (repeatable <= 0) return null;
            int index = (int)(((long)level - database.Count) % repeatable);
            if (StoredOrder(prefs, LevelManager.LevelSequenceKey) is not { } levels || index >= levels.Length || levels[index] < 0 || levels[index] >= database.Count) return null;
            set = database.levelSets[levels[index]];
            if (set is null || StoredOrder(prefs, LevelManager.SubLevelSequenceKey) is not { } scenes) return null;
            if (subLevel < scenes.Length) n = scenes[subLevel];
            else if (subLevel > scenes.Length) return null;
        }
        if (set is null || n < 0) return null;
        int count = set.LevelCount;
        if (n >= count + database.BonusFlag(set)) return null;
        var name = n == count ? set.bonusLevel?.name : set.GetLevel(n)?.name;
        return string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>An order stored as numbers joined by ";", or null when it is missing or does not parse.</summary>
    private static int[]? StoredOrder(PreferenceStore prefs, string key)
    {
        var pieces = prefs.GetString(key, "").Split(';');
        var values = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i])) return null;
        return values;
    }

    private static string Label(int level, int subLevel, bool bonus) =>
        bonus ? $"{level + 1}.B" : $"{level + 1}.{subLevel + 1}";
}
