namespace AppCore.Engine;

/// <summary>A player's state in the current hand.</summary>
public class PKPlayer : Player
{
    /// <summary>The kind of a player's action. The member names double as badge texts and sound keys.</summary>
    public enum PKBetType
    {
        NONE = 0,
        CHECK = 1,
        CALL = 2,
        RAISE = 3,
        ALLIN = 4,
        FOLD = 5,
    }

    /// <summary>A player's role in the current hand. The member names double as badge texts.</summary>
    public enum PKRole
    {
        PLAYER = 0,
        DEALER = 1,
        SMALL_BLIND = 2,
        BIG_BLIND = 3,
        DEALDER_BIGBLIND = 4,
    }

    public PKRole status = PKRole.PLAYER;

    /// <summary>Chips put in during the whole hand, blinds included.</summary>
    public long chipBetInMatch;

    /// <summary>Chips put in during the current betting round and not yet moved into a pot.</summary>
    public long chipBetInRound;

    /// <summary>The latest action in this hand; kept across betting rounds.</summary>
    public PKBetType lastBetType = PKBetType.NONE;

    /// <summary>The action in the current betting round; ALLIN and FOLD stay for the rest of the hand.</summary>
    public PKBetType betType = PKBetType.NONE;

    /// <summary>The hand type at showdown (a <see cref="PK.PokerType"/> value), -1 when there is none.</summary>
    public int resultCombination = -1;

    /// <summary>The two hole cards; made by <see cref="newGame"/>.</summary>
    public List<string> hand = new();

    /// <summary>The cards of the best five-card hand, filled at showdown.</summary>
    public List<string> bestCardHands = new();

    /// <summary>Hole cards followed by the board, filled at showdown for players who have not folded.</summary>
    public List<string> allCards = new();

    public PKPlayer(int id, string nickname, AvatarSettings? avatar, bool isPlaying, long money, int position)
        : base(id, nickname, avatar, isPlaying)
    {
        this.money = money;
        this.position = position;
    }

    /// <summary>True for a player who can still be asked to act in this hand.</summary>
    public bool CanAct => betType != PKBetType.ALLIN && betType != PKBetType.FOLD && money != 0;

    public bool IsFolded => betType == PKBetType.FOLD;

    /// <summary>
    /// Applies one action. <paramref name="newBetMoney"/> is the chips added by it (negative folds, 0 checks),
    /// <paramref name="previousBet"/> the highest round bet so far and <paramref name="maxBet"/> the most the player
    /// may add. Returns NONE for a short call that is not the whole stack; nothing moves then.
    /// </summary>
    public PKBetType bet(long maxBet, long previousBet, long newBetMoney)
    {
        PKBetType action;
        if (newBetMoney < 0)
        {
            action = PKBetType.FOLD;
        }
        else if (newBetMoney == 0)
        {
            // Callers send 0 only when there is nothing to call, so a check is not checked against the bet.
            action = PKBetType.CHECK;
        }
        else
        {
            var put = Math.Min(newBetMoney, Math.Min(money, maxBet));
            var wholeStack = put == money;
            var total = chipBetInRound + put;
            if (total == previousBet)
            {
                Put(put);
                action = money == 0 ? PKBetType.ALLIN : PKBetType.CALL;
            }
            else if (total > previousBet)
            {
                Put(put);
                action = wholeStack ? PKBetType.ALLIN : PKBetType.RAISE;
            }
            else if (wholeStack)
            {
                Put(put);
                action = PKBetType.ALLIN;
            }
            else
            {
                action = PKBetType.NONE;
            }
        }
        betType = action;
        lastBetType = action;
        return action;
    }

    public void onNewRound()
    {
        chipBetInRound = 0;
        if (betType != PKBetType.ALLIN && betType != PKBetType.FOLD) betType = PKBetType.NONE;
    }

    public void newGame()
    {
        status = PKRole.PLAYER;
        chipBetInMatch = 0;
        chipBetInRound = 0;
        betType = PKBetType.NONE;
        lastBetType = PKBetType.NONE;
        resultCombination = -1;
        hand = new List<string>();
    }

    public void setSB(long minStake) => PostBlind(minStake);

    public void setBB(long maxStake) => PostBlind(maxStake);

    private void PostBlind(long amount)
    {
        money -= amount;
        chipBetInMatch = amount;
        chipBetInRound = amount;
        betType = PKBetType.NONE;
        lastBetType = PKBetType.NONE;
    }

    private void Put(long chips)
    {
        money -= chips;
        chipBetInMatch += chips;
        chipBetInRound += chips;
    }
}
