using AppCore.Backend;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Rendering;
using AppCore.Platform.Resources;
using AppCore.Platform.Timing;
using AppCore.Profile;
using System.Collections;

namespace AppCore.Shell;

/// <summary>
/// The one way the game opens popups, changes scenes behind the loading screen, applies the default run settings,
/// claims chips granted by the backend when the app comes back to the foreground and captures the table as a
/// picture. Lives from the start-up scene to the end of the app.
/// </summary>
public sealed class GameManager : Node
{
    /// <summary>The template path of the alert dialog.</summary>
    public const string AlertPopupPath = "Prefabs/AlertPopup";

    /// <summary>The template path of the chip reward notice.</summary>
    public const string CongratulationsPopupPath = "Prefabs/CongratulationsPopup";

    /// <summary>The template path of the profile editor.</summary>
    public const string ProfilePopupPath = "Prefabs/ProfilePopup";

    /// <summary>The template path of the last-hand viewer.</summary>
    public const string LastHandPopupPath = "Prefabs/LastHandPopup";

    /// <summary>The template path of the hand history viewer.</summary>
    public const string HandHistoryPopupPath = "Prefabs/HandHistoryPopup";

    /// <summary>The template path of the first-run name entry.</summary>
    public const string EnterYourNamePopupPath = "Prefabs/EnterYourNamePopup";

    /// <summary>The template path of the terms popup.</summary>
    public const string AcceptTermsPopupPath = "Prefabs/AcceptTermsPopup";

    /// <summary>The template path of the store.</summary>
    public const string IAPPopupPath = "Prefabs/IAPPopupNew";

    /// <summary>The template path of the settings popup.</summary>
    public const string SettingsPopupPath = "Prefabs/SettingsPopup";

    /// <summary>The template path of the achievements panel.</summary>
    public const string AchievmentsPopupPath = "Prefabs/AchievmentsPopup";

    /// <summary>The template path of the new-level offer.</summary>
    public const string NewGamePopupPath = "Prefabs/NewGamePopup";

    /// <summary>The template path of the loading screen.</summary>
    public const string LoadingScreenPath = "Prefabs/LoadingScreen";

    /// <summary>The template path of the progress page.</summary>
    public const string LoadingPagePath = "Prefabs/LoadingPage";

    /// <summary>A full-screen progress page; its template decides whether it starts shown, code only hides it.</summary>
    public Node? loadingPage;

    /// <summary>The cover of scene changes.</summary>
    public LoadingScreen? loadingScreen;

    /// <summary>The layers a table capture draws: everything below the popups.</summary>
    public LayerMask mask = LayerMask.Range(0, Layers.Popups - 1);

    /// <summary>
    /// Whether regaining the focus claims chips. Off until the start-up has loaded the profile: chips credited to a
    /// profile that is not loaded yet would be written over the stored one.
    /// </summary>
    public bool claimOnFocus;

    /// <summary>Where the store sends purchases; the composition sets the platform's service.</summary>
    public IPurchaseService purchaseService = new UnavailablePurchases();

    private AppCore.Platform.Stage? _stage;
    private Node? _fallbackPopups;

    /// <summary>Makes the game manager; it builds its loading screen and progress page when it joins the stage.</summary>
    public GameManager() : base(nameof(GameManager)) => Layer = Layers.Loading;

    /// <summary>The node every popup is created under: the node tagged "Popups" in the current scene, looked up on every use.</summary>
    public Node? popupsRoot
    {
        get
        {
            var stage = Live;
            var tagged = stage.FindWithTag(Layers.PopupsTag);
            if (tagged is not null) return tagged;
            if (_fallbackPopups is null)
            {
                // A scene without a popup layer still shows its popups, above its content.
                stage.Log.Warning("The scene has no node tagged Popups; popups open above it");
                _fallbackPopups = AddChild(new Canvas(Layers.Popups, "Popups (fallback)"));
            }
            return _fallbackPopups;
        }
    }

    // ---- Popups ----

    /// <summary>Opens an alert with one OK button; <paramref name="okCallback"/> runs after it has slid out.</summary>
    public AlertPopup? ShowAlertPopup(string title, string description, Action? okCallback)
    {
        SetActiveProgressBar(false);
        Service<SoundManager>().PlaySound(AppCore.Constants.Sounds.PopupShow);
        var popup = Open<AlertPopup>(AlertPopupPath);
        if (popup is null) return null;
        // An alert that only offers OK must not be dismissed any other way: a retry depends on it.
        popup.ShowCancel = false;
        popup.Initialize(title, description, okCallback, null);
        return popup;
    }

