/*
 * Plays small in-memory level sets through the level manager and compares the scenes, positions
 * and stored orders with what the rules demand. A fixture starts the game, a load plays or retries
 * the current sub-level, and an advance moves on and waits for the next scene. Levels count from 0
 * and run on past the number of sets: the first loop plays the sets as authored, and later levels
 * are grouped in passes over the repeatable ones. Restart and far-level tests start from stored
 * preferences to check that progress is picked up again.
 */
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.Levels;

/// <summary>Where the level manager goes: first loop, repeat passes, bonus sub-levels, retries, restarts.</summary>
public class LevelProgressionTests
{
    // The three level sets of the worked example: A played once, B repeated with its scenes
    // shuffled, C repeated in authored order.
    private static readonly TestLevelSet A = new(false, false, "", "A_1", "A_2");
    private static readonly TestLevelSet B = new(true, true, "", "B_1", "B_2", "B_3");
    private static readonly TestLevelSet C = new(true, false, "", "C_1", "C_2");

    /// <summary>
    /// The outer index is the set's place in the database and the inner one the scene's authored
    /// place, so the numbers in the level manager's orders can be looked up here directly. It holds
    /// only for fixtures built with A, B, C in this order.
    /// </summary>
    private static readonly string[][] ScenesOf = [["A_1", "A_2"], ["B_1", "B_2", "B_3"], ["C_1", "C_2"]];

