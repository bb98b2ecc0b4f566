using AppCore.Engine;

namespace AppCore.Bots;

/// <summary>What one bot has seen of one opponent over the table's life.</summary>
public sealed class OpponentRead
{
    /// <summary>Hands the opponent was dealt into.</summary>
    public int Hands { get; internal set; }

    /// <summary>Hands in which it put chips in before the flop of its own will (a call or a raise, not a blind).</summary>
    public int Entered { get; internal set; }

    /// <summary>All its actions, and those that were bets or raises.</summary>
    public int Actions { get; internal set; }

    public int Raises { get; internal set; }

    /// <summary>Times it faced a bet or raise, and times it folded to one.</summary>
    public int FacedBets { get; internal set; }

    public int FoldsToBets { get; internal set; }

    /// <summary>Showdowns it reached, and the places (0 best, 1 worst) of the hole cards it showed there.</summary>
    public int Showdowns { get; internal set; }

    public double ShownPlaceSum { get; internal set; }

    /// <summary>Showdowns of hands in which it had raised, and the places of the hole cards it showed in those.</summary>
    public int RaisedShowdowns { get; internal set; }

    public double RaisedShownPlaceSum { get; internal set; }

    /// <summary>Hands in which it raised before the flop.</summary>
    public int PreFlopRaisedHands { get; internal set; }

    /// <summary>Times it faced a raise before the flop, and folded to it or raised again.</summary>
    public int PreFlopFacedRaises { get; internal set; }

    public int PreFlopFoldsToRaises { get; internal set; }

    public int PreFlopReraises { get; internal set; }

    // Times it faced a re-raise of its own raise before the flop, and folded to it, by the re-raise's size: under
    // three and a half times its raise, or more.
    internal readonly int[] PreFlopFacedReraises = new int[2];
    internal readonly int[] PreFlopFoldsToReraises = new int[2];

    // After the flop, by betting round (1 flop, 2 turn, 3 river): chances to bet into nobody and bets made there,
    // bets faced and raises made to them, and bets faced and folded to by their size (see SizeStep).
    // The chances and bets are kept apart by whether it made the last raise of the round before: the raiser's
    // follow-up bet says far less than a bet from a player who only called.
    internal readonly int[,] BetChances = new int[4, 2];
    internal readonly int[,] BetsMade = new int[4, 2];
    internal readonly int[] BetsFaced = new int[4];
    internal readonly int[] RaisesToBets = new int[4];
    internal readonly int[,] FacedBySize = new int[4, 3];
    internal readonly int[,] FoldedBySize = new int[4, 3];

    // The strength on the board (see BoardRead) below which it folds to a bet, by round and size step, learnt from
    // what it did facing bets with the range the bot gave it at the time.
    private readonly double[,] _foldLines = { { 0.5, 0.5, 0.5 }, { 0.35, 0.45, 0.55 }, { 0.4, 0.5, 0.6 }, { 0.45, 0.55, 0.65 } };

    /// <summary>The strength on the board below which it folds to a bet of <paramref name="potShare"/> of the pot on round <paramref name="street"/>.</summary>
    public double FoldLine(int street, double potShare) => _foldLines[street, SizeStep(potShare)];

    /// <summary>
    /// Moves the fold line toward what it did: <paramref name="below"/> is the share of its range under the line when
    /// it faced the bet; a fold says the line is higher than that share suggests, a call that it is lower.
    /// </summary>
    public void LearnFoldLine(int street, double potShare, double below, bool folded)
    {
        var step = SizeStep(potShare);
        _foldLines[street, step] = Math.Clamp(_foldLines[street, step] + 0.04 * ((folded ? 1 : 0) - below), 0.02, 0.98);
    }

    // Bets faced when his last action was a check, in this betting round or as the round before was checked through,
    // and raises faced after a bet of his own in this round, and folds to them, by that last action, round and size
    // step: a player whose check gives his hand away folds to the bet that follows far more often than his range alone
    // would say, and a player who bets only hands he will not give up never folds to a raise.
    internal readonly int[,,] FacedAfter = new int[2, 4, 3];
    internal readonly int[,,] FoldedAfter = new int[2, 4, 3];

