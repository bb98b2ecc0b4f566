using AppCore.Platform.Input;
using AppCore.Platform.Resources;

namespace AppCore.Platform.Nodes;

/// <summary>What a widget shows about the pointer and whether it can be used.</summary>
public enum SelectionState
{
    /// <summary>Usable, the pointer elsewhere.</summary>
    Normal,
    /// <summary>Usable, the pointer over it.</summary>
    Highlighted,
    /// <summary>Being pressed.</summary>
    Pressed,
    /// <summary>Not usable.</summary>
    Disabled,
}

/// <summary>
/// A picture that can be clicked. It tints itself by state (normal, highlighted, pressed, disabled), shrinks a
/// little while pressed, and raises <see cref="Clicked"/> only while it is interactable.
/// </summary>
public class Button : Image
{
    private bool _hovered;
    private bool _pressed;

    /// <summary>Makes a button showing <paramref name="sprite"/>, with a centred label when <paramref name="text"/> is given.</summary>
    public Button(Sprite? sprite = null, string? text = null, float fontSize = 26f, string name = "") : base(sprite, name)
    {
        if (text == null) return;
        Label = AddChild(new Label(text, fontSize, "Label") { Size = Size, Style = FontStyle.Bold, RaycastTarget = false });
    }

    /// <summary>Raised when the button is clicked while interactable.</summary>
    public event Action? Clicked;

    /// <summary>Whether clicks count; a disabled button still blocks the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The label made with the button, or none.</summary>
    public Label? Label { get; set; }

    /// <summary>Tint while usable and not under the pointer.</summary>
    public Color NormalColor { get; set; } = new(0.9f, 0.9f, 0.9f);

    /// <summary>Tint while the pointer is over it.</summary>
    public Color HighlightedColor { get; set; } = Color.White;

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f);

    /// <summary>Tint while not interactable; the picture is also drawn grey.</summary>
    public Color DisabledColor { get; set; } = new(0.8f, 0.8f, 0.8f, 0.75f);

    /// <summary>The scale the button shows while pressed.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>The state the button shows now.</summary>
    public SelectionState State =>
        !Interactable ? SelectionState.Disabled
        : _pressed && _hovered ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <inheritdoc />
    public override Color DrawColor => Color * State switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <inheritdoc />
    public override float DrawGrayscale => Interactable ? GrayscaleAmount : Math.Max(GrayscaleAmount, 0.85f);

    /// <summary>Sets the label's text, when the button has a label.</summary>
    public void SetText(string text)
    {
        if (Label != null) Label.Text = text;
    }

    /// <summary>
    /// Clicks the button from code, as a tap would: nothing happens unless it is interactable and shown. Returns
    /// whether the click counted.
    /// </summary>
    public bool Click()
    {
        if (!Interactable || !ActiveInHierarchy || IsDestroyed) return false;
        Clicked?.Invoke();
        return true;
    }

    /// <inheritdoc />
    protected internal override bool CatchesPointer => true;

    /// <inheritdoc />
    protected internal override float VisualScale => State == SelectionState.Pressed ? PressedScale : 1f;

    /// <inheritdoc />
    protected internal override void OnPointerEnter(PointerEvent e)
    {
        _hovered = true;
        base.OnPointerEnter(e);
    }

    /// <inheritdoc />
    protected internal override void OnPointerExit(PointerEvent e)
    {
        _hovered = false;
        base.OnPointerExit(e);
    }

    /// <inheritdoc />
    protected internal override void OnPointerDown(PointerEvent e)
    {
        _pressed = true;
        base.OnPointerDown(e);
    }

    /// <inheritdoc />
    protected internal override void OnPointerUp(PointerEvent e)
    {
        _pressed = false;
        base.OnPointerUp(e);
    }

    /// <inheritdoc />
    protected internal override void OnPointerClick(PointerEvent e)
    {
        base.OnPointerClick(e);
        Click();
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        // A button hidden mid-press must not come back looking pressed.
        _hovered = false;
        _pressed = false;
    }
}
