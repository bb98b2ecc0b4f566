using AppCore.Platform.Logging;
using AppCore.Platform.Timing;
using static AppCore.Engine.PKPlayer;

namespace AppCore.Engine;

/// <summary>
/// Runs one hand of no-limit hold'em at a time, from the deal to the end of the river betting, and reports what
/// happens to the table director. It holds no presentation and never waits for the director.
/// </summary>
public sealed partial class PokerGame : IDisposable
{
    /// <summary>The result of applying one action.</summary>
    public sealed class PKGameBetResult
    {
        /// <summary>The action raised the highest bet of the round.</summary>
        public bool isNewBetReach;

        /// <summary>The hand ended because only one player is left.</summary>
        public bool isFinish;
    }

    private const double NewRoundTurnDelay = 1.0;

    private readonly Scheduler _scheduler;
    private readonly IPokerManager _director;
    private readonly ILog _log;
    private readonly ICardDraw _draw;
    private readonly Func<string?> _mainPlayerNickname;
    private readonly IDisposable _frameUpdate;
    private TimerHandle? _pendingTurn;
    private PKPlayer? _waitingForPlayer;

    public List<PKPlayer> players = new();
    public int timeout;
    public bool isPlaying;
    public List<PKPot> potList = new();
    public int dealerPos = -1;
    public int dealerIdx = -1;
    public PKPlayer? lastPlayer;
    public PKPlayer? endCirclePlayer;
    public long minStake;
    public long maxStake;
    public long minBet;
    public long minRaise;
    public long maxRaise;
    public long chipBetReach;
    public int numPlayingPlayer;
    public int roundIndex;
    public List<string> boardCards = new();
    public List<string> freeCards = new();
    public PKPlayer? winner;
    public float timeRemain;
    public long addBet;
    public int playerCurrent = -1;
    public bool isCounting;

    /// <summary>
    /// Raised for every accepted action with the player and what the engine made of it, before the turn moves on.
    /// Observers (statistics, a scripted replay) listen; the table itself follows the director's reports.
    /// </summary>
    public event Action<PKPlayer, PKBetType>? ActionTaken;

    /// <summary>
    /// Raised when a hand has ended, just before its result is shown: true after a showdown, where every hand still in
    /// is turned face up, false when everyone else folded and no card is shown. Observers that may only learn what a
    /// player at the table could see (the bots) read shown hands here and nowhere else.
    /// </summary>
    public event Action<bool>? HandEnded;

    /// <param name="scheduler">The loop the countdown and the delayed turns run on.</param>
    /// <param name="director">Receives every report of the hand.</param>
    /// <param name="log">Developer diagnostics.</param>
    /// <param name="draw">Picks each card drawn from the cards left.</param>
    /// <param name="mainPlayerNickname">The profile's nickname, by which the human player's record is found.</param>
    public PokerGame(Scheduler scheduler, IPokerManager director, ILog log, ICardDraw draw, Func<string?> mainPlayerNickname)
    {
        _scheduler = scheduler;
        _director = director;
        _log = log;
        _draw = draw;
        _mainPlayerNickname = mainPlayerNickname;
        _frameUpdate = scheduler.AddUpdate(Update, this);
    }

    /// <summary>The player whose turn it is; moving it on remembers the previous one in <see cref="lastPlayer"/>.</summary>
    public PKPlayer? waitingForPlayer
    {
        get => _waitingForPlayer;
        set
        {
            if (_waitingForPlayer != null && !ReferenceEquals(_waitingForPlayer, value)) lastPlayer = _waitingForPlayer;
            _waitingForPlayer = value;
        }
    }

    public void Init(int timeout, long minStake, long maxStake)
    {
        this.timeout = timeout;
        this.minStake = minStake;
        this.maxStake = maxStake;
        dealerPos = -1;
        dealerIdx = -1;
        players = new List<PKPlayer>();
        potList = new List<PKPot>();
        boardCards = new List<string>();
        freeCards = new List<string>();
        _waitingForPlayer = null;
        lastPlayer = null;
        endCirclePlayer = null;
        minBet = 0;
        minRaise = maxStake;
        maxRaise = maxStake;
        chipBetReach = 0;
        numPlayingPlayer = 0;
        roundIndex = 0;
        isPlaying = false;
    }

