using AppCore.Platform.Nodes;
using AppCore.Platform.Tweens;

namespace AppCore.Table.Controls;

/// <summary>
/// Press feedback for one button: it dips to nine tenths of its size while pressed and springs back on release,
/// each in <see cref="duration"/> seconds, so a click is felt even when its effect comes later.
/// </summary>
public sealed class ButtonInteractive
{
    public float duration = 0.1f;
    public readonly System.Numerics.Vector2 sourceScale;
    public bool enabledAnimation = true;
    public readonly Button button;

    public ButtonInteractive(Button button)
    {
        this.button = button;
        sourceScale = button.Scale;
        button.PointerPressed += _ => OnClickDown();
        button.PointerReleased += _ => OnClickUp();
    }

    public void OnClickDown()
    {
        if (!enabledAnimation || !button.Interactable) return;
        button.ScaleTo(sourceScale * 0.9f, duration).SetEase(Ease.OutQuad);
    }

    public void OnClickUp()
    {
        if (!enabledAnimation) return;
        button.ScaleTo(sourceScale, duration).SetEase(Ease.OutBack);
    }
}
