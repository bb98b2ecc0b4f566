
namespace AppCore.Engine;

/// <summary>
/// What the player at one seat may know of the hand, and the one way it acts: its own hole cards, the board, every
/// seat's public state and actions, the limits of its turn and the hands turned face up at a showdown. It hands out
/// no engine record, so another seat's hole cards cannot be reached through it.
/// </summary>
public sealed class PlayerView
{
    private readonly PokerGame _game;

    internal PlayerView(PokerGame game, int seatId)
    {
        _game = game;
        SeatId = seatId;
    }

    /// <summary>The seat this view belongs to.</summary>
    public int SeatId { get; }

    /// <summary>The public state of the player at this seat; none while the seat is empty.</summary>
    public SeatState? Me => _game.GetPlayerById(SeatId)?.Seat;

    /// <summary>This seat's hole cards; empty while the seat is empty or not dealt in.</summary>
    public IReadOnlyList<string> HoleCards => _game.GetPlayerById(SeatId)?.hand ?? [];

    /// <summary>The board cards dealt so far.</summary>
    public IReadOnlyList<string> Board => _game.BoardRead;

    /// <summary>Every seated player's public state, in seat order.</summary>
    public IReadOnlyList<SeatState> Seats => _game.SeatsRead;

    /// <summary>The chips in each pot, main pot first.</summary>
    public IEnumerable<long> PotSizes => _game.PotsRead.Select(p => p.money);

    /// <summary>Hands dealt at this table so far; it changes with every new hand.</summary>
    public int HandNumber => _game.HandsDealtRead;

    /// <summary>A hand is running.</summary>
    public bool IsPlaying => _game.IsPlayingRead;

    /// <summary>It is this seat's turn.</summary>
    public bool IsMyTurn => _game.WaitingForRead is { } player && player.id == SeatId;

    /// <summary>The betting round: 0 pre-flop, 1 flop, 2 turn, 3 river.</summary>
    public int Street => _game.StreetRead;

    /// <summary>The small blind.</summary>
    public long SmallBlind => _game.SmallBlindRead;

    /// <summary>The big blind, also the least bet.</summary>
    public long BigBlind => _game.BigBlindRead;

    /// <summary>The chips the player to act must add to call; 0 when a check is free. Meant for the seat's own turn.</summary>
    public long ToCall => _game.ToCallRead;

    /// <summary>
    /// The least the player to act may add to bet or raise: the call plus the last full bet or raise of the round (a
    /// big blind when nobody has bet), or his whole stack when that is less. Equal to the call when raising is closed.
    /// </summary>
    public long MinRaise => _game.MinRaiseRead;

    /// <summary>The most the player to act may add: his stack, or just the call when raising is closed to him.</summary>
    public long MaxRaise => _game.MaxRaiseRead;

    /// <summary>
    /// The player to act may bet or raise: he has chips beyond the call, someone else can answer, and an all-in short
    /// of a full raise has not closed the betting to him.
    /// </summary>
    public bool CanRaise => _game.CanRaiseRead;

    /// <summary>The highest bet of the betting round.</summary>
    public long HighestBet => _game.HighestBetRead;

    /// <summary>The chips added by the latest accepted action (of whichever seat).</summary>
    public long LastAdded => _game.LastAddedRead;

    /// <summary>
    /// The hole cards seat <paramref name="seatId"/> turned face up: its hand when the last hand ended at a showdown
    /// with that seat still in, otherwise none.
    /// </summary>
    public IReadOnlyList<string> ShownCards(int seatId)
    {
        if (!_game.ShownDownRead) return [];
        var player = _game.GetPlayerById(seatId);
        return player == null || player.IsFolded ? [] : player.hand;
    }

    /// <summary>
    /// Raised for every accepted action of any seat, before the turn moves on, with the seat's public state and what
    /// the engine made of the action.
    /// </summary>
    public event Action<SeatState, BetType>? ActionTaken
    {
        add => _game.SeatActionTaken += value;
        remove => _game.SeatActionTaken -= value;
    }

    /// <summary>
    /// Raised when a hand has ended, just before its result is shown: true after a showdown (read
    /// <see cref="ShownCards"/> then), false when everyone else folded and no card is shown.
    /// </summary>
    public event Action<bool>? HandEnded
    {
        add => _game.HandEnded += value;
        remove => _game.HandEnded -= value;
    }

    /// <summary>
    /// Acts for this seat: -1 folds, 0 checks, otherwise the chips to add; <paramref name="type"/> only names what is
    /// meant. The engine ignores an action out of turn and refuses one outside the limits.
    /// </summary>
    public void Act(long amount, BetType type) => _game.SetBetMoney(SeatId, amount, type, false);
}