    // The hand and round of its last action when that was a check, or a bet or raise after the flop.
    internal int CheckedAt = -1;
    internal int BetAt = -1;

    /// <summary>
    /// How often it folds to a bet of <paramref name="potShare"/> of the pot on round <paramref name="street"/> after
    /// checking there (or to a raise after betting there, <paramref name="afterBet"/>), leaning on <paramref name="guess"/>
    /// (what its range says) until there are enough cases.
    /// </summary>
    public double FoldAfterRate(bool afterBet, int street, double potShare, double guess)
    {
        var step = SizeStep(potShare);
        var k = afterBet ? 1 : 0;
        return (FoldedAfter[k, street, step] + CheckPrior * guess) / (FacedAfter[k, street, step] + CheckPrior);
    }

    /// <summary>How often it folds to a bet after a check; see <see cref="FoldAfterRate"/>.</summary>
    public double FoldAfterCheckRate(int street, double potShare, double guess) => FoldAfterRate(false, street, potShare, guess);

    /// <summary>How much the range's own guess weighs against the counted folds after a check, in cases.</summary>
    public const double CheckPrior = 12;

    // Bets and raises after the flop whose hand was shown at a showdown, and those of them that were weak there, kept
    // apart by whether it made the last raise of the round before.
    internal readonly int[] ShownBets = new int[2];

    internal readonly int[] ShownBluffs = new int[2];

    /// <summary>The share of its bets after the flop that are bluffs, by the hands it showed, leaning on one in four at first.</summary>
    public double BluffShare(bool followUp) => (ShownBluffs[followUp ? 1 : 0] + 0.25 * 3) / (ShownBets[followUp ? 1 : 0] + 3.0);

    /// <summary>Counts a bet after the flop whose hand came to light, and whether it was weak on the board it was made on.</summary>
    public void CountShownBet(bool followUp, bool bluff)
    {
        ShownBets[followUp ? 1 : 0]++;
        if (bluff) ShownBluffs[followUp ? 1 : 0]++;
    }

    // This hand so far.
    internal bool PreFlopRaisedThisHand;
    internal bool EnteredThisHand;
    internal bool ActedThisHand;
    internal int RaisesThisHand;

    /// <summary>The share of hands it enters, leaning on an even guess until there are hands to go on.</summary>
    public double EnterRate => (Entered + 0.5 * Prior) / (Hands + Prior);

    /// <summary>The share of its actions that are bets or raises, leaning on a guess of one in three at first.</summary>
    public double RaiseRate => (Raises + Prior / 3.0) / (Actions + Prior);

    /// <summary>The share of bets it folds to, leaning on an even guess at first.</summary>
    public double FoldToBetRate => (FoldsToBets + 0.5 * Prior) / (FacedBets + Prior);

    /// <summary>The share of hands it raises before the flop, leaning on one in five at first.</summary>
    public double PreFlopRaiseRate => (PreFlopRaisedHands + 0.2 * Prior) / (Hands + Prior);

    /// <summary>The share of raises before the flop it folds to, leaning on a guess of 60 % at first.</summary>
    public double PreFlopFoldToRaiseRate => (PreFlopFoldsToRaises + 0.6 * Prior) / (PreFlopFacedRaises + Prior);

    /// <summary>The share of raises before the flop it raises again, leaning on one in ten at first.</summary>
    public double PreFlopReraiseRate => (PreFlopReraises + 0.1 * Prior) / (PreFlopFacedRaises + Prior);

    /// <summary>
    /// The share of re-raises to <paramref name="multiple"/> times its own raise before the flop it folds to, leaning
    /// on a guess of 40 % at first.
    /// </summary>
    public double PreFlopFoldToReraiseRate(double multiple)
    {
        var step = ReraiseStep(multiple);
        return (PreFlopFoldsToReraises[step] + 0.4 * Prior) / (PreFlopFacedReraises[step] + Prior);
    }

