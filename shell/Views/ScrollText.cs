using System.Numerics;
using AppCore.Platform.Input;
using AppCore.Platform.Nodes;

namespace AppCore.Shell;

/// <summary>
/// A long text in a box of fixed height: the text is wrapped to the box's width and the lines that fit are shown.
/// Dragging over it, or the arrow keys, scroll it; a thin bar at the side shows where the view is.
/// </summary>
public sealed class ScrollText : Node
{
    private readonly Label _label;
    private readonly Image _track;
    private readonly Image _thumb;
    private readonly List<string> _lines = new();
    private string _text = "";
    private float _dragLines;
    private AppCore.Platform.Stage? _stage;

    /// <summary>Makes a box of <paramref name="size"/> for text of <paramref name="fontSize"/>.</summary>
    public ScrollText(Vector2 size, float fontSize, string name = "") : base(name)
    {
        Size = size;
        RaycastTarget = true;
        _label = AddChild(Ui.Label("", fontSize, size with { X = size.X - 24 }, name: "Text"));
        _label.Alignment = TextAlign.Left;
        _label.VerticalAlignment = TextVerticalAlign.Top;
        _label.ShadowColor = Color.Clear;
        _label.Position = new Vector2(-12, 0);
        _track = AddChild(new Image(null, "Track") { Size = new Vector2(6, size.Y), Color = new Color(1, 1, 1, 0.08f), RaycastTarget = false });
        _track.Position = new Vector2(size.X / 2 - 4, 0);
        _thumb = AddChild(new Image(null, "Thumb") { Size = new Vector2(6, size.Y), Color = Ui.Gold.WithAlpha(0.7f), RaycastTarget = false });
        PointerDragged += OnDragged;
    }

    /// <summary>The whole text.</summary>
    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Relayout();
        }
    }

    /// <summary>The first line shown.</summary>
    public int FirstLine { get; private set; }

    /// <summary>The number of lines the text wraps to.</summary>
    public int LineCount => _lines.Count;

    /// <summary>The number of lines the box shows at once.</summary>
    public int VisibleLines => Math.Max(1, (int)(Size.Y / (_label.FontSize * LineSpacing)));

    /// <summary>What the box shows now.</summary>
    public string ShownText => _label.Text;

    /// <summary>Shows the first line at the top.</summary>
    public void ScrollToTop() => ScrollTo(0);

    /// <summary>Moves the view by <paramref name="lines"/> lines, down for positive values, kept within the text.</summary>
    public void ScrollBy(int lines) => ScrollTo(FirstLine + lines);

    /// <inheritdoc />
    protected override void OnAwake()
    {
        _stage = Stage;
        if (_stage is not null) _stage.Input.KeyPressed += OnKey;
        Relayout();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_stage is not null) _stage.Input.KeyPressed -= OnKey;
    }

    // The window draws each line 1.2 font sizes apart; counting them closer would let the last lines run past the box.
    private const float LineSpacing = 1.2f;

    private void OnKey(Key key)
    {
        if (!ActiveInHierarchy) return;
        if (key == Key.Down) ScrollBy(1);
        else if (key == Key.Up) ScrollBy(-1);
    }

    private void OnDragged(PointerEvent e)
    {
        // Dragging up pulls the text up, as on a phone, revealing the lines below.
        _dragLines += e.Delta.Y / _label.FontSize;
        var whole = (int)_dragLines;
        if (whole == 0) return;
        _dragLines -= whole;
        ScrollBy(whole);
    }

    private void ScrollTo(int line)
    {
        FirstLine = Math.Clamp(line, 0, Math.Max(0, _lines.Count - VisibleLines));
        Show();
    }

    private void Relayout()
    {
        _lines.Clear();
        var measurer = Stage?.TextMeasurer ?? TextMeasurer.Approximate;
        TextWrap.Lines(_text.Replace("\r\n", "\n"), _label.Size.X, _label.FontSize, _label.Style, measurer, _lines);
        ScrollTo(FirstLine);
    }

    private void Show()
    {
        var visible = VisibleLines;
        _label.Text = string.Join("\n", _lines.Skip(FirstLine).Take(visible));
        var overflow = _lines.Count > visible;
        _track.Active = overflow;
        _thumb.Active = overflow;
        if (!overflow) return;
        var share = (float)visible / _lines.Count;
        var height = Size.Y * share;
        var travel = Size.Y - height;
        var progress = (float)FirstLine / Math.Max(1, _lines.Count - visible);
        _thumb.Size = new Vector2(6, height);
        _thumb.Position = new Vector2(Size.X / 2 - 4, Size.Y / 2 - height / 2 - travel * progress);
    }
}
