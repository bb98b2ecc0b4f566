using AppCore.Platform.Audio;
using AppCore.Platform.Scenes;

namespace AppCore.Shell;

/// <summary>
/// A music player of its own, for scenes that carry one: it plays everywhere but at the table, whatever the music
/// switch says, and survives scene changes.
/// </summary>
public sealed class BackgroundMusic : AppCore.Platform.Nodes.Node
{
    /// <summary>Its own channel; one is made on the stage's audio when none was set.</summary>
    public IAudioChannel? source;

    /// <summary>Makes a player; give it a channel with a clip before it joins the stage.</summary>
    public BackgroundMusic() : base(nameof(BackgroundMusic)) { }

    private AppCore.Platform.Stage? _stage;

    /// <inheritdoc />
    protected override void OnStart()
    {
        var stage = _stage = Stage!;
        source ??= stage.Audio.CreateChannel(nameof(BackgroundMusic));
        stage.Scenes.DontDestroyOnLoad(this);
        source.Play();
        stage.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_stage is { } stage) stage.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (source is null) return;
        if (scene.Name == AppCore.Constants.Scenes.PokerGame) source.Stop();
        else if (!source.IsPlaying) source.Play();
    }
}
