namespace AppCore.Engine;

// The turn's clock beyond the plain countdown: a seat's time bank, and a seat whose clock is held.
public sealed partial class PokerGame
{
    /// <summary>Seconds of time bank each seat has left; a seat without an entry has none.</summary>
    private readonly Dictionary<int, float> _timeBanks = new();

    /// <summary>Seats whose countdown does not run while it is their turn.</summary>
    private readonly HashSet<int> _heldClocks = new();

    /// <summary>The running turn has drawn on its player's time bank.</summary>
    private bool _onTimeBank;

    /// <summary>
    /// Gives seat <paramref name="seatId"/> a time bank of <paramref name="seconds"/>: once a turn's own time is gone,
    /// the bank runs down before the turn times out, and what is used of it is gone for the later turns.
    /// </summary>
    public void SetTimeBank(int seatId, float seconds) => _timeBanks[seatId] = Math.Max(0, seconds);

    /// <summary>
    /// Stops (or starts again) the countdown of seat <paramref name="seatId"/>'s turns, its time bank's included. The
    /// other seats' clocks run on.
    /// </summary>
    public void HoldClock(int seatId, bool held)
    {
        if (held) _heldClocks.Add(seatId);
        else _heldClocks.Remove(seatId);
    }

    internal float TimeBankRead(int seatId) => _timeBanks.GetValueOrDefault(seatId);
    internal bool OnTimeBankRead => _onTimeBank;
    internal bool ClockHeldRead(int seatId) => _heldClocks.Contains(seatId);

    /// <summary>True when the running turn's countdown is held this frame.</summary>
    private bool TurnClockHeld() => WaitingForPlayer is { } player && _playerCurrent == player.id && _heldClocks.Contains(player.id);

    /// <summary>Spends <paramref name="deltaTime"/> of the turn's player's bank; false when he has none left.</summary>
    private bool DrawOnTimeBank(float deltaTime)
    {
        if (WaitingForPlayer is not { } player || _playerCurrent != player.id) return false;
        var left = _timeBanks.GetValueOrDefault(player.id);
        if (left <= 0) return false;
        _onTimeBank = true;
        _timeBanks[player.id] = Math.Max(0, left - deltaTime);
        return true;
    }
}
