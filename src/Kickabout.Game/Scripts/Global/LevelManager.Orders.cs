using System.Globalization;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Persistence;
using Kickabout.Game.Scripts.Config;

namespace Kickabout.Game.Scripts.Global;

public sealed partial class LevelManager
{
    // The random orders of the repeat loop, and how they are stored.

    public void ShuffleLevelSequence()
    {
        LevelSequence = GenerateRandomLevelSequence();
        SaveIntSequence(Prefs, LevelSequenceKey, LevelSequence);
    }

    public void ShuffleSubLevelSequence(LevelSet levelSet)
    {
        SubLevelSequence = GenerateRandomSubLevelSequence(levelSet);
        SaveIntSequence(Prefs, SubLevelSequenceKey, SubLevelSequence);
    }

    /// <summary>The indices of the repeatable level sets in a random order.</summary>
    public int[] GenerateRandomLevelSequence()
    {
        var indices = new List<int>();
        var sets = levelsDatabase?.levelSets;
        if (sets is not null)
            for (int i = 0; i < sets.Count; i++)
                if (sets[i] is { repeatable: true }) indices.Add(i);
        return ShuffleList2Array(indices, Runtime.Random);
    }

    /// <summary>The scene positions of <paramref name="levelSet"/>, shuffled when it asks for that.</summary>
    public int[] GenerateRandomSubLevelSequence(LevelSet levelSet)
    {
        var positions = new List<int>(levelSet.LevelCount);
        for (int i = 0; i < levelSet.LevelCount; i++) positions.Add(i);
        return levelSet.shuffleStagesIfRepeated ? ShuffleList2Array(positions, Runtime.Random) : positions.ToArray();
    }

    /// <summary>A random permutation of <paramref name="list"/>, drawn without replacement; the list is empty afterwards.</summary>
    public static int[] ShuffleList2Array(List<int> list) => ShuffleList2Array(list, CurrentRuntime().Random);

    internal static int[] ShuffleList2Array(List<int> list, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(list);
        var result = new int[list.Count];
        for (int i = 0; i < result.Length; i++)
        {
            int k = random.Range(0, list.Count);
            result[i] = list[k];
            list.RemoveAt(k);
        }
        return result;
    }

    // ---- the sequence text format ("2;0;1") ----------------------------------------------------

    /// <summary>
    /// Reads an order stored as decimal values joined by ";". Text that does not parse is replaced
    /// by the empty text in the store; the values read before the bad piece are kept, the rest are 0.
    /// An absent or empty key reads as the single value 0.
    /// </summary>
    public static int[] GetSavedIntSequence(string key)
    {
        var runtime = CurrentRuntime();
        return GetSavedIntSequence(runtime.Prefs, key, runtime.Log);
    }

    internal static int[] GetSavedIntSequence(PreferenceStore prefs, string key, Engine.Diagnostics.GameLog? log)
    {
        if (prefs.HasKey(key) && prefs.GetString(key, "\0") == "\0")
            log?.Warning($"Stored order '{key}' holds a number, not a text; it is reset (in {prefs.Description}).");
        var text = prefs.GetString(key, "");
        var pieces = text.Split(SequenceSeparator);
        var values = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                values[i] = value;
                continue;
            }
            // The empty text of a fresh install lands here too; only real damage is worth a line.
            if (text.Length > 0) log?.Warning($"Stored order '{key}' = \"{Shorten(text)}\" does not parse at piece {i + 1}; it is reset (in {prefs.Description}).");
            prefs.SetString(key, "");
            break;
        }
        return values;
    }

    public static void SaveIntSequence(string key, int[] seq) => SaveIntSequence(CurrentRuntime().Prefs, key, seq);

    internal static void SaveIntSequence(PreferenceStore prefs, string key, int[] seq) =>
        prefs.SetString(key, string.Join(SequenceSeparator, seq));
}
