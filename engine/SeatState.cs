
namespace AppCore.Engine;

/// <summary>
/// What every seat at the table may see of one player: the stack, the chips in, the role and the actions. It holds no
/// card, so nothing handed out as a seat state can reveal a hand.
/// </summary>
public sealed class SeatState
{
    private readonly HandPlayer _player;

    internal SeatState(HandPlayer player) => _player = player;

    /// <summary>The seat number, which is the player's key at the table.</summary>
    public int Id => _player.id;

    /// <summary>The name shown for the player; not a key, two players may share it.</summary>
    public string Nickname => _player.nickname;

    /// <summary>The seat position the dealer button moves by.</summary>
    public int Position => _player.position;

    /// <summary>The chips in front of the player, not counting what is bet.</summary>
    public long Money => _player.money;

    /// <summary>The player's role in the current hand.</summary>
    public SeatRole Role => _player.status;

    /// <summary>Chips put in during the current betting round and not yet moved into a pot.</summary>
    public long BetInRound => _player.chipBetInRound;

    /// <summary>Chips put in during the whole hand, blinds included.</summary>
    public long BetInHand => _player.chipBetInMatch;

    /// <summary>The action in the current betting round; ALLIN and FOLD stay for the rest of the hand.</summary>
    public BetType Action => _player.betType;

    /// <summary>The latest action in this hand; kept across betting rounds.</summary>
    public BetType LastAction => _player.lastBetType;

    /// <summary>True once the player has folded this hand.</summary>
    public bool IsFolded => _player.IsFolded;

    /// <summary>True for a player who can still be asked to act in this hand.</summary>
    public bool CanAct => _player.CanAct;

    /// <summary>True when the player was dealt cards in the current (or last) hand; a player seated since holds none.</summary>
    public bool IsDealtIn => _player.hand.Count > 0;

    public override string ToString() => _player.ToString();
}
