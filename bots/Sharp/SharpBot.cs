using AppCore.Engine;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;

namespace AppCore.Bots;

/// <summary>
/// The adaptive bot. It counts what every opponent does over the table's life (<see cref="OpponentReads"/>) and keeps,
/// for every opponent in the running hand, a weighted range of his starting hands that each of his actions narrows by
/// how likely it is with each hand on that board (<see cref="HandRange"/>). Before the flop it raises or folds first in
/// by position, widening against players who give up their blinds, and weighs a raise by its equity against the
/// raiser's range; after it, it plays the equity against those ranges for the price, and chooses between checking and
/// bets of a few pot shares by what each is worth: the share of his range each size makes fold (his counted folds to
/// that size on that street) and the equity against the part that goes on. It sees its own hole cards, the board and
/// the chips; an opponent's cards only once they are shown at a showdown.
/// </summary>
public sealed class SharpBot : ThinkingBot
{
    /// <summary>Deals sampled per decision where the equity is not worked out exactly.</summary>
    public const int Samples = 120;

    // Raises of its own in one betting round, after which it only calls: a raising war settles nothing new.
    private const int RaisesPerRound = 3;

    // The middle size is the least that players who let weak hands go to bets of more than about 40 % of the pot fold
    // to, so a bluff there costs no more than it must.
    private static readonly double[] s_betSizes = [0.33, 0.5, 0.9];
    private static readonly double[] s_reraisesInPosition = [3];
    private static readonly double[] s_reraisesOutOfPosition = [3.8];
    private static readonly double[] s_fourBets = [2.3];

    private readonly OpponentReads _reads;
    private readonly HandRange[] _ranges = new HandRange[8];
    private readonly int[] _rangeHand = [-1, -1, -1, -1, -1, -1, -1, -1];
    private readonly (RangeAction Action, double Raise, double Play)[,] _pending = new (RangeAction, double, double)[8, 4];
    private readonly int[] _pendingCount = new int[8];
    private readonly HandRange[] _inPot = new HandRange[8];
    private readonly SeatState[] _inPotSeats = new SeatState[8];
    private readonly RangeEquity _equity = new();
    private int _hand = -1;
    private int _round = -1;
    private int _raisesThisRound;
    private int _trackedHand = -1;
    private ulong _hole;
    private ulong _board;
    private int _boardCards;
    private int _preFlopRaises;
    private int _limpers;

    // The bets opponents made after the flop this hand, with the board each was made on, to judge at a showdown.
    private readonly (int Seat, ulong Board, int Cards, bool FollowUp)[] _bets = new (int, ulong, int, bool)[32];
    private int _betCount;

    public SharpBot(BotStyle style, PlayerView seat, Scheduler scheduler, IRandom draws, ILog log, IRandom choices, bool explain = false)
        : base(style, seat, scheduler, draws, log, choices, explain)
    {
        _reads = new OpponentReads(seat);
        seat.ActionTaken += OnAction;
        seat.HandEnded += OnHandEnded;
    }

    /// <summary>The equity its last decision was made on.</summary>
    public double LastEquity { get; private set; }

    /// <summary>What it has counted of its opponents.</summary>
    public OpponentReads Reads => _reads;

    /// <summary>The range it gives the player at seat <paramref name="seatId"/> in the running hand.</summary>
    public HandRange RangeOf(int seatId)
    {
        var range = Tracked(seatId);
        for (var i = 0; i < _pendingCount[seatId]; i++)
        {
            var (action, raise, play) = _pending[seatId, i];
            range.ApplyPreFlop(action, raise, play, BoardRead.For(0, 0));
        }
        _pendingCount[seatId] = 0;
        return range;
    }

    // The range of the seat in this hand, started afresh at its first use in the hand.
    private HandRange Tracked(int seatId)
    {
        SyncHand();
        if (_rangeHand[seatId] != _trackedHand)
        {
            (_ranges[seatId] ??= new HandRange()).Reset(_hole | _board);
            _rangeHand[seatId] = _trackedHand;
            _pendingCount[seatId] = 0;
        }
        return _ranges[seatId];
    }

    // Actions before the flop are weighed into a range only when the range is looked at: most hands the bot folds
    // before it needs the ranges of the players who entered.
    private void ApplyLater(int seatId, RangeAction action, double raiseShare, double playShare)
    {
        Tracked(seatId);
        if (_pendingCount[seatId] == _pending.GetLength(1)) RangeOf(seatId);
        _pending[seatId, _pendingCount[seatId]++] = (action, raiseShare, playShare);
    }

