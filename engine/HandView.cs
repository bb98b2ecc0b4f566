namespace AppCore.Engine;

/// <summary>
/// The running hand as the table reads it: every player with his cards, the board, the pots and the limits of the
/// turn. It only reads; the table acts through the engine's commands.
/// </summary>
public sealed class HandView
{
    private readonly PokerGame _game;

    internal HandView(PokerGame game) => _game = game;

    /// <summary>The seated players in seat order.</summary>
    public IReadOnlyList<HandPlayer> Players => _game.PlayersRead;

    /// <summary>The board cards dealt so far.</summary>
    public IReadOnlyList<string> Board => _game.BoardRead;

    /// <summary>The hand's pots, main pot first.</summary>
    public IReadOnlyList<Pot> Pots => _game.PotsRead;

    /// <summary>A hand is running: from the deal until it has ended.</summary>
    public bool IsPlaying => _game.IsPlayingRead;

    /// <summary>The turn's countdown is running.</summary>
    public bool IsCounting => _game.IsCountingRead;

    /// <summary>Seconds left of the running turn; -1 once it ran out.</summary>
    public float TimeRemaining => _game.TimeRemainRead;

    /// <summary>Seconds of time bank seat <paramref name="seatId"/> has left, spent once a turn's own time is gone.</summary>
    public float TimeBank(int seatId) => _game.TimeBankRead(seatId);

    /// <summary>The running turn's own time is gone and its player's time bank runs.</summary>
    public bool OnTimeBank => _game.OnTimeBankRead;

    /// <summary>Seat <paramref name="seatId"/>'s clock is held: his turns do not count down.</summary>
    public bool ClockHeld(int seatId) => _game.ClockHeldRead(seatId);

    /// <summary>Seconds a player has for a turn.</summary>
    public int TurnTime => _game.TimeoutRead;

    /// <summary>The small blind.</summary>
    public long SmallBlind => _game.SmallBlindRead;

    /// <summary>The big blind, also the least bet.</summary>
    public long BigBlind => _game.BigBlindRead;

    /// <summary>The ante each player puts in before the blinds; 0 without one.</summary>
    public long Ante => _game.AnteRead;

    /// <summary>The seat position of the button.</summary>
    public int DealerPosition => _game.DealerPositionRead;

    /// <summary>The betting round: 0 pre-flop, 1 flop, 2 turn, 3 river, 4 once the river's betting is over.</summary>
    public int Street => _game.StreetRead;

    /// <summary>The player whose turn it is; none between turns and hands.</summary>
    public HandPlayer? WaitingFor => _game.WaitingForRead;

    /// <summary>The player who acted before the one to act in this betting round; none at a round's start.</summary>
    public HandPlayer? LastPlayer => _game.LastPlayerRead;

    /// <summary>The chips the player to act must add to call; 0 when he may check.</summary>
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

    /// <summary>The chips added by the latest accepted action.</summary>
    public long LastAdded => _game.LastAddedRead;

    /// <summary>Chips handed back in this hand as the uncalled part of a bet.</summary>
    public long UncalledReturned => _game.UncalledReturnedRead;

    /// <summary>The rules the hand is played by (see <see cref="PokerGame.CurrentRules"/>).</summary>
    public int Rules => _game.Rules;

    /// <summary>The last player left when everyone else folded; kept until another hand is won that way.</summary>
    public HandPlayer? FoldWinner => _game.FoldWinnerRead;

    /// <summary>The player at seat <paramref name="id"/>; none for an empty seat.</summary>
    public HandPlayer? PlayerAt(int id) => _game.GetPlayerById(id);
}
