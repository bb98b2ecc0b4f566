using AppCore.Platform.Nodes;
namespace AppCore.Shell;

/// <summary>
/// Changes scenes behind the loading screen and shows the progress page over a request in flight. Lives from the
/// start-up scene to the end of the app, above every scene. Popups open through <see cref="PopupOpener"/>, granted
/// chips are claimed by <see cref="GrantedChips"/>, the table is captured by <see cref="TableCapture"/> and the run's
/// settings come from <see cref="RunSettings"/>.
/// </summary>
public sealed class GameManager : Node
{
    /// <summary>A full-screen progress page, hidden until a request shows it; none before the manager joins the stage.</summary>
    public ProgressPage? loadingPage;

    /// <summary>The cover of scene changes; none before the manager joins the stage.</summary>
    public LoadingScreen? loadingScreen;

    private AppCore.Platform.Stage? _stage;

    /// <summary>Makes the game manager; it builds its loading screen and progress page when it joins the stage.</summary>
    public GameManager() : base(nameof(GameManager)) => Layer = Layers.Loading;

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
        var cover = loadingScreen ?? throw new InvalidOperationException("The game manager was used before it joined the stage.");
        cover.Show(() => LoadBehindCover(name, cover));
    }

    /// <summary>Raised with a scene's name once <see cref="LoadAsyncScene"/> has it on screen, the cover gone.</summary>
    public event Action<string>? SceneShown;

    /// <inheritdoc />
    protected override void OnAwake()
    {
        _stage = Stage!;
        _stage.Scenes.DontDestroyOnLoad(this);
        var views = _stage.Services.Get<ViewFactory>();
        loadingPage ??= views.Create<ProgressPage>(this);
        loadingScreen ??= views.Create<LoadingScreen>(this);
    }

    // The cover starts to go in the very frame the scene is built, not on a later frame that notices it.
    private void LoadBehindCover(string name, LoadingScreen cover) =>
        _stage!.Scenes.LoadAsync(name).Completed += _ => cover.Hide(() => SceneShown?.Invoke(name));
}
