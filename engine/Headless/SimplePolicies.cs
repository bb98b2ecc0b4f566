
namespace AppCore.Engine.Headless;

/// <summary>A calling station: checks when it may, otherwise calls whatever is bet (all in when short), never folds.</summary>
public sealed class CallPolicy : ISeatPolicy
{
    public void OnTurn(PlayerView seat)
    {
        var (amount, type) = Choose(seat);
        seat.Act(amount, type);
    }

    public static (long Amount, BetType Type) Choose(PlayerView seat)
    {
        if (seat.ToCall == 0) return (0, BetType.CHECK);
        var stack = seat.Me?.Money ?? 0;
        return seat.ToCall >= stack ? (stack, BetType.ALLIN) : (seat.ToCall, BetType.CALL);
    }
}

/// <summary>
/// A maniac: puts in the least raise whenever it may, up to four raises of its own in a betting round, and calls
/// after that. It never folds.
/// </summary>
public sealed class ManiacPolicy : ISeatPolicy
{
    public const int RaisesPerRound = 4;

    private int _hand = -1;
    private int _round = -1;
    private int _raises;

    public void OnTurn(PlayerView seat)
    {
        // The hand's number and the round index name the betting round.
        if (_hand != seat.HandNumber || _round != seat.Street)
        {
            _hand = seat.HandNumber;
            _round = seat.Street;
            _raises = 0;
        }
        if (_raises < RaisesPerRound && seat.CanRaise)
        {
            var least = seat.MinRaise;
            _raises++;
            seat.Act(least, least == seat.MaxRaise ? BetType.ALLIN : BetType.RAISE);
            return;
        }
        var (amount, type) = CallPolicy.Choose(seat);
        seat.Act(amount, type);
    }
}

/// <summary>
/// Turns the amount a policy would like to bet or raise into one the engine takes: at least the least bet (a big
/// blind with nothing to call, else the least raise), at most the stack, and all in when it is the stack.
/// </summary>
public static class LegalBet
{
    /// <summary>The least a bet or raise may add this turn, or the stack when that is less.</summary>
    public static long Least(PlayerView seat) =>
        Math.Min(seat.MaxRaise, seat.ToCall == 0 ? Math.Max(seat.BigBlind, seat.MinRaise) : Math.Max(seat.MinRaise, seat.ToCall + 1));

    /// <summary>A bet or raise adding about <paramref name="wanted"/> chips; a call (all in) when the stack covers no raise.</summary>
    public static (long Amount, BetType Type) Raise(PlayerView seat, long wanted)
    {
        var stack = seat.MaxRaise;
        if (stack <= seat.ToCall) return CallPolicy.Choose(seat);
        var amount = Math.Clamp(wanted, Least(seat), stack);
        return (amount, amount == stack ? BetType.ALLIN : BetType.RAISE);
    }

    /// <summary>A check when it is free, otherwise a fold.</summary>
    public static (long Amount, BetType Type) CheckOrFold(PlayerView seat) =>
        seat.ToCall == 0 ? (0, BetType.CHECK) : (-1, BetType.FOLD);
}

/// <summary>Goes all in at every turn of every hand, whatever it holds.</summary>
public sealed class ShovePolicy : ISeatPolicy
{
    public void OnTurn(PlayerView seat) => seat.Act(seat.MaxRaise, BetType.ALLIN);
}