    /// <summary>
    /// In memory both orders are [0], but the stored text is empty until a repeat pass writes one.
    /// This is read before the first load, so restoring alone must create both keys.
    /// </summary>
    [Fact]
    public void FreshInstall_LoadsFirstSceneOfFirstLevel_AndStoresBothOrdersAsEmptyText()
    {
        using var f = new LevelFixture(false, A, B, C).Start();

        Assert.Equal((0, 0, 1), (f.Levels.Level, f.Levels.SubLevel, f.Levels.TotalSubLevel));
        Assert.Equal([0], f.Levels.LevelSequence);
        Assert.Equal([0], f.Levels.SubLevelSequence);
        Assert.True(f.Runtime.Prefs.HasKey(LevelManager.LevelSequenceKey));
        Assert.True(f.Runtime.Prefs.HasKey(LevelManager.SubLevelSequenceKey));
        Assert.Equal("", f.StoredText(LevelManager.LevelSequenceKey));
        Assert.Equal("", f.StoredText(LevelManager.SubLevelSequenceKey));

        Assert.Equal("A_1", f.Load());
        Assert.Equal(2, f.Levels.SubLevelCount);
        Assert.True(f.Levels.IsFirstLevelLoop);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The order of a pass depends on the seed, so the checks describe what any draw must fulfil
    /// and do not name one fixed order.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void WorkedExample_PlaysEachLevelOnce_ThenRepeatPassesOfTheRepeatableLevelSets(int seed)
    {
        using var f = new LevelFixture(false, seed, A, B, C).Start();
        var played = new List<(int Level, string Scene)> { (0, f.Load()) };
        var orderAtLevel = new Dictionary<int, int[]>();
        var sceneOrderAtLevel = new Dictionary<int, int[]>();
        while (true)
        {
            var scene = f.Next();
            int level = f.Levels.Level;
            // Three first-loop levels and two passes of two end before level 7. Its first scene
            // has been loaded by now but is not added to the list.
            if (level == 7) break;
            played.Add((level, scene));
            // Orders are taken at the first sub-level of each repeat level, and the arrays
            // themselves are kept so that they can be compared by identity later.
            if (level >= 3 && !orderAtLevel.ContainsKey(level))
            {
                orderAtLevel[level] = f.Levels.LevelSequence;
                sceneOrderAtLevel[level] = f.Levels.SubLevelSequence;
                Assert.Equal(string.Join(";", f.Levels.LevelSequence), f.StoredText(LevelManager.LevelSequenceKey));
                Assert.Equal(string.Join(";", f.Levels.SubLevelSequence), f.StoredText(LevelManager.SubLevelSequenceKey));
            }
            if (level < 3)
            {
                // The orders are neither used nor written in the first loop.
                Assert.Equal("", f.StoredText(LevelManager.LevelSequenceKey));
                Assert.Equal("", f.StoredText(LevelManager.SubLevelSequenceKey));
            }
        }

        Assert.Equal(["A_1", "A_2", "B_1", "B_2", "B_3", "C_1", "C_2"], played.Where(p => p.Level < 3).Select(p => p.Scene));

        // Two passes: levels 3-4 and 5-6. Each pass draws a new order of exactly the repeatable sets.
        Assert.Same(orderAtLevel[3], orderAtLevel[4]);
        // A new pass may by chance draw the same order again, so this asks for a new array and not
        // for different numbers.
        Assert.NotSame(orderAtLevel[4], orderAtLevel[5]);
        Assert.Same(orderAtLevel[5], orderAtLevel[6]);
        for (int level = 3; level <= 6; level++)
        {
            Assert.Equal([1, 2], orderAtLevel[level].Order());
            // The place within the pass is the level less the first loop, modulo the two
            // repeatable sets: level 6 gives (6 - 3) % 2 = 1, the second set of its pass.
            int set = orderAtLevel[level][(level - 3) % 2];
            var scenes = played.Where(p => p.Level == level).Select(p => p.Scene).ToArray();
            var order = sceneOrderAtLevel[level];
            Assert.Equal(order.Select(i => ScenesOf[set][i]), scenes);
            if (set == 2) Assert.Equal([0, 1], order); // C keeps its authored order
            else Assert.Equal([0, 1, 2], order.Order()); // B plays each of its scenes once
        }
        // The total starts at 1 and counts the advance to level 7, which the list leaves out: 7
        // scenes of the first loop and 5 in each pass make 17 entries and a total of 18.
        Assert.Equal(played.Count + 1, f.Levels.TotalSubLevel);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The first loop has 7 scenes, so the seventh advance enters the repeat loop and the last two
    /// go on inside its first pass. There the drawn orders matter, and a restart that drew new ones
    /// could show another scene.
    /// </summary>
    [Fact]
    public void Restart_ResumesAtTheSameSubLevel_InTheSameOrders()
    {
        using var f = new LevelFixture(false, A, B, C).Start();
        f.Load();
        for (int i = 0; i < 9; i++) f.Next(); // level 3 (first repeat pass), second sub-level
        // Taken before the restart, which clears the list of loaded scenes and replaces the level
        // manager.
        var before = (f.Levels.Level, f.Levels.SubLevel, f.Levels.TotalSubLevel, f.Levels.LevelSequence, f.Levels.SubLevelSequence, Scene: f.Loaded[^1]);

        f.Start();
        var scene = f.Load();

        Assert.Equal(before.Level, f.Levels.Level);
        Assert.Equal(before.SubLevel, f.Levels.SubLevel);
        Assert.Equal(before.TotalSubLevel, f.Levels.TotalSubLevel);
        Assert.Equal(before.LevelSequence, f.Levels.LevelSequence);
        Assert.Equal(before.SubLevelSequence, f.Levels.SubLevelSequence);
        Assert.Equal(before.Scene, scene);
    }

    /// <summary>
    /// Loading again is a retry and leaves the total alone; only advancing raises it. The step from
    /// A_2 to B_1 crosses into a new level and still adds just one.
    /// </summary>
    [Fact]
    public void Retry_KeepsTotalSubLevel_WhileEachAdvanceAddsOne()
    {
        using var f = new LevelFixture(false, A, B, C).Start();
        f.Load();
        Assert.Equal("A_1", f.Load());
        Assert.Equal("A_1", f.Load());
        Assert.Equal(1, f.Levels.TotalSubLevel);

        Assert.Equal("A_2", f.Next());
        Assert.Equal(2, f.Levels.TotalSubLevel);
        Assert.Equal("A_2", f.Load());
        Assert.Equal(2, f.Levels.TotalSubLevel);
        Assert.Equal("B_1", f.Next());
        Assert.Equal(3, f.Levels.TotalSubLevel);
        Assert.Equal(3, f.Runtime.Prefs.GetInt(LevelManager.TotalSubLevelKey));
        // The stored numbers count from 0 as well: (1, 0) is the second level's first scene, B_1.
        Assert.Equal((1, 0), (f.Runtime.Prefs.GetInt(LevelManager.LevelKey), f.Runtime.Prefs.GetInt(LevelManager.SubLevelKey)));
    }

    public static TheoryData<bool, string, string[]> BonusCases => new()
    {
        // enabled, bonus scene of the first level set, scenes played from the start
        { true, "A_Bonus", ["A_1", "A_2", "A_Bonus", "C_1"] },
        { false, "A_Bonus", ["A_1", "A_2", "C_1", "C_2"] },
        { true, "", ["A_1", "A_2", "C_1", "C_2"] },
    };

    [Theory]
    [MemberData(nameof(BonusCases))]
    public void Advancing_PlaysTheBonusSubLevel_OnlyWhenEnabledAndNamed(bool enabled, string bonus, string[] expected)
    {
        using var f = new LevelFixture(enabled, new TestLevelSet(false, false, bonus, "A_1", "A_2"), C).Start();

        var played = new List<string> { f.Load() };
        // Stays -1 when no bonus is played. With an empty bonus name no loaded scene can match it,
        // so the position check below is skipped.
        int bonusSubLevel = -1;
        for (int i = 1; i < expected.Length; i++)
        {
            played.Add(f.Next());
            if (played[^1] == bonus) bonusSubLevel = f.Levels.SubLevel;
        }

        Assert.Equal(expected, played);
        if (bonusSubLevel >= 0) Assert.Equal(2, bonusSubLevel); // the position after the regular scenes
        Assert.Equal(2, f.Levels.SubLevelCount);
    }

    [Fact]
    public void RepeatLoop_PlaysTheBonusSubLevel_AfterTheShuffledScenes()
    {
        using var f = new LevelFixture(true, A, new TestLevelSet(true, true, "B_Bonus", "B_1", "B_2", "B_3")).Start();
        f.Load();
        // The first loop has six scenes, two of A and four of B with its bonus, so six advances
        // end on the first scene of level 2.
        for (int i = 0; i < 6; i++) f.Next(); // A_1 A_2 B_1 B_2 B_3 B_Bonus, then level 2
        Assert.Equal(2, f.Levels.Level);

        var pass = new List<string> { f.Loaded[^1] };
        for (int i = 0; i < 3; i++) pass.Add(f.Next());

        // The order holds only the three regular scenes, counted from 0, so index 2 stands for
        // B_3. The bonus is not part of it and follows at position 3.
        Assert.Equal(f.Levels.SubLevelSequence.Select(i => $"B_{i + 1}"), pass.Take(3));
        Assert.Equal("B_Bonus", pass[3]);
        Assert.Equal(3, f.Levels.SubLevel);
        Assert.StartsWith("B_", f.Next()); // the next pass is B again
        // With a single repeatable set a pass is one level long, so finishing B and its bonus
        // moves the level from 2 to 3.
        Assert.Equal(3, f.Levels.Level);
    }

    [Fact]
    public void SingleRepeatableLevelSet_IsPlayedOverAndOver()
    {
        using var f = new LevelFixture(false, A, C).Start();
        f.Load();
        var played = new List<string>();
        for (int i = 0; i < 8; i++) played.Add(f.Next());

        // C fills level 1 in the first loop and then levels 2 and 3, each a pass of its own; the
        // eighth advance opens level 4.
        Assert.Equal(["A_2", "C_1", "C_2", "C_1", "C_2", "C_1", "C_2", "C_1"], played);
        Assert.Equal([1], f.Levels.LevelSequence);
        Assert.Equal(4, f.Levels.Level);
    }

    /// <summary>
    /// With 3 sets and 2 repeatable, level 1000 is at (1000 - 3) % 2 = 1 and level 1001 at 0. In
    /// the second row, place 0 of "2;1" is set C, and "1;0" starts it with its second scene, C_2. A
    /// stored order is thus followed even for a set that does not shuffle.
    /// </summary>
    public static TheoryData<string, int, string> FarBeyondCases => new()
    {
        // stored prefs, expected position in the repeat pass, expected scene ("" when drawn at random)
        { """{"LM.Level": 1000}""", 1, "" }, // the stored order [0] is too short: a new one is drawn
        { """{"LM.Level": 1001, "LM.LevelSequence": "2;1", "LM.SubLevelSequence": "1;0"}""", 0, "C_2" },
        { """{"LM.Level": 1000, "LM.LevelSequence": "2;1", "LM.SubLevelSequence": "2;0;1"}""", 1, "B_3" },
    };

    [Theory]
    [MemberData(nameof(FarBeyondCases))]
    public void StoredLevelFarBeyondLevelCount_StartsInTheRepeatLoop_AtItsPassPosition(string prefs, int position, string expected)
    {
        using var f = new LevelFixture(false, A, B, C).WithPrefs(prefs).Start();

        var scene = f.Load();

        Assert.False(f.Levels.IsFirstLevelLoop);
        Assert.Equal(position, f.Levels.LevelSeqIdx);
        Assert.Equal([1, 2], f.Levels.LevelSequence.Order());
        Assert.Equal(string.Join(";", f.Levels.LevelSequence), f.StoredText(LevelManager.LevelSequenceKey));
        int set = f.Levels.LevelSequence[position];
        // The scene must follow from the two orders even where the order was drawn at random; the
        // rows with fixed orders also name it outright.
        Assert.Equal(ScenesOf[set][f.Levels.SubLevelSequence[0]], scene);
        if (expected.Length > 0) Assert.Equal(expected, scene);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// A load is only requested at first: nothing may be reported before a frame has run, and the
    /// next frame must bring both the scene and the report. Five more frames then show that the
    /// report is not repeated.
    /// </summary>
    [Fact]
    public void LoadLevel_ReportsSceneLoaded_InALaterFrame_OnceForEachLoad()
    {
        using var f = new LevelFixture(false, A, C).Start();
        int frame = f.Runtime.Time.FrameCount;

        f.Levels.LoadLevel();
        Assert.Empty(f.Loaded);
        f.Host.Step();
        Assert.Equal(["A_1"], f.Loaded);
        Assert.Equal("A_1", f.Runtime.Scenes.ActiveScene!.Name);
        Assert.NotNull(f.Host.Find("Marker_A_1"));
        Assert.Equal(frame + 1, f.Runtime.Time.FrameCount);
        f.Host.Step(5);
        Assert.Single(f.Loaded);
        Assert.NotNull(f.Host.Find("Session")); // the level manager survives its own loads
    }

    [Fact]
    public void LoadLevel_WithoutCallback_LoadsQuietly()
    {
        using var f = new LevelFixture(false, A, C).Start();
        // The fixture installs a callback at the start, so it has to be taken away to reach the
        // case without one. The load must still finish and log no error.
        f.Levels.OnSceneLoaded = null;

        f.Levels.LoadLevel();
        f.Host.Step(3);

        Assert.Equal("A_1", f.Runtime.Scenes.ActiveScene!.Name);
        Assert.Empty(f.Errors);
    }
}
