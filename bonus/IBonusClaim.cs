namespace AppCore.Bonus;

/// <summary>Where a bonus's countdown stands as its bar hears it: ready, or so many whole seconds from it.</summary>
public readonly record struct CountdownState(bool Ready, long SecondsLeft);

/// <summary>What a bonus bar's button says and whether it takes taps.</summary>
public readonly record struct ButtonState(string Text, bool Interactable);

/// <summary>
/// What tells one bonus's taking from another's, so that one bar serves them all: what the button shows and when it
/// works, what a tap does before the chips are known, and what a closed game may have left to settle.
/// </summary>
public interface IBonusClaim
{
    /// <summary>Settles, as the bar shows, what a closed game left of the bonus. Most leave nothing.</summary>
    void Showing() { }

    /// <summary>Where <paramref name="bonus"/>'s countdown stands now.</summary>
    CountdownState Now(BonusCountdown bonus) => new(bonus.IsReady, bonus.SecondsLeft);

    /// <summary>
    /// What the button shows with the countdown at <paramref name="countdown"/>: the bonus's ready text, and working,
    /// once it is ready; the time left, and closed, before.
    /// </summary>
    ButtonState Button(TimedBonus terms, CountdownState countdown) =>
        countdown.Ready ? new(terms.ReadyText, true) : new(terms.TimeText(countdown.SecondsLeft), false);

    /// <summary>
    /// Takes the bonus of <paramref name="bar"/>. A bonus whose countdown starts again on payment calls
    /// <see cref="TimedBonusBar.Pay"/> with the chips once they are known.
    /// </summary>
    void Take(TimedBonusBar bar, TimedBonus terms);
}

/// <summary>The golden piggy's claim: its fixed reward, paid on the tap.</summary>
public sealed class PayAtOnce : IBonusClaim
{
    /// <inheritdoc />
    public void Take(TimedBonusBar bar, TimedBonus terms) => bar.Pay(terms.RewardMax);
}
