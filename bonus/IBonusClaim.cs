namespace AppCore.Bonus;

/// <summary>What tapping a ready bonus bar does before the bar pays: pay at once, or first let the player reveal the prize.</summary>
public interface IBonusClaim
{
    /// <summary>Takes the bonus of <paramref name="bar"/>; calls <see cref="TimedBonusBar.Pay"/> with the chips once they are known.</summary>
    void Take(TimedBonusBar bar, TimedBonus terms);
}

/// <summary>The golden piggy's claim: its fixed reward, paid on the tap.</summary>
public sealed class PayAtOnce : IBonusClaim
{
    /// <inheritdoc />
    public void Take(TimedBonusBar bar, TimedBonus terms) => bar.Pay(terms.RewardMax);
}