    public void setPlayers(List<PKPlayer> list) => players = new List<PKPlayer>(list);

    public void AddPlayer(PKPlayer player)
    {
        players.Add(player);
        SortPlayers();
    }

    public List<PKPlayer> getPlayers() => players ??= new List<PKPlayer>();

    public PKPlayer? getMainPlayer()
    {
        var nickname = _mainPlayerNickname();
        return players.FirstOrDefault(p => p.nickname == nickname);
    }

    public PKPlayer? getPKPlayerById(int id)
    {
        foreach (var player in players)
            if (player.id == id) return player;
        return null;
    }

    // What the controls, the bots and the director read. The lists are the game's own, not copies: readers must
    // leave them as they are.
    public List<string> GetBoardCards() => boardCards;
    public List<PKPot> GetPotList() => potList;
    public int GetTimeout() => timeout;
    public PKPlayer? GetWaitingForPlayer() => waitingForPlayer;
    public long GetMinBet() => minBet;
    public long GetMinRaise() => minRaise;
    public long GetMaxRaise() => maxRaise;
    public int GetRoundIndex() => roundIndex;

    /// <summary>Deals a new hand: cards, button, blinds and the first player to act.</summary>
    public void PrepareNewGame()
    {
        boardCards = new List<string>();
        freeCards = new List<string>(AppCore.Constants.PokerGame.poolCards);
        potList = new List<PKPot>();
        foreach (var player in players)
        {
            player.newGame();
            player.hand.Add(GetNextCard());
            player.hand.Add(GetNextCard());
        }
        roundIndex = 0;
        minBet = minRaise = maxRaise = chipBetReach = maxStake;

        var (smallBlind, bigBlind) = updatePlayerRole();
        PostBlind(smallBlind, minStake, big: false);
        PostBlind(bigBlind, maxStake, big: true);

        _waitingForPlayer = bigBlind;
        var first = getNext();
        waitingForPlayer = first;
        lastPlayer = null;
        playerCurrent = first?.id ?? bigBlind.id;
        // A big blind that is all in cannot close the first round; the closing duty passes back to the last seat
        // before him that can still act, exactly as after a bet.
        endCirclePlayer = bigBlind.CanAct ? bigBlind : FindBackwards(players.IndexOf(bigBlind), p => p.CanAct);
        if (first != null) updateThresholdMoneyBet(first);
        isPlaying = true;
        numPlayingPlayer = players.Count;
    }

    /// <summary>Gives the first turn of the hand (after the director's deal).</summary>
    public void StartGame()
    {
        if (!isPlaying) return;
        if (waitingForPlayer == null || NobodyNeedsToAct())
        {
            // The blinds left nobody with a decision to make: deal the board and show the hands.
            PlayOut();
            return;
        }
        isCounting = true;
        timeRemain = timeout;
        _director.OnTurn(waitingForPlayer, timeout);
    }

    /// <summary>
    /// Applies one action of the player to act: -1 folds, 0 checks, otherwise the chips added. The engine decides the
    /// action from the amount; <paramref name="type"/> only names what the caller means.
    /// </summary>
    public void setBetMoney(int playerID, long newBetMoney, PKBetType type, bool isLeavingCase)
    {
        var actor = waitingForPlayer;
        if (!isPlaying || actor == null || actor.id != playerID) return;

        var result = onPlayerBet(actor, newBetMoney);
        if (result == null)
        {
            _log.Debug("result Is null");
            return;
        }
        if (result.isFinish)
        {
            endGame();
            return;
        }

        if (!ReferenceEquals(actor, endCirclePlayer))
        {
            var next = getNext();
            if (next != null && !NobodyNeedsToAct())
            {
                waitingForPlayer = next;
                updateThresholdMoneyBet(next);
                countDownForPlayer(next, 0);
                return;
            }
            // Nobody else can act before the closing player (say, a raise into players who are all all in), or the
            // one player left who can act has nothing to call: the betting is over. The round closes and the hand
            // runs out, instead of waiting for a turn that never comes or offering a turn whose only real choice,
            // a free fold, would leave a side pot with nobody to win it.
            if (next == null) _log.Debug("Không thể tìm ra thằng bet tiếp theo, check LỖI");
        }
        CloseRoundAndContinue();
    }

