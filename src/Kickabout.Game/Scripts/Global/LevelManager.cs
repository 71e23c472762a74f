using System.Collections;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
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
public sealed partial class LevelManager : Behaviour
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

    // ---- loading --------------------------------------------------------------------------------

    /// <summary>The scene the last load asked for, and why that load failed (null when it did not).</summary>
    [NotAuthored] public string? LastLoadedScene;

    /// <inheritdoc cref="LastLoadedScene"/>
    [NotAuthored] public string? LastLoadError;

    /// <summary>
    /// Starts loading a scene that is not a level of the database (a player's own pitch, the
    /// editor's test), with the same callback; the saved position stays as it is.
    /// </summary>
    public void LoadSceneOutsideLevels(string sceneName) => StartTask(LoadSceneAsync(sceneName));

    private IEnumerator LoadSceneAsync(string sceneName)
    {
        var operation = Runtime.Scenes.LoadAsync(sceneName);
        while (!operation.IsDone) yield return null;
        LastLoadedScene = sceneName;
        LastLoadError = operation.Error;
        OnSceneLoaded?.Invoke();
    }

    private static GameRuntime CurrentRuntime() =>
        GameRuntime.Current ?? throw new InvalidOperationException("No game is running on this thread.");
}
