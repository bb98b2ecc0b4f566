using AppCore.Platform.Randomness;

namespace AppCore.Engine.Headless;

/// <summary>
/// Chooses a random legal action at once: fold, check or call, or a bet or raise anywhere from the least raise to
/// all in. It exists to push the rules through every corner, not to play well.
/// </summary>
public sealed class RandomPolicy(IRandom random) : ISeatPolicy
{
    public void OnTurn(PlayerView seat)
    {
        var (amount, type) = Choose(seat, random);
        seat.Act(amount, type);
    }

    /// <summary>A random legal action for the player to act: the chips to add and the action meant.</summary>
    public static (long Amount, BetType Type) Choose(PlayerView seat, IRandom random)
    {
        var toCall = seat.ToCall;
        var stack = seat.MaxRaise;
        // Facing a bet: fold 1, call 2, raise 1. Nothing to call: check 2, bet 1 (folding for free is legal but
        // only a small share, so hands still reach the later streets).
        var roll = random.Range(0, toCall > 0 ? 4 : 7);
        if (toCall > 0 && roll == 0) return (-1, BetType.FOLD);
        if (toCall == 0 && roll == 0) return (-1, BetType.FOLD);
        var raise = toCall > 0 ? roll == 3 : roll >= 5;
        if (!raise || !seat.CanRaise)
            return toCall == 0 ? (0, BetType.CHECK) : (Math.Min(toCall, stack), BetType.CALL);

        var least = seat.MinRaise;
        // Most raises sit near the least raise; one in four goes anywhere up to the whole stack.
        var top = random.Range(0, 4) == 0 ? stack : Math.Min(stack, least * 3);
        var amount = least + (long)(random.NextDouble() * (top - least + 1));
        amount = Math.Clamp(amount, least, stack);
        return (amount, amount == stack ? BetType.ALLIN : BetType.RAISE);
    }
}
