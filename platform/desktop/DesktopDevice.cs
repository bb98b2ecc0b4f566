using AppCore.Platform.Device;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using Raylib_cs;

namespace AppCore.Desktop;

/// <summary>Device facts of the desktop window: its size in pixels and the monitor's density.</summary>
internal sealed class DesktopDevice(IRandom random, ILog log) : IDevice
{
    private bool _toldNoVibration;

    public int ScreenWidth => Raylib.GetRenderWidth();
    public int ScreenHeight => Raylib.GetRenderHeight();
    public float Dpi => 96f * Raylib.GetWindowScaleDPI().X;
    public TimeProvider Time => TimeProvider.System;
    public IRandom Random { get; } = random;
    public Guid NewGuid() => Guid.NewGuid();
    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    // A desktop has nothing to vibrate; what would buzz elsewhere (a tap on a locked level) shakes on screen alone.
    public void Vibrate()
    {
        if (_toldNoVibration) return;
        _toldNoVibration = true;
        log.Info("This computer cannot vibrate; the game shakes what it would vibrate for on screen only");
    }
}
