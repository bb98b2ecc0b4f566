/*
 * Replays a queue of chosen draws in place of randomness: both Range overloads record the bounds
 * asked for, dequeue the next draw and assert that it lies within them, while NextDouble only
 * dequeues.
 */
using AppCore.Platform.Randomness;

namespace Bots.Tests;

/// <summary>Hands out the draws a test chooses, checking each lies in the range asked for.</summary>
internal sealed class ScriptedRandom(params double[] draws) : IRandom
{
    private readonly Queue<double> _draws = new(draws);

    public List<(double Min, double Max)> Asked { get; } = new();

    public int Range(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        var value = (int)Next();
        // InRange includes both ends, so the exclusive maximum drops by one.
        Assert.InRange(value, minInclusive, maxExclusive - 1);
        return value;
    }

    public float Range(float min, float max)
    {
        Asked.Add((min, max));
        var value = (float)Next();
        Assert.InRange(value, min, max);
        return value;
    }

    public double NextDouble() => Next();

    private double Next() => _draws.Count > 0 ? _draws.Dequeue() : throw new InvalidOperationException("The test scripted too few draws.");
}
