namespace AppCore.Platform.Device;

/// <summary>What the game may ask about the screen it runs on.</summary>
public interface IDeviceFacts
{
    /// <summary>Width of the screen in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Height of the screen in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>The density the screen reports, in dots per inch; 0 when it reports none.</summary>
    float Dpi { get; }

    /// <summary>
    /// Whether this is a desktop computer, whose monitor's size says nothing about being a phone or a tablet.
    /// Handheld devices (and a device that does not say) answer false.
    /// </summary>
    bool IsDesktop => false;
}

/// <summary>Screen facts given as plain values: for tests, and for a host that has not opened its window yet.</summary>
public sealed class FixedDeviceFacts(int screenWidth, int screenHeight, float dpi, bool isDesktop = false) : IDeviceFacts
{
    /// <summary>A common desktop monitor: 1920 by 1080 pixels at 96 dots per inch.</summary>
    public static FixedDeviceFacts Desktop { get; } = new(1920, 1080, 96f, isDesktop: true);

    /// <inheritdoc />
    public bool IsDesktop { get; } = isDesktop;

    /// <inheritdoc />
    public int ScreenWidth { get; } = screenWidth;

    /// <inheritdoc />
    public int ScreenHeight { get; } = screenHeight;

    /// <inheritdoc />
    public float Dpi { get; } = dpi;
}
