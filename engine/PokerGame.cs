using AppCore.Platform.Logging;
using AppCore.Platform.Timing;

namespace AppCore.Engine;

/// <summary>
/// Runs one hand of no-limit hold'em at a time, from the deal to the end of the river betting, and reports what
/// happens to the table director. It holds no presentation and never waits for the director.
/// </summary>
public sealed partial class PokerGame : IDisposable
{
    /// <summary>The result of applying one action.</summary>
    public sealed class BetResult
    {
        /// <summary>The action raised the highest bet of the round.</summary>
        public bool isNewBetReach;

        /// <summary>The hand ended because only one player is left.</summary>
        public bool isFinish;
    }

    private const double NewRoundTurnDelay = 1.0;

    /// <summary>
    /// The rules new hands are played by. 1: the least raise twice the amount to call, heads-up the button posts the
    /// big blind, and a bet nobody called stays in the pot of a hand won by folds. 2: the standard rules (the least
    /// bet a big blind, a raise at least the last full bet or raise, heads-up the button posts the small blind, the
    /// uncalled part of a bet goes back before the pot is counted). Hands recorded before version 2 carry no number
    /// and replay by version 1, so their recorded stacks still come out.
    /// </summary>
    public const int CurrentRules = 2;

    private readonly Scheduler _scheduler;
    private readonly IPokerManager _director;
    private readonly ILog _log;
    private readonly ICardDraw _draw;
    private readonly int? _mainSeat;
    private readonly IDisposable _frameUpdate;
    private TimerHandle? _pendingTurn;
    private HandPlayer? _waitingForPlayer;

    /// <summary>The seated players in seat order; a new list whenever the seating changes.</summary>
    private List<HandPlayer> _players = new();

    /// <summary>Seconds a player has for a turn.</summary>
    private int _timeout;

    /// <summary>A hand is running: from the deal until it has ended.</summary>
    private bool _isPlaying;

    /// <summary>The hand's pots, main pot first; a new list every hand.</summary>
    private List<Pot> _potList = new();

    /// <summary>The seat position of the button; the next hand's button is the first seat past it.</summary>
    private int _dealerPos = -1;

    /// <summary>The button's index in <see cref="_players"/>, where the next betting round's first player is looked for.</summary>
    private int _dealerIdx = -1;

    /// <summary>The player who acted before the one to act in this betting round; none at a round's start.</summary>
    private HandPlayer? _lastPlayer;

    /// <summary>The player whose action closes the betting round, unless someone bets or raises first.</summary>
    private HandPlayer? _endCirclePlayer;

    /// <summary>The small blind.</summary>
    private long _minStake;

    /// <summary>The big blind, also the least bet.</summary>
    private long _maxStake;

    /// <summary>The ante every player puts in before the blinds; 0 at a table without one.</summary>
    private long _ante;

    /// <summary>The chips the player to act must add to call; 0 when he may check.</summary>
    private long _minBet;

    /// <summary>The least the player to act may add to raise (or to bet), unless it is his whole stack.</summary>
    private long _minRaise;

    /// <summary>The most the player to act may add: his stack, or only the call when raising is closed to him.</summary>
    private long _maxRaise;

    /// <summary>The rules the hand is played by; see <see cref="CurrentRules"/>.</summary>
    private int _rules = CurrentRules;

    /// <summary>The size of the last full bet or raise of the betting round; a raise must add at least this.</summary>
    private long _lastFullRaise;

    /// <summary>Players who have acted in this betting round (posting a blind is not acting).</summary>
    private readonly HashSet<int> _actedThisRound = new();

    /// <summary>Chips handed back this hand as the uncalled part of a bet.</summary>
    private long _uncalledReturned;

    /// <summary>The highest bet of the betting round, which everyone still in must match.</summary>
    private long _chipBetReach;

    /// <summary>Players who have not folded this hand.</summary>
    private int _numPlayingPlayer;

    /// <summary>The betting round: 0 pre-flop, 1 flop, 2 turn, 3 river, 4 once the river's betting is over.</summary>
    private int _roundIndex;

