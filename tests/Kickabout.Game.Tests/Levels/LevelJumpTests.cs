/*
 * Exercises LevelJump against a small in-memory game: listing the first loop, turning a label or
 * scene name into a position, storing a position for the next start, and predicting which scene a
 * saved state will load. Labels count from 1 while the Level and SubLevel values count from 0, so
 * "2.3" is level 1, sub-level 2. The storing tests write preferences, call Start again to rebuild
 * the game over the same data folder, and then load, so the level manager itself confirms the
 * result. Parsing and listing need only the database of the first start.
 */
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.Levels;

/// <summary>Sub-levels named by number ("2.3", "2.B") or by scene, and the jump to one that the next start takes.</summary>
public class LevelJumpTests
{
    /// <summary>
    /// The three sets differ on purpose: the first is not repeatable, the second is shuffled and
    /// has the only bonus scene, and the third has a single scene. An empty bonus name means the
    /// set has none.
    /// </summary>
    private static LevelFixture Game(bool bonusLevelsEnabled = true) => new LevelFixture(bonusLevelsEnabled,
        new TestLevelSet(false, false, "", "A1", "A2"),
        new TestLevelSet(true, true, "BBonus", "B1", "B2", "B3"),
        new TestLevelSet(true, false, "", "C1")).Start();

    [Fact]
    public void FirstLoop_ListsEverySubLevelInPlayOrder_BonusLevelsWherePlayed()
    {
        using var game = Game();

        var loop = LevelJump.FirstLoop(game.Database);

        Assert.Equal(["1.1", "1.2", "2.1", "2.2", "2.3", "2.B", "3.1"], loop.Select(p => p.Label));
        Assert.Equal(["A1", "A2", "B1", "B2", "B3", "BBonus", "C1"], loop.Select(p => p.Scene));
        // A bonus level takes the index after its set's regular scenes. Level 2 has B1 to B3 at 0
        // to 2, so BBonus is sub-level 3.
        Assert.Equal((1, 3, true), (loop[5].Level, loop[5].SubLevel, loop[5].IsBonus));
    }

    [Fact]
    public void FirstLoop_LeavesBonusLevelsOut_WhenTheyAreSwitchedOff()
    {
        using var game = Game(bonusLevelsEnabled: false);
        Assert.DoesNotContain(LevelJump.FirstLoop(game.Database), p => p.IsBonus);
    }

    /// <summary>
    /// The last two rows show that the bonus letter may be in either case and that spaces around
    /// the text are ignored.
    /// </summary>
    [Theory]
    [InlineData("1.1", "A1", 0, 0)]
    [InlineData("2.3", "B3", 1, 2)]
    [InlineData("2.B", "BBonus", 1, 3)]
    [InlineData("2.b", "BBonus", 1, 3)]
    [InlineData(" 3.1 ", "C1", 2, 0)]
    public void Parse_FindsTheSubLevel(string text, string scene, int level, int subLevel)
    {
        using var game = Game();

        var position = LevelJump.Parse(game.Database, text, out var error);

        Assert.True(position is not null, error);
        Assert.Equal((scene, level, subLevel), (position.Value.Scene, position.Value.Level, position.Value.SubLevel));
    }

