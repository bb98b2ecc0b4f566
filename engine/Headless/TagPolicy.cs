using MaskRank;

namespace AppCore.Engine.Headless;

/// <summary>
/// A plain tight-aggressive player to measure the bots against: it opens the best 15 % of starting hands to three big
/// blinds, re-raises the best 5 % to three times the bet, calls one raise with the rest of its opening range, bets two
/// thirds of the pot on the flop after raising before it, bets top pair or better for value on every street and folds
/// anything weaker to a bet of more than 40 % of the pot. It sees only what its seat's view shows.
/// </summary>
public sealed class TagPolicy : ISeatPolicy
{
    public const double OpenShare = 0.15;
    public const double ReraiseShare = 0.05;
    public const double FoldOverPotShare = 0.40;

    private int _hand = -1;
    private bool _raisedBeforeFlop;

    public void OnTurn(PlayerView seat)
    {
        if (_hand != seat.HandNumber)
        {
            _hand = seat.HandNumber;
            _raisedBeforeFlop = false;
        }
        var (amount, type) = seat.Street == 0 ? BeforeFlop(seat) : AfterFlop(seat);
        seat.Act(amount, type);
    }

    private (long Amount, BetType Type) BeforeFlop(PlayerView seat)
    {
        var share = StartingHandRank.Share(seat.HoleCards);
        var bigBlind = seat.BigBlind;
        var mine = seat.HighestBet - seat.ToCall;
        var raised = seat.HighestBet > bigBlind;
        if (share <= ReraiseShare || (share <= OpenShare && !raised))
        {
            _raisedBeforeFlop = true;
            return LegalBet.Raise(seat, (raised ? 3 * seat.HighestBet : 3 * bigBlind) - mine);
        }
        // The rest of the opening range takes one raise at a price that leaves most of the stack behind.
        if (share <= OpenShare && seat.ToCall <= seat.MaxRaise / 10) return CallPolicy.Choose(seat);
        return LegalBet.CheckOrFold(seat);
    }

    private (long Amount, BetType Type) AfterFlop(PlayerView seat)
    {
        var pot = seat.PotSizes.Sum() + seat.Seats.Sum(s => s.BetInRound);
        var strong = TopPairOrBetter(seat.HoleCards, seat.Board);
        if (seat.ToCall == 0)
        {
            if (strong || (seat.Street == 1 && _raisedBeforeFlop)) return LegalBet.Raise(seat, (long)Math.Round(pot * 2.0 / 3));
            return (0, BetType.CHECK);
        }
        // The bet is weighed against the pot it was made into.
        var before = Math.Max(1, pot - seat.ToCall);
        if (!strong && seat.ToCall > FoldOverPotShare * before) return (-1, BetType.FOLD);
        return CallPolicy.Choose(seat);
    }

    /// <summary>
    /// A pair of the board's highest rank or above made with a hole card, or two pair and better that the hole cards
    /// add to what the board makes by itself.
    /// </summary>
    public static bool TopPairOrBetter(IReadOnlyList<string> hole, IReadOnlyList<string> board)
    {
        ulong boardMask = 0;
        foreach (var card in board) boardMask |= 1UL << Hand.ParseCard(card);
        var all = boardMask;
        foreach (var card in hole) all |= 1UL << Hand.ParseCard(card);
        var boardValue = Hand.Evaluate(boardMask, board.Count);
        var value = Hand.Evaluate(all, board.Count + hole.Count);
        var type = (Hand.HandTypes)Hand.HandType(value);
        var boardType = (Hand.HandTypes)Hand.HandType(boardValue);
        if (type >= Hand.HandTypes.TwoPair) return type > boardType;
        return type == Hand.HandTypes.Pair && boardType == Hand.HandTypes.HighCard && Hand.TopCard(value) >= Hand.TopCard(boardValue);
    }
}
