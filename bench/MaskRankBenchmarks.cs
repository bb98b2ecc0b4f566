using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using MaskRank;

namespace Bench;

/// <summary>Measures the bitmask evaluator on seven-card masks, one operation being one evaluation.</summary>
public class MaskRankBenchmarks
{
    private const int AllSevenCardHands = 133_784_560;
    private const int RandomHands = 10_000_000;

    private ulong[] randomMasks = [];

    /// <summary>Draws the random masks once, before any measurement.</summary>
    [GlobalSetup]
    public void DrawRandomMasks()
    {
        var random = new Random(20_240_601);
        randomMasks = new ulong[RandomHands];
        for (int i = 0; i < randomMasks.Length; i++)
        {
            randomMasks[i] = Deck.DrawMask(random, 7);
        }

        // Evaluate once so that the tables are built before the first measured call.
        Hand.Evaluate(randomMasks[0], 7);
    }

    /// <summary>
    /// Evaluates every seven-card hand in enumeration order, building each mask from the one before it in nested loops.
    /// </summary>
    /// <returns>A sum of the values, so that no evaluation can be left out.</returns>
    [Benchmark(OperationsPerInvoke = AllSevenCardHands)]
    public uint AllSevenCardHandsInOrder()
    {
        uint sum = 0;
        for (int a = 0; a < 46; a++)
        {
            ulong maskA = 1UL << a;
            for (int b = a + 1; b < 47; b++)
            {
                ulong maskB = maskA | (1UL << b);
                for (int c = b + 1; c < 48; c++)
                {
                    ulong maskC = maskB | (1UL << c);
                    for (int d = c + 1; d < 49; d++)
                    {
                        ulong maskD = maskC | (1UL << d);
                        for (int e = d + 1; e < 50; e++)
                        {
                            sum += LastTwoCards(maskD | (1UL << e), e + 1);
                        }
                    }
                }
            }
        }

        return sum;
    }

    /// <summary>Evaluates ten million random seven-card masks drawn beforehand.</summary>
    /// <returns>A sum of the values, so that no evaluation can be left out.</returns>
    [Benchmark(OperationsPerInvoke = RandomHands)]
    public uint RandomSevenCardMasks()
    {
        uint sum = 0;
        foreach (ulong mask in randomMasks)
        {
            sum += Hand.Evaluate(mask, 7);
        }

        return sum;
    }

    // The two innermost loops live in their own method so that the JIT has registers to spare for the evaluation
    // instead of for the five outer masks and counters.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static uint LastTwoCards(ulong fiveCards, int firstCard)
    {
        const ulong pastLastCard = 1UL << Hand.NumberOfCards;
        uint sum = 0;
        for (ulong sixth = 1UL << firstCard; sixth < pastLastCard >> 1; sixth <<= 1)
        {
            ulong sixCards = fiveCards | sixth;
            for (ulong seventh = sixth << 1; seventh < pastLastCard; seventh <<= 1)
            {
                sum += Hand.Evaluate(sixCards | seventh, 7);
            }
        }

        return sum;
    }
}
