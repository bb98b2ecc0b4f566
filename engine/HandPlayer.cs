namespace AppCore.Engine;

/// <summary>A player's state in the current hand.</summary>
public class HandPlayer : Player
{
    /// <summary>The player's role in the current hand: the button, a blind or none.</summary>
    public SeatRole status { get; internal set; } = SeatRole.PLAYER;

    /// <summary>Chips put in during the whole hand, blinds included.</summary>
    public long chipBetInMatch { get; internal set; }

    /// <summary>Chips put in during the current betting round and not yet moved into a pot.</summary>
    public long chipBetInRound { get; internal set; }

    /// <summary>The latest action in this hand; kept across betting rounds.</summary>
    public BetType lastBetType { get; internal set; } = BetType.NONE;

    /// <summary>The action in the current betting round; ALLIN and FOLD stay for the rest of the hand.</summary>
    public BetType betType { get; internal set; } = BetType.NONE;

    /// <summary>The hand type at showdown (a <see cref="HandType"/> value), -1 when there is none.</summary>
    public int resultCombination { get; internal set; } = -1;

    private List<string> _hand = new();

    /// <summary>The two hole cards, dealt after <see cref="NewGame"/>. Only the table may read them: a bot sees a seat through <see cref="SeatState"/>.</summary>
    public IReadOnlyList<string> hand { get; private set; }

    /// <summary>The cards of the best five-card hand, filled at showdown.</summary>
    public IReadOnlyList<string> bestCardHands { get; internal set; } = [];

    /// <summary>Hole cards followed by the board, filled at showdown for players who have not folded.</summary>
    public IReadOnlyList<string> allCards { get; internal set; } = [];

    /// <summary>What every seat may see of this player; one object for the player's whole life.</summary>
    internal SeatState Seat { get; }

    public HandPlayer(int id, string nickname, AvatarSettings? avatar, bool isPlaying, long money, int position)
        : base(id, nickname, avatar, isPlaying)
    {
        this.money = money;
        this.position = position;
        hand = _hand.AsReadOnly();
        Seat = new SeatState(this);
    }

    /// <summary>True for a player who can still be asked to act in this hand.</summary>
    public bool CanAct => betType != BetType.ALLIN && betType != BetType.FOLD && money != 0;

    /// <summary>True once the player has folded this hand.</summary>
    public bool IsFolded => betType == BetType.FOLD;

    /// <summary>
    /// Applies one action. <paramref name="newBetMoney"/> is the chips added by it (negative folds, 0 checks),
    /// <paramref name="previousBet"/> the highest round bet so far and <paramref name="maxBet"/> the most the player
    /// may add. Returns NONE for a short call that is not the whole stack; nothing moves then.
    /// </summary>
    internal BetType bet(long maxBet, long previousBet, long newBetMoney)
    {
        BetType action;
        if (newBetMoney < 0)
        {
            action = BetType.FOLD;
        }
        else if (newBetMoney == 0)
        {
            // Callers send 0 only when there is nothing to call, so a check is not checked against the bet.
            action = BetType.CHECK;
        }
        else
        {
            var put = Math.Min(newBetMoney, Math.Min(money, maxBet));
            var wholeStack = put == money;
            var total = chipBetInRound + put;
            if (total == previousBet)
            {
                Put(put);
                action = money == 0 ? BetType.ALLIN : BetType.CALL;
            }
            else if (total > previousBet)
            {
                Put(put);
                action = wholeStack ? BetType.ALLIN : BetType.RAISE;
            }
            else if (wholeStack)
            {
                Put(put);
                action = BetType.ALLIN;
            }
            else
            {
                action = BetType.NONE;
            }
        }
        betType = action;
        lastBetType = action;
        return action;
    }

    internal void OnNewRound()
    {
        chipBetInRound = 0;
        if (betType != BetType.ALLIN && betType != BetType.FOLD) betType = BetType.NONE;
    }

    internal void NewGame()
    {
        status = SeatRole.PLAYER;
        chipBetInMatch = 0;
        chipBetInRound = 0;
        betType = BetType.NONE;
        lastBetType = BetType.NONE;
        resultCombination = -1;
        SetHand([]);
    }

    /// <summary>Adds one hole card.</summary>
    internal void TakeCard(string card) => _hand.Add(card);

    /// <summary>Replaces the hole cards with a new list of <paramref name="cards"/>.</summary>
    internal void SetHand(IEnumerable<string> cards)
    {
        _hand = new List<string>(cards);
        hand = _hand.AsReadOnly();
    }

    internal void SetSmallBlind(long minStake) => PostBlind(minStake);

    internal void SetBigBlind(long maxStake) => PostBlind(maxStake);

    /// <summary>Puts in the ante; a stack it takes whole is all in.</summary>
    internal void PostAnte(long amount)
    {
        Put(amount);
        if (money != 0) return;
        betType = BetType.ALLIN;
        lastBetType = BetType.ALLIN;
    }

    private void PostBlind(long amount)
    {
        money -= amount;
        // The ante, if any, is in the hand already.
        chipBetInMatch += amount;
        chipBetInRound = amount;
        betType = BetType.NONE;
        lastBetType = BetType.NONE;
    }

    /// <summary>Takes back <paramref name="chips"/> of this round's bet that nobody called: they were never in the pot.</summary>
    internal void ReturnUncalled(long chips)
    {
        money += chips;
        chipBetInMatch -= chips;
        chipBetInRound -= chips;
    }

    private void Put(long chips)
    {
        money -= chips;
        chipBetInMatch += chips;
        chipBetInRound += chips;
    }
}
