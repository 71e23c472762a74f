/*
 * Checks how the level manager recovers from stored progress it cannot use and from level sets it
 * cannot play. Each test builds a LevelFixture from small level sets, seeds its prefs or content
 * before Start, and then drives it with Load and Next or with calls on the level manager itself.
 * The checks compare the position (Level, SubLevel, TotalSubLevel), the stored text, the scenes
 * loaded and the logged messages. Level and SubLevel count from 0, the numbers in the messages
 * from 1, and TotalSubLevel starts at 1.
 */
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.Levels;

/// <summary>What the level manager does with damaged stores and with level data it cannot play.</summary>
public class LevelRobustnessTests
{
    /// <summary>
    /// The first flag makes a set repeatable and the third argument names its bonus scene. A is not
    /// repeatable, so with A, B and C the first loop covers levels 0 to 2, and later levels draw
    /// only from the indexes 1 and 2.
    /// </summary>
    private static readonly TestLevelSet A = new(false, false, "", "A_1", "A_2");
    private static readonly TestLevelSet B = new(true, true, "", "B_1", "B_2", "B_3");
    private static readonly TestLevelSet C = new(true, false, "", "C_1", "C_2");

    /// <summary>
    /// Says in Chinese that the level configuration is wrong because the scene of Level {0}-{1} is
    /// empty. It is compared as a whole, so it has to match the logged message character for
    /// character.
    /// </summary>
    private const string EmptyEntryError = "关卡配置错误：Level {0}-{1} scene 为空";

    /// <summary>
    /// The result has one slot per piece of the split text, and reading stops at the first piece
    /// that is no int, which leaves the rest at 0: "3;x;5" gives 3, 0, 0 although 5 would parse.
    /// Text with such a piece is replaced by the empty text, while negative numbers parse and stay.
    /// </summary>
    public static TheoryData<string, int[], string> SequenceTexts => new()
    {
        // stored text, values read, text left in the store
        { "", [0], "" },
        { "2;0;1", [2, 0, 1], "2;0;1" },
        { "3;x;5", [3, 0, 0], "" },
        { ";;", [0, 0, 0], "" },
        { "1;", [1, 0], "" },
        { "-1;2", [-1, 2], "-1;2" },
        { "99999999999;1", [0, 0], "" },
    };

    [Theory]
    [MemberData(nameof(SequenceTexts))]
    public void GetSavedIntSequence_ReadsTheTextFormat_AndResetsTextThatDoesNotParse(string stored, int[] values, string left)
    {
        using var f = new LevelFixture(false, A, C).Start();
        f.Runtime.Prefs.SetString("Test.Sequence", stored);

        Assert.Equal(values, LevelManager.GetSavedIntSequence("Test.Sequence"));
        // Reading also writes: the reset happens inside the call above, so the store has to be
        // checked after it.
        Assert.Equal(left, f.StoredText("Test.Sequence"));
    }

    [Fact]
    public void SaveIntSequence_JoinsValuesWithSemicolons()
    {
        using var f = new LevelFixture(false, A, C).Start();

        LevelManager.SaveIntSequence("Test.Sequence", [2, 0, 1]);
        Assert.Equal("2;0;1", f.StoredText("Test.Sequence"));
        // No values give the empty text, which reads back as a single 0 and not as an empty array.
        LevelManager.SaveIntSequence("Test.Sequence", []);
        Assert.Equal("", f.StoredText("Test.Sequence"));
    }

