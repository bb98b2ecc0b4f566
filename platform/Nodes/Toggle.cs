using AppCore.Platform.Input;
using AppCore.Platform.Resources;

namespace AppCore.Platform.Nodes;

/// <summary>
/// An on/off switch: a background with a mark that shows while it is on. A click flips it; every change of
/// <see cref="IsOn"/>, from a click or from code, raises <see cref="ValueChanged"/> unless made with
/// <see cref="SetIsOnWithoutNotify"/>.
/// </summary>
public class Toggle : Node
{
    private bool _isOn;
    private bool _hovered;

    /// <summary>Makes a toggle from a background and an on-mark picture, on or off.</summary>
    public Toggle(Sprite? background = null, Sprite? checkmark = null, bool isOn = false, string name = "") : base(name)
    {
        Background = AddChild(new Image(background, "Background") { RaycastTarget = false, Color = new Color(0.92f, 0.92f, 0.92f) });
        Checkmark = AddChild(new Image(checkmark, "Checkmark") { RaycastTarget = false });
        Size = Background.Size;
        _isOn = isOn;
        Checkmark.Active = isOn;
    }

    /// <summary>Raised with the new value whenever the toggle changes.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>The background image.</summary>
    public Image Background { get; }

    /// <summary>The mark shown while on.</summary>
    public Image Checkmark { get; }

    /// <summary>Whether clicks count.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the toggle is on; setting a new value raises <see cref="ValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>The state the toggle shows now.</summary>
    public SelectionState State => !Interactable ? SelectionState.Disabled : _hovered ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Checkmark.Active = value;
    }

    /// <summary>Flips the toggle from code, as a tap would; returns whether it counted.</summary>
    public bool Click()
    {
        if (!Interactable || !ActiveInHierarchy || IsDestroyed) return false;
        IsOn = !IsOn;
        return true;
    }

    /// <inheritdoc />
    protected internal override bool CatchesPointer => true;

    /// <inheritdoc />
    protected internal override void OnPointerEnter(PointerEvent e)
    {
        _hovered = true;
        Background.Color = Color.White;
        base.OnPointerEnter(e);
    }

    /// <inheritdoc />
    protected internal override void OnPointerExit(PointerEvent e)
    {
        _hovered = false;
        Background.Color = new Color(0.92f, 0.92f, 0.92f);
        base.OnPointerExit(e);
    }

    /// <inheritdoc />
    protected internal override void OnPointerClick(PointerEvent e)
    {
        base.OnPointerClick(e);
        Click();
    }
}
