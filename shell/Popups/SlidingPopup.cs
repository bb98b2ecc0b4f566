using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;

namespace AppCore.Shell;

/// <summary>
/// The dialogs' popup: a panel that slides up from below the screen to its centre over the dimming backdrop, at the
/// standard pace, with the popup sounds as it opens and closes. A dialog builds its content on <see cref="Panel"/> and
/// says only which keys it answers.
/// </summary>
public abstract class SlidingPopup : Popup
{
    /// <summary>Makes the popup with its hidden and shown places and, in the hidden one, an empty panel of <paramref name="panelSize"/>.</summary>
    protected SlidingPopup(string name, ResourceLibrary resources, Vector2 panelSize) : base(name)
    {
        (SlideStart, SlideEnd) = Ui.AddSlidePoints(this, panelSize);
        Panel = AddChild(Ui.Panel(resources, panelSize, "PanelRoot"));
        Panel.Position = SlideStart.Position;
    }

    /// <summary>The sliding panel the dialog's content sits on.</summary>
    protected Node Panel { get; }

    /// <summary>Where the panel rests hidden.</summary>
    protected Node SlideStart { get; }

    /// <summary>Where the panel rests shown.</summary>
    protected Node SlideEnd { get; }

    /// <inheritdoc />
    protected override string? OpenSound => AppCore.Constants.Sounds.PopupShow;

    /// <inheritdoc />
    protected override string? CloseSound => AppCore.Constants.Sounds.PopupClose;

    /// <inheritdoc />
    protected override void PopIn() => SlideIn(Panel, SlideEnd, PopupTiming.Standard);

    /// <inheritdoc />
    protected override void PopOut(Action done) => SlideOut(Panel, SlideStart, PopupTiming.Standard, done);
}