    [Fact]
    public void StoredLevelOrderWithGarbage_ReadsPartly_ThenIsRedrawnBecauseItNamesNoLevelSet()
    {
        // Level 3 is the first one past the three sets, so it takes its set from position 0 of the
        // stored order.
        using var f = new LevelFixture(false, A, B, C).WithPrefs("""{"LM.Level": 3, "LM.LevelSequence": "3;x;5"}""").Start();

        // Start has already read and reset the order by now, but the new draw waits for the load.
        Assert.Equal([3, 0, 0], f.Levels.LevelSequence);
        Assert.Equal("", f.StoredText(LevelManager.LevelSequenceKey));
        Assert.Contains(f.Warnings, w => w.Contains("\"3;x;5\" does not parse", StringComparison.Ordinal));

        var scene = f.Load(); // position 0 holds 3, beyond the database: a new order is drawn

        // Sorted because the draw is random. Index 0 is absent since A is not repeatable.
        Assert.Equal([1, 2], f.Levels.LevelSequence.Order());
        Assert.Equal(string.Join(";", f.Levels.LevelSequence), f.StoredText(LevelManager.LevelSequenceKey));
        Assert.StartsWith(f.Levels.LevelSequence[0] == 1 ? "B_" : "C_", scene);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Unusable numbers fall back to 0, or to 1 for the total. Level -4 also discards SubLevel 1,
    /// whereas a bad SubLevel keeps Level 1. SubLevel 5 lies past the end of A, so it is reported
    /// as Level 1-6 and play moves to B, taking the total from 9 to 10. With the orders "2;1" and
    /// "-3;1", position 0 picks C, entry -3 is reported as Level 4-1, and entry 1 gives C_2. The
    /// order "-1;-2" is redrawn without an error, so either B or C may load and the scene is left
    /// open.
    /// </summary>
    public static TheoryData<string, int, int, int, string, string> DamagedStores => new()
    {
        // prefs.json, Level, SubLevel, TotalSubLevel after the first load, scene loaded, part of the error logged ("" for none)
        { """{"LM.Level": "abc"}""", 0, 0, 1, "A_1", "'LM.Level' is \"abc\", not a number" },
        { """{"LM.TotalSubLevel": "many", "LM.SubLevel": 1}""", 0, 1, 1, "A_2", "'LM.TotalSubLevel'" },
        { """{"LM.Level": -4, "LM.SubLevel": 1}""", 0, 0, 1, "A_1", "level -4 is negative" },
        { """{"LM.Level": 1, "LM.SubLevel": -3}""", 1, 0, 1, "B_1", "sub-level -3 is negative" },
        { """{"LM.TotalSubLevel": -7}""", 0, 0, 1, "A_1", "-7 is below 1" },
        { """{"LM.SubLevelSequence": true}""", 0, 0, 1, "A_1", "'LM.SubLevelSequence'" },
        { """{"LM.Level": 3, "LM.LevelSequence": "-1;-2"}""", 3, 0, 1, "", "" },
        { """{"LM.Level": 3, "LM.LevelSequence": "2;1", "LM.SubLevelSequence": "-3;1"}""", 3, 1, 2, "C_2", "Level 4-1 scene" },
        { """{"LM.Level": 0, "LM.SubLevel": 5, "LM.TotalSubLevel": 9}""", 1, 0, 10, "B_1", "Level 1-6 scene" },
        { """[1, 2, 3]""", 0, 0, 1, "A_1", "do not parse" },
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void DamagedStore_NeverThrows_AndEndsInAPlayablePosition(string prefs, int level, int subLevel, int total, string scene, string error)
    {
        using var f = new LevelFixture(false, A, B, C).WithPrefs(prefs).Start();

        var loaded = f.Load();

        Assert.Equal((level, subLevel, total), (f.Levels.Level, f.Levels.SubLevel, f.Levels.TotalSubLevel));
        if (scene.Length > 0) Assert.Equal(scene, loaded);
        if (error.Length > 0) Assert.Contains(f.Errors, e => e.Contains(error, StringComparison.Ordinal));
        else Assert.Empty(f.Errors);
        // The default passed here is the expected level, so a store without the key passes too;
        // only a different stored number fails.
        Assert.Equal(level, f.Runtime.Prefs.GetInt(LevelManager.LevelKey, level));
        f.Next(); // and play goes on
        Assert.True(f.Levels.TotalSubLevel > total);
    }

    [Fact]
    public void StoredOrderHoldingANumber_IsResetToTheEmptyText_WithAWarning()
    {
        using var f = new LevelFixture(false, A, B, C).WithPrefs("""{"LM.LevelSequence": 12}""").Start();

        // A value of the wrong type reads like the empty text, as one slot of 0. Level is 0, so
        // the first loop follows the database and the load does not need this order.
        Assert.Equal([0], f.Levels.LevelSequence);
        Assert.Equal("", f.StoredText(LevelManager.LevelSequenceKey));
        Assert.Contains(f.Warnings, w => w.Contains("'LM.LevelSequence' holds a number", StringComparison.Ordinal));
        Assert.Equal("A_1", f.Load());
    }

    [Fact]
    public void StoredLevelAtTheIntegerLimit_KeepsPlaying_WithoutOverflowing()
    {
        using var f = new LevelFixture(false, A, B, C).WithPrefs("""{"LM.Level": 2147483647}""").Start();
        f.Load();

        // No set has more than three scenes, so six advances must pass the end of a set. Level
        // then stays at int.MaxValue, where adding 1 would wrap to a negative number.
        for (int i = 0; i < 6; i++) f.Next();

        Assert.Equal(int.MaxValue, f.Levels.Level);
        Assert.Equal(7, f.Loaded.Count);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void EmptyFirstEntry_IsReportedWithOneBasedNumbers_AndSkipped()
    {
        using var f = new LevelFixture(false, new TestLevelSet(false, false, "", "", "A_2"), C).Start();

        Assert.Equal("A_2", f.Load());

        Assert.Equal([string.Format(EmptyEntryError, 1, 1)], f.Errors);
        // A load that lands on an empty entry counts it like a played one, so the total goes from
        // 1 to 2.
        Assert.Equal((0, 1, 2), (f.Levels.Level, f.Levels.SubLevel, f.Levels.TotalSubLevel));
    }

    [Fact]
    public void AdvancingOntoAnEmptyEntry_FinishesTheLevelSet()
    {
        using var f = new LevelFixture(false, new TestLevelSet(false, false, "", "A_1", "", "A_3"), C).Start();
        f.Load();

        // Advancing treats an empty entry as the end of the set: A_3 is not reached and nothing is
        // logged, unlike a load that lands on one.
        Assert.Equal("C_1", f.Next());

        Assert.Equal((1, 0, 2), (f.Levels.Level, f.Levels.SubLevel, f.Levels.TotalSubLevel));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void NoRepeatableLevelSet_StopsAfterTheFirstLoop_WithAClearError()
    {
        using var f = new LevelFixture(false, A, new TestLevelSet(false, false, "", "D_1")).Start();
        f.Load();
        f.Next();
        Assert.Equal("D_1", f.Next());

        // Both sets are used up and neither may repeat, so this moves to Level 2 and finds nothing
        // to load. The calls after it must leave the level there.
        f.Levels.StartNextSubLevel();
        f.Host.Step(5);
        f.Levels.StartNextSubLevel();
        f.Levels.LoadLevel();
        f.Host.Step(5);

        Assert.Equal(3, f.Loaded.Count);
        Assert.Equal(2, f.Levels.Level);
        Assert.Equal(2, f.Runtime.Prefs.GetInt(LevelManager.LevelKey));
        // -1 means there is no position in a repeat order, because no set can be drawn.
        Assert.Equal(-1, f.Levels.LevelSeqIdx);
        Assert.NotEmpty(f.Errors);
        Assert.All(f.Errors, e => Assert.Contains("has no repeatable level set", e, StringComparison.Ordinal));
    }

    /// <summary>
    /// In the first row each set has only empty entries, so the very first load finds nothing. In
    /// the second A_1 plays once, and advancing then meets only a repeatable set of empty entries.
    /// </summary>
    public static TheoryData<TestLevelSet[], int> Unplayable => new()
    {
        // level sets, scenes that can be played before play stops
        { [new(true, false, "", "", ""), new(false, false, "", "")], 0 },
        { [new(false, false, "", "A_1"), new(true, true, "", "", "")], 1 },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void NoEntryNamingAScene_StopsSkipping_WithAClearError(TestLevelSet[] sets, int playable)
    {
        using var f = new LevelFixture(false, sets).Start();
        if (playable > 0) f.Load();

        if (playable > 0) f.Levels.StartNextSubLevel();
        else f.Levels.LoadLevel();
        f.Host.Step(5);

        Assert.Equal(playable, f.Loaded.Count);
        Assert.Contains("names no playable scene", f.Errors[^1], StringComparison.Ordinal);
        // At least one other error precedes the closing one. The upper bound catches a search that
        // keeps cycling through a repeatable set of empty entries.
        Assert.InRange(f.Errors.Count, 2, 50);
    }

    /// <summary>
    /// The first session gives its level manager no database, the second names one whose list of
    /// sets is empty; both must behave alike.
    /// </summary>
    public static TheoryData<string> MissingDatabases => new()
    {
        """{"objects":[{"name":"Session","components":[{"type":"LevelManager"}]}]}""",
        """{"objects":[{"name":"Session","components":[{"type":"LevelManager","fields":{"levelsDatabase":"NoLevels"}}]}]}""",
    };

    [Theory]
    [MemberData(nameof(MissingDatabases))]
    public void WithoutLevelSets_LoadingAndAdvancing_OnlyLogErrors(string session)
    {
        using var f = new LevelFixture(false, A)
            .WithScene(LevelFixture.SessionScene, session)
            .WithConfig("levels/NoLevels", """{"type":"LevelsDatabase","fields":{"levelSets":[]}}""")
            .Start();

        f.Levels.LoadLevel();
        f.Levels.StartNextSubLevel();
        f.Host.Step(3);

        Assert.Empty(f.Loaded);
        // One error for each of the two calls, and neither moves the position from its start
        // values.
        Assert.Equal(2, f.Errors.Count);
        Assert.Equal((0, 0, 1), (f.Levels.Level, f.Levels.SubLevel, f.Levels.TotalSubLevel));
    }
}
