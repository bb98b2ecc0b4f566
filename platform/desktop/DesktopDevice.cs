using AppCore.Platform.Device;
using AppCore.Platform.Randomness;
using Raylib_cs;

namespace AppCore.Desktop;

/// <summary>Device facts of the desktop window: its size in pixels and the monitor's density.</summary>
internal sealed class DesktopDevice(IRandom random) : IDevice
{
    public int ScreenWidth => Raylib.GetRenderWidth();
    public int ScreenHeight => Raylib.GetRenderHeight();
    public float Dpi => 96f * Raylib.GetWindowScaleDPI().X;
    public bool IsTablet => false;
    public bool IsDesktop => true;
    public TimeProvider Time => TimeProvider.System;
    public IRandom Random { get; } = random;
    public Guid NewGuid() => Guid.NewGuid();

    public void Vibrate()
    {
    }
}