    /// <summary>Applies one action to <paramref name="turnPlayer"/>; none when the action is rejected.</summary>
    public PKGameBetResult? onPlayerBet(PKPlayer turnPlayer, long newBetMoney)
    {
        if (BreaksTheLimits(turnPlayer, newBetMoney)) return null;
        var result = new PKGameBetResult();
        var before = turnPlayer.chipBetInRound;
        var action = turnPlayer.bet(maxRaise, chipBetReach, newBetMoney);
        if (action == PKBetType.NONE) return null;
        addBet = turnPlayer.chipBetInRound - before;
        ActionTaken?.Invoke(turnPlayer, action);

        if (action == PKBetType.FOLD)
        {
            numPlayingPlayer--;
            foreach (var pot in potList) pot.removePlayer(turnPlayer);
        }

        if (numPlayingPlayer == 1)
        {
            OnSimpleWin();
            result.isFinish = true;
        }
        else if (turnPlayer.chipBetInRound > chipBetReach)
        {
            result.isNewBetReach = true;
            chipBetReach = turnPlayer.chipBetInRound;
            endCirclePlayer = FindBackwards(players.IndexOf(turnPlayer), p => p.betType != PKBetType.ALLIN && p.betType != PKBetType.FOLD);
        }
        return result;
    }

    /// <summary>
    /// A check while facing a bet, or a raise short of the least raise that is not the whole stack. The player's
    /// record takes both (its callers were trusted to keep to the limits), which would let a player stay in
    /// without paying; the engine refuses them like a short call, so the turn and its countdown stay.
    /// </summary>
    private bool BreaksTheLimits(PKPlayer player, long newBetMoney)
    {
        var toCall = chipBetReach - player.chipBetInRound;
        if (newBetMoney == 0) return toCall > 0;
        if (newBetMoney < 0) return false;
        var put = Math.Min(newBetMoney, Math.Min(player.money, maxRaise));
        var raises = put > toCall;
        return raises && put != player.money && put < minRaise;
    }

    /// <summary>The next player after the one to act who can act, wrapping around; none if nobody else can.</summary>
    public PKPlayer? getNext()
    {
        var count = players.Count;
        var start = waitingForPlayer == null ? -1 : players.IndexOf(waitingForPlayer);
        for (var step = 1; step < count + (start < 0 ? 1 : 0); step++)
        {
            var candidate = players[((start + step) % count + count) % count];
            if (ReferenceEquals(candidate, waitingForPlayer)) break;
            if (candidate.CanAct) return candidate;
        }
        return null;
    }

    /// <summary>Moves the button one seat on and hands out the roles; returns the small and the big blind.</summary>
    public (PKPlayer SmallBlind, PKPlayer BigBlind) updatePlayerRole()
    {
        var dealer = players.FirstOrDefault(p => p.position > dealerPos) ?? players[0];
        dealerPos = dealer.position;
        dealerIdx = players.IndexOf(dealer);
        var n = players.Count;
        if (n == 2)
        {
            var other = players[(dealerIdx + 1) % 2];
            other.status = PKRole.SMALL_BLIND;
            dealer.status = PKRole.DEALDER_BIGBLIND;
            return (other, dealer);
        }
        dealer.status = PKRole.DEALER;
        var small = players[(dealerIdx + 1) % n];
        var big = players[(dealerIdx + 2) % n];
        small.status = PKRole.SMALL_BLIND;
        big.status = PKRole.BIG_BLIND;
        return (small, big);
    }

    /// <summary>Sets the amount to call, the least raise and the most the player may add.</summary>
    public void updateThresholdMoneyBet(PKPlayer player)
    {
        maxRaise = player.money;
        minBet = chipBetReach - player.chipBetInRound;
        minRaise = 2 * minBet;
    }

    /// <summary>Ends the running turn and starts <paramref name="player"/>'s after <paramref name="time"/> seconds (0: next frame).</summary>
    public void countDownForPlayer(PKPlayer player, double time)
    {
        isCounting = false;
        // A turn still waiting to start belongs to a turn that is already over.
        _pendingTurn?.Cancel();
        if (playerCurrent != -1)
        {
            var current = getPKPlayerById(playerCurrent);
            if (current != null) _director.OnEndTurn(current, addBet);
        }
        _pendingTurn = _scheduler.After(time, () =>
        {
            _pendingTurn = null;
            if (!isPlaying) return;
            isCounting = true;
            timeRemain = timeout;
            playerCurrent = player.id;
            _director.OnTurn(player, timeout);
        }, this);
    }

