using AppCore.Engine;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;

namespace AppCore.Bots;

/// <summary>
/// A bot that plays the game's decision tables with a <see cref="BotStyle"/> laid over their weights. Like the
/// game's own bot it reads only its hole cards, the board, whether it faces a bet and whether someone is all in.
/// </summary>
public sealed class StyledBot(BotStyle style, PlayerView seat, Scheduler scheduler, IRandom draws, ILog log, IRandom choices, bool explain = false)
    : ThinkingBot(style, seat, scheduler, draws, log, choices, explain)
{
    protected override void Decide(SeatState me, ClassicBot.Situation situation)
    {
        var pockets = string.Concat(Seat.HoleCards);
        var facingBet = situation != ClassicBot.Situation.Check;
        TableRow row;
        string strength;
        if (Seat.Board.Count == 0)
        {
            var v = (long)(MaskRank.Hand.Evaluate(pockets) / 10000);
            row = situation == ClassicBot.Situation.AllIn ? ClassicTable.AllInPreFlop(v) : ClassicTable.PreFlop(v, facingBet, R);
            strength = $"hole value {v}";
        }
        else
        {
            var h = (long)HandValue(pockets, string.Concat(Seat.Board));
            row = situation == ClassicBot.Situation.AllIn ? ClassicTable.AllInPostFlop(h / 10000) : ClassicTable.PostFlop(h, facingBet, R);
            strength = h == 0 ? "nothing beyond the board" : $"{(MaskRank.Hand.HandTypes)(h >> MaskRank.Hand.HANDTYPE_SHIFT)} ({h})";
        }
        var adjusted = Style.Adjust(row, facingBet);
        var choice = Draw(adjusted.Fold, adjusted.Call, adjusted.Bet);
        var line = $"{Cards()}: {situation} {strength}, {adjusted.Kind} row {adjusted.Fold}/{adjusted.Call}/{adjusted.Bet}";
        switch (choice)
        {
            case "Fold":
                Why(me, line + " -> fold");
                Fold();
                break;
            case "Call":
                Why(me, line + (Seat.ToCall != 0 ? $" -> call {Seat.ToCall}" : " -> check"));
                CallOrCheck();
                break;
            case "Bet":
                var size = adjusted.Sizes.Length == 0 ? 0 : adjusted.Sizes[Draws.Range(0, adjusted.Sizes.Length)];
                var amount = (long)(size * Seat.BigBlind);
                var put = Bet(amount);
                Why(me, line + $" -> bet {size} big blinds, adding {put} within the limits");
                break;
        }
    }

    /// <summary>
    /// The value of hole cards and board; for a style that reads the board, 0 (below every table's threshold) when
    /// the hole cards make no better hand type than the board shows by itself, say a pair that is the board's pair.
    /// </summary>
    private uint HandValue(string pockets, string board)
    {
        var value = new MaskRank.Hand(pockets, board).HandValue;
        if (!Style.ReadsBoard) return value;
        var boardValue = MaskRank.Hand.Evaluate(board);
        return value >> MaskRank.Hand.HANDTYPE_SHIFT == boardValue >> MaskRank.Hand.HANDTYPE_SHIFT ? 0 : value;
    }

    private int R() => Draws.Range(-5, 5);
}