    public override void Dispose()
    {
        base.Dispose();
        Seat.ActionTaken -= OnAction;
        Seat.HandEnded -= OnHandEnded;
        _reads.Dispose();
    }

    // A new hand starts every range afresh; a new card drops the hands holding it.
    private void SyncHand()
    {
        if (_trackedHand != Seat.HandNumber)
        {
            _trackedHand = Seat.HandNumber;
            _hole = Equity.Mask(Seat.HoleCards);
            _board = 0;
            _boardCards = 0;
            _preFlopRaises = 0;
            _limpers = 0;
            _betCount = 0;
        }
        var board = Seat.Board;
        if (board.Count != _boardCards)
        {
            _board = Equity.Mask(board);
            _boardCards = board.Count;
        }
    }

    // Raised before the engine moves the round's highest bet, so the player's chips before this action tell what it faced.
    private void OnAction(SeatState player, BetType action)
    {
        var me = Seat.Me;
        if (me == null || !me.IsDealtIn) return;
        SyncHand();
        var before = player.BetInRound - Seat.LastAdded;
        var faced = Seat.HighestBet > before;
        var raised = action == BetType.RAISE || (action == BetType.ALLIN && player.BetInRound > Seat.HighestBet);
        var street = Seat.Street;
        if (player.Id == me.Id || me.IsFolded)
        {
            if (street == 0 && raised) _preFlopRaises++;
            return;
        }
        // A fold before the flop says nothing the bot needs: his hand is out.
        if (action == BetType.FOLD && street == 0) return;
        var counts = _reads.Of(player.Nickname);
        if (street == 0)
        {
            if (raised)
            {
                var share = _preFlopRaises == 0
                    ? counts.PreFlopRaiseRate
                    : counts.PreFlopReraiseRate * Math.Pow(Math.Max(0.3, counts.PreFlopReraiseRate), _preFlopRaises - 1);
                ApplyLater(player.Id, RangeAction.Raise, share, share);
                _preFlopRaises++;
            }
            else if (faced)
            {
                var play = _preFlopRaises == 0 ? counts.EnterRate : 1 - counts.PreFlopFoldToRaiseRate;
                var top = _preFlopRaises == 0 ? counts.PreFlopRaiseRate : counts.PreFlopReraiseRate;
                ApplyLater(player.Id, RangeAction.Call, top, play);
                if (_preFlopRaises == 0) _limpers++;
            }
            else ApplyLater(player.Id, RangeAction.Check, counts.PreFlopRaiseRate, 1);
            return;
        }
        var range = RangeOf(player.Id);
        if (faced)
        {
            // What he did facing the bet, with the range he had then, tells where his fold line lies.
            var share = OpponentReads.FacedShare(Seat, before);
            var board = BoardRead.For(_board, _boardCards);
            range.Remove(_board);
            counts.LearnFoldLine(street, share, range.ShareBelow(board, counts.FoldLine(street, share)), action == BetType.FOLD);
        }
        if (action == BetType.FOLD) return;
        var read = BoardRead.For(_board, _boardCards);
        range.Remove(_board);
        var followUp = _reads.FollowsUp(player.Nickname);
        if (raised && _betCount < _bets.Length) _bets[_betCount++] = (player.Id, _board, _boardCards, followUp);
        if (raised) range.ApplyAfterFlop(RangeAction.Raise, faced ? counts.RaiseToBetRate(street) : counts.BetRate(street, followUp), 0, read, counts.BluffShare(followUp));
        else if (faced) range.ApplyAfterFlop(RangeAction.Call, counts.RaiseToBetRate(street), counts.FoldLine(street, OpponentReads.FacedShare(Seat, before)), read);
        else range.ApplyAfterFlop(RangeAction.Check, counts.BetRate(street, followUp), 0, read);
    }

    // A bet whose hand was shown tells how often that player bets weak hands: weak is the lower half of all hands
    // on the board the bet was made on, draws counted as middling.
    private void OnHandEnded(bool showdown)
    {
        if (!showdown || _betCount == 0 || _trackedHand != Seat.HandNumber) return;
        var seats = Seat.Seats;
        for (var i = 0; i < _betCount; i++)
        {
            var (seat, board, cards, followUp) = _bets[i];
            var shown = Seat.ShownCards(seat);
            if (shown.Count != 2) continue;
            var combo = Combos.IndexOf(Equity.Mask(shown));
            foreach (var player in seats)
                if (player.Id == seat) _reads.Of(player.Nickname).CountShownBet(followUp, BoardRead.For(board, cards).Strength[combo] < 0.5);
        }
        _betCount = 0;
    }

