using AppCore.Platform.Randomness;
using AppCore.Shell;

namespace AppCore.Bonus;

/// <summary>
/// The scratch card's claim: the prize is drawn on the tap, before the player scratches; a fresh card opens with it
/// under the cover, and the bar pays once the player collects.
/// </summary>
public sealed class ScratchCardClaim(PopupOpener popups, SoundManager sound, IRandom random) : IBonusClaim
{
    private ScratchPopup? _card;

    /// <summary>The card open now; none between cards.</summary>
    public ScratchPopup? Card => _card is { IsDestroyed: false } ? _card : null;

    /// <inheritdoc />
    public void Take(TimedBonusBar bar, TimedBonus terms)
    {
        if (Card is not null) return;
        sound.PlaySound(AppCore.Constants.Sounds.ButtonClick);
        var prize = terms.Draw(random);
        var card = _card = popups.Create<ScratchPopup>();
        card.Initialize(prize);
        card.OnCollectButtonClickOnce += () =>
        {
            card.Hide();
            bar.Pay(card.winSum);
        };
    }
}
