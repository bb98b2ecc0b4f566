/*
 * Checks the seeded random source: integer ranges leave out their top, real ranges stay within
 * both ends, and equal seeds repeat the same draws.
 */
using AppCore.Platform.Randomness;

namespace Platform.Tests;

public class RandomTests
{
    [Theory]
    [InlineData(-5, 5)]
    [InlineData(0, 2)]
    [InlineData(10000, 99999)]
    public void Integer_draws_cover_the_range_without_its_top(int min, int max)
    {
        var random = new SeededRandom(9);
        // The widest range has 89,999 values, so 200,000 draws could miss an end. The fixed seed
        // makes the outcome repeatable; another seed may fail here.
        var seen = Enumerable.Range(0, 200_000).Select(_ => random.Range(min, max)).ToHashSet();
        Assert.Equal(min, seen.Min());
        Assert.Equal(max - 1, seen.Max());
    }

    [Fact]
    public void Real_draws_stay_in_the_closed_interval_and_an_empty_integer_range_gives_its_minimum()
    {
        var random = new SeededRandom(9);
        var reals = Enumerable.Range(0, 100_000).Select(_ => random.Range(1f, 2f)).ToList();
        Assert.All(reals, r => Assert.InRange(r, 1f, 2f));
        Assert.True(reals.Min() < 1.001f && reals.Max() > 1.999f);
        // Minimum and maximum are equal, so there is nothing to draw from and the minimum comes
        // back without an exception.
        Assert.Equal(7, random.Range(7, 7));
    }

    [Fact]
    public void Equal_seeds_give_equal_sequences()
    {
        var a = new SeededRandom(123);
        var b = new SeededRandom(123);
        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.NextULong()), Enumerable.Range(0, 50).Select(_ => b.NextULong()));
    }
}
