using System.Globalization;
using AppCore.Platform.Randomness;
using AppCore.Platform.Storage;
using AppCore.Shell;
using StoreKeys = AppCore.Constants.StoreKeys;

namespace AppCore.Bonus;

/// <summary>
/// The scratch card's claim: the prize is drawn on the tap and stored before the card opens, so the cover hides a
/// prize the game already holds; a card closed, killed or crashed before its collection opens again on the same
/// prize, and the bar pays once the player collects, in the save that forgets the stored prize.
/// </summary>
public sealed class ScratchCardClaim(PopupOpener popups, SoundManager sound, IRandom random, IKeyValueStore store) : IBonusClaim
{
    private ScratchPopup? _card;

    /// <summary>The card open now; none between cards.</summary>
    public ScratchPopup? Card => _card is { IsDestroyed: false } ? _card : null;

    /// <summary>The prize drawn for a card not yet collected; none when every drawn prize was collected.</summary>
    public long? PendingPrize =>
        long.TryParse(store.GetString(StoreKeys.ScratchPendingPrize), NumberStyles.Integer, CultureInfo.InvariantCulture, out var prize) && prize >= 0 ? prize : null;

    /// <inheritdoc />
    public void Take(TimedBonusBar bar, TimedBonus terms)
    {
        if (Card is not null) return;
        sound.PlaySound(AppCore.Constants.Sounds.ButtonClick);
        if (PendingPrize is not { } prize)
        {
            prize = terms.Draw(random);
            store.SetString(StoreKeys.ScratchPendingPrize, prize.ToString(CultureInfo.InvariantCulture));
            store.Save();
        }
        var card = _card = popups.Create<ScratchPopup>();
        card.Initialize(prize);
        card.OnCollectButtonClickOnce += () =>
        {
            card.Hide();
            // Forgotten without a save of its own: the payment's save writes the chips and the removal together.
            store.DeleteKey(StoreKeys.ScratchPendingPrize);
            bar.Pay(card.winSum);
        };
    }
}
