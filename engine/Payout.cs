namespace AppCore.Engine;

/// <summary>
/// Pays the pots of a finished hand. The simulation and the table both pay through here, so the chips a player sees
/// credited are the chips the rules say he won.
/// </summary>
public static class Payout
{
    /// <summary>
    /// What each winner of <paramref name="pot"/> receives, in <c>winPlayers</c> order: the even share
    /// (<see cref="Pot.GetRewardSum"/>) plus, as card rooms do, one of the odd chips for each winner in seat order
    /// starting with the first winner to the left of the button at <paramref name="dealerPosition"/>.
    /// </summary>
    public static List<(HandPlayer Player, long Amount)> Shares(Pot pot, int dealerPosition)
    {
        var winners = pot.winPlayers;
        var shares = new List<(HandPlayer Player, long Amount)>(winners.Count);
        if (winners.Count == 0) return shares;
        var even = pot.GetRewardSum();
        var odd = pot.money - even * winners.Count;
        var oddOrder = winners
            .Distinct()
            .OrderBy(w => w.position > dealerPosition ? 0 : 1)
            .ThenBy(w => w.position)
            .Take((int)odd)
            .ToHashSet();
        foreach (var winner in winners)
            shares.Add((winner, even + (oddOrder.Contains(winner) ? 1 : 0)));
        return shares;
    }

    /// <summary>Credits each winner of <paramref name="pot"/> the share <see cref="Shares"/> gives, in order; returns the shares.</summary>
    public static List<(HandPlayer Player, long Amount)> Pay(Pot pot, int dealerPosition)
    {
        var shares = Shares(pot, dealerPosition);
        foreach (var (player, amount) in shares) player.money += amount;
        return shares;
    }

    /// <summary>Credits every winner of every pot, pots in order, winners in order; returns the chips paid.</summary>
    public static long PayAll(IEnumerable<Pot> pots, int dealerPosition)
    {
        long paid = 0;
        foreach (var pot in pots)
            foreach (var (_, amount) in Pay(pot, dealerPosition))
                paid += amount;
        return paid;
    }
}