    /// <summary>Opens an alert with OK and Cancel; each callback runs after the dialog has slid out.</summary>
    public AlertPopup? ShowAlertPopup(string title, string description, Action? okCallback, Action? cancelCallback)
    {
        SetActiveProgressBar(false);
        var popup = Open<AlertPopup>(AlertPopupPath);
        popup?.Initialize(title, description, okCallback, cancelCallback);
        return popup;
    }

    /// <summary>Opens the chip reward notice for <paramref name="money"/> chips; <paramref name="callback"/> runs when the player collects.</summary>
    public CongratulationsPopup? ShowCongratulationsPopup(long money, Sprite? sprite, Action? callback)
    {
        SetActiveProgressBar(false);
        var popup = Open<CongratulationsPopup>(CongratulationsPopupPath);
        popup?.Initialize(money, sprite, callback);
        return popup;
    }

    /// <summary>Opens the profile editor at avatar <paramref name="index"/> with the current name.</summary>
    public ProfilePopup? CreateProfilePopup(int index, string currentName, Action<string, int>? okCallback, Action? cancelCallback)
    {
        SetActiveProgressBar(false);
        var popup = Open<ProfilePopup>(ProfilePopupPath);
        popup?.Initialize(index, currentName, okCallback, cancelCallback);
        return popup;
    }

    /// <summary>Opens the last-hand viewer with the captured picture; the table's template provides the viewer.</summary>
    public Node? CreateLastHandPopup(Sprite? sprite)
    {
        SetActiveProgressBar(false);
        var popup = Open<Node>(LastHandPopupPath);
        (popup as ILastHandPopup)?.Initialize(sprite);
        return popup;
    }

    /// <summary>Opens the hand history viewer; the table's template provides it.</summary>
    public Node? CreateHandHistoryPopup()
    {
        SetActiveProgressBar(false);
        var popup = Open<Node>(HandHistoryPopupPath);
        (popup as IHandHistoryPopup)?.Initialize();
        return popup;
    }

    /// <summary>Opens the first-run name entry.</summary>
    public EnterNamePopup? CreateEnterYourNamePopup(Action<string, int>? OkCallback, Action<int>? cancelCallback)
    {
        var popup = Open<EnterNamePopup>(EnterYourNamePopupPath);
        popup?.Initialize(OkCallback, cancelCallback);
        return popup;
    }

    /// <summary>Opens the terms popup; <paramref name="callBack"/> hears true when the player accepts.</summary>
    public AcceptTermsPopup? CreateAcceptTermsPopup(string text, Action<bool>? callBack)
    {
        var popup = Open<AcceptTermsPopup>(AcceptTermsPopupPath);
        popup?.Initialize(text, callBack);
        return popup;
    }

    /// <summary>
    /// Opens the store with the backend's <paramref name="products"/>. <paramref name="closeCallback"/> runs whenever
    /// the store closes, and at once when the store cannot open, so a caller waiting on it is never left stuck.
    /// </summary>
    public StorePopup? CreateIAPPopup(IReadOnlyList<Product>? products, Action? closeCallback)
    {
        var popup = Open<StorePopup>(IAPPopupPath);
        if (popup is null)
        {
            closeCallback?.Invoke();
            return null;
        }
        popup.Initialize(products ?? [], Service<StartUpCache>().Data?.data.profile.subscription, closeCallback);
        return popup;
    }

    /// <summary>Opens the settings popup.</summary>
    public SettingsPopup? CreateSettingsPopup()
    {
        var popup = Open<SettingsPopup>(SettingsPopupPath);
        popup?.Initialize();
        return popup;
    }

    /// <summary>Opens the achievements panel.</summary>
    public AchievmentsPopup? ShowAchievementsPopup()
    {
        var popup = Open<AchievmentsPopup>(AchievmentsPopupPath);
        popup?.Initialize();
        return popup;
    }

    /// <summary>Opens the new-level offer; <paramref name="callback"/> hears true when the player wants to play it.</summary>
    public NewGamePopup? CreateNewGamePopup(Sprite? sprite, string levelName, Action<bool>? callback)
    {
        var popup = Open<NewGamePopup>(NewGamePopupPath);
        popup?.Initialize(sprite, levelName, callback);
        return popup;
    }

    // ---- Run settings, progress page, scenes, capture ----

    /// <summary>Time scale 1, the screen never sleeps, 60 frames per second.</summary>
    public void SetDefaultSettings()
    {
        var app = Live.App;
        app.TimeScale = 1f;
        app.NeverSleep = true;
        app.TargetFrameRate = 60;
    }

