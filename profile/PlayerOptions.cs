using AppCore.Constants;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;

namespace AppCore.Profile;

/// <summary>How fast the table animates what it shows.</summary>
public enum AnimationSpeed
{
    /// <summary>The table's own times.</summary>
    Normal,
    /// <summary>Half the dealing, chip and reveal times.</summary>
    Fast,
    /// <summary>No time at all for what waits on nothing but the eye.</summary>
    Instant,
}

/// <summary>
/// The options of how the table looks and moves: the deck's colours and style, and the animation speed. One service
/// from the composition root, read by every view that paints a card and every timed step of the table, so a change
/// in the settings reaches the next card turned and the next step timed. Each change is stored as it is made.
/// </summary>
public sealed class PlayerOptions(IKeyValueStore store, ILog log)
{
    /// <summary>True when the deck is printed in four colours: spades black, hearts red, diamonds blue, clubs green.</summary>
    public bool FourColourDeck => store.GetInt(StoreKeys.FourColourDeck) == 1;

    /// <summary>True when the cards show the large style, one big index across the face.</summary>
    public bool LargeCards => store.GetInt(StoreKeys.LargeCards) == 1;

    /// <summary>How fast the table animates; a stored word this build does not know reads as normal, with a warning.</summary>
    public AnimationSpeed AnimationSpeed
    {
        get
        {
            var stored = store.GetString(StoreKeys.AnimationSpeed);
            if (string.IsNullOrEmpty(stored)) return AnimationSpeed.Normal;
            if (Enum.TryParse<AnimationSpeed>(stored, ignoreCase: true, out var speed) && Enum.IsDefined(speed)) return speed;
            log.Warning($"The stored animation speed \"{stored}\" is none of Normal, Fast or Instant; the table animates at normal speed");
            return AnimationSpeed.Normal;
        }
    }

    /// <summary>Raised after any option changed, for views that show a card already and repaint it.</summary>
    public event Action? Changed;

    /// <summary>The resource path of <paramref name="card"/>'s face ("As", "10h") in the deck the player chose.</summary>
    public string CardPicture(string card) => ArtCatalog.Card(card, FourColourDeck, LargeCards);

    /// <summary>
    /// The time an animation of the table takes at the chosen speed, for one whose normal time is
    /// <paramref name="seconds"/>: all of it, half, or none. A wait for someone's decision (a bot's pause, the turn's
    /// clock) is not an animation and never passes through here.
    /// </summary>
    public double Pace(double seconds) => AnimationSpeed switch
    {
        AnimationSpeed.Fast => seconds / 2,
        AnimationSpeed.Instant => 0,
        _ => seconds,
    };

    /// <summary>Switches the four-colour deck and stores it.</summary>
    public void SetFourColourDeck(bool value) => SetSwitch(StoreKeys.FourColourDeck, value);

    /// <summary>Switches the large-card style and stores it.</summary>
    public void SetLargeCards(bool value) => SetSwitch(StoreKeys.LargeCards, value);

    /// <summary>Sets the animation speed and stores it.</summary>
    public void SetAnimationSpeed(AnimationSpeed value)
    {
        store.SetString(StoreKeys.AnimationSpeed, value.ToString());
        store.Save();
        Changed?.Invoke();
    }

    private void SetSwitch(string key, bool value)
    {
        store.SetInt(key, value ? 1 : 0);
        store.Save();
        Changed?.Invoke();
    }
}
