/*
 * Builds level sets in memory, starts a LevelFixture with them and reads the counts back from the
 * loaded database and, for the number of sets, from the level manager.
 */
namespace Kickabout.Game.Tests.Levels;

/// <summary>The authored level database: counts and the bonus switch.</summary>
public class LevelsDatabaseTests
{
    public static TheoryData<bool[], int> RepeatableFlags => new()
    {
        { [false, false], 0 },
        { [false, true, true], 2 },
        { [true], 1 },
    };

    [Theory]
    [MemberData(nameof(RepeatableFlags))]
    public void RepeatableLevelsCount_CountsTheRepeatableLevelSets_WhenLoaded(bool[] repeatable, int expected)
    {
        // The index keeps the scene names apart, giving S0_1, S1_1 and so on.
        var sets = repeatable.Select((r, i) => new TestLevelSet(r, false, "", $"S{i}_1")).ToArray();
        using var f = new LevelFixture(false, sets).Start();

        Assert.Equal(expected, f.Database.RepeatableLevelsCount);
        Assert.Equal(repeatable.Length, f.Levels.LevelCount);
    }

    [Theory]
    [InlineData(true, "S_Bonus", 1)]
    [InlineData(false, "S_Bonus", 0)]
    [InlineData(true, "", 0)]
    public void BonusSubLevel_ExistsOnlyWhenSwitchedOnAndNamed(bool enabled, string bonus, int flag)
    {
        using var f = new LevelFixture(enabled, new TestLevelSet(true, false, bonus, "S_1", "S_2", "S_3")).Start();
        var set = f.Database.levelSets[0]!;

        // The flag is a number: 1 only when the database switch is on and the set names a bonus
        // scene, otherwise 0.
        Assert.Equal(flag, f.Database.BonusFlag(set));
        Assert.Equal(3, set.LevelCount); // the bonus scene is not a regular scene
        // GetLevel counts from 0, so 1 is the second scene.
        Assert.Equal("S_2", set.GetLevel(1)!.name);
    }
}
