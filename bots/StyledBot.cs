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
        // Against an all-in the tables' own call-or-fold rows stay: there is nothing left to size or to read.
        if (Style.Judges && situation != ClassicBot.Situation.AllIn)
        {
            if (Seat.Board.Count == 0) JudgeBeforeFlop(me);
            else JudgeAfterFlop(me);
            return;
        }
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
        Play(me, choice, line, () =>
        {
            var size = adjusted.Sizes.Length == 0 ? 0 : adjusted.Sizes[Draws.Range(0, adjusted.Sizes.Length)];
            var put = Bet((long)(size * Seat.BigBlind));
            return $" -> bet {size} big blinds, adding {put} within the limits";
        });
    }

    /// <summary>
    /// Acts on a drawn choice and says why. The bet is a step of its own, run only when the choice is a bet, so that
    /// its draws come where they always came.
    /// </summary>
    private void Play(SeatState me, string? choice, string line, Func<string> bet)
    {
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
                var said = bet();
                Why(me, line + said);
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

    /// <summary>The chips in the pots and in front of the players.</summary>
    private long Pot() => Seat.PotSizes.Sum() + Seat.Seats.Sum(s => s.BetInRound);

    /// <summary>The share of the pot, counting the call, that the call costs: the least equity that makes it pay.</summary>
    private double Price(long pot) => Seat.ToCall == 0 ? 0 : (double)Seat.ToCall / (pot + Seat.ToCall);

    private void JudgeBeforeFlop(SeatState me)
    {
        var share = Engine.Headless.StartingHandRank.Share(Seat.HoleCards);
        var bigBlind = Seat.BigBlind;
        var pot = Pot();
        var line = $"{Cards()}: hand in the top {share:P0}";
        if (Seat.HighestBet <= bigBlind)
        {
            // Fewer players left to act means fewer hands that can wake up against an open: the range widens toward
            // the button and the blinds, as a player counts the seats still dealt in.
            var others = Seat.Seats.Count(s => s.Id != me.Id && s.IsDealtIn && !s.IsFolded);
            var open = Style.Open * (others <= 1 ? 2.2 : others == 2 ? 1.6 : others == 3 ? 1.25 : 1.0);
            if (share <= open)
            {
                // A passive player raises only the better part of its range and limps the rest.
                if (share <= open * Math.Min(1, Style.Raise))
                {
                    // Three big blinds and one more for every limper: a raise that leaves the blinds a poor price.
                    var to = 3 * bigBlind + Math.Max(0, pot - bigBlind - Seat.SmallBlind);
                    var put = Bet(to - me.BetInRound);
                    Why(me, line + $", opening range {open:P0} -> raise, adding {put}");
                }
                else
                {
                    Why(me, line + $", opening range {open:P0} -> limp");
                    CallOrCheck();
                }
                return;
            }
            Why(me, line + $", outside the opening range {open:P0} -> " + (Seat.ToCall == 0 ? "check" : "fold"));
            if (Seat.ToCall == 0) CallOrCheck();
            else Fold();
            return;
        }
        // Facing a raise: the bigger the raise, the stronger the range it stands for, and the worse the price the
        // narrower the hands that can go on. A raise that leaves a price this good is a small raise into a big pot,
        // which says little about the raiser's hand: only the price counts then.
        var raiseSize = Math.Min(1.0, 3.0 * bigBlind / Seat.HighestBet);
        var price = Price(pot);
        var reraise = Style.Reraise * raiseSize;
        var go = Math.Max(reraise, Style.Defend * (1 - 2 * price) * (price <= 0.2 ? 1 : Math.Pow(raiseSize, 1.5)));
        line += $", facing {Seat.HighestBet} at price {price:P0}, re-raise top {reraise:P1}, go on with top {go:P0}";
        if (share <= reraise && Seat.CanRaise)
        {
            var put = Bet(3 * Seat.HighestBet - me.BetInRound);
            Why(me, line + $" -> re-raise, adding {put}");
        }
        else if (share <= go)
        {
            Why(me, line + $" -> call {Seat.ToCall}");
            CallOrCheck();
        }
        else
        {
            Why(me, line + " -> fold");
            Fold();
        }
    }

    /// <summary>How good a hand is once the board is out, read against what the board makes by itself.</summary>
    private enum Strength
    {
        /// <summary>No better hand than the board's own.</summary>
        Nothing,

        /// <summary>A pair below the board's top card, or a pair beside a paired board.</summary>
        WeakPair,

        /// <summary>A pair of the board's top card or above it.</summary>
        TopPair,

        /// <summary>Two pair or better that the hole cards make.</summary>
        Strong,
    }

    private (Strength Strength, bool FlushDraw) Read()
    {
        ulong board = 0, hole = 0;
        foreach (var card in Seat.Board) board |= 1UL << MaskRank.Hand.ParseCard(card);
        foreach (var card in Seat.HoleCards) hole |= 1UL << MaskRank.Hand.ParseCard(card);
        var value = MaskRank.Hand.Evaluate(board | hole);
        var boardValue = MaskRank.Hand.Evaluate(board);
        var type = (MaskRank.Hand.HandTypes)MaskRank.Hand.HandType(value);
        var boardType = (MaskRank.Hand.HandTypes)MaskRank.Hand.HandType(boardValue);
        var strength = Strength.Nothing;
        if (type > boardType)
        {
            if (type == MaskRank.Hand.HandTypes.Pair)
                strength = MaskRank.Hand.TopCard(value) >= MaskRank.Hand.TopCard(boardValue) ? Strength.TopPair : Strength.WeakPair;
            // Two pair on a paired board is one pair of the player's own.
            else if (type == MaskRank.Hand.HandTypes.TwoPair && boardType == MaskRank.Hand.HandTypes.Pair) strength = Strength.WeakPair;
            else strength = Strength.Strong;
        }
        var flushDraw = false;
        if (Seat.Board.Count < 5)
        {
            for (var suit = 0; suit < 4; suit++)
            {
                var cards = (board | hole) >> (13 * suit) & 0x1FFF;
                if (System.Numerics.BitOperations.PopCount(cards) == 4 && (hole >> (13 * suit) & 0x1FFF) != 0) flushDraw = true;
            }
        }
        return (strength, flushDraw);
    }

    private void JudgeAfterFlop(SeatState me)
    {
        var (strength, flushDraw) = Read();
        var pot = Pot();
        var price = Price(pot);
        var facingBet = Seat.ToCall != 0;
        var flop = Seat.Street == 1;
        TableRow row;
        double betShare;
        if (!facingBet)
        {
            // Value bets are sized to the pot so that the hands that call pay; a bluff must be big enough that a
            // weak hand is not getting the price to call it.
            (row, betShare) = strength switch
            {
                Strength.Strong => (new TableRow([], 0, 20, 80, RowKind.Value), 0.7),
                Strength.TopPair => (new TableRow([], 0, 40, 60, RowKind.Value), 0.55),
                Strength.WeakPair => (new TableRow([], 0, 80, 20, RowKind.Weak), 0.5),
                _ => (new TableRow([], 0, flushDraw ? 60 : 80, flushDraw ? 40 : 20, RowKind.Weak), 0.65),
            };
        }
        else
        {
            betShare = 0;
            row = strength switch
            {
                Strength.Strong => new TableRow([], 0, 40, 60, RowKind.Continue),
                // Top pair folds more often the more a bet costs against the pot.
                Strength.TopPair => new TableRow([], price > 0.35 ? 25 : 5, 85, 10, RowKind.Continue),
                // A small bet is a price worth paying with any pair; so is the flop's bet, which comes as often from a
                // raiser following up as from a made hand. Later bets mostly mean one, and a weak pair lets go.
                Strength.WeakPair when price <= 0.2 || (flop && price <= 0.4) => new TableRow([], 20, 80, 0, RowKind.Continue),
                Strength.WeakPair => new TableRow([], 60, 40, 0, RowKind.Enter),
                // A flush draw calls when the pot pays for the cards still to come.
                _ when flushDraw && price <= (flop ? 0.34 : 0.2) => new TableRow([], 10, 80, 10, RowKind.Continue),
                _ when price <= 0.15 => new TableRow([], 50, 50, 0, RowKind.Enter),
                _ => new TableRow([], 90, 10, 0, RowKind.Enter),
            };
        }
        var adjusted = Style.Adjust(row, facingBet);
        var choice = Draw(adjusted.Fold, adjusted.Call, adjusted.Bet);
        var line = $"{Cards()}: {strength}{(flushDraw ? " with a flush draw" : "")}, price {price:P0}, {adjusted.Kind} row {adjusted.Fold}/{adjusted.Call}/{adjusted.Bet}";
        Play(me, choice, line, () =>
        {
            // A raise is to three times the bet; a first bet is the share of the pot.
            var amount = facingBet ? 3 * Seat.HighestBet - me.BetInRound : (long)Math.Round(pot * betShare);
            var put = Bet(Math.Max(amount, Seat.BigBlind));
            return $" -> bet, adding {put}";
        });
    }
}
