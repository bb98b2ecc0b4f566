namespace AppCore.Engine;

/// <summary>A player's role in the current hand. The member names double as badge texts.</summary>
public enum SeatRole
{
    PLAYER = 0,
    DEALER = 1,
    SMALL_BLIND = 2,
    BIG_BLIND = 3,
    DEALER_BIGBLIND = 4,

    /// <summary>Heads-up by the current rules the button posts the small blind.</summary>
    DEALER_SMALLBLIND = 5,
}