    /// <summary>The board cards dealt so far; a new list every hand.</summary>
    private List<string> _boardCards = new();

    /// <summary>The cards not dealt yet in this hand.</summary>
    private List<string> _freeCards = new();

    /// <summary>The last player left when everyone else folded; none in a hand that is not won that way.</summary>
    private HandPlayer? _winner;

    /// <summary>Seconds left of the running turn; -1 once it ran out.</summary>
    private float _timeRemain;

    /// <summary>The chips added by the latest accepted action.</summary>
    private long _addBet;

    /// <summary>The id of the player whose turn was given last; -1 before the first.</summary>
    private int _playerCurrent = -1;

    /// <summary>The turn's countdown is running.</summary>
    private bool _isCounting;

    /// <summary>Hands dealt by this engine, so a reader can tell one hand from the next.</summary>
    private int _handsDealt;

    /// <summary>The last hand ended at a showdown, so the hands still in it were turned face up.</summary>
    private bool _shownDown;

    private readonly Dictionary<int, PlayerView> _seatViews = new();

    /// <summary>
    /// Raised for every accepted action with the player and what the engine made of it, before the turn moves on.
    /// Observers (statistics, a scripted replay) listen; the table itself follows the director's reports.
    /// </summary>
    public event Action<HandPlayer, BetType>? ActionTaken;

    /// <summary>
    /// Raised when a hand has ended, just before its result is shown: true after a showdown, where every hand still in
    /// is turned face up, false when everyone else folded and no card is shown. Observers that may only learn what a
    /// player at the table could see (the bots) read shown hands here and nowhere else.
    /// </summary>
    public event Action<bool>? HandEnded;

    /// <summary><see cref="ActionTaken"/> as the seats see it: the acting seat's public state, never its cards.</summary>
    internal event Action<SeatState, BetType>? SeatActionTaken;

    /// <param name="scheduler">The loop the countdown and the delayed turns run on.</param>
    /// <param name="director">Receives every report of the hand.</param>
    /// <param name="log">Developer diagnostics.</param>
    /// <param name="draw">Picks each card drawn from the cards left.</param>
    /// <param name="mainSeat">The seat the human player sits at; none at a table of bots only.</param>
    public PokerGame(Scheduler scheduler, IPokerManager director, ILog log, ICardDraw draw, int? mainSeat)
    {
        _scheduler = scheduler;
        _director = director;
        _log = log;
        _draw = draw;
        _mainSeat = mainSeat;
        _frameUpdate = scheduler.AddUpdate(Update, this);
        Hand = new HandView(this);
    }

    /// <summary>The hand as the table sees it: everything, read-only.</summary>
    public HandView Hand { get; }

    /// <summary>
    /// What the player at seat <paramref name="seatId"/> may know of the hand, and its one way to act: a bot is given
    /// this and nothing else. The view follows whoever sits at the seat.
    /// </summary>
    public PlayerView PlayerView(int seatId)
    {
        if (!_seatViews.TryGetValue(seatId, out var view)) _seatViews[seatId] = view = new PlayerView(this, seatId);
        return view;
    }

    /// <summary>The player whose turn it is; moving it on remembers the previous one in <see cref="_lastPlayer"/>.</summary>
    private HandPlayer? WaitingForPlayer
    {
        get => _waitingForPlayer;
        set
        {
            if (_waitingForPlayer != null && !ReferenceEquals(_waitingForPlayer, value)) _lastPlayer = _waitingForPlayer;
            _waitingForPlayer = value;
        }
    }

    // What the views read. The lists are handed out behind read-only wrappers, made again only when the engine
    // starts a new list, so a reader can neither change them nor cost an allocation per read.
    private ReadOnlyView<HandPlayer> _playersView;
    private ReadOnlyView<string> _boardView;
    private ReadOnlyView<Pot> _potsView;

    internal IReadOnlyList<HandPlayer> PlayersRead => _playersView.Of(_players);

