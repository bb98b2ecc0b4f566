namespace AppCore.Engine;

/// <summary>The kind of a player's action. The member names double as badge texts and sound keys.</summary>
public enum BetType
{
    NONE = 0,
    CHECK = 1,
    CALL = 2,
    RAISE = 3,
    ALLIN = 4,
    FOLD = 5,
}