    protected override void Decide(SeatState me, ClassicBot.Situation situation)
    {
        // The hand's number and the round index name the betting round.
        if (_hand != Seat.HandNumber || _round != Seat.Street)
        {
            _hand = Seat.HandNumber;
            _round = Seat.Street;
            _raisesThisRound = 0;
        }
        SyncHand();
        if (_boardCards == 0) PreFlop(me, situation);
        else AfterFlop(me, situation);
    }

    /// <summary>The table as this decision sees it.</summary>
    private readonly struct Spot
    {
        public readonly long Pot;
        public readonly long ToCall;
        public readonly long Stack;
        public readonly bool InPosition;
        public readonly int Behind;
        public readonly int Dealt;

        public Spot(long pot, long toCall, long stack, bool inPosition, int behind, int dealt)
        {
            Pot = pot;
            ToCall = toCall;
            Stack = stack;
            InPosition = inPosition;
            Behind = behind;
            Dealt = dealt;
        }
    }

    // Reads the pot, the chips and where the bot sits among the players still in; fills _inPot with the ranges of the
    // opponents who have acted (before the flop the ones yet to act are not in the pot yet), the main one first: the
    // last to raise, or else the first in.
    private Spot Read(SeatState me, IReadOnlyList<SeatState> seats, out int inPot, out SeatState? main)
    {
        // Every seat's chips in the hand so far hold the pots and this round's bets alike.
        long pot = 0;
        var meAt = -1;
        var dealer = -1;
        var dealt = 0;
        for (var i = 0; i < seats.Count; i++)
        {
            var player = seats[i];
            pot += player.BetInHand;
            if (player.Id == me.Id) meAt = i;
            if (player.Role is SeatRole.DEALER or SeatRole.DEALER_SMALLBLIND or SeatRole.DEALER_BIGBLIND) dealer = i;
            if (player.IsDealtIn) dealt++;
        }
        main = null;
        inPot = 0;
        var behind = 0;
        var inPosition = true;
        var n = seats.Count;
        // After the flop the seat left of the button acts first and the button last.
        int Order(int i) => dealer < 0 ? i : (i - dealer - 1 + n) % n;
        for (var step = 1; step < n; step++)
        {
            var i = (meAt + step) % n;
            var player = seats[i];
            if (player.IsFolded || !player.IsDealtIn) continue;
            // A raise the bot did not see made (it sat down during the hand) still puts the raiser in the pot.
            var acted = _rangeHand[player.Id] == _trackedHand || player.BetInRound > Seat.BigBlind;
            if (_boardCards == 0 && !acted)
            {
                if (player.CanAct) behind++;
                continue;
            }
            if (Order(i) > Order(meAt)) inPosition = false;
            var range = RangeOf(player.Id);
            range.Remove(_hole | _board);
            if (main == null || player.BetInRound > main.BetInRound || player.BetInRound == main.BetInRound && _reads.Of(player.Nickname).RaisesInThisHand > _reads.Of(main.Nickname).RaisesInThisHand)
            {
                main = player;
                _inPot[inPot] = _inPot[0];
                _inPotSeats[inPot] = _inPotSeats[0];
                _inPot[0] = range;
                _inPotSeats[0] = player;
            }
            else
            {
                _inPot[inPot] = range;
                _inPotSeats[inPot] = player;
            }
            inPot++;
        }
        return new Spot(pot, Seat.ToCall, me.Money, inPosition, behind, dealt);
    }