    /// <summary>
    /// The seats' public states in seat order, made again only when the seating changed (a new list, or a player
    /// taken from it), so that a bot reading them every decision costs no allocation.
    /// </summary>
    internal IReadOnlyList<SeatState> SeatsRead
    {
        get
        {
            if (!ReferenceEquals(_seatsOf, _players) || _seatStates.Count != _players.Count)
            {
                _seatsOf = _players;
                _seatStates = new List<SeatState>(_players.Count);
                foreach (var player in _players) _seatStates.Add(player.Seat);
            }
            return _seatsView.Of(_seatStates);
        }
    }

    private List<HandPlayer>? _seatsOf;
    private List<SeatState> _seatStates = new();
    private ReadOnlyView<SeatState> _seatsView;
    internal IReadOnlyList<string> BoardRead => _boardView.Of(_boardCards);
    internal IReadOnlyList<Pot> PotsRead => _potsView.Of(_potList);
    internal bool IsPlayingRead => _isPlaying;
    internal bool IsCountingRead => _isCounting;
    internal float TimeRemainRead => _timeRemain;
    internal int TimeoutRead => _timeout;
    internal long SmallBlindRead => _minStake;
    internal long BigBlindRead => _maxStake;
    internal long AnteRead => _ante;
    internal int DealerPositionRead => _dealerPos;
    internal int StreetRead => _roundIndex;
    internal HandPlayer? WaitingForRead => _waitingForPlayer;
    internal HandPlayer? LastPlayerRead => _lastPlayer;
    internal long ToCallRead => _minBet;
    internal long MinRaiseRead => _minRaise;
    internal long MaxRaiseRead => _maxRaise;
    internal long HighestBetRead => _chipBetReach;
    internal long LastAddedRead => _addBet;
    internal HandPlayer? FoldWinnerRead => _winner;
    internal int HandsDealtRead => _handsDealt;
    internal bool ShownDownRead => _shownDown;
    internal HandPlayer? EndCirclePlayerRead => _endCirclePlayer;
    internal long UncalledReturnedRead => _uncalledReturned;
    internal bool CanRaiseRead => _maxRaise > _minBet;

    /// <summary>
    /// The rules new hands are played by (<see cref="CurrentRules"/> unless a replay of an older hand asks for its
    /// own); set only between hands.
    /// </summary>
    public int Rules
    {
        get => _rules;
        set
        {
            if (_isPlaying) throw new InvalidOperationException("The rules cannot change during a hand.");
            if (value is < 1 or > CurrentRules) throw new ArgumentOutOfRangeException(nameof(value), $"Rules {value} are not known; 1 to {CurrentRules} are.");
            _rules = value;
        }
    }

    /// <summary>Puts the controls' limits in a given spot without playing up to it (tests of the controls).</summary>
    internal void SetTurnLimits(long toCall, long bigBlind, long stack)
    {
        _minBet = toCall;
        _maxStake = bigBlind;
        _maxRaise = stack;
        _minRaise = Math.Min(toCall + bigBlind, stack);
    }

    /// <summary>Puts the least raise and the most the player to act may add in a given spot (tests of the controls).</summary>
    internal void SetRaiseLimits(long minRaise, long maxRaise)
    {
        _minRaise = minRaise;
        _maxRaise = maxRaise;
    }

    /// <summary>The next hand's button goes to the first seat past <paramref name="position"/>: a table resumed goes on from its last button.</summary>
    public void PlaceButtonAfter(int position)
    {
        if (_isPlaying) throw new InvalidOperationException("The button cannot move during a hand.");
        _dealerPos = position;
    }

    /// <summary>Puts the button just before seat position <paramref name="position"/>, so that the next deal gives it the first seat past it.</summary>
    internal void SetButtonBefore(int position) => _dealerPos = position;

