using BenchmarkDotNet.Attributes;
using Kestrel.HandEvaluator;

namespace Bench;

/// <summary>
/// Measures the showdown evaluator on random seven-card holders (two hole cards and a five-card board), one operation
/// being one holder's best hand found.
/// </summary>
public class ShowdownBenchmarks
{
    private const int Boards = 2_000;
    private const int HoldersPerBoard = 5;

    private string[][] boards = [];
    private string[][] holes = [];

    /// <summary>Deals the boards and hole cards once, before any measurement.</summary>
    [GlobalSetup]
    public void Deal()
    {
        var random = new Random(20_240_602);
        boards = new string[Boards][];
        holes = new string[Boards * HoldersPerBoard][];
        for (int b = 0; b < Boards; b++)
        {
            ulong board = Deck.DrawMask(random, 5);
            boards[b] = [.. Deck.Cards(board).Select(Deck.ShowdownText)];
            ulong dealt = board;
            for (int h = 0; h < HoldersPerBoard; h++)
            {
                ulong hole = Deck.DrawMask(random, 2, dealt);
                dealt |= hole;
                holes[(b * HoldersPerBoard) + h] = [.. Deck.Cards(hole).Select(Deck.ShowdownText)];
            }
        }
    }

    /// <summary>Finds the best hand of every holder with the default configuration.</summary>
    /// <returns>A sum of the hand types, so that no evaluation can be left out.</returns>
    [Benchmark(OperationsPerInvoke = Boards * HoldersPerBoard)]
    public int RandomSevenCardHolders()
    {
        int sum = 0;
        for (int i = 0; i < holes.Length; i++)
        {
            sum += (int)HandEvaluators.Evaluate(holes[i], boards[i / HoldersPerBoard], null)!.Hand;
        }

        return sum;
    }
}
