using System.Numerics;
using MaskRank;

namespace MaskRank.Tests;

/// <summary>
/// Holds the evaluator's table-driven shortcuts to the plain step-by-step rule on every hand of up to seven cards and
/// on masks with more cards or with a count that does not match.
/// </summary>
public class FastPathTests
{
    [Fact]
    public void EverySevenCardHandMatchesTheStepByStepRule()
    {
        Assert.Equal(0, CountMismatches(7));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void EveryShorterHandMatchesTheStepByStepRule(int cards)
    {
        Assert.Equal(0, CountMismatches(cards));
    }

    [Fact]
    public void LargerMasksAndUntrustworthyCountsMatchTheStepByStepRule()
    {
        var random = new Random(11);
        for (int i = 0; i < 200_000; i++)
        {
            ulong mask = (ulong)random.NextInt64() & ((1UL << random.Next(1, 53)) - 1) & ((1UL << 52) - 1);
            int count = random.Next(3) == 0 ? random.Next(-2, 20) : BitOperations.PopCount(mask);
            Assert.Equal(StepByStepRule.Evaluate(mask, count), Hand.Evaluate(mask, count));
        }
    }

    [Fact]
    public void BitsAboveTheDeckAreIgnoredAsTheRuleIgnoresThem()
    {
        ulong mask = Hand.ParseHand("Ac Ad Kh 7s 2c") | (1UL << 60);

        Assert.Equal(StepByStepRule.Evaluate(mask, 5), Hand.Evaluate(mask, 5));
        Assert.Equal(StepByStepRule.Evaluate(mask, 6), Hand.Evaluate(mask, 6));
    }

    // Walks every mask of the given number of cards, the first card fixed per parallel task, and counts the masks on
    // which the two evaluations differ.
    private static int CountMismatches(int cards)
    {
        if (cards == 0)
        {
            return StepByStepRule.Evaluate(0, 0) == Hand.Evaluate(0, 0) ? 0 : 1;
        }

        int mismatches = 0;
        Parallel.For(0, 52, first =>
        {
            int local = Walk(1UL << first, first + 1, cards - 1, cards);
            Interlocked.Add(ref mismatches, local);
        });
        return mismatches;
    }

    private static int Walk(ulong mask, int next, int left, int cards)
    {
        if (left == 0)
        {
            return StepByStepRule.Evaluate(mask, cards) == Hand.Evaluate(mask, cards) ? 0 : 1;
        }

        int mismatches = 0;
        for (int card = next; card <= 52 - left; card++)
        {
            mismatches += Walk(mask | (1UL << card), card + 1, left - 1, cards);
        }

        return mismatches;
    }
}
