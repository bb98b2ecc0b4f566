namespace AppCore.Engine;

/// <summary>
/// The table director as the engine sees it: the engine's only outputs. The engine never waits for these calls,
/// so a recorder can stand in for the table.
/// </summary>
public interface IPokerManager
{
    /// <summary>A player's turn begins; <paramref name="time"/> is the turn time in seconds.</summary>
    void OnTurn(HandPlayer player, int time);

    /// <summary>A player's turn is over, with the chips that player added.</summary>
    void OnEndTurn(HandPlayer player, long addBet);

    /// <summary>A betting round is over; <paramref name="cards"/> are the board cards dealt now (possibly none).</summary>
    void OnShowBoardCards(IReadOnlyList<string> cards);

    /// <summary>The round's bets have been moved into pots.</summary>
    void OnPots(IReadOnlyList<Pot> pots);

    /// <summary>The hand is over: show it and pay the pots' winners.</summary>
    void ShowResult(IReadOnlyList<Pot> pots, IReadOnlyList<HandPlayer> players);
}
