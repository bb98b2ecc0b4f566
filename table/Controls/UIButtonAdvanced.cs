using AppCore.Platform.Nodes;
using AppCore.Platform.Tweens;

namespace AppCore.Table.Controls;

/// <summary>A button whose label greys out with it.</summary>
public sealed class UIButtonAdvanced
{
    private readonly Button button;
    private readonly Label? text;

    public UIButtonAdvanced(Button button, Label? text = null)
    {
        this.button = button;
        this.text = text ?? button.Label;
        button.Clicked += () => OnButtonClicked?.Invoke();
    }

    public event Action? OnButtonClicked;

    public bool Interactible { get; private set; } = true;

    public Button Button => button;

    public Label? Text => text;

    public void SetInteractible(bool value)
    {
        Interactible = value;
        button.Interactable = value;
        if (text != null) text.Color = text.Color.WithAlpha(value ? 1f : 0.5f);
    }
}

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

/// <summary>A preset raise amount; nothing at the table fills it yet, so it takes no part in play.</summary>
public sealed class PKSuggestRaise
{
    public delegate void OnCloseRaise();

    public Button? bt;
    public Label? txtMoney;
    public long money;
    public OnCloseRaise? callBack;

    public PKSuggestRaise(Button? bt = null)
    {
        this.bt = bt;
        if (bt != null) bt.Clicked += OnClick;
    }

    public void OnParseData(long money, long maxMoney, OnCloseRaise? callback)
    {
        if (bt == null) return;
        bt.Interactable = maxMoney >= money;
        if (bt.Interactable) this.money = money;
        callBack = callback;
        txtMoney ??= bt.Label;
        if (txtMoney != null) txtMoney.Text = AppCore.Shell.UIHelper.ParseMoney(money);
    }

    public void OnClick() => callBack?.Invoke();
}
