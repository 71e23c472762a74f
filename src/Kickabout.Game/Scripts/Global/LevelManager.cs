using System.Collections;
using System.Globalization;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Persistence;
using Kickabout.Game.Scripts.Config;
using Kickabout.Game.Scripts.Gameplay;

namespace Kickabout.Game.Scripts.Global;

/// <summary>
/// Knows where the player stands and which scene comes next. The first loop plays every level set
/// once in database order; after it the repeat loop plays the repeatable level sets, pass after
/// pass, each pass in a freshly drawn order. The position and both orders live in the preference
/// store and are written the moment they change, so a restart resumes at the same sub-level.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public const string LevelKey = "LM.Level";
    public const string SubLevelKey = "LM.SubLevel";
    public const string TotalSubLevelKey = "LM.TotalSubLevel";
    public const string LevelSequenceKey = "LM.LevelSequence";
    public const string SubLevelSequenceKey = "LM.SubLevelSequence";

    /// <summary>Logged, with the one-based level and sub-level, for a position that names no scene.</summary>
    public const string EmptySceneError = "关卡配置错误：Level {0}-{1} scene 为空";

    private const char SequenceSeparator = ';';

    public LevelsDatabase? levelsDatabase;

    /// <summary>Index of the current level over the whole play history, from 0.</summary>
    public int Level { get; set; }

    /// <summary>Position within the current level, from 0; equals the regular scene count at the bonus sub-level.</summary>
    public int SubLevel { get; set; }

    /// <summary>Running sub-level number from 1; one more on every advance, skipped entries included.</summary>
    public int TotalSubLevel { get; set; } = 1;

    /// <summary>Regular scene count of the current level set, refreshed at every lookup of it.</summary>
    public int SubLevelCount { get; set; }

    /// <summary>Invoked once a scene requested by <see cref="LoadLevel"/> has finished loading.</summary>
    public Action? OnSceneLoaded { get; set; }

    /// <summary>The current repeat pass's order of level-set indices.</summary>
    [NotAuthored]
    public int[] LevelSequence = [0];

    /// <summary>The current level set's order of scene positions in the repeat loop.</summary>
    [NotAuthored]
    public int[] SubLevelSequence = [0];

    public int LevelCount => levelsDatabase?.Count ?? 0;

    public bool IsFirstLevelLoop => Level < LevelCount;

    /// <summary>
    /// Position within the current repeat pass, from 0 to <c>RepeatableLevelsCount</c> - 1
    /// (negative before the repeat loop). -1 when no level set is repeatable.
    /// </summary>
    public int LevelSeqIdx
    {
        get
        {
            int repeatable = RepeatableLevelsCount;
            if (repeatable <= 0) return -1;
            return (int)(((long)Level - LevelCount) % repeatable);
        }
    }

    private int RepeatableLevelsCount => levelsDatabase?.RepeatableLevelsCount ?? 0;

    private PreferenceStore Prefs => Runtime.Prefs;

    protected override void OnCreated()
    {
        using var batch = Prefs.BeginBatch();
        Level = ReadStoredInt(LevelKey, 0);
        SubLevel = ReadStoredInt(SubLevelKey, 0);
        TotalSubLevel = ReadStoredInt(TotalSubLevelKey, 1);
        LevelSequence = GetSavedIntSequence(Prefs, LevelSequenceKey, Runtime.Log);
        SubLevelSequence = GetSavedIntSequence(Prefs, SubLevelSequenceKey, Runtime.Log);
        RepairPosition();
    }

    // ---- the session controller's calls ---------------------------------------------------------

    /// <summary>
    /// Starts loading the current sub-level scene. A position that names no scene is reported and
    /// skipped, as often as needed, until one does.
    /// </summary>
    public void LoadLevel()
    {
        // Skipping empty entries moves the position; the file sees only where it comes to rest.
        using var batch = Prefs.BeginBatch();
        int skipped = 0;
        int skipLimit = SkipLimit();
        while (true)
        {
            if (!CanPlay()) return;
            RepairPosition();
            var sceneName = GetCurrSubLevelSceneName();
            if (!string.IsNullOrEmpty(sceneName))
            {
                StartTask(LoadSceneAsync(sceneName));
                return;
            }
            Runtime.Log.Warning(WhyNoScene());
            Runtime.Log.ErrorFormat(EmptySceneError, Level + 1, SubLevel + 1);
            if (++skipped > skipLimit)
            {
                Runtime.Log.Error($"The level database '{levelsDatabase!.AssetName}' ({levelsDatabase.SourceFile}) names no playable scene from level {Level + 1}-{SubLevel + 1} on (skipped {skipped} empty entries); nothing is loaded.");
                return;
            }
            AdvanceSubLevel();
        }
    }

    /// <summary>Advances one sub-level (and to the next level when the level set is finished), counts it and loads it.</summary>
    public void StartNextSubLevel()
    {
        using var batch = Prefs.BeginBatch();
        if (!CanPlay()) return;
        AdvanceSubLevel();
        LoadLevel();
    }

    public void ResumeLevel() => LoadLevel();

    public void RestartLevel() => LoadLevel();

    /// <summary>True when the current position names no scene: the level set is finished.</summary>
    public bool CheckLevelFinished() => string.IsNullOrEmpty(GetCurrSubLevelSceneName());

    // ---- advancing ------------------------------------------------------------------------------

    public void NextSubLevel()
    {
        using var batch = Prefs.BeginBatch();
        SubLevel += 1;
        Prefs.SetInt(SubLevelKey, SubLevel);
        PickOneRandomChild.CleanSavedRandomIdx(Prefs);
    }

    public void NextLevel()
    {
        // A stored level at the integer limit stays there rather than wrapping to a negative level.
        using var batch = Prefs.BeginBatch();
        Level = Level == int.MaxValue ? Level : Level + 1;
        SubLevel = 0;
        Prefs.SetInt(LevelKey, Level);
        Prefs.SetInt(SubLevelKey, SubLevel);
        if (Level < LevelCount) return;
        if (RepeatableLevelsCount <= 0) return; // reported by the next load
        if (LevelSeqIdx <= 0) ShuffleLevelSequence();
        var levelSet = GetCurrLevelSetShuffled();
        if (levelSet is not null) ShuffleSubLevelSequence(levelSet);
    }

    /// <summary>One advance, saved as one write: a crash leaves the old position or the new one, never a mix.</summary>
    private void AdvanceSubLevel()
    {
        using var batch = Prefs.BeginBatch();
        NextSubLevel();
        if (CheckLevelFinished()) NextLevel();
        TotalSubLevel += 1;
        Prefs.SetInt(TotalSubLevelKey, TotalSubLevel);
    }

    // ---- looking up the current scene -----------------------------------------------------------

    /// <summary>The current scene's name, or null when the current position names none.</summary>
    public string? GetCurrSubLevelSceneName() =>
        IsFirstLevelLoop ? GetCurrSubLevelSceneNameSequenced() : GetCurrSubLevelSceneNameShuffled();

    public string? GetCurrSubLevelSceneNameSequenced()
    {
        var levelSet = GetCurrLevelSetSequenced();
        if (levelSet is null || SubLevel < 0) return null;
        int count = levelSet.LevelCount;
        int bonus = levelsDatabase!.BonusFlag(levelSet);
        if (SubLevel >= count + bonus) return null;
        if (SubLevel == count) return levelSet.bonusLevel!.name;
        return levelSet.GetLevel(SubLevel)?.name;
    }

    public string? GetCurrSubLevelSceneNameShuffled()
    {
        var levelSet = GetCurrLevelSetShuffled();
        if (levelSet is null || SubLevel < 0) return null;
        int count = levelSet.LevelCount;
        int bonus = levelsDatabase!.BonusFlag(levelSet);
        int ordered = SubLevelSequence.Length;
        if (SubLevel >= ordered + bonus) return null;
        int n = SubLevel < ordered ? SubLevelSequence[SubLevel] : SubLevel;
        // A stored order that does not fit this level set ends it there.
        if (n < 0 || n >= count + bonus) return null;
        if (n == count) return levelSet.bonusLevel!.name;
        return levelSet.GetLevel(n)?.name;
    }

    public LevelSet? GetCurrLevelSetSequenced()
    {
        int count = LevelCount;
        if (count == 0 || Level < 0) return null;
        var levelSet = levelsDatabase!.levelSets[Level % count];
        SubLevelCount = levelSet?.LevelCount ?? 0;
        return levelSet;
    }

    /// <summary>The current level set in the repeat loop; draws and stores a new level order when the stored one does not fit.</summary>
    public LevelSet? GetCurrLevelSetShuffled()
    {
        if (RepeatableLevelsCount <= 0) return null;
        int a = LevelSeqIdx;
        if (a < 0 || a >= LevelSequence.Length) ShuffleLevelSequence();
        if (a < 0 || a >= LevelSequence.Length) return null;
        int i = LevelSequence[a];
        if (i < 0 || i >= LevelCount)
        {
            ShuffleLevelSequence();
            i = LevelSequence[a];
        }
        var levelSet = levelsDatabase!.levelSets[i];
        SubLevelCount = levelSet?.LevelCount ?? 0;
        return levelSet;
    }

    // ---- orders ---------------------------------------------------------------------------------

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

    // ---- loading --------------------------------------------------------------------------------

    /// <summary>The scene the last load asked for, and why that load failed (null when it did not).</summary>
    [NotAuthored] public string? LastLoadedScene;

    /// <inheritdoc cref="LastLoadedScene"/>
    [NotAuthored] public string? LastLoadError;

    private IEnumerator LoadSceneAsync(string sceneName)
    {
        var operation = Runtime.Scenes.LoadAsync(sceneName);
        while (!operation.IsDone) yield return null;
        LastLoadedScene = sceneName;
        LastLoadError = operation.Error;
        OnSceneLoaded?.Invoke();
    }

    // ---- guards for what the authored data or the store cannot be trusted with ------------------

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

    private static GameRuntime CurrentRuntime() =>
        GameRuntime.Current ?? throw new InvalidOperationException("No game is running on this thread.");
}