    /// <summary>The one decision before the flop: first in, behind limpers, facing a raise, or the big blind's option.</summary>
    private void PreFlop(SeatState me, ClassicBot.Situation situation)
    {
        // At 15 big blinds or less the push-or-fold chart plays the spots it covers.
        // The chart only ever pushes or folds, or calls a push: no raise of this round is left to count.
        if (PlayedByChart(me, ShortStackPlay.Shipped, Explain ? $"place {StartingHands.Percentile(_hole):P0}, " : "")) return;

        var seats = Seat.Seats;
        var spot = Read(me, seats, out var inPot, out var main);
        var bigBlind = Seat.BigBlind;
        var place = StartingHands.Percentile(_hole);
        // The reasons are read only when explaining; formatting them on every decision was a tenth of Sharp's time.
        var line = Explain ? $"{Cards()}: place {place:P0}" : "";

        if (Seat.HighestBet <= bigBlind)
        {
            var width = OpenWidth(me, seats, spot, out var allFold);
            if (spot.ToCall == 0)
            {
                // The big blind's option: raise the best hands, check the rest.
                if (place <= Math.Min(0.12, width) && CanRaise())
                    Raise(me, (3 + _limpers) * bigBlind - me.BetInRound, $"{line}; limped to the big blind -> raise");
                else Check(me, $"{line} -> check");
                return;
            }
            if (_limpers == 0)
            {
                // Players who give up their blinds to any raise are as well stolen from with the least one.
                var open = (allFold > 0.6 ? 2 : 2.5) * bigBlind;
                if (place <= width && CanRaise()) Raise(me, (long)open - me.BetInRound, $"{line}; open {width:P0} -> raise");
                else FoldHand(me, $"{line}; open {width:P0} -> fold");
                return;
            }
            if (place <= 0.6 * width && CanRaise())
            {
                Raise(me, (3 + _limpers) * bigBlind - me.BetInRound, $"{line}; {_limpers} limpers -> raise");
                return;
            }
            // Small pairs and suited connected cards make the hands that win big pots many ways.
            if (place <= 0.55 && PlaysManyWay(_hole))
            {
                Call(me, $"{line}; {_limpers} limpers, plays many-way -> limp");
                return;
            }
            FoldHand(me, $"{line}; {_limpers} limpers -> fold");
            return;
        }

        if (main == null)
        {
            // Nobody the bot can read is in, which a raise above the blind rules out; let only the best hands go on.
            if (place <= 0.05) Call(me, $"{line}; facing an unread raise -> call");
            else FoldHand(me, $"{line}; facing an unread raise -> fold");
            return;
        }

        // Facing a raise: the equity against the ranges of the players in, for the price, against a raise of its own.
        var equity = LastEquity = _equity.Against(_hole, BoardRead.For(0, 0), _inPot, inPot, Samples, Draws);
        var read = _reads.Of(main.Nickname);
        var noMoreBetting = situation == ClassicBot.Situation.AllIn || spot.ToCall >= spot.Stack || !Seat.CanRaise;
        // A player who gives up to bets after the flop leaves more of the pot to be won than the equity says.
        // Only in a pot raised once: after more raises the stacks are too short for the flop's folds to matter.
        // In position the bot bets after his checks and floats his bets, so his folds are worth far more there.
        var folding = Math.Max(0, read.FoldAfterFlopRate - 0.45);
        var edge = _preFlopRaises == 1 ? (spot.InPosition ? 7 : 2) * folding : 0;
        var realized = noMoreBetting ? 1 : (spot.InPosition ? 1.0 : 0.85) + edge - 0.05 * (inPot - 1) - 0.03 * spot.Behind;
        var call = equity * (spot.Pot + spot.ToCall) * realized - spot.ToCall;
        // A re-raise is weighed against the call its cards are worth by themselves: the pot taken after the flop from
        // a player who folds there is there for the re-raise too, and is no reason to give up one.
        var plainCall = _preFlopRaises == 1 && spot.InPosition ? call - equity * (spot.Pot + spot.ToCall) * 5 * folding : call;
        // Two sizes of re-raise, weighed by how often he folds to each: a player who calls a small one may not a large one.
        double raise = double.MinValue;
        long add = 0;
        var sizes = _preFlopRaises >= 2 ? s_fourBets : spot.InPosition ? s_reraisesInPosition : s_reraisesOutOfPosition;
        foreach (var multiple in sizes)
        {
            var put = (long)(multiple * Seat.HighestBet) - me.BetInRound;
            if (put >= 0.35 * spot.Stack) put = spot.Stack;
            // The raiser answers as he answers re-raises of his raises of that size; players who only called, as any
            // raise. Each raise further up the war leaves him less to fold: a player who re-raised has a hand he likes.
            var folds = read.PreFlopFoldToReraiseRate(multiple) * Math.Pow(read.PreFlopFoldToRaiseRate, inPot - 1) * Math.Pow(0.5, Math.Max(0, _preFlopRaises - 1));
            var callers = _equity.AgainstCallers(_inPot[0].StrengthAt(BoardRead.For(0, 0), folds), equity);
            var value = folds * spot.Pot + (1 - folds) * (callers * (spot.Pot + 2 * put - spot.ToCall) * (put >= spot.Stack ? 1 : 0.95) - put);
            if (value > raise)
            {
                raise = value;
                add = put;
            }
        }
        if (Explain) line += $", equity {equity:P0} against {inPot} ({main.Nickname}: {read.Describe()}, after flop folds {read.FoldAfterFlopRate:P0}); call {call / bigBlind:F1} bb, raise {raise / bigBlind:F1} bb";
        if (!noMoreBetting && CanRaise() && raise > Math.Max(0, plainCall)) Raise(me, add, $"{line} -> raise");
        else if (call > 0) Call(me, $"{line} -> call");
        else FoldHand(me, $"{line} -> fold");
    }

