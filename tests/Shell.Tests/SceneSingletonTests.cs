/*
 * Compares two singleton bases through the small nodes Probe and Only. Asking either for its
 * Instance too early creates one: a SceneSingleton under the active scene's root, a Singleton
 * under the persistent root. They treat a second node differently, as SceneSingleton leaves it in
 * place without initialising it while Singleton destroys it.
 */
using AppCore.Platform.Logging;
using AppCore.Shell;

namespace Shell.Tests;

// The singletons find their stage through a static, so these tests own it for their run and no other test may
// run beside them.
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection;

[Collection("Statics")]
public sealed class SceneSingletonTests : IDisposable
{
    private readonly ShellStage _shell = new(publishStatics: true);

    public void Dispose() => _shell.Dispose();

    [Fact]
    public void The_game_manager_instance_is_the_one_the_root_built()
    {
        Assert.Same(_shell.Manager, GameManager.Instance);
    }

    [Fact]
    public void A_scene_singleton_asked_for_before_it_exists_is_made_with_a_warning()
    {
        var probe = Probe.Instance!;
        Assert.Equal("Temp Instance of Probe", probe.Name);
        Assert.Same(_shell.Stage.Scenes.ActiveScene!.Root, probe.Parent);
        Assert.Contains((LogLevel.Warning, "No instance of Probe, a temporary one is created."), _shell.Log.Entries);
        Assert.Equal(1, probe.Inits);
        Assert.Same(probe, Probe.Instance);
        // Asking again must not run Init a second time.
        Assert.Equal(1, probe.Inits);
    }

    [Fact]
    public void The_first_scene_singleton_to_wake_stays_the_instance_and_a_second_is_kept_beside_it()
    {
        var root = _shell.Stage.Scenes.ActiveScene!.Root;
        var first = root.AddChild(new Probe());
        var second = root.AddChild(new Probe());
        Assert.Same(first, Probe.Instance);
        Assert.False(second.IsDestroyed);
        Assert.Equal((1, 0), (first.Inits, second.Inits));

        _shell.Stage.App.NotifyQuitting();
        first.Destroy();
        // Once the first probe is gone, the one kept beside it takes over as the instance.
        Assert.Same(second, Probe.Instance);
    }

    [Fact]
    public void A_second_singleton_removes_itself_and_the_first_survives_scene_changes()
    {
        var root = _shell.Stage.Scenes.ActiveScene!.Root;
        var first = root.AddChild(new Only());
        var second = root.AddChild(new Only());
        // The surplus node is only expected to be gone after a frame has run.
        _shell.Clock.Frame();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, Only.Instance);
        _shell.Stage.Scenes.Load(ShellStage.TestScene);
        // It was added under the scene's root and still outlives the load, so it cannot have
        // stayed there.
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void A_singleton_asked_for_before_it_exists_is_made_under_its_type_name_and_kept_across_scenes()
    {
        var made = Only.Instance;
        Assert.Equal("Only", made.Name);
        Assert.True(made.IsDescendantOf(_shell.Stage.Scenes.PersistentRoot));
        _shell.Stage.Scenes.Load(ShellStage.TestScene);
        Assert.Same(made, Only.Instance);
    }

    public sealed class Probe : SceneSingleton<Probe>
    {
        /// <summary>
        /// Counts the calls to Init, so the tests can tell never, once and twice apart.
        /// </summary>
        public int Inits;

        public override void Init() => Inits++;
    }

    public sealed class Only : Singleton<Only>;
}
