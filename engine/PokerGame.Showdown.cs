using AppCore.Platform.Logging;
using static AppCore.Engine.PKPlayer;

namespace AppCore.Engine;

// Closing betting rounds into pots, and the two ways a hand ends.
public sealed partial class PokerGame
{
    /// <summary>
    /// Closes a betting round: deals the next street (only when <paramref name="normal"/>), moves the round's bets
    /// into the main pot and side pots, and readies everyone for the next round.
    /// </summary>
    public void newCircle(bool normal)
    {
        lastPlayer = null;
        chipBetReach = 0;
        if (normal)
        {
            var wasPreFlop = roundIndex == 0;
            roundIndex++;
            var drawn = new List<string>();
            var count = wasPreFlop ? 3 : roundIndex is 2 or 3 ? 1 : 0;
            for (var i = 0; i < count; i++) drawn.Add(GetNextCard());
            boardCards.AddRange(drawn);
            _director.OnShowBoardCards(drawn);
        }
        MoveBetsIntoPots(normal);
        if (normal) _director.OnPots(potList);
        foreach (var player in players) player.onNewRound();
    }

    /// <summary>Everyone else folded: the last player takes every chip put in during the hand.</summary>
    public void OnSimpleWin()
    {
        newCircle(false);
        long sum = 0;
        PKPlayer? last = null;
        foreach (var player in players)
        {
            sum += player.chipBetInMatch;
            if (player.IsFolded) _director.OnEndTurn(player, 0);
            else last = player;
        }
        if (last == null)
        {
            _log.Debug("winPlayerIsNull");
            _log.Error("The hand ended by folds with nobody left in it; its pot was not paid");
            return;
        }
        winner = last;
        last.money += sum;
        last.resultCombination = -1;
        HandEnded?.Invoke(false);
        _director.ShowResult(potList, players);
    }

    /// <summary>The betting is over with two or more players left: complete the board, rank each pot, show the result.</summary>
    public void onNormalFinishGame()
    {
        if (waitingForPlayer != null) _director.OnEndTurn(waitingForPlayer, 0);
        FullFillCommunityCards();
        foreach (var player in players)
        {
            if (player.IsFolded) continue;
            player.allCards = new List<string>(player.hand);
            player.allCards.AddRange(boardCards);
        }
        foreach (var pot in potList)
        {
            var results = PK.CalculateResult(pot.userInPots);
            foreach (var contender in pot.userInPots)
            {
                var entry = results.FirstOrDefault(r => r.CardsHolder.Name == contender.nickname);
                if (entry == null)
                {
                    _log.Debug("BUG!!!! cant find player");
                    _log.Error($"The showdown was abandoned: {contender.nickname} has no ranked hand, so the pots were not paid");
                    return;
                }
                contender.resultCombination = (int)PK.ConvertStringToType(entry.Evaluation?.ToString());
                contender.bestCardHands = entry.Evaluation?.GetCards().ToList() ?? new List<string>();
                if (entry.Rank == 1) pot.addWinPlayer(contender);
            }
        }
        HandEnded?.Invoke(true);
        _director.ShowResult(potList, players);
    }

    /// <summary>Draws the board up to five cards and shows what was drawn.</summary>
    public void FullFillCommunityCards()
    {
        var drawn = new List<string>();
        while (boardCards.Count + drawn.Count < 5) drawn.Add(GetNextCard());
        if (drawn.Count == 0) return;
        boardCards.AddRange(drawn);
        _director.OnShowBoardCards(drawn);
    }

    /// <summary>No hand in progress.</summary>
    public void endGame()
    {
        isPlaying = false;
        roundIndex = 0;
        isCounting = false;
        _pendingTurn?.Cancel();
        _pendingTurn = null;
    }

    private void MoveBetsIntoPots(bool normal)
    {
        while (true)
        {
            long high = 0;
            long low = long.MaxValue;
            foreach (var player in players)
            {
                high = Math.Max(high, player.chipBetInRound);
                if (!player.IsFolded && player.chipBetInRound > 0) low = Math.Min(low, player.chipBetInRound);
            }
            if (high <= 0) return;
            var layer = low == long.MaxValue ? high : low;

            var pot = new PKPot();
            foreach (var player in players)
            {
                if (player.chipBetInRound <= 0) continue;
                var give = Math.Min(layer, player.chipBetInRound);
                player.chipBetInRound -= give;
                pot.money += give;
                if (!player.IsFolded) pot.userInPots.Add(player);
            }

            var last = potList.Count > 0 ? potList[^1] : null;
            if (pot.userInPots.Count == 1)
            {
                var only = pot.userInPots[0];
                if (normal)
                {
                    // A bet nobody matched, with whatever folded players left at that level, is not a pot.
                    only.money += pot.money;
                    only.chipBetInRound = 0;
                }
                else if (last != null && last.userInPots.Count == 1)
                {
                    last.money += pot.money;
                }
                else
                {
                    potList.Add(pot);
                }
                return;
            }

            if (last != null && last.userInPots.Count == pot.userInPots.Count) last.money += pot.money;
            else potList.Add(pot);
        }
    }
}
