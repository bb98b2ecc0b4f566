using AppCore.Platform.App;

namespace AppCore.Shell;

/// <summary>The settings every run of the game plays with.</summary>
public static class RunSettings
{
    /// <summary>Time scale 1, the screen never sleeps, 60 frames per second.</summary>
    public static void ApplyDefaults(AppLifecycle app)
    {
        app.TimeScale = 1f;
        app.NeverSleep = true;
        app.TargetFrameRate = 60;
    }
}