    // The share of starting hands it opens first in: wider the fewer players are left to act, wider still when those
    // left give up their blinds to a raise, and no wider than the hands that can stand a re-raise from players who
    // re-raise most of the time.
    private double OpenWidth(SeatState me, IReadOnlyList<SeatState> seats, Spot spot, out double allFold)
    {
        var behind = Math.Max(1, spot.Behind);
        var width = spot.Dealt == 2 ? 0.65 : behind switch { 1 or 2 => 0.42, 3 => 0.27, 4 => 0.2, 5 => 0.16, _ => 0.14 };
        allFold = 1;
        double reraise = 0;
        foreach (var player in seats)
        {
            if (player.Id == me.Id || player.IsFolded || !player.IsDealtIn || !player.CanAct) continue;
            var read = _reads.Of(player.Nickname);
            allFold *= read.PreFlopFoldToRaiseRate;
            reraise = Math.Max(reraise, read.PreFlopReraiseRate);
        }
        width = Math.Max(width, Math.Min(0.95, 3 * allFold - 1.5));
        if (reraise > 0.5) width = Math.Min(width, 0.3 + 0.3 * (1 - reraise));
        return width;
    }

    /// <summary>Pairs, suited aces and suited cards close in rank: the hands that make something hidden and strong.</summary>
    public static bool PlaysManyWay(ulong hole)
    {
        var combo = Combos.IndexOf(hole);
        int a = Combos.First[combo], b = Combos.Second[combo];
        int ra = a % 13, rb = b % 13;
        if (ra == rb) return true;
        if (a / 13 != b / 13) return false;
        var high = Math.Max(ra, rb);
        var low = Math.Min(ra, rb);
        return high == 12 || (high - low <= 2 && low >= 3);
    }