    /// <summary>Starts a new table: the turn time, the blinds, no players and no hand.</summary>
    public void Init(int timeout, long minStake, long maxStake)
    {
        _timeout = timeout;
        _minStake = minStake;
        _maxStake = maxStake;
        _dealerPos = -1;
        _dealerIdx = -1;
        _players = new List<HandPlayer>();
        _potList = new List<Pot>();
        _boardCards = new List<string>();
        _freeCards = new List<string>();
        _waitingForPlayer = null;
        _lastPlayer = null;
        _endCirclePlayer = null;
        _minBet = 0;
        _minRaise = _maxStake;
        _maxRaise = _maxStake;
        _chipBetReach = 0;
        _numPlayingPlayer = 0;
        _roundIndex = 0;
        _isPlaying = false;
        _timeBanks.Clear();
        _heldClocks.Clear();
    }

    /// <summary>
    /// Sets the blinds and the ante of the hands to come, between hands: a tournament raises them as it goes on.
    /// The ante is dead money, in the pot before the blinds and no part of any bet to call.
    /// </summary>
    public void SetBlinds(long smallBlind, long bigBlind, long ante)
    {
        if (_isPlaying) throw new InvalidOperationException("The blinds cannot change during a hand.");
        if (smallBlind <= 0 || bigBlind < smallBlind || ante < 0) throw new ArgumentOutOfRangeException(nameof(bigBlind), $"Blinds {smallBlind}/{bigBlind} with ante {ante} are not a table's.");
        _minStake = smallBlind;
        _maxStake = bigBlind;
        _ante = ante;
    }

    /// <summary>Seats <paramref name="list"/>, which must be in seat order, in place of the players seated.</summary>
    public void SetPlayers(IEnumerable<HandPlayer> list) => _players = new List<HandPlayer>(list);

    /// <summary>Seats <paramref name="player"/> between hands, at his own seat.</summary>
    public void AddPlayer(HandPlayer player)
    {
        _players.Add(player);
        SortPlayers();
    }

    /// <summary>Seats <paramref name="player"/> between hands at seat <paramref name="seat"/>, which also becomes his id.</summary>
    public void AddPlayer(HandPlayer player, int seat)
    {
        player.id = player.position = seat;
        AddPlayer(player);
    }

    /// <summary>Takes <paramref name="player"/> from the table between hands.</summary>
    public void RemovePlayer(HandPlayer player) => _players.Remove(player);

    /// <summary>
    /// Sets a seated player's stack between hands: chips bought in, or the profile's chips that reach the seat. Every
    /// other change of a stack is the engine's own, by the rules.
    /// </summary>
    public void SetStack(HandPlayer player, long money) => player.money = money;

    /// <summary>The human player's record, the one at the main seat; none when nobody sits there.</summary>
    public HandPlayer? GetMainPlayer() => _mainSeat is { } seat ? GetPlayerById(seat) : null;

    /// <summary>The player at seat <paramref name="id"/>; none for an empty seat.</summary>
    public HandPlayer? GetPlayerById(int id)
    {
        foreach (var player in _players)
            if (player.id == id) return player;
        return null;
    }

    /// <summary>Deals a new hand: cards, button, blinds and the first player to act.</summary>
    public void PrepareNewGame()
    {
        _boardCards = new List<string>();
        _freeCards = new List<string>(AppCore.Constants.PokerGame.poolCards);
        _potList = new List<Pot>();
        _handsDealt++;
        _shownDown = false;
        // A fold winner left from an earlier hand would make this hand's showdown read as won by folds.
        _winner = null;
        _uncalledReturned = 0;
        _lastFullRaise = _maxStake;
        _actedThisRound.Clear();
        foreach (var player in _players)
        {
            player.NewGame();
            player.TakeCard(GetNextCard());
            player.TakeCard(GetNextCard());
        }
        _roundIndex = 0;
        _minBet = _minRaise = _maxRaise = _chipBetReach = _maxStake;
        if (_ante > 0) PostAntes();

        var (smallBlind, bigBlind) = UpdatePlayerRole();
        PostBlind(smallBlind, _minStake, big: false);
        PostBlind(bigBlind, _maxStake, big: true);

        _waitingForPlayer = bigBlind;
        var first = GetNext();
        WaitingForPlayer = first;
        _lastPlayer = null;
        _playerCurrent = first?.id ?? bigBlind.id;
        // A big blind that is all in cannot close the first round; the closing duty passes back to the last seat
        // before him that can still act, exactly as after a bet.
        _endCirclePlayer = bigBlind.CanAct ? bigBlind : FindBackwards(_players.IndexOf(bigBlind), p => p.CanAct);
        if (first != null) UpdateThresholdMoneyBet(first);
        _isPlaying = true;
        _numPlayingPlayer = _players.Count;
    }