    /// <summary>The size step of a re-raise to <paramref name="multiple"/> times the raise before it.</summary>
    public static int ReraiseStep(double multiple) => multiple < 3.5 ? 0 : 1;

    /// <summary>
    /// How often it bets when nobody has bet on betting round <paramref name="street"/> (1 to 3), as the last raiser
    /// of the round before (<paramref name="followUp"/>) or not.
    /// </summary>
    public double BetRate(int street, bool followUp)
    {
        var i = followUp ? 1 : 0;
        return (BetsMade[street, i] + (followUp ? 0.6 : 0.3) * Prior) / (BetChances[street, i] + Prior);
    }

    /// <summary>How often it raises a bet on betting round <paramref name="street"/>.</summary>
    public double RaiseToBetRate(int street) => (RaisesToBets[street] + 0.1 * Prior) / (BetsFaced[street] + Prior);

    /// <summary>
    /// How often it folds to a bet of <paramref name="potShare"/> of the pot on betting round <paramref name="street"/>:
    /// its folds to bets of about that size there, leaning on its folds to any bet there until there are enough.
    /// </summary>
    public double FoldRate(int street, double potShare)
    {
        int faced = 0, folded = 0;
        for (var size = 0; size < 3; size++)
        {
            faced += FacedBySize[street, size];
            folded += FoldedBySize[street, size];
        }
        var onStreet = (folded + (0.3 + 0.05 * street) * Prior) / (faced + Prior);
        var step = SizeStep(potShare);
        return (FoldedBySize[street, step] + onStreet * Prior) / (FacedBySize[street, step] + Prior);
    }

    /// <summary>The share of bets after the flop it folds to, leaning on 40 % at first.</summary>
    public double FoldAfterFlopRate
    {
        get
        {
            int faced = 0, folded = 0;
            for (var street = 1; street < 4; street++)
            {
                for (var size = 0; size < 3; size++)
                {
                    faced += FacedBySize[street, size];
                    folded += FoldedBySize[street, size];
                }
            }
            return (folded + 0.4 * Prior) / (faced + Prior);
        }
    }

    /// <summary>The size step of a bet of <paramref name="potShare"/> of the pot: a small bet, a middling one or a large one.</summary>
    public static int SizeStep(double potShare) => potShare < 0.45 ? 0 : potShare < 0.8 ? 1 : 2;

    /// <summary>How much the guesses weigh, in observations.</summary>
    public const double Prior = 6;

    /// <summary>True while it has put chips in or acted in the running hand.</summary>
    public bool InThisHand => ActedThisHand;

    /// <summary>Bets and raises it made in the running hand.</summary>
    public int RaisesInThisHand => RaisesThisHand;

    /// <summary>
    /// How wide its range is now (the best share of all starting hands it is likely to hold): its entering share, cut
    /// for every raise this hand by how readily it raises, and pulled toward what it has shown at showdowns.
    /// </summary>
    public double RangeWidth()
    {
        var width = EnteredThisHand ? EnterRate : 1.0;
        if (RaisesThisHand > 0)
        {
            // A player who raises most of its actions raises with most of what it plays.
            var cut = Math.Clamp(0.2 + 1.6 * RaiseRate, 0.2, 1.0);
            width *= Math.Pow(cut, Math.Min(RaisesThisHand, 3));
            if (RaisedShowdowns > 0)
            {
                // Hands drawn from the best w of all have places averaging w / 2: what it shows says how wide it raises.
                var shown = Math.Min(1.0, 2 * RaisedShownPlaceSum / RaisedShowdowns);
                width = (width * 3 + shown * RaisedShowdowns) / (3 + RaisedShowdowns);
            }
        }
        else if (EnteredThisHand && Showdowns > 0)
        {
            var shown = Math.Min(1.0, 2 * ShownPlaceSum / Showdowns);
            width = (width * 3 + shown * Showdowns) / (3 + Showdowns);
        }
        return Math.Clamp(width, 0.03, 1.0);
    }

