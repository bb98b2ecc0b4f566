using AppCore.Backend;
using AppCore.Platform;
using AppCore.Platform.Logging;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>
/// Claims the chips the backend granted this installation meanwhile (a purchase, a gift) and shows them as a reward:
/// when the lobby opens, when the game regains the focus, and at the start-up when the last run left a claim or a
/// purchase unsettled.
/// </summary>
public sealed class GrantedChips
{
    private readonly Stage _stage;
    private readonly PopupOpener _popups;

    /// <summary>Claims on <paramref name="stage"/>'s focus and shows the chips through <paramref name="popups"/>.</summary>
    public GrantedChips(Stage stage, PopupOpener popups)
    {
        _stage = stage;
        _popups = popups;
        stage.App.FocusChanged += OnApplicationFocus;
    }

    /// <summary>
    /// Whether regaining the focus claims chips. Off until the start-up has loaded the profile: chips credited to a
    /// profile that is not loaded yet would be written over the stored one.
    /// </summary>
    public bool claimOnFocus { get; set; }

    /// <summary>
    /// Asks the backend for the granted chips and, when there are some, shows them as a reward. The whole chips are in
    /// the profile, and on the disk, before the notice opens: a game closed while it shows keeps them.
    /// <paramref name="then"/> runs once the player has collected the notice, or as soon as the answer brought nothing
    /// to show.
    /// </summary>
    public void ClaimGrantedChips(Action? then = null)
    {
        // Looked up on each claim: a game built without a backend client fails here, loudly, and not at its start.
        var profile = _stage.Services.Get<UserProfile>();
        _stage.Services.Get<ChipClaims>().Claim(outcome =>
        {
            if (!outcome.Credited)
            {
                then?.Invoke();
                return;
            }
            _stage.Log.Info($"Claimed {ChipText.Whole(outcome.Chips)} chips from the backend; the player now has " +
                            ChipText.Whole(profile.money));
            _popups.ShowCongratulationsPopup(outcome.Chips, profile.LastPurchasedSpriteIcon, then);
        });
    }

    private void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || !claimOnFocus) return;
        ClaimGrantedChips();
    }
}