    /// <summary>Gives the first turn of the hand (after the director's deal).</summary>
    public void StartGame()
    {
        if (!_isPlaying) return;
        if (WaitingForPlayer == null || NobodyNeedsToAct())
        {
            // The blinds left nobody with a decision to make: deal the board and show the hands.
            PlayOut();
            return;
        }
        _isCounting = true;
        _timeRemain = _timeout;
        _onTimeBank = false;
        _director.OnTurn(WaitingForPlayer, _timeout);
    }

    /// <summary>
    /// Applies one action of the player to act: -1 folds, 0 checks, otherwise the chips added. The engine decides the
    /// action from the amount; <paramref name="type"/> only names what the caller means. With
    /// <paramref name="isLeavingCase"/> the player leaves the table: he folds at once, on his turn or out of it, and
    /// the player to act keeps his turn; a player who is all in has nothing to fold and cannot leave the hand.
    /// </summary>
    public void SetBetMoney(int playerID, long newBetMoney, BetType type, bool isLeavingCase)
    {
        var actor = WaitingForPlayer;
        if (isLeavingCase && _isPlaying && actor != null && actor.id != playerID)
        {
            LeaveOutOfTurn(playerID, actor);
            return;
        }
        if (!_isPlaying || actor == null || actor.id != playerID) return;
        if (isLeavingCase) newBetMoney = -1;

        var result = OnPlayerBet(actor, newBetMoney);
        if (result == null)
        {
            _log.Debug("result Is null");
            return;
        }
        if (result.isFinish)
        {
            EndGame();
            return;
        }

        if (!ReferenceEquals(actor, _endCirclePlayer))
        {
            var next = GetNext();
            if (next != null && !NobodyNeedsToAct())
            {
                WaitingForPlayer = next;
                UpdateThresholdMoneyBet(next);
                CountDownForPlayer(next, 0);
                return;
            }
            // Nobody else can act before the closing player (say, a raise into _players who are all all in), or the
            // one player left who can act has nothing to call: the betting is over. The round closes and the hand
            // runs out, instead of waiting for a turn that never comes or offering a turn whose only real choice,
            // a free fold, would leave a side pot with nobody to win it.
            if (next == null) _log.Debug("Không thể tìm ra thằng bet tiếp theo, check LỖI");
        }
        CloseRoundAndContinue();
    }

    /// <summary>
    /// <paramref name="playerID"/> folds while <paramref name="actor"/> is to act. The betting goes on as if he had
    /// folded in his seat's turn: the hand is won when one player is left, the duty to close the round passes back to
    /// the last seat before his that can still act, and a round nobody has a bet left in closes at once.
    /// </summary>
    private void LeaveOutOfTurn(int playerID, HandPlayer actor)
    {
        var leaver = GetPlayerById(playerID);
        if (leaver is null || leaver.IsFolded || leaver.betType == BetType.ALLIN) return;
        leaver.bet(_maxRaise, _chipBetReach, -1);
        _addBet = 0;
        ActionTaken?.Invoke(leaver, BetType.FOLD);
        SeatActionTaken?.Invoke(leaver.Seat, BetType.FOLD);
        _numPlayingPlayer--;
        foreach (var pot in _potList) pot.RemovePlayerFromPot(leaver);
        if (_numPlayingPlayer == 1)
        {
            // The one left was on his turn; it ends with the hand.
            _director.OnEndTurn(actor, 0);
            OnSimpleWin();
            EndGame();
            return;
        }
        if (ReferenceEquals(leaver, _endCirclePlayer))
            _endCirclePlayer = FindBackwards(_players.IndexOf(leaver), p => p.betType != BetType.ALLIN && p.betType != BetType.FOLD);
        if (NobodyNeedsToAct())
        {
            // The player to act was left alone with nothing to call: his turn has no decision in it.
            CloseRoundAndContinue();
            return;
        }
        // Whether the player to act may still raise depends on who is left to answer him.
        UpdateThresholdMoneyBet(actor);
    }

