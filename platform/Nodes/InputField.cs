using System.Numerics;
using System.Text;
using AppCore.Platform.Input;
using AppCore.Platform.Resources;

namespace AppCore.Platform.Nodes;

/// <summary>
/// A one-line text entry: a background, the text, a placeholder shown while empty and a blinking caret at the end of
/// the text. A tap gives it the keyboard; Enter or a tap elsewhere ends the edit and raises <see cref="EndEdit"/>.
/// </summary>
public class InputField : Node, IFocusable, IFrameUpdate
{
    private readonly StringBuilder _text = new();
    private string _textCache = "";
    private float _blink;

    /// <summary>Makes an input field of <paramref name="size"/> with a background picture and placeholder text.</summary>
    public InputField(Vector2 size, Sprite? background = null, string placeholder = "", float fontSize = 26f, string name = "") : base(name)
    {
        Size = size;
        var padding = fontSize * 0.5f;
        Background = AddChild(new Image(background, "Background") { Size = size, RaycastTarget = false, Type = ImageType.Sliced });
        var textBox = new Vector2(size.X - 2 * padding, size.Y);
        TextLabel = AddChild(new Label("", fontSize, "Text") { Size = textBox, Alignment = TextAlign.Left, Color = Color.Black });
        Placeholder = AddChild(new Label(placeholder, fontSize, "Placeholder")
        {
            Size = textBox,
            Alignment = TextAlign.Left,
            Color = new Color(0, 0, 0, 0.45f),
        });
        Caret = AddChild(new Image(null, "Caret") { Size = new Vector2(2.5f, fontSize * 1.1f), Color = Color.Black, RaycastTarget = false });
        Caret.Active = false;
    }

    /// <summary>Raised with the new text after every change.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when the edit ends (Enter, or the keyboard going elsewhere).</summary>
    public event Action<string>? EndEdit;

    /// <summary>The background image.</summary>
    public Image Background { get; }

    /// <summary>The label that shows the text.</summary>
    public Label TextLabel { get; }

    /// <summary>The label shown while the text is empty.</summary>
    public Label Placeholder { get; }

    /// <summary>The caret image.</summary>
    public Image Caret { get; }

    /// <summary>Whether the field can be edited.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>True while the field has the keyboard.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The text; setting it raises <see cref="ValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => _textCache;
        set
        {
            var text = value ?? "";
            if (CharacterLimit > 0 && text.Length > CharacterLimit) text = text[..CharacterLimit];
            if (text == _textCache) return;
            _text.Clear().Append(text);
            Changed();
        }
    }

    /// <summary>Sets the text without raising <see cref="ValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string text)
    {
        _text.Clear().Append(text ?? "");
        Refresh();
    }

    /// <inheritdoc />
    protected internal override bool CatchesPointer => true;

    /// <inheritdoc />
    public void OnFocus()
    {
        if (!Interactable)
        {
            Stage?.Input.Focus(null);
            return;
        }
        IsFocused = true;
        _blink = 0;
        Refresh();
    }

    /// <inheritdoc />
    public void OnBlur()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Refresh();
        EndEdit?.Invoke(_textCache);
    }

    /// <inheritdoc />
    public bool HandleKey(Key key, bool control)
    {
        if (!IsFocused) return false;
        switch (key)
        {
            case Key.Backspace:
                if (_text.Length == 0) return true;
                var cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
                _text.Length -= cut;
                Changed();
                return true;
            case Key.Enter:
            case Key.Escape:
                // The edit ends, and the key goes on to the dialog around the field: Enter in a name box confirms
                // and Escape cancels in one press, as players expect of a desktop dialog.
                Stage?.Input.Focus(null);
                return false;
            default:
                return key is Key.Left or Key.Right or Key.Home or Key.End or Key.Delete or Key.Space;
        }
    }

    /// <inheritdoc />
    public void HandleText(int codePoint)
    {
        if (!IsFocused || codePoint < 32 || codePoint == 127 || codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF) return;
        var added = char.ConvertFromUtf32(codePoint);
        if (CharacterLimit > 0 && _text.Length + added.Length > CharacterLimit) return;
        _text.Append(added);
        Changed();
    }

    /// <inheritdoc />
    public void FrameUpdate(float deltaTime)
    {
        if (!IsFocused) return;
        _blink += deltaTime;
        if (_blink >= 1f) _blink -= 1f;
        Caret.Active = _blink < 0.55f;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (IsFocused) Stage?.Input.Focus(null);
        IsFocused = false;
        Caret.Active = false;
    }

    private void Changed()
    {
        Refresh();
        _blink = 0;
        ValueChanged?.Invoke(_textCache);
    }

    private void Refresh()
    {
        _textCache = _text.ToString();
        TextLabel.Text = _textCache;
        Placeholder.Active = _textCache.Length == 0 && !IsFocused;
        Caret.Active = IsFocused;
        var measurer = Stage?.TextMeasurer ?? TextMeasurer.Approximate;
        var width = _textCache.Length == 0 ? 0 : measurer.Measure(_textCache, TextLabel.FontSize, TextLabel.Style).X;
        var left = -TextLabel.Size.X / 2;
        Caret.Position = new Vector2(Math.Min(left + width + 2, TextLabel.Size.X / 2), 0);
    }
}