    private void AfterFlop(SeatState me, ClassicBot.Situation situation)
    {
        var seats = Seat.Seats;
        var spot = Read(me, seats, out var inPot, out var main);
        var board = BoardRead.For(_board, _boardCards);
        if (inPot == 0 || main == null)
        {
            Check(me, $"{Cards()}: nobody left -> check");
            return;
        }
        var equity = LastEquity = _equity.Against(_hole, board, _inPot, inPot, Samples, Draws);
        var read = _reads.Of(main.Nickname);
        var street = _boardCards == 3 ? 1 : _boardCards == 4 ? 2 : 3;
        var river = street == 3;
        var pot = spot.Pot;
        var line = Explain ? $"{Cards()}: equity {equity:P0} against {inPot} ({main.Nickname}: {read.Describe()})" : "";
        var canRaise = CanRaise();

        if (spot.ToCall == 0)
        {
            var best = equity * pot * (river ? 1 : spot.InPosition ? 0.95 : 0.88);
            var check = best;
            long bestBet = 0;
            var bestFolds = 0.0;
            foreach (var size in s_betSizes)
            {
                if (!canRaise) break;
                var bet = (long)(size * pot);
                if (bet >= 0.7 * spot.Stack) bet = spot.Stack;
                var share = bet / (double)Math.Max(1, pot);
                var folds = FoldsOf(board, inPot, street, share, out var line0);
                var callers = _equity.AgainstCallers(line0, equity);
                if (inPot > 1) callers *= 0.9;
                var value = folds * pot + (1 - folds) * (callers * (pot + 2 * bet) * (river || bet >= spot.Stack ? 1 : 0.95) - bet);
                if (value > best + 0.02 * pot)
                {
                    best = value;
                    bestBet = bet;
                    bestFolds = folds;
                }
            }
            if (Explain) line += $"; check {check / Seat.BigBlind:F1} bb";
            if (bestBet > 0) Raise(me, bestBet, Explain ? $"{line}, bet worth {best / Seat.BigBlind:F1} bb ({bestFolds:P0} fold) -> bet" : " -> bet");
            else Check(me, $"{line} -> check");
            return;
        }

        var allIn = situation == ClassicBot.Situation.AllIn || spot.ToCall >= spot.Stack || !Seat.CanRaise;
        // In position a call keeps the last word on every later street, which a player who gives up to bets pays for.
        var edge = (spot.InPosition ? 3 : 1) * Math.Max(0, read.FoldAfterFlopRate - 0.45);
        var call = equity * (pot + spot.ToCall) * (river || allIn ? 1 : (spot.InPosition ? 1.0 : 0.92) + edge) - spot.ToCall;
        if (!river && !allIn && inPot == 1)
        {
            // A call also buys the next street: where he checks there often and folds his weak hands to a bet, the
            // pot can be taken away from him, worth the share of it the equity does not already count.
            var next = street + 1;
            var checks = 1 - read.BetRate(next, true);
            // His folds there are those of a player who has just checked: counted, where he has been bet into after
            // checks often enough, else what his range says. Only a player acting last gets to bet after his check.
            var nextFolds = read.FoldAfterCheckRate(next, 0.6, _inPot[0].ShareBelow(board, read.FoldLine(next, 0.6)));
            var steal = checks * (1 - equity) * (pot + spot.ToCall) * (nextFolds - (1 - nextFolds) * 0.6);
            if (steal > 0 && spot.InPosition) call += steal;
        }
        var add = spot.ToCall + (long)(0.8 * (pot + spot.ToCall));
        if (add >= 0.6 * spot.Stack) add = spot.Stack;
        var raiseFolds = FoldsOf(board, inPot, street, (add - spot.ToCall) / (double)Math.Max(1, pot + spot.ToCall), out var raiseLine);
        var raiseCallers = _equity.AgainstCallers(raiseLine, equity);
        var raise = raiseFolds * pot + (1 - raiseFolds) * (raiseCallers * (pot + 2 * add - spot.ToCall) * (river || add >= spot.Stack ? 1 : 0.95) - add);
        if (Explain) line += $"; call {call / Seat.BigBlind:F1} bb, raise {raise / Seat.BigBlind:F1} bb";
        if (!allIn && canRaise && raise > Math.Max(0, call)) Raise(me, add, $"{line} -> raise");
        else if (call > 0) Call(me, $"{line} -> call");
        else FoldHand(me, $"{line} -> fold");
    }

    // The chance every opponent still in folds to a bet of that share of the pot on this street: the share of each
    // one's range below his fold line. The main opponent's line comes out too, to part his range into folds and calls.
    private double FoldsOf(BoardRead board, int inPot, int street, double share, out double mainLine)
    {
        double folds = 1;
        mainLine = 0;
        for (var o = 0; o < inPot; o++)
        {
            var player = _inPotSeats[o];
            // A player all in has no choice left to fold.
            if (!player.CanAct) return 0;
            var read = _reads.Of(player.Nickname);
            var line = read.FoldLine(street, share);
            if (o == 0) mainLine = line;
            var below = _inPot[o].ShareBelow(board, line);
            // A player whose last action was a check, or a bet now raised, is judged by how he answered the same before.
            var afterBet = _reads.LastBet(player.Nickname);
            if (afterBet || _reads.LastChecked(player.Nickname))
            {
                below = read.FoldAfterRate(afterBet, street, share, below);
                // The hands that call are then the top of his range above that share.
                if (o == 0) mainLine = _inPot[o].StrengthAt(board, below);
            }
            folds *= below;
        }
        return folds;
    }

    private bool CanRaise() => _raisesThisRound < RaisesPerRound && Seat.CanRaise;

    private void Raise(SeatState me, long add, string why)
    {
        var amount = Bet(add);
        _raisesThisRound++;
        if (Explain) Why(me, $"{why}, adding {amount}");
    }

    private void Call(SeatState me, string why)
    {
        Why(me, why);
        CallOrCheck();
    }

    private void Check(SeatState me, string why)
    {
        Why(me, why);
        CallOrCheck();
    }

    private void FoldHand(SeatState me, string why)
    {
        Why(me, why);
        if (Seat.ToCall == 0) CallOrCheck();
        else Fold();
    }
}
