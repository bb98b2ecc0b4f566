using AppCore.Backend;
using AppCore.Platform;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;

namespace AppCore.Shell;

/// <summary>
/// The one way the game opens its popups: each is built by type through the view factory on the popup layer of the
/// scene in front, set up and opened. A popup that cannot be built throws: the composition forgot to register it.
/// </summary>
public sealed class PopupOpener
{
    private readonly Stage _stage;
    private readonly ViewFactory _views;
    private readonly GameManager _manager;
    private Node? _fallbackPopups;

    /// <summary>Opens popups on <paramref name="stage"/> from <paramref name="views"/>; each hides the progress page of <paramref name="manager"/>.</summary>
    public PopupOpener(Stage stage, ViewFactory views, GameManager manager)
    {
        _stage = stage;
        _views = views;
        _manager = manager;
    }

    /// <summary>The node every popup is created under: the node tagged "Popups" in the current scene, looked up on every use.</summary>
    public Node popupsRoot
    {
        get
        {
            var tagged = _stage.FindWithTag(Layers.PopupsTag);
            if (tagged is not null) return tagged;
            if (_fallbackPopups is null)
            {
                // A scene without a popup layer still shows its popups, above its content.
                _stage.Log.Warning("The scene has no node tagged Popups; popups open above it");
                _fallbackPopups = _manager.AddChild(new Canvas(Layers.Popups, "Popups (fallback)"));
            }
            return _fallbackPopups;
        }
    }

    /// <summary>Builds a <typeparamref name="T"/> on the popup layer without setting it up, for views that open themselves.</summary>
    public T Create<T>() where T : class => _views.Create<T>(popupsRoot);

    /// <summary>Opens an alert with one OK button; <paramref name="okCallback"/> runs after it has slid out.</summary>
    public AlertPopup ShowAlertPopup(string title, string description, Action? okCallback)
    {
        _manager.SetActiveProgressBar(false);
        _stage.Services.Get<SoundManager>().PlaySound(AppCore.Constants.Sounds.PopupShow);
        var popup = Create<AlertPopup>();
        // An alert that only offers OK must not be dismissed any other way: a retry depends on it.
        popup.ShowCancel = false;
        popup.Initialize(title, description, okCallback, null);
        return popup;
    }

    /// <summary>Opens an alert with OK and Cancel; each callback runs after the dialog has slid out.</summary>
    public AlertPopup ShowAlertPopup(string title, string description, Action? okCallback, Action? cancelCallback)
    {
        _manager.SetActiveProgressBar(false);
        var popup = Create<AlertPopup>();
        popup.Initialize(title, description, okCallback, cancelCallback);
        return popup;
    }

    /// <summary>Opens the chip reward notice for <paramref name="money"/> chips; <paramref name="callback"/> runs when the player collects.</summary>
    public CongratulationsPopup ShowCongratulationsPopup(long money, Sprite? sprite, Action? callback)
    {
        _manager.SetActiveProgressBar(false);
        var popup = Create<CongratulationsPopup>();
        popup.Initialize(money, sprite, callback);
        return popup;
    }

    /// <summary>Opens the profile editor at avatar <paramref name="index"/> with the current name.</summary>
    public ProfilePopup CreateProfilePopup(int index, string currentName, Action<string, int>? okCallback, Action? cancelCallback)
    {
        _manager.SetActiveProgressBar(false);
        var popup = Create<ProfilePopup>();
        popup.Initialize(index, currentName, okCallback, cancelCallback);
        return popup;
    }

    /// <summary>Opens the last-hand viewer with the captured picture; the table registers the viewer.</summary>
    public ILastHandPopup CreateLastHandPopup(Sprite? sprite)
    {
        _manager.SetActiveProgressBar(false);
        var popup = Create<ILastHandPopup>();
        popup.Initialize(sprite);
        return popup;
    }

    /// <summary>Opens the hand history viewer; the table registers it.</summary>
    public IHandHistoryPopup CreateHandHistoryPopup()
    {
        _manager.SetActiveProgressBar(false);
        var popup = Create<IHandHistoryPopup>();
        popup.Initialize();
        return popup;
    }

    /// <summary>Opens the first-run name entry.</summary>
    public EnterNamePopup CreateEnterYourNamePopup(Action<string, int>? OkCallback, Action<int>? cancelCallback)
    {
        var popup = Create<EnterNamePopup>();
        popup.Initialize(OkCallback, cancelCallback);
        return popup;
    }

    /// <summary>Opens the terms popup; <paramref name="callBack"/> hears true when the player accepts.</summary>
    public AcceptTermsPopup CreateAcceptTermsPopup(string text, Action<bool>? callBack)
    {
        var popup = Create<AcceptTermsPopup>();
        popup.Initialize(text, callBack);
        return popup;
    }

    /// <summary>Opens the store with the backend's <paramref name="products"/>; <paramref name="closeCallback"/> runs whenever the store closes.</summary>
    public StorePopup CreateIAPPopup(IReadOnlyList<Product>? products, Action? closeCallback)
    {
        var popup = Create<StorePopup>();
        popup.Initialize(products ?? [], _stage.Services.Get<StartUpCache>().Data?.data.profile.subscription, closeCallback);
        return popup;
    }

    /// <summary>Opens the settings popup.</summary>
    public SettingsPopup CreateSettingsPopup()
    {
        var popup = Create<SettingsPopup>();
        popup.Initialize();
        return popup;
    }

    /// <summary>Opens the achievements panel.</summary>
    public AwardsPopup ShowAchievementsPopup()
    {
        var popup = Create<AwardsPopup>();
        popup.Initialize();
        return popup;
    }

    /// <summary>Opens the new-level offer; <paramref name="callback"/> hears true when the player wants to play it.</summary>
    public NewGamePopup CreateNewGamePopup(Sprite? sprite, string levelName, Action<bool>? callback)
    {
        var popup = Create<NewGamePopup>();
        popup.Initialize(sprite, levelName, callback);
        return popup;
    }
}

/// <summary>The last-hand viewer's entry point, which the table's viewer implements.</summary>
public interface ILastHandPopup
{
    /// <summary>Shows the captured picture of the last hand.</summary>
    void Initialize(Sprite? sprite);
}

/// <summary>The hand history viewer's entry point, which the table's viewer implements.</summary>
public interface IHandHistoryPopup
{
    /// <summary>Reads the newest hands and shows them.</summary>
    void Initialize();
}
