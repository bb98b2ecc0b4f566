using System.Numerics;
using AppCore.Engine;
using AppCore.Platform;
using AppCore.Platform.Audio;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Randomness;
using AppCore.Platform.Resources;
using AppCore.Platform.Storage;
using AppCore.Platform.Timing;
using AppCore.Profile;
using AppCore.Shell;

namespace Shell.Tests;

/// <summary>
/// The shell on a headless stage and a manual clock: placeholder art, silent recording audio, the templates, the
/// sound manager, the game manager and a loaded profile, registered as the stage's services, with one scene open
/// that carries the popup layer.
/// </summary>
public sealed class ShellStage : IDisposable
{
    public const string TestScene = "Test";

    public ShellStage(KeyValueStore? store = null, int avatars = ArtCatalog.AvatarCount)
    {
        Clock = new ManualClock(Scheduler);
        Stage = new Stage(Scheduler, Log, Audio);
        ArtCatalog.RegisterPlaceholders(Stage.Resources);
        SceneSingletons.Stage = Stage;
        ShellTemplates.Register(Stage.Resources);
        Store = store ?? new KeyValueStore();

        var helper = new Helper(Store, new SeededRandom(3), Log);
        var avatarTable = new AvatarTable(Enumerable.Range(0, avatars).Select(i => new AvatarSettings(new Sprite("Avatars/" + i))).ToArray());
        Profile = new UserProfile(Store, helper, new SeededRandom(4), Log, LevelTable.CreateDefault(Stage.Resources), avatarTable);
        Profile.LoadUserAsGuest();

        Sound = Stage.Scenes.PersistentRoot.AddChild(new SoundManager { Store = Store, pool = SoundsPool.FromResources(Stage.Resources) });
        Manager = Stage.Scenes.PersistentRoot.AddChild(new GameManager());
        Stage.Services.Add(Profile);
        Stage.Services.Add(Sound);
        Stage.Services.Add(Manager);
        Stage.Scenes.Register(TestScene, scene => ShellTemplates.AddPopupLayer(scene.Root));
        Stage.Scenes.Load(TestScene);
        Clock.Frame();
    }

    public Scheduler Scheduler { get; } = new();
    public ManualClock Clock { get; }
    public MemoryLog Log { get; } = new();
    public MemoryAudio Audio { get; } = new();
    public Stage Stage { get; }
    public KeyValueStore Store { get; }
    public UserProfile Profile { get; }
    public SoundManager Sound { get; }
    public GameManager Manager { get; }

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
        SceneSingletons.Reset();
        UserProfile.ResetInstance();
        Helper.ResetInstance();
    }
}

/// <summary>Small node helpers for assertions.</summary>
public static class NodeQueries
{
    public static Label LabelNamed(this Node root, string name) =>
        root.FindAll<Label>().First(l => l.Name == name);

    public static Vector2 Centre(this Node node) => node.WorldPosition;
}
