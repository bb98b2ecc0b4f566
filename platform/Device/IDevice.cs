using AppCore.Platform.Randomness;

namespace AppCore.Platform.Device;

/// <summary>Facts about the device and the few device services the game uses.</summary>
public interface IDevice
{
    /// <summary>Width of the screen in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Height of the screen in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>The density the screen reports, in dots per inch; 0 when it reports none.</summary>
    float Dpi { get; }

    /// <summary>Wall-clock time (the local date and time come from here); tests pass a fake one.</summary>
    TimeProvider Time { get; }

    /// <summary>Uniform random draws.</summary>
    IRandom Random { get; }

    /// <summary>A new random identifier.</summary>
    Guid NewGuid();

    /// <summary>Vibrates briefly where the device can; elsewhere does nothing.</summary>
    void Vibrate();

    /// <summary>Puts <paramref name="text"/> on the system clipboard, for the player to paste elsewhere.</summary>
    void SetClipboardText(string text);
}

/// <summary>Fixed device facts for tests and the headless simulation.</summary>
public sealed class HeadlessDevice : IDevice
{
    /// <summary>Makes a device with a screen of the <see cref="Design"/> size at 96 dpi, with the given clock and draws.</summary>
    public HeadlessDevice(TimeProvider? time = null, IRandom? random = null)
    {
        Time = time ?? TimeProvider.System;
        Random = random ?? new SeededRandom(1);
    }

    /// <inheritdoc />
    public int ScreenWidth { get; set; } = Design.Width;

    /// <inheritdoc />
    public int ScreenHeight { get; set; } = Design.Height;

    /// <inheritdoc />
    public float Dpi { get; set; } = 96f;

    /// <inheritdoc />
    public TimeProvider Time { get; }

    /// <inheritdoc />
    public IRandom Random { get; }

    /// <summary>How many times <see cref="Vibrate"/> was called.</summary>
    public int Vibrations { get; private set; }

    /// <inheritdoc />
    public Guid NewGuid()
    {
        Span<byte> bytes = stackalloc byte[16];
        for (var i = 0; i < 16; i++) bytes[i] = (byte)Random.Range(0, 256);
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes);
    }

    /// <inheritdoc />
    public void Vibrate() => Vibrations++;

    /// <summary>What <see cref="SetClipboardText"/> last put on the clipboard; none before.</summary>
    public string? ClipboardText { get; private set; }

    /// <inheritdoc />
    public void SetClipboardText(string text) => ClipboardText = text;
}
