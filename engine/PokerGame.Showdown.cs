using AppCore.Platform.Logging;
using Kestrel.HandEvaluator;

namespace AppCore.Engine;

// Closing betting rounds into pots, and the two ways a hand ends.
public sealed partial class PokerGame
{
    /// <summary>The best hand of each player still in at the showdown, by seat.</summary>
    private readonly Dictionary<int, HandEvaluationResult?> _bestHands = new();

    /// <summary>
    /// Closes a betting round: deals the next street (only when <paramref name="normal"/>), moves the round's bets
    /// into the main pot and side pots, and readies everyone for the next round.
    /// </summary>
    internal void NewCircle(bool normal)
    {
        _lastPlayer = null;
        _chipBetReach = 0;
        _lastFullRaise = _maxStake;
        _actedThisRound.Clear();
        if (normal)
        {
            var wasPreFlop = _roundIndex == 0;
            _roundIndex++;
            var drawn = new List<string>();
            var count = wasPreFlop ? 3 : _roundIndex is 2 or 3 ? 1 : 0;
            for (var i = 0; i < count; i++) drawn.Add(GetNextCard());
            _boardCards.AddRange(drawn);
            _director.OnShowBoardCards(drawn);
        }
        MoveBetsIntoPots(normal);
        if (normal) _director.OnPots(PotsRead);
        foreach (var player in _players) player.OnNewRound();
    }

    /// <summary>
    /// Everyone else folded: the last player takes the pots; by the old rules every chip put in during the hand,
    /// by the current ones his uncalled chips come back first and the pots hold only what was matched.
    /// </summary>
    internal void OnSimpleWin()
    {
        NewCircle(false);
        long sum = 0;
        HandPlayer? last = null;
        foreach (var player in _players)
        {
            if (_rules < 2) sum += player.chipBetInMatch;
            if (player.IsFolded) _director.OnEndTurn(player, 0);
            else last = player;
        }
        if (_rules >= 2) sum = _potList.Sum(p => p.money);
        if (last == null)
        {
            _log.Debug("winPlayerIsNull");
            _log.Error("The hand ended by folds with nobody left in it; its pot was not paid");
            return;
        }
        _winner = last;
        last.money += sum;
        last.resultCombination = -1;
        HandEnded?.Invoke(false);
        _director.ShowResult(PotsRead, PlayersRead);
    }

    /// <summary>The betting is over with two or more _players left: complete the board, rank each pot, show the result.</summary>
    internal void OnNormalFinishGame()
    {
        if (WaitingForPlayer != null) _director.OnEndTurn(WaitingForPlayer, 0);
        FullFillCommunityCards();
        foreach (var player in _players)
        {
            if (player.IsFolded) continue;
            var allCards = new List<string>(player.hand);
            allCards.AddRange(_boardCards);
            player.allCards = allCards;
        }
        // Each hand is valued once, however many pots it is in, and then ranked pot by pot. Matched by seat: a name is
        // only shown, and two players may carry the same one.
        _bestHands.Clear();
        foreach (var player in _players)
            if (!player.IsFolded) _bestHands[player.id] = PokerHands.BestHand(player);
        foreach (var pot in _potList)
        {
            HandEvaluationResult? best = null;
            foreach (var contender in pot.userInPots)
            {
                if (!_bestHands.TryGetValue(contender.id, out var hand))
                {
                    _log.Debug("BUG!!!! cant find player");
                    _log.Error($"The showdown was abandoned: {contender.nickname} has no ranked hand, so the pots were not paid");
                    return;
                }
                if (hand != null && (best == null || hand.CompareTo(best) > 0)) best = hand;
            }
            foreach (var contender in pot.userInPots)
            {
                var hand = _bestHands[contender.id];
                contender.resultCombination = (int)PokerHands.TypeOf(hand);
                contender.bestCardHands = hand?.GetCards().ToList() ?? new List<string>();
                if (hand != null && hand.CompareTo(best) == 0) pot.AddWinPlayer(contender);
            }
        }
        _shownDown = true;
        HandEnded?.Invoke(true);
        _director.ShowResult(PotsRead, PlayersRead);
    }

    /// <summary>Draws the board up to five cards and shows what was drawn.</summary>
    internal void FullFillCommunityCards()
    {
        var drawn = new List<string>();
        while (_boardCards.Count + drawn.Count < 5) drawn.Add(GetNextCard());
        if (drawn.Count == 0) return;
        _boardCards.AddRange(drawn);
        _director.OnShowBoardCards(drawn);
    }

    /// <summary>No hand in progress.</summary>
    internal void EndGame()
    {
        _isPlaying = false;
        _roundIndex = 0;
        _isCounting = false;
        _pendingTurn?.Cancel();
        _pendingTurn = null;
    }

    private void MoveBetsIntoPots(bool normal)
    {
        if (_rules >= 2) ReturnUncalled();
        while (true)
        {
            long high = 0;
            long low = long.MaxValue;
            foreach (var player in _players)
            {
                high = Math.Max(high, player.chipBetInRound);
                if (!player.IsFolded && player.chipBetInRound > 0) low = Math.Min(low, player.chipBetInRound);
            }
            if (high <= 0) return;
            var layer = low == long.MaxValue ? high : low;

            var pot = new Pot();
            foreach (var player in _players)
            {
                if (player.chipBetInRound <= 0) continue;
                var give = Math.Min(layer, player.chipBetInRound);
                player.chipBetInRound -= give;
                pot.money += give;
                if (!player.IsFolded) pot.AddUser(player);
            }

            var last = _potList.Count > 0 ? _potList[^1] : null;
            if (pot.userInPots.Count == 0 && last != null)
            {
                // Chips above every bet still in the hand belong to a player who left: his fold gave them up.
                last.money += pot.money;
                continue;
            }
            if (pot.userInPots.Count == 1)
            {
                // Likewise the chips of a player who left above the one bet still in at this level go with it.
                foreach (var player in _players)
                {
                    pot.money += player.chipBetInRound;
                    player.chipBetInRound = 0;
                }
                var only = pot.userInPots[0];
                // By the current rules the uncalled chips are already back, so what is left at this level was
                // matched (by players who folded since): a pot that its one contender wins.
                if (normal && _rules < 2)
                {
                    // A bet nobody matched, with whatever folded _players left at that level, is not a pot.
                    only.money += pot.money;
                    only.chipBetInRound = 0;
                }
                else if (last != null && last.userInPots.Count == 1)
                {
                    last.money += pot.money;
                }
                else
                {
                    _potList.Add(pot);
                }
                return;
            }

            if (last != null && last.userInPots.Count == pot.userInPots.Count) last.money += pot.money;
            else _potList.Add(pot);
        }
    }

    /// <summary>
    /// Hands the part of the round's highest bet that nobody matched, folded players' chips counted as matched, back
    /// to the player who bet it, so neither the pots nor the hand's record count chips nobody called.
    /// </summary>
    private void ReturnUncalled()
    {
        HandPlayer? top = null;
        long high = 0, second = 0;
        foreach (var player in _players)
        {
            var bet = player.chipBetInRound;
            if (bet > high)
            {
                second = high;
                high = bet;
                top = player;
            }
            else if (bet > second)
            {
                second = bet;
            }
        }
        if (top == null || top.IsFolded || high == second) return;
        var back = high - second;
        top.ReturnUncalled(back);
        _uncalledReturned += back;
    }
}