    /// <summary>
    /// A well-formed label beyond the database is answered with the count that does exist, as for
    /// "4.1" and "1.3", while level 0, a negative level or the wrong number of parts is rejected as
    /// no level at all.
    /// </summary>
    [Theory]
    [InlineData("4.1", "there is no level 4: the game has 3 level sets.")]
    [InlineData("0.1", "'0.1' is no level")]
    [InlineData("1.3", "there is no sub-level 1.3: level 1 has 2.")]
    [InlineData("1.0", "the sub-level is a number from 1")]
    [InlineData("3.B", "level 3 has no bonus sub-level.")]
    [InlineData("2", "'2' is no level")]
    [InlineData("2.1.1", "'2.1.1' is no level")]
    [InlineData("-1.1", "'-1.1' is no level")]
    [InlineData("x.y", "'x.y' is no level")]
    public void Parse_SaysWhyATextNamesNoSubLevel(string text, string reason)
    {
        using var game = Game();

        Assert.Null(LevelJump.Parse(game.Database, text, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Find_KnowsEveryPitchOfALevelSetByName_AndNoOtherScene()
    {
        using var game = Game();

        Assert.Equal("2.2", LevelJump.Find(game.Database, "B2")?.Label);
        Assert.Equal("2.B", LevelJump.Find(game.Database, "BBonus")?.Label);
        // The session scene exists in the content, but no level set lists it, so it has no
        // position.
        Assert.Null(LevelJump.Find(game.Database, "Session"));
    }

    [Fact]
    public void Store_MakesTheNextStartLoadThatSubLevel()
    {
        using var game = Game();
        LevelJump.Store(game.Runtime.Prefs, LevelJump.Parse(game.Database, "2.B", out _)!.Value);

        // Restarting disposes the old host and builds a new level manager, so the jump can only
        // arrive through the stored preferences.
        game.Start();

        Assert.Equal("BBonus", game.Load());
        Assert.Equal((1, 3), (game.Levels.Level, game.Levels.SubLevel));
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("2.2", "B2")]
    [InlineData("2.B", "BBonus")]   // after the set's scenes in their order
    [InlineData("1.2", "A2")]       // a set the repeat loop would not draw still plays
    public void StoreInRepeatLoop_MakesTheNextStartLoadThatSubLevel_OutsideTheFirstLoop(string label, string scene)
    {
        using var game = Game();
        LevelJump.StoreInRepeatLoop(game.Runtime.Prefs, game.Database, LevelJump.Parse(game.Database, label, out _)!.Value);

        game.Start();

        Assert.Equal(scene, game.Load());
        Assert.False(game.Levels.IsFirstLevelLoop);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// From level 3 on, the three sets are used up and the stored orders decide. For level 4 and
    /// sub-level 1, 4 - 3 = 1 picks entry 1 of "2;1", which is set 1; entry 1 of "1;0;2" is scene
    /// 0, so B1 loads. Sub-level 3 lies past the three entries and means the bonus. An order naming
    /// set 7 gives null, as there is no such set.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, "A1")]         // a fresh store
    [InlineData(1, 2, null, null, "B3")]
    [InlineData(1, 3, null, null, "BBonus")]
    [InlineData(3, 0, "2;1", "0", "C1")]               // the repeat loop, by its stored orders
    [InlineData(4, 1, "2;1", "1;0;2", "B1")]
    [InlineData(4, 3, "2;1", "1;0;2", "BBonus")]
    [InlineData(0, 2, null, null, null)]                 // past the level set's end
    [InlineData(-1, 0, null, null, null)]                // damaged: the level manager repairs it
    [InlineData(3, 0, "x", "0", null)]                   // an order that does not parse is drawn anew
    [InlineData(3, 0, "7", "0", null)]
    public void SavedScene_IsTheSceneTheLevelManagerLoadsFirst_AndChangesNothing(int? level, int? subLevel, string? levels, string? scenes, string? expected)
    {
        using var game = Game();
        var prefs = game.Runtime.Prefs;
        // A null argument leaves its key unwritten, so the row also covers a store in which that
        // key is absent.
        if (level is { } l) prefs.SetInt(LevelManager.LevelKey, l);
        if (subLevel is { } s) prefs.SetInt(LevelManager.SubLevelKey, s);
        if (levels is not null) prefs.SetString(LevelManager.LevelSequenceKey, levels);
        if (scenes is not null) prefs.SetString(LevelManager.SubLevelSequenceKey, scenes);
        var stored = Snapshot(prefs);

        Assert.Equal(expected, LevelJump.SavedScene(prefs, game.Database));

        Assert.Equal(stored, Snapshot(prefs));
        // With null there is no scene to predict, so only the unchanged store is checked.
        // Otherwise a restart proves that the level manager loads the predicted scene.
        if (expected is null) return;
        game.Start();
        Assert.Equal(expected, game.Load());
    }

    /// <summary>
    /// Reads every key both as a number and as text, with defaults the rows do not use. An absent
    /// key shows as "-99/?", so a key that SavedScene added would change the text too.
    /// </summary>
    private static string Snapshot(Engine.Persistence.PreferenceStore prefs) =>
        string.Join(",", new[] { LevelManager.LevelKey, LevelManager.SubLevelKey, LevelManager.LevelSequenceKey, LevelManager.SubLevelSequenceKey }
            .Select(k => $"{k}={prefs.GetInt(k, -99)}/{prefs.GetString(k, "?")}"));
}
