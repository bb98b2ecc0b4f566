using AppCore.Backend;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Services;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>
/// Runs the start-up scene: applies the default run settings, fetches the start-up configuration from the backend
/// (retrying behind the "Network Error" alert until it answers), loads the profile, configures the bonuses, has
/// the terms accepted when the backend sends some, shows the notices that waited for the player, and opens the lobby.
/// </summary>
public sealed class SplashController : Node
{
    /// <summary>A line under the logo saying what the start-up is doing; optional.</summary>
    public Label? statusText;

    /// <summary>The chip that turns while the game waits on its backend; none where the scene has no such chip.</summary>
    public Node? spinner;

    private FunData? _data;

    /// <summary>Makes the controller; the splash scene adds it.</summary>
    public SplashController() : base(nameof(SplashController)) { }

    /// <summary>The start-up data of this start, once it arrived.</summary>
    public FunData? Data => _data;

    /// <summary>The start-up request's callback: an empty body is logged as "Missing response" and the start-up stops there.</summary>
    public void OnSDKDataReceived(ResponseNET data)
    {
        if (string.IsNullOrEmpty(data.response))
        {
            Log.Error("Missing response");
            return;
        }
        ParseData(data.response);
    }

    /// <summary>Applies a start-up reply: stores it, starts attribution, loads the profile, configures the bonuses, then the terms or the lobby.</summary>
    public void ParseData(string json)
    {
        // The process age reads the system; at the default level nobody reads the line, so it is not asked for.
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"Start-up reply in {AppCore.Platform.App.ProcessAge.Milliseconds()} ms after the process started.");
        if (!BackendJson.TryParse<FunData>(json, out var data))
        {
            Log.Error("The start-up reply cannot be read");
            return;
        }
        var services = Services;
        var network = services.Get<Network>();
        var popups = services.Get<PopupOpener>();
        var granted = services.Get<GrantedChips>();
        _data = data;
        services.Get<StartUpCache>().Data = data;
        services.Get<IAttributionService>().Start(services.Get<InstallationId>().Value);
        Say("Loading your profile...");
        services.Get<UserProfile>().LoadUserAsGuest();
        // Only a loaded profile may be credited: from here on, chips granted meanwhile are claimed on focus.
        granted.claimOnFocus = true;
        services.Get<IBonusTimers>().Initialize(BonusData.From(data.data.profile.meta));

        // A claim or a purchase that the last run left half-way is settled now, with its stored id: paid once. The
        // start-up goes on once its notice is collected; shown on the splash and left behind, it would go with the
        // splash's scene and the player would not hear where the chips came from.
        if (services.Get<ChipClaims>().HasPending)
        {
            granted.ClaimGrantedChips(() => AskTermsOrOpenLobby(data, network, popups));
            return;
        }
        AskTermsOrOpenLobby(data, network, popups);
    }

    private void AskTermsOrOpenLobby(FunData data, Network network, PopupOpener popups)
    {
        var terms = data.data.terms;
        if (terms.text.Length == 0)
        {
            OpenLobby();
            return;
        }
        Say("Please read the terms of play");
        // Nothing loads while the player reads: a chip turning under the popup would only redraw the screen for nobody.
        SetWaiting(false);
        popups.CreateAcceptTermsPopup(terms.text, accepted =>
        {
            if (!accepted) return;
            SetWaiting(true);
            SendAcceptance(data, network);
        });
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        _stage = Stage;
        var services = Services;
        RunSettings.ApplyDefaults(Live.App);
        Say("Connecting to the server...");
        services.Get<Network>().GetFunData(OnSDKDataReceived);
    }

    private void SetWaiting(bool waiting)
    {
        if (spinner is not null) spinner.Active = waiting;
    }

    private void SendAcceptance(FunData data, Network network)
    {
        var url = network.Urls.AcceptTermsUrl(data.data.terms.key);
        Log.Debug(url);
        Say("Saving your answer...");
        network.GetRequestWithPopup(url, _ =>
        {
            // The stored copy keeps the terms; only this run forgets them.
            data.data.terms = new Terms();
            OpenLobby();
        }, BackendJson.IsJson);
    }

    // The notices about the game's files come here: after the terms, which a first start must have answered, and
    // before the lobby, whose scene change would take an alert shown earlier away with the splash.
    private void OpenLobby() =>
        Services.Get<PlayerNotices>().Open(() =>
        {
            Say("Opening the lobby...");
            if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"Lobby asked for {AppCore.Platform.App.ProcessAge.Milliseconds()} ms after the process started.");
            Services.Get<GameManager>().LoadAsyncScene(AppCore.Constants.Scenes.Lobby);
        });

    private void Say(string text)
    {
        if (statusText is { IsDestroyed: false }) statusText.Text = text;
    }

    private AppCore.Platform.Stage? _stage;

    // The backend's replies come on later frames; the stage the start-up began on is the one they belong to.
    private AppCore.Platform.Stage Live =>
        Stage ?? _stage ?? throw new InvalidOperationException("The start-up ran before its scene joined the stage.");

    private ServiceRegistry Services => Live.Services;

    private ILog Log => Live.Log;
}