    /// <summary>Applies one action to <paramref name="turnPlayer"/>; none when the action is rejected.</summary>
    internal BetResult? OnPlayerBet(HandPlayer turnPlayer, long newBetMoney)
    {
        if (BreaksTheLimits(turnPlayer, newBetMoney)) return null;
        var result = new BetResult();
        var before = turnPlayer.chipBetInRound;
        var action = turnPlayer.bet(_maxRaise, _chipBetReach, newBetMoney);
        if (action == BetType.NONE) return null;
        _addBet = turnPlayer.chipBetInRound - before;
        _actedThisRound.Add(turnPlayer.id);
        ActionTaken?.Invoke(turnPlayer, action);
        SeatActionTaken?.Invoke(turnPlayer.Seat, action);

        if (action == BetType.FOLD)
        {
            _numPlayingPlayer--;
            foreach (var pot in _potList) pot.RemovePlayerFromPot(turnPlayer);
        }

        if (_numPlayingPlayer == 1)
        {
            OnSimpleWin();
            result.isFinish = true;
        }
        else if (turnPlayer.chipBetInRound > _chipBetReach)
        {
            result.isNewBetReach = true;
            // An all-in short of a full raise moves the bet on but not the size the next raise must add.
            _lastFullRaise = Math.Max(_lastFullRaise, turnPlayer.chipBetInRound - _chipBetReach);
            _chipBetReach = turnPlayer.chipBetInRound;
            _endCirclePlayer = FindBackwards(_players.IndexOf(turnPlayer), p => p.betType != BetType.ALLIN && p.betType != BetType.FOLD);
        }
        return result;
    }

    /// <summary>
    /// A check while facing a bet, or a raise short of the least raise that is not the whole stack. The player's
    /// record takes both (its callers were trusted to keep to the limits), which would let a player stay in
    /// without paying; the engine refuses them like a short call, so the turn and its countdown stay.
    /// </summary>
    private bool BreaksTheLimits(HandPlayer player, long newBetMoney)
    {
        var toCall = _chipBetReach - player.chipBetInRound;
        if (newBetMoney == 0) return toCall > 0;
        if (newBetMoney < 0) return false;
        var put = Math.Min(newBetMoney, Math.Min(player.money, _maxRaise));
        var raises = put > toCall;
        return raises && put != player.money && put < _minRaise;
    }

    /// <summary>The next player after the one to act who can act, wrapping around; none if nobody else can.</summary>
    internal HandPlayer? GetNext()
    {
        var count = _players.Count;
        var start = WaitingForPlayer == null ? -1 : _players.IndexOf(WaitingForPlayer);
        for (var step = 1; step < count + (start < 0 ? 1 : 0); step++)
        {
            var candidate = _players[((start + step) % count + count) % count];
            if (ReferenceEquals(candidate, WaitingForPlayer)) break;
            if (candidate.CanAct) return candidate;
        }
        return null;
    }