    /// <summary>A short text of the counts for a decision's line.</summary>
    public string Describe() =>
        $"enters {EnterRate:P0}, raises {RaiseRate:P0}, folds to bets {FoldToBetRate:P0}, {Showdowns} showdowns, range top {RangeWidth():P0}";
}

/// <summary>
/// Counts, for every opponent at one table, how often it enters, raises, folds to a bet and reaches showdown, and
/// what it showed there. It learns only what a player at the table sees: the actions as they are taken and the hands
/// that are turned face up at a showdown, never a hand that was folded or won without a showdown.
/// </summary>
public sealed class OpponentReads : IDisposable
{
    private readonly PlayerView _seat;
    private readonly Dictionary<string, OpponentRead> _reads = new(StringComparer.Ordinal);
    private int _hand = -1;
    private int _street = -1;
    private string? _lastRaiser;
    private string? _previousRaiser;

    /// <param name="seat">The bot's seat, whose view of the actions and hand ends is watched; its own player is not counted.</param>
    public OpponentReads(PlayerView seat)
    {
        _seat = seat;
        seat.ActionTaken += OnAction;
        seat.HandEnded += OnHandEnded;
    }

    /// <summary>The counts of the opponent named <paramref name="nickname"/>; empty counts for one not seen yet.</summary>
    public OpponentRead Of(string nickname)
    {
        if (!_reads.TryGetValue(nickname, out var read)) _reads[nickname] = read = new OpponentRead();
        return read;
    }

    /// <summary>
    /// True when the last action of the player named <paramref name="nickname"/> was a check, in the running betting
    /// round or in the one before (which then ended without a bet).
    /// </summary>
    public bool LastChecked(string nickname)
    {
        var at = Of(nickname).CheckedAt;
        return at >= 0 && RoundKey() - at <= 1;
    }

    /// <summary>True when the last action of the player named <paramref name="nickname"/> was a bet or raise in the running betting round.</summary>
    public bool LastBet(string nickname) => Of(nickname).BetAt == RoundKey();

    private int RoundKey() => _seat.HandNumber * 4 + _seat.Street;

    /// <summary>True when the player named <paramref name="nickname"/> made the last raise of the betting round before this one.</summary>
    public bool FollowsUp(string nickname)
    {
        Rotate();
        return _previousRaiser == nickname;
    }

    private void Rotate()
    {
        if (_hand == _seat.HandNumber && _street == _seat.Street) return;
        _previousRaiser = _hand == _seat.HandNumber ? _lastRaiser : null;
        _lastRaiser = null;
        _hand = _seat.HandNumber;
        _street = _seat.Street;
    }

    public void Dispose()
    {
        _seat.ActionTaken -= OnAction;
        _seat.HandEnded -= OnHandEnded;
    }

    // The counts are kept by name, so a player who leaves and comes back at another seat is still known; a player
    // with the bot's own name is taken for the bot, as the counts could not tell them apart.
    private bool IsSelf(SeatState player) => player.Id == _seat.SeatId || player.Nickname == _seat.Me?.Nickname;

