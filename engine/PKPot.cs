namespace AppCore.Engine;

/// <summary>One pot of a hand: the main pot or a side pot.</summary>
public class PKPot
{
    private string? _guid;

    /// <summary>A random id of the pot; the pot views find their pot by it.</summary>
    // Made on first read: most pots of a hand are layers merged away before anyone looks.
    public string GUID
    {
        get => _guid ??= Guid.NewGuid().ToString();
        set => _guid = value;
    }

    /// <summary>The players who put chips into this pot and can still win it (the engine's own records).</summary>
    public List<PKPlayer> userInPots = new();

    public long money;

    /// <summary>The winners, filled at showdown.</summary>
    public List<PKPlayer> winPlayers = new();

    public List<PKPlayer> GetUsersInPot() => userInPots;

    public void setUserInPots(List<PKPlayer> list) => userInPots = list;

    public long getMoney() => money;

    public void setMoney(long value) => money = value;

    public void addWinPlayer(PKPlayer player) => winPlayers.Add(player);

    public List<PKPlayer> getWinPlayers() => winPlayers;

    /// <summary>
    /// The even share of each winner: the money divided by the number of winners, rounded down; 0 without winners.
    /// The odd chips left by the division are handed out by <see cref="Payout"/>, so none is lost.
    /// </summary>
    public long GetRewardSum() => winPlayers.Count == 0 ? 0 : money / winPlayers.Count;

    /// <summary>Takes a folding player out of the pot.</summary>
    public void removePlayer(PKPlayer turnPlayer)
    {
        if (userInPots.Count == 0) return;
        userInPots.Remove(turnPlayer);
        userInPots.RemoveAll(p => p.id == turnPlayer.id);
    }
}
