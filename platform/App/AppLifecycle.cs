namespace AppCore.Platform.App;

/// <summary>
/// The app's run settings and the events of its life: focus, pause and quit. The host raises the events on the main
/// loop; the game reads the settings (the loop scales frame time by <see cref="TimeScale"/>).
/// </summary>
public sealed class AppLifecycle
{
    /// <summary>Raised with true when the app gains focus and false when it loses it.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised with true when the app is paused (minimised) and false when it resumes.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised once when the app is about to quit, while everything still works.</summary>
    public event Action? Quitting;

    /// <summary>True while the app has the focus.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>True while the app is paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once quitting was asked for or has begun.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The speed of game time; 1 is normal, 0 stops timers and tweens.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The frame rate the loop aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Keeps the screen from sleeping while the game runs.</summary>
    public bool NeverSleep { get; set; }

    /// <summary>Asks the host to end the app after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>The host reports a focus change; repeated reports of the same state raise nothing.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
    }

    /// <summary>The host reports a pause or a resume; repeated reports of the same state raise nothing.</summary>
    public void NotifyPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    /// <summary>The host reports that the app is quitting; raised once.</summary>
    public void NotifyQuitting()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    private bool _quitRaised;
}
