using System.Globalization;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Game;
using Kickabout.Game.Scripts.Config;

namespace Kickabout.Reliability;

/// <summary>
/// The saved positions the game can write, worked out from the authored level database: in the
/// first loop the running sub-level number fixes the level and sub-level exactly; in the repeat
/// loop the orders must be whole permutations and the position must lie inside its level set.
/// </summary>
public sealed class ProgressModel
{
    private readonly List<(int Level, int SubLevel)> _firstLoop = new();
    private readonly List<(bool Repeatable, int Scenes, int Bonus)> _sets = new();

    public ProgressModel()
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Content = FolderContentSource.FindDefault(),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            LogToStandardError = false,
        });
        var database = runtime.Content.GetAsset<LevelsDatabase>("LevelsDatabase");
        for (int level = 0; level < database.Count; level++)
        {
            var set = database.levelSets[level]!;
            int bonus = database.BonusFlag(set);
            _sets.Add((set.repeatable, set.LevelCount, bonus));
            for (int sub = 0; sub < set.LevelCount + bonus; sub++) _firstLoop.Add((level, sub));
        }
    }

    /// <summary>The sub-levels of the first loop, bonus pitches included.</summary>
    public int FirstLoopLength => _firstLoop.Count;

    /// <summary>The number of level sets in the database.</summary>
    public int LevelSetCount => _sets.Count;

    /// <summary>The indices of the repeatable level sets, ascending.</summary>
    public IReadOnlyList<int> RepeatableSets
    {
        get
        {
            var repeatable = new List<int>();
            for (int i = 0; i < _sets.Count; i++) if (_sets[i].Repeatable) repeatable.Add(i);
            return repeatable;
        }
    }

    /// <summary>The number of regular scenes of level set <paramref name="set"/>.</summary>
    public int ScenesOf(int set) => _sets[set].Scenes;

    /// <summary>Null when <paramref name="state"/> is one the game writes; else what is wrong with it.</summary>
    public string? Check(SavedState state)
    {
        if (state.TotalSubLevel < 1) return $"running number {state.TotalSubLevel}";
        int advances = state.TotalSubLevel - 1;
        if (advances < _firstLoop.Count)
        {
            var expected = _firstLoop[advances];
            if ((state.Level, state.SubLevel) != expected)
                return $"running number {state.TotalSubLevel} belongs to level {expected.Level + 1}-{expected.SubLevel + 1}, the file says {state.Level + 1}-{state.SubLevel + 1}";
            return null;
        }
        if (state.Level < _sets.Count) return $"running number {state.TotalSubLevel} is past the first loop, but the level is {state.Level + 1}";
        var repeatable = (List<int>)RepeatableSets;
        if (!IsPermutation(state.LevelSequence, repeatable)) return $"level order '{state.LevelSequence}' is not an order of the repeatable level sets";
        var order = Parse(state.LevelSequence)!;
        int set = order[(state.Level - _sets.Count) % repeatable.Count];
        var (_, scenes, bonus) = _sets[set];
        var positions = new List<int>();
        for (int i = 0; i < scenes; i++) positions.Add(i);
        if (!IsPermutation(state.SubLevelSequence, positions)) return $"scene order '{state.SubLevelSequence}' is not an order of level set {set + 1}'s {scenes} scenes";
        if (state.SubLevel < 0 || state.SubLevel >= scenes + bonus) return $"sub-level {state.SubLevel + 1} lies outside level set {set + 1}";
        return null;
    }

    private static bool IsPermutation(string text, List<int> of)
    {
        var values = Parse(text);
        if (values is null || values.Length != of.Count) return false;
        var sorted = (int[])values.Clone();
        Array.Sort(sorted);
        for (int i = 0; i < sorted.Length; i++) if (sorted[i] != of[i]) return false;
        return true;
    }

    private static int[]? Parse(string text)
    {
        if (text.Length == 0) return null;
        var pieces = text.Split(';');
        var values = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i])) return null;
        return values;
    }
}
