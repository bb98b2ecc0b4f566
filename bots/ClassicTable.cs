namespace AppCore.Bots;

/// <summary>What a row of the decision tables stands for, so a style can weigh it.</summary>
public enum RowKind
{
    /// <summary>A hand good enough to bet for value.</summary>
    Value,

    /// <summary>A weak hand with nothing to call: a bet from it is a bluff.</summary>
    Weak,

    /// <summary>A hand worth going on with while facing a bet.</summary>
    Continue,

    /// <summary>A weak hand facing a bet: going on is entering the pot with it.</summary>
    Enter,
}

/// <summary>One row of the decision tables: the bet sizes in big blinds and the weights of fold, call and bet.</summary>
public readonly record struct TableRow(float[] Sizes, int Fold, int Call, int Bet, RowKind Kind);

/// <summary>
/// The game's bot decision tables. The thresholds that use r draw it lazily, row by row, so a caller gets exactly the
/// draws the tables always took.
/// </summary>
public static class ClassicTable
{
    // Bet sizes in big blinds.
    public static readonly float[] Strong = [2, 3, 4];
    public static readonly float[] Medium = [1, 2, 3];
    public static readonly float[] Weak = [1, 2];
    public static readonly float[] VeryWeak = [0.5f, 1];

    /// <summary>The row before the flop for hole-card value <paramref name="v"/> (the evaluator's value over 10000).</summary>
    public static TableRow PreFlop(long v, bool facingBet, Func<int> r)
    {
        if (!facingBet)
        {
            if (v > 150 + r()) return new(Strong, 0, 10, 90, RowKind.Value);
            if (v > 85 + r()) return new(Medium, 0, 25, 75, RowKind.Value);
            return new(Weak, 0, 50, 50, RowKind.Weak);
        }
        if (v > 170 + r()) return new(Strong, 0, 20, 80, RowKind.Continue);
        if (v > 85 + r()) return new(Medium, 0, 40, 60, RowKind.Continue);
        if (v > 70 + r()) return new(VeryWeak, 30, 30, 40, RowKind.Enter);
        // The last row reuses the third row's draw: it is only "otherwise".
        return new(VeryWeak, 40, 50, 10, RowKind.Enter);
    }

    /// <summary>The row after the flop for the evaluator's value <paramref name="h"/> of hole cards and board.</summary>
    public static TableRow PostFlop(long h, bool facingBet, Func<int> r)
    {
        if (!facingBet)
        {
            if (h >= 5010000) return new(Strong, 0, 20, 80, RowKind.Value);
            if (h < 2010000) return new(VeryWeak, 0, 85, 15, RowKind.Weak);
            return new(Medium, 0, 40, 60, RowKind.Value);
        }
        if (h <= 1699999) return new(Weak, 85, 14, 1, RowKind.Enter);
        if (h / 10000 > 500 + r()) return new(Strong, 5, 40, 55, RowKind.Continue);
        return new(Weak, 30, 60, 10, RowKind.Enter);
    }

    /// <summary>Someone else is all in before the flop: only a pocket pair or better cards call.</summary>
    public static TableRow AllInPreFlop(long v) =>
        v > 170 ? new([], 10, 90, 0, RowKind.Continue)
        : v > 90 ? new([], 40, 60, 0, RowKind.Continue)
        : new([], 95, 5, 0, RowKind.Enter);

    /// <summary>Someone else is all in after the flop.</summary>
    public static TableRow AllInPostFlop(long x) =>
        x <= 500 ? new([], 90, 10, 0, RowKind.Enter) : new([], 10, 90, 0, RowKind.Continue);
}