    /// <summary>Moves the button one seat on and hands out the roles; returns the small and the big blind.</summary>
    internal (HandPlayer SmallBlind, HandPlayer BigBlind) UpdatePlayerRole()
    {
        var dealer = _players.FirstOrDefault(p => p.position > _dealerPos) ?? _players[0];
        _dealerPos = dealer.position;
        _dealerIdx = _players.IndexOf(dealer);
        var n = _players.Count;
        if (n == 2 && _rules >= 2)
        {
            // Heads-up the button is the small blind: first to act before the flop, last after it.
            var opposite = _players[(_dealerIdx + 1) % 2];
            dealer.status = SeatRole.DEALER_SMALLBLIND;
            opposite.status = SeatRole.BIG_BLIND;
            return (dealer, opposite);
        }
        if (n == 2)
        {
            var other = _players[(_dealerIdx + 1) % 2];
            other.status = SeatRole.SMALL_BLIND;
            dealer.status = SeatRole.DEALER_BIGBLIND;
            return (other, dealer);
        }
        dealer.status = SeatRole.DEALER;
        var small = _players[(_dealerIdx + 1) % n];
        var big = _players[(_dealerIdx + 2) % n];
        small.status = SeatRole.SMALL_BLIND;
        big.status = SeatRole.BIG_BLIND;
        return (small, big);
    }

    /// <summary>Sets the amount to call, the least raise and the most the player may add.</summary>
    internal void UpdateThresholdMoneyBet(HandPlayer player)
    {
        _minBet = _chipBetReach - player.chipBetInRound;
        if (_rules < 2)
        {
            _maxRaise = player.money;
            _minRaise = 2 * _minBet;
            return;
        }
        if (RaiseOpenTo(player))
        {
            _maxRaise = player.money;
            _minRaise = Math.Min(_minBet + _lastFullRaise, _maxRaise);
        }
        else
        {
            // Only a call is left (all in when it takes the whole stack): a larger amount is taken as the call.
            _maxRaise = _minRaise = Math.Min(_minBet, player.money);
        }
    }

    /// <summary>
    /// The player may bet or raise: he has chips beyond the call, someone else can still answer, and he has not acted
    /// in this round or faces at least a full raise since (an all-in short of one does not reopen the betting).
    /// </summary>
    private bool RaiseOpenTo(HandPlayer player)
    {
        var toCall = _chipBetReach - player.chipBetInRound;
        if (player.money <= toCall) return false;
        if (_actedThisRound.Contains(player.id) && toCall < _lastFullRaise) return false;
        foreach (var other in _players)
            if (!ReferenceEquals(other, player) && other.CanAct) return true;
        return false;
    }

    /// <summary>Ends the running turn and starts <paramref name="player"/>'s after <paramref name="time"/> seconds (0: next frame).</summary>
    internal void CountDownForPlayer(HandPlayer player, double time)
    {
        _isCounting = false;
        // A turn still waiting to start belongs to a turn that is already over.
        _pendingTurn?.Cancel();
        if (_playerCurrent != -1)
        {
            var current = GetPlayerById(_playerCurrent);
            if (current != null) _director.OnEndTurn(current, _addBet);
        }
        _pendingTurn = _scheduler.After(time, () =>
        {
            _pendingTurn = null;
            if (!_isPlaying) return;
            _isCounting = true;
            _timeRemain = _timeout;
            _onTimeBank = false;
            _playerCurrent = player.id;
            _director.OnTurn(player, _timeout);
        }, this);
    }

    /// <summary>True when fewer than two _players can still act (or the river betting is over).</summary>
    internal bool IsFinishMatch()
    {
        if (_roundIndex == 4) return true;
        var canAct = 0;
        foreach (var player in _players)
            if (player.betType == BetType.NONE) canAct++;
        return canAct < 2;
    }

    /// <summary>Draws one card uniformly from the cards left; logs "No Cards" and gives an empty text when none is left.</summary>
    internal string GetNextCard()
    {
        if (_freeCards.Count == 0)
        {
            _log.Debug("No Cards");
            _log.Error("The deck ran out of cards");
            return "";
        }
        var index = _draw.PickIndex(_freeCards);
        var card = _freeCards[index];
        _freeCards.RemoveAt(index);
        return card;
    }

    public void Dispose()
    {
        _frameUpdate.Dispose();
        _scheduler.CancelAll(this);
    }

