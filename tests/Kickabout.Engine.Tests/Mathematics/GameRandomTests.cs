/*
 * Checks the number ranges and the repeatability of GameRandom: the upper end is left out for
 * integers, and equal seeds give equal sequences.
 */
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.Tests.Mathematics;

public class GameRandomTests
{
    [Fact]
    public void IntRange_NeverReachesTheTop_AndCoversTheRange()
    {
        var random = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int v = random.Range(-2, 3);
            Assert.InRange(v, -2, 2);
            seen.Add(v);
        }
        // The range from -2 up to but not including 3 holds five values, and 10,000 draws should
        // meet each of them.
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void FloatRange_IncludesBothEnds()
    {
        var random = new GameRandom(7);
        for (int i = 0; i < 10_000; i++) Assert.InRange(random.Range(1f, 2f), 1f, 2f);
        Assert.Equal(3f, random.Range(3f, 3f));
    }

    /// <summary>
    /// A top equal to or below the minimum gives the minimum instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void EmptyIntRange_GivesTheMinimum(int min, int max) => Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Fact]
    public void SameSeed_GivesTheSameSequence()
    {
        var a = new GameRandom(99);
        var b = new GameRandom(99);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        // Seeding again restarts the sequence, so after its 100 draws a matches a fresh generator.
        a.Seed(99);
        var c = new GameRandom(99);
        Assert.Equal(c.NextUInt(), a.NextUInt());
    }
}