    // Raised before the engine moves the round's highest bet, so the player's chips before this action tell what it faced.
    private void OnAction(SeatState player, BetType action)
    {
        Rotate();
        if (action == BetType.RAISE || (action == BetType.ALLIN && player.BetInRound > _seat.HighestBet)) _lastRaiser = player.Nickname;
        if (IsSelf(player)) return;
        var read = Of(player.Nickname);
        var before = player.BetInRound - _seat.LastAdded;
        var faced = _seat.HighestBet > before;
        var raised = action == BetType.RAISE || (action == BetType.ALLIN && player.BetInRound > _seat.HighestBet);
        read.Actions++;
        read.ActedThisHand = true;
        var lastChecked = read.CheckedAt >= 0 && RoundKey() - read.CheckedAt <= 1;
        var lastBet = read.BetAt == RoundKey();
        read.CheckedAt = -1;
        read.BetAt = -1;
        if (raised && _seat.Street > 0) read.BetAt = RoundKey();
        if (raised)
        {
            read.Raises++;
            read.RaisesThisHand++;
        }
        if (faced)
        {
            read.FacedBets++;
            if (action == BetType.FOLD) read.FoldsToBets++;
        }
        var street = _seat.Street;
        if (street == 0 && action is BetType.CALL or BetType.RAISE or BetType.ALLIN) read.EnteredThisHand = true;
        if (street == 0)
        {
            // The big blind is a bet every player faces; only a raise above it says something.
            if (_seat.HighestBet > _seat.BigBlind && before < _seat.HighestBet && read.PreFlopRaisedThisHand)
            {
                var reraise = OpponentRead.ReraiseStep(_seat.HighestBet / (double)Math.Max(1, before));
                read.PreFlopFacedReraises[reraise]++;
                if (action == BetType.FOLD) read.PreFlopFoldsToReraises[reraise]++;
            }
            else if (_seat.HighestBet > _seat.BigBlind && before < _seat.HighestBet)
            {
                read.PreFlopFacedRaises++;
                if (action == BetType.FOLD) read.PreFlopFoldsToRaises++;
                if (raised) read.PreFlopReraises++;
            }
            if (raised) read.PreFlopRaisedThisHand = true;
            return;
        }
        if (!faced)
        {
            if (action == BetType.FOLD) return;
            if (!raised) read.CheckedAt = RoundKey();
            var followUp = FollowsUp(player.Nickname) ? 1 : 0;
            read.BetChances[street, followUp]++;
            if (raised) read.BetsMade[street, followUp]++;
            return;
        }
        read.BetsFaced[street]++;
        if (raised) read.RaisesToBets[street]++;
        var step = OpponentRead.SizeStep(FacedShare(_seat, before));
        read.FacedBySize[street, step]++;
        if (action == BetType.FOLD) read.FoldedBySize[street, step]++;
        if (lastChecked || lastBet)
        {
            var k = lastBet ? 1 : 0;
            read.FacedAfter[k, street, step]++;
            if (action == BetType.FOLD) read.FoldedAfter[k, street, step]++;
        }
    }

    /// <summary>
    /// The bet the player whose action is being raised faced, as a share of the pot it was made into; <paramref name="before"/>
    /// is what he had in this round before the action.
    /// </summary>
    internal static double FacedShare(PlayerView seat, long before)
    {
        var faced = seat.HighestBet - before;
        // Every seat's chips in the hand so far hold the pots and this round's bets alike.
        var pot = -seat.LastAdded;
        foreach (var other in seat.Seats) pot += other.BetInHand;
        return faced / (double)Math.Max(1, pot - faced);
    }

    private void OnHandEnded(bool showdown)
    {
        foreach (var player in _seat.Seats)
        {
            if (IsSelf(player) || !player.IsDealtIn) continue;
            var read = Of(player.Nickname);
            read.Hands++;
            if (read.EnteredThisHand) read.Entered++;
            if (read.PreFlopRaisedThisHand) read.PreFlopRaisedHands++;
            // Only at a showdown are the hands still in turned face up; a folded hand or a hand won by folds is never seen.
            if (showdown && _seat.ShownCards(player.Id) is { Count: 2 } shown)
            {
                var place = StartingHands.Percentile(Equity.Mask(shown));
                read.Showdowns++;
                read.ShownPlaceSum += place;
                if (read.RaisesThisHand > 0)
                {
                    read.RaisedShowdowns++;
                    read.RaisedShownPlaceSum += place;
                }
            }
            read.EnteredThisHand = false;
            read.PreFlopRaisedThisHand = false;
            read.ActedThisHand = false;
            read.RaisesThisHand = 0;
        }
    }
}