    private void Update(float deltaTime)
    {
        if (!_isPlaying || !_isCounting || TurnClockHeld()) return;
        if (_timeRemain <= 0 && _timeRemain != -1 && !DrawOnTimeBank(deltaTime))
        {
            _timeRemain = -1;
            if (WaitingForPlayer != null && _playerCurrent == WaitingForPlayer.id)
            {
                if (_minBet != 0) SetBetMoney(_playerCurrent, -1, BetType.FOLD, false);
                else SetBetMoney(_playerCurrent, 0, BetType.CHECK, false);
            }
        }
        if (_timeRemain > 0) _timeRemain -= deltaTime;
    }

    private void CloseRoundAndContinue()
    {
        NewCircle(true);
        if (IsFinishMatch())
        {
            OnNormalFinishGame();
            _log.Debug("Trả về gói finish game");
            EndGame();
            return;
        }

        var count = _players.Count;
        HandPlayer? first = null;
        for (var step = 1; step < count; step++)
        {
            var candidate = _players[(_dealerIdx + step) % count];
            if (candidate.betType != BetType.ALLIN && candidate.betType != BetType.FOLD)
            {
                first = candidate;
                break;
            }
        }
        if (first == null)
        {
            _log.Debug("Lượt mới nhưng không thể tìm ra thằng bet đầu tiên, check LỖI");
            _log.Warning("A new betting round found nobody to act first; no turn was given");
            return;
        }
        _endCirclePlayer = FindBackwards(_players.IndexOf(first), p => p.CanAct);
        if (_endCirclePlayer != null)
        {
            // Built only for a log that keeps it: a long simulation closes millions of rounds.
            if (_log.IsEnabled(LogLevel.Debug)) _log.Debug("thằng bet cuối cùng của lượt này là: " + _endCirclePlayer.nickname);
        }
        else _log.Debug("không thể tìm ra thằng bet cuối cùng của ván này, LỖI");
        WaitingForPlayer = first;
        UpdateThresholdMoneyBet(first);
        CountDownForPlayer(first, NewRoundTurnDelay);
    }

    /// <summary>Deals the rest of the board, round by round, and goes to the showdown: nobody has a bet to make.</summary>
    private void PlayOut()
    {
        while (_isPlaying && !IsFinishMatch()) NewCircle(true);
        if (!_isPlaying) return;
        NewCircle(true);
        OnNormalFinishGame();
        _log.Debug("Trả về gói finish game");
        EndGame();
    }

    /// <summary>True when no player can act, or one can and nobody still in the hand has bet more than him.</summary>
    private bool NobodyNeedsToAct()
    {
        HandPlayer? able = null;
        foreach (var player in _players)
        {
            if (!player.CanAct) continue;
            if (able != null) return false;
            able = player;
        }
        if (able == null) return true;
        foreach (var player in _players)
            if (!player.IsFolded && player.chipBetInRound > able.chipBetInRound) return false;
        return true;
    }

    /// <summary>
    /// Every player puts in the ante, or what he has, and the antes go straight into the pots: a player all in on his
    /// ante can win only what the antes hold at his level, and the betting round after starts from nothing.
    /// </summary>
    private void PostAntes()
    {
        foreach (var player in _players) player.PostAnte(Math.Min(_ante, Math.Max(0, player.money)));
        MoveBetsIntoPots(false);
        foreach (var player in _players) player.OnNewRound();
    }

    private static void PostBlind(HandPlayer player, long blind, bool big)
    {
        // A stack shorter than the blind puts in what it has; a blind that takes the whole stack is an all-in.
        var amount = Math.Min(blind, Math.Max(0, player.money));
        if (big) player.SetBigBlind(amount);
        else player.SetSmallBlind(amount);
        if (player.money != 0) return;
        player.betType = BetType.ALLIN;
        player.lastBetType = BetType.ALLIN;
    }

    private HandPlayer? FindBackwards(int fromIndex, Func<HandPlayer, bool> eligible)
    {
        var count = _players.Count;
        for (var step = 1; step < count; step++)
        {
            var candidate = _players[((fromIndex - step) % count + count) % count];
            if (eligible(candidate)) return candidate;
        }
        return null;
    }

    private void SortPlayers() => _players = _players.OrderBy(p => p.id).ToList();
}
