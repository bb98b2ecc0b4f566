using AppCore.Backend;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>
/// Runs the start-up scene: applies the default run settings, fetches the start-up configuration from the backend
/// (retrying behind the "Network Error" alert until it answers), loads the profile, configures the bonuses, has
/// the terms accepted when the backend sends some, and opens the lobby.
/// </summary>
public sealed class SplashController : Node
{
    /// <summary>The bonus timers the configuration goes to.</summary>
    public IBonusTimers bonusTimers = new NoBonusTimers();

    /// <summary>The attribution service, started with the installation's identifier.</summary>
    public IAttributionService? attribution;

    /// <summary>A line under the logo saying what the start-up is doing; optional.</summary>
    public Label? statusText;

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
        if (!BackendJson.TryParse<FunData>(json, out var data))
        {
            Log.Error("The start-up reply cannot be read");
            return;
        }
        var network = Network.Instance;
        var manager = GameManager.Instance;
        _data = data;
        if (network is not null)
        {
            network.DataFromServer = data;
            attribution?.Start(network.GUID);
        }
        Say("Loading your profile...");
        UserProfile.Instance?.LoadUserAsGuest();
        // Only a loaded profile may be credited: from here on, chips granted meanwhile are claimed on focus.
        if (manager is not null) manager.claimOnFocus = true;
        bonusTimers.Initialize(BonusData.From(data.data.profile.meta));

        var terms = data.data.terms;
        if (terms.text.Length == 0)
        {
            OpenLobby();
            return;
        }
        Say("Please read the terms of play");
        manager?.CreateAcceptTermsPopup(terms.text, accepted =>
        {
            if (accepted) SendAcceptance(data, network);
        });
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        GameManager.Instance?.SetDefaultSettings();
        var network = Network.Instance;
        if (network is null)
        {
            Log.Error("No backend client to fetch the start-up data with");
            return;
        }
        Say("Connecting to the server...");
        network.GetFunData(OnSDKDataReceived);
    }

    private void SendAcceptance(FunData data, Network? network)
    {
        if (network is null) return;
        var url = network.AcceptTermsUrl(data.data.terms.key);
        Log.Info(url);
        Say("Saving your answer...");
        network.GetRequestWithPopup(url, _ =>
        {
            // The stored copy keeps the terms; only this run forgets them.
            data.data.terms = new Terms();
            OpenLobby();
        }, BackendJson.IsJson);
    }

    private void OpenLobby()
    {
        Say("Opening the lobby...");
        GameManager.Instance?.LoadAsyncScene(AppCore.Constants.Scenes.Lobby);
    }

    private void Say(string text)
    {
        if (statusText is { IsDestroyed: false }) statusText.Text = text;
    }

    private ILog Log => Stage?.Log ?? SceneSingletons.Log;
}
