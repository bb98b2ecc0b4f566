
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
