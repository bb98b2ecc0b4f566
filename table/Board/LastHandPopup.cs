/*
 * Fills a popup with the picture of the previous hand and slides it between two points. The
 * constructor builds the panel at the start point; Initialize then supplies the picture and opens
 * the popup. The overrides give the Popup base its sounds, its motion and the one button that both
 * Enter and Escape stand for.
 */
using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Shell;

namespace AppCore.Table.Board;

/// <summary>Shows the picture of the table taken at the end of the previous hand, sliding in from below.</summary>
public sealed class LastHandPopup : Popup, ILastHandPopup
{
    private static readonly Vector2 PanelSize = new(860, 540);

    public readonly Image blockingArea;
    public readonly Node panel;
    public readonly Image lastHandPopupImage;
    public readonly Node startPoint;
    public readonly Node endPoint;
    public readonly Button hideButton;

    public LastHandPopup(ResourceLibrary resources) : base(nameof(LastHandPopup))
    {
        blockingArea = Backdrop;
        (startPoint, endPoint) = Ui.AddSlidePoints(this, PanelSize);
        panel = AddChild(Ui.Panel(resources, PanelSize));
        // PopIn and PopOut move only Y, so the panel keeps the X it takes from the start point
        // here.
        panel.Position = startPoint.Position;
        panel.AddChild(Ui.Label("Last Hand", 34, new Vector2(500, 44), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, PanelSize.Y / 2 - 46);
        lastHandPopupImage = panel.AddChild(new Image(null, "Picture")
        {
            Size = new Vector2(768, 432),
            Position = new Vector2(0, -24),
            Color = Color.White,
            RaycastTarget = false,
            PreserveAspect = true,
        });
        hideButton = panel.AddChild(Ui.IconButton(resources, "red", "X", 52, "HideButton"));
        hideButton.Position = new Vector2(PanelSize.X / 2 - 60, PanelSize.Y / 2 - 46);
    }

    protected override string? OpenSound => AppCore.Constants.Sounds.PopupShow;

    protected override string? CloseSound => AppCore.Constants.Sounds.PopupClose;

    protected override Button? EscapeButton => hideButton;

    protected override Button? EnterButton => hideButton;

    /// <summary>
    /// Call once per popup, since each call adds Hide to the button again. A null sprite hides the
    /// picture, and the panel opens with its title and button alone.
    /// </summary>
    public void Initialize(Sprite? sprite)
    {
        lastHandPopupImage.Sprite = sprite;
        lastHandPopupImage.Active = sprite != null;
        hideButton.Clicked += Hide;
        Open();
    }

    public void Hide() => Close(null);

    protected override void PopIn()
    {
        blockingArea.FadeTo(0.7f, 0.2);
        panel.MoveYTo(endPoint.Position.Y, 0.3).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// The slide calls done when it ends, so the panel is back at the start point before the
    /// closing goes on.
    /// </summary>
    protected override void PopOut(Action done)
    {
        blockingArea.FadeTo(0f, 0.4);
        panel.MoveYTo(startPoint.Position.Y, 0.3).SetEase(Ease.InBack).Then(done);
    }
}