    /// <summary>Shows or hides the progress page, bringing it in front of its siblings.</summary>
    public void SetActiveProgressBar(bool value)
    {
        if (loadingPage is null) return;
        loadingPage.Active = value;
        loadingPage.SetAsLastSibling();
    }

    /// <summary>
    /// Changes to the scene <paramref name="name"/> behind the loading screen: the cover comes up for a second, the
    /// scene loads, and the cover goes half a second after the load is done.
    /// </summary>
    public void LoadAsyncScene(string name)
    {
        if (loadingScreen is null)
        {
            Live.Scenes.LoadAsync(name).Completed += _ => SceneShown?.Invoke(name);
            return;
        }
        loadingScreen.Show(() => LoadBehindCover(name));
    }

    /// <summary>Raised with a scene's name once <see cref="LoadAsyncScene"/> has it on screen, the cover gone.</summary>
    public event Action<string>? SceneShown;

    /// <summary>Captures the layers in <see cref="mask"/> as a picture of the screen's size and hands it to <paramref name="callBack"/>.</summary>
    public void MapShot(Action<Sprite>? callBack)
    {
        var picture = Live.Capture.Capture(mask);
        callBack?.Invoke(picture);
    }

    // ---- Life ----

    /// <inheritdoc />
    protected override void OnAwake()
    {
        _stage = Stage!;
        _stage.Scenes.DontDestroyOnLoad(this);
        _stage.App.FocusChanged += OnApplicationFocus;
        loadingPage ??= _stage.Resources.HasTemplate(LoadingPagePath) ? _stage.Resources.Instantiate(LoadingPagePath, this) : null;
        loadingScreen ??= _stage.Resources.HasTemplate(LoadingScreenPath)
            ? _stage.Resources.Instantiate<LoadingScreen>(LoadingScreenPath, this)
            : AddChild(new LoadingScreen());
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_stage is not null) _stage.App.FocusChanged -= OnApplicationFocus;
        base.OnDestroyed();
    }

    // The cover starts to go in the very frame the scene is built, not on a later frame that notices it.
    private void LoadBehindCover(string name) =>
        Live.Scenes.LoadAsync(name).Completed += _ =>
        {
            if (loadingScreen is null) SceneShown?.Invoke(name);
            else loadingScreen.Hide(() => SceneShown?.Invoke(name));
        };

    /// <summary>
    /// Asks the backend for the chips it granted this installation meanwhile (a purchase, a gift) and, when there are
    /// some, shows them as a reward. The whole chips are in the profile, and on the disk, before the notice opens: a
    /// game closed while it shows keeps them. The lobby does it as it opens, the game whenever it regains the focus,
    /// and the start-up when the last run left a claim or a purchase unsettled. <paramref name="then"/> runs once the
    /// player has collected the notice, or as soon as the answer brought nothing to show.
    /// </summary>
    public void ClaimGrantedChips(Action? then = null)
    {
        var profile = Service<UserProfile>();
        Service<ChipClaims>().Claim(outcome =>
        {
            if (!outcome.Credited)
            {
                then?.Invoke();
                return;
            }
            Live.Log.Info($"Claimed {ChipText.Whole(outcome.Chips)} chips from the backend; the player now has " +
                          ChipText.Whole(profile.money));
            if (ShowCongratulationsPopup(outcome.Chips, profile.LastPurchasedSpriteIcon, then) is null) then?.Invoke();
        });
    }

    private void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || !claimOnFocus) return;
        ClaimGrantedChips();
    }

    // The manager works only on the stage it woke on; asking it for anything before that is a mistake of the caller.
    private AppCore.Platform.Stage Live =>
        _stage ?? throw new InvalidOperationException("The game manager was used before it joined the stage.");

    private T? Open<T>(string path) where T : Node
    {
        var stage = Live;
        var node = stage.Resources.Instantiate(path, popupsRoot);
        if (node is null) return null;
        if (node.FindFirst<T>() is { } popup) return popup;
        stage.Log.Warning("Template " + path + " has no " + typeof(T).Name);
        node.Destroy();
        return null;
    }
}

/// <summary>The last-hand viewer's entry point, which the table's template implements.</summary>
public interface ILastHandPopup
{
    /// <summary>Shows the captured picture of the last hand.</summary>
    void Initialize(Sprite? sprite);
}

/// <summary>The hand history viewer's entry point, which the table's template implements.</summary>
public interface IHandHistoryPopup
{
    /// <summary>Reads the newest hands and shows them.</summary>
    void Initialize();
}