    /// <summary>True when fewer than two players can still act (or the river betting is over).</summary>
    public bool isFinishMatch()
    {
        if (roundIndex == 4) return true;
        var canAct = 0;
        foreach (var player in players)
            if (player.betType == PKBetType.NONE) canAct++;
        return canAct < 2;
    }

    /// <summary>Draws one card uniformly from the cards left; logs "No Cards" and gives an empty text when none is left.</summary>
    public string GetNextCard()
    {
        if (freeCards.Count == 0)
        {
            _log.Debug("No Cards");
            _log.Error("The deck ran out of cards");
            return "";
        }
        var index = _draw.PickIndex(freeCards);
        var card = freeCards[index];
        freeCards.RemoveAt(index);
        return card;
    }

    public void Dispose()
    {
        _frameUpdate.Dispose();
        _scheduler.CancelAll(this);
    }

    private void Update(float deltaTime)
    {
        if (!isPlaying || !isCounting) return;
        if (timeRemain <= 0 && timeRemain != -1)
        {
            timeRemain = -1;
            if (waitingForPlayer != null && playerCurrent == waitingForPlayer.id)
            {
                if (minBet != 0) setBetMoney(playerCurrent, -1, PKBetType.FOLD, false);
                else setBetMoney(playerCurrent, 0, PKBetType.CHECK, false);
            }
        }
        if (timeRemain > 0) timeRemain -= deltaTime;
    }

    private void CloseRoundAndContinue()
    {
        newCircle(true);
        if (isFinishMatch())
        {
            onNormalFinishGame();
            _log.Debug("Trả về gói finish game");
            endGame();
            return;
        }

        var count = players.Count;
        PKPlayer? first = null;
        for (var step = 1; step < count; step++)
        {
            var candidate = players[(dealerIdx + step) % count];
            if (candidate.betType != PKBetType.ALLIN && candidate.betType != PKBetType.FOLD)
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
        endCirclePlayer = FindBackwards(players.IndexOf(first), p => p.CanAct);
        if (endCirclePlayer != null) _log.Debug("thằng bet cuối cùng của lượt này là: " + endCirclePlayer.nickname);
        else _log.Debug("không thể tìm ra thằng bet cuối cùng của ván này, LỖI");
        waitingForPlayer = first;
        updateThresholdMoneyBet(first);
        countDownForPlayer(first, NewRoundTurnDelay);
    }

    /// <summary>Deals the rest of the board, round by round, and goes to the showdown: nobody has a bet to make.</summary>
    private void PlayOut()
    {
        while (isPlaying && !isFinishMatch()) newCircle(true);
        if (!isPlaying) return;
        newCircle(true);
        onNormalFinishGame();
        _log.Debug("Trả về gói finish game");
        endGame();
    }

    /// <summary>True when no player can act, or one can and nobody still in the hand has bet more than him.</summary>
    private bool NobodyNeedsToAct()
    {
        PKPlayer? able = null;
        foreach (var player in players)
        {
            if (!player.CanAct) continue;
            if (able != null) return false;
            able = player;
        }
        if (able == null) return true;
        foreach (var player in players)
            if (!player.IsFolded && player.chipBetInRound > able.chipBetInRound) return false;
        return true;
    }

    private static void PostBlind(PKPlayer player, long blind, bool big)
    {
        // A stack shorter than the blind puts in what it has; a blind that takes the whole stack is an all-in.
        var amount = Math.Min(blind, Math.Max(0, player.money));
        if (big) player.setBB(amount);
        else player.setSB(amount);
        if (player.money != 0) return;
        player.betType = PKBetType.ALLIN;
        player.lastBetType = PKBetType.ALLIN;
    }

    private PKPlayer? FindBackwards(int fromIndex, Func<PKPlayer, bool> eligible)
    {
        var count = players.Count;
        for (var step = 1; step < count; step++)
        {
            var candidate = players[((fromIndex - step) % count + count) % count];
            if (eligible(candidate)) return candidate;
        }
        return null;
    }

    private void SortPlayers() => players = players.OrderBy(p => p.id).ToList();
}
