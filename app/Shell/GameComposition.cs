using AppCore.Backend;
using AppCore.Platform;
using AppCore.Platform.Storage;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.App.Shell;

/// <summary>
/// Puts the shell on a stage: the templates, the sound manager and the game manager that live for the whole run,
/// and the scenes, starting with the splash. The window and the headless tests build the same game through it.
/// </summary>
internal static class GameComposition
{
    /// <summary>
    /// Installs the shell on <paramref name="stage"/>. The backend client and the profile must exist already
    /// (their instances are what the shell reaches); <paramref name="store"/> keeps the sound switches.
    /// </summary>
    public static GameManager Install(Stage stage, IKeyValueStore store, IBonusTimers? bonusTimers = null, IAttributionService? attribution = null,
        IPurchaseService? purchases = null)
    {
        SceneSingletons.Stage = stage;
        ShellTemplates.Register(stage.Resources);
        var persistent = stage.Scenes.PersistentRoot;
        var sound = persistent.AddChild(new SoundManager { Store = store, pool = SoundsPool.FromResources(stage.Resources) });
        var manager = persistent.AddChild(new GameManager { purchaseService = purchases ?? new BackendPurchaseService() });
        // The popups resolve these from the stage.
        stage.Services.Add(sound);
        stage.Services.Add(manager);
        stage.Services.Add(UserProfile.Instance ?? throw new InvalidOperationException("The profile must be made before the shell is installed."));
        bonusTimers ??= new NoBonusTimers();
        attribution ??= new AttributionService(stage.Log);
        stage.Scenes.Register(AppCore.Constants.Scenes.Splash, scene => SplashScene.Build(scene, stage, bonusTimers, attribution));
        stage.Scenes.Register(AppCore.Constants.Scenes.Lobby, scene => LobbyStandIn.Build(scene, stage));
        return manager;
    }

    /// <summary>Opens the splash scene, which starts the game.</summary>
    public static void Start(Stage stage) => stage.Scenes.Load(AppCore.Constants.Scenes.Splash);
}
