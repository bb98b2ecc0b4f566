namespace AppCore.Engine;

/// <summary>One pot of a hand: the main pot or a side pot. Only the engine changes a pot; everyone else reads.</summary>
public class Pot
{
    private string? _guid;
    private readonly List<HandPlayer> _userInPots = new();
    private readonly List<HandPlayer> _winPlayers = new();

    public Pot()
    {
        userInPots = _userInPots.AsReadOnly();
        winPlayers = _winPlayers.AsReadOnly();
    }

    /// <summary>A random id of the pot; the pot views find their pot by it.</summary>
    // Made on first read: most pots of a hand are layers merged away before anyone looks.
    public string GUID
    {
        get => _guid ??= Guid.NewGuid().ToString();
        internal set => _guid = value;
    }

    /// <summary>The players who put chips into this pot and can still win it, in seat order.</summary>
    public IReadOnlyList<HandPlayer> userInPots { get; }

    /// <summary>The chips in the pot.</summary>
    public long money { get; internal set; }

    /// <summary>The winners, filled at showdown; empty when the hand was won by folds.</summary>
    public IReadOnlyList<HandPlayer> winPlayers { get; }

    public IReadOnlyList<HandPlayer> GetUsersInPot() => userInPots;

    /// <summary>Makes <paramref name="players"/> the pot's contenders in place of the ones it had.</summary>
    internal void SetUserInPots(IEnumerable<HandPlayer> players)
    {
        _userInPots.Clear();
        _userInPots.AddRange(players);
    }

    /// <summary>Adds a contender.</summary>
    internal void AddUser(HandPlayer player) => _userInPots.Add(player);

    public long GetMoney() => money;

    internal void SetMoney(long value) => money = value;

    internal void AddWinPlayer(HandPlayer player) => _winPlayers.Add(player);

    public IReadOnlyList<HandPlayer> GetWinPlayers() => winPlayers;

    /// <summary>
    /// The even share of each winner: the money divided by the number of winners, rounded down; 0 without winners.
    /// The odd chips left by the division are handed out by <see cref="Payout"/>, so none is lost.
    /// </summary>
    public long GetRewardSum() => winPlayers.Count == 0 ? 0 : money / winPlayers.Count;

    /// <summary>Takes a folding player out of the pot.</summary>
    internal void RemovePlayerFromPot(HandPlayer turnPlayer)
    {
        if (_userInPots.Count == 0) return;
        _userInPots.Remove(turnPlayer);
        _userInPots.RemoveAll(p => p.id == turnPlayer.id);
    }
}
