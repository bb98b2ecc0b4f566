using System.Numerics;
using AppCore.Engine;
using AppCore.Platform;
using AppCore.Platform.App;
using AppCore.Platform.Audio;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Randomness;
using AppCore.Platform.Resources;
using AppCore.Platform.Storage;
using AppCore.Platform.Timing;
using AppCore.Profile;
using AppCore.Profile.Statistics;
using AppCore.Shell;

namespace Shell.Tests;

/// <summary>
/// The shell on a headless stage and a manual clock: placeholder art, silent recording audio, the templates, the
/// sound manager, the game manager and a loaded profile, all registered on the stage, with one scene open that
/// carries the popup layer.
/// </summary>
public sealed class ShellStage : IDisposable
{
    public const string TestScene = "Test";

    /// <param name="backend">Whether the game has a backend client (answering from canned replies, see <see cref="Backend"/>).</param>
    public ShellStage(KeyValueStore? store = null, int avatars = ArtCatalog.AvatarCount, bool backend = true)
    {
        Clock = new ManualClock(Scheduler);
        Stage = new Stage(Scheduler, Log, Audio);
        ArtCatalog.RegisterPlaceholders(Stage.Resources);
        var services = Stage.Services;
        Views = services.Add(new ViewFactory());
        ShellTemplates.Register(Views, Stage.Resources);
        Store = store ?? new KeyValueStore();
        services.Add<IKeyValueStore>(Store);
        services.Add(new BuildVersion("1.2.3", "0123456789ab"));
        services.Add(new AppCore.Profile.PlayerOptions(Store, Log));
        services.Add<IChipHistory>(new NoChipHistory());

        var helper = services.Add(new ProfileStore(Store, new SeededRandom(3), Log, () => services.Get<UserProfile>().CurrentLevelGameSettings));
        var avatarTable = new AvatarTable(Enumerable.Range(0, avatars).Select(i => new AvatarSettings(new Sprite("Avatars/" + i))).ToArray());
        Profile = services.Add(new UserProfile(Store, helper, new SeededRandom(4), Log, LevelTable.CreateDefault(Stage.Resources), avatarTable, new NoStatsReporter()));
        Profile.LoadUserAsGuest();
        Statistics = services.Add(new PlayerStatistics(Store, Profile.GameLevelSettings, Time, Log));

        Sound = Stage.Scenes.PersistentRoot.AddChild(services.Add(new SoundManager(Store, SoundsPool.FromResources(Stage.Resources))));
        Manager = Stage.Scenes.PersistentRoot.AddChild(services.Add(new GameManager()));
        Popups = services.Add(new PopupOpener(Stage, Views, Manager));
        Granted = services.Add(new GrantedChips(Stage, Popups));
        Capture = services.Add(new TableCapture(Stage.Capture));
        services.Add<IPurchaseService>(new UnavailablePurchases());
        Stage.Scenes.Register(TestScene, scene => ShellTemplates.AddPopupLayer(scene.Root));
        Stage.Scenes.Load(TestScene);
        Clock.Frame();
        if (backend) Backend = new StubBackend(this);
    }

    /// <summary>The backend client's canned replies; none when the stage was built without a backend.</summary>
    public StubBackend? Backend { get; }

    public Scheduler Scheduler { get; } = new();
    public ManualClock Clock { get; }

    /// <summary>The wall clock, which moves only when a test moves it.</summary>
    public FakeTime Time { get; } = new();
    public MemoryLog Log { get; } = new();
    public MemoryAudio Audio { get; } = new();
    public Stage Stage { get; }
    public KeyValueStore Store { get; }
    public UserProfile Profile { get; }
    public PlayerStatistics Statistics { get; }
    public SoundManager Sound { get; }
    public GameManager Manager { get; }
    public ViewFactory Views { get; }
    public PopupOpener Popups { get; }
    public GrantedChips Granted { get; }
    public TableCapture Capture { get; }

    public Node PopupLayer => Stage.FindWithTag(Layers.PopupsTag)!;

    /// <summary>The sound effects heard since the last <see cref="ClearSounds"/>.</summary>
    public List<string> Effects => Audio.EffectNames.ToList();

    public void ClearSounds() => Audio.ClearHistory();

    /// <summary>The first <typeparamref name="T"/> on the stage, or none.</summary>
    public T? Find<T>() where T : class => Stage.FindFirst<T>();

    /// <summary>Taps <paramref name="node"/> where it is on screen, as the player would; fails when something else is in the way.</summary>
    public void Tap(Node node) => Assert.True(Stage.Input.Click(node), $"The tap on {node.Name} did not reach it");

    /// <summary>Lets the loop run for <paramref name="seconds"/> of game time.</summary>
    public void Wait(double seconds) => Clock.Advance(seconds);

    public void Dispose()
    {
        Backend?.Dispose();
    }
}

/// <summary>Small node helpers for assertions.</summary>
public static class NodeQueries
{
    public static Label LabelNamed(this Node root, string name) =>
        root.FindAll<Label>().First(l => l.Name == name);

    public static Vector2 Centre(this Node node) => node.WorldPosition;

    /// <summary>Asserts that what <paramref name="label"/> draws is no wider than its box, as its stage measures text.</summary>
    public static void AssertFitsItsBox(this Label label)
    {
        var width = label.Stage!.TextMeasurer.Measure(label.ShownText, label.FontSize, label.Style).X;
        Assert.True(width <= label.Size.X, $"\"{label.ShownText}\" of {label.Name} is {width} wide in a box of {label.Size.X}");
    }
}
