using AppCore.Platform.Rendering;
using AppCore.Platform.Resources;

namespace AppCore.Shell;

/// <summary>Takes the picture of the table that the last-hand viewer shows: everything on screen below the popups.</summary>
public sealed class TableCapture(IScreenCapture capture)
{
    /// <summary>The layers a capture draws: everything below the popups.</summary>
    public LayerMask mask = LayerMask.Range(0, Layers.Popups - 1);

    /// <summary>Captures the layers in <see cref="mask"/> as a picture of the screen's size and hands it to <paramref name="callBack"/>.</summary>
    public void MapShot(Action<Sprite>? callBack)
    {
        var picture = capture.Capture(mask);
        callBack?.Invoke(picture);
    }
}
