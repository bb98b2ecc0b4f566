using System.Numerics;

namespace AppCore.Platform.Nodes;

/// <summary>Horizontal placement of text in its box.</summary>
public enum TextAlign
{
    /// <summary>Against the left edge.</summary>
    Left,
    /// <summary>Centred.</summary>
    Center,
    /// <summary>Against the right edge.</summary>
    Right,
}

/// <summary>Vertical placement of text in its box.</summary>
public enum TextVerticalAlign
{
    /// <summary>Against the top edge.</summary>
    Top,
    /// <summary>Centred.</summary>
    Middle,
    /// <summary>Against the bottom edge.</summary>
    Bottom,
}

/// <summary>The weight of a label's font.</summary>
public enum FontStyle
{
    /// <summary>The regular weight.</summary>
    Regular,
    /// <summary>The bold weight.</summary>
    Bold,
}

/// <summary>
/// A text label drawn in the node's rectangle. Every change of what affects the text's shape bumps
/// <see cref="Version"/>, so the renderer measures and lays out a label only when it changed.
/// </summary>
public class Label : Node
{
    private string _text;
    private float _fontSize = 24f;
    private FontStyle _style;
    private bool _wrap;
    private bool _ellipsize;
    private string _shown = "";
    private (int Version, float Width, ITextMeasurer? Measurer) _shownFor = (-1, 0, null);

    /// <summary>Makes a label showing <paramref name="text"/>.</summary>
    public Label(string text = "", float fontSize = 24f, string name = "") : base(name)
    {
        _text = text;
        _fontSize = fontSize;
    }

    /// <summary>The text shown; line breaks ("\n") start new lines.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(_text, value) || _text == value) return;
            _text = value;
            Version++;
        }
    }

    /// <summary>The height of a line of text in design units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize == value) return;
            _fontSize = value;
            Version++;
        }
    }

    /// <summary>The font's weight.</summary>
    public FontStyle Style
    {
        get => _style;
        set
        {
            if (_style == value) return;
            _style = value;
            Version++;
        }
    }

    /// <summary>Breaks lines at spaces so that the text fits the rectangle's width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set
        {
            if (_wrap == value) return;
            _wrap = value;
            Version++;
        }
    }

    /// <summary>
    /// Cuts a single-line text that is wider than the rectangle and ends it with "…", so a long name or a large amount
    /// never runs out of its box; <see cref="Text"/> keeps the whole text.
    /// </summary>
    public bool Ellipsize
    {
        get => _ellipsize;
        set
        {
            if (_ellipsize == value) return;
            _ellipsize = value;
            Version++;
        }
    }

    /// <summary>
    /// The text as it is drawn: <see cref="Text"/>, or, for a label that <see cref="Ellipsize"/>s, the longest start of
    /// it that fits the rectangle's width with "…" after it, as the stage's text measurer measures it.
    /// </summary>
    public string ShownText
    {
        get
        {
            if (!_ellipsize || _wrap) return _text;
            var measurer = Stage?.TextMeasurer ?? TextMeasurer.Approximate;
            var key = (Version, Size.X, measurer);
            if (_shownFor == key) return _shown;
            _shown = Ellipsis.Fit(_text, Size.X, _fontSize, _style, measurer);
            _shownFor = key;
            return _shown;
        }
    }

    /// <summary>The text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Horizontal placement in the rectangle.</summary>
    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Vertical placement in the rectangle.</summary>
    public TextVerticalAlign VerticalAlignment { get; set; } = TextVerticalAlign.Middle;

    /// <summary>A drop shadow drawn behind the text, or none when its alpha is 0.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Where the shadow sits relative to the text, in design units (y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2, -2);

    /// <summary>Counts changes of the text's shape (text, size, weight, wrapping).</summary>
    public int Version { get; private set; }

    /// <summary>Renderer state kept with the label (its measured layout); game code leaves it alone.</summary>
    public object? RendererData { get; set; }

    /// <summary>Sizes the label's rectangle to fit its text, as the stage's text measurer reports it.</summary>
    public void FitToText(float padding = 0)
    {
        var measurer = Stage?.TextMeasurer ?? TextMeasurer.Approximate;
        var size = measurer.Measure(_text, _fontSize, _style);
        Size = new Vector2(size.X + 2 * padding, size.Y + 2 * padding);
    }
}

/// <summary>Tells how large a text is drawn; the renderer knows the real fonts, tests use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>The width and height of <paramref name="text"/> in design units at <paramref name="fontSize"/>.</summary>
    Vector2 Measure(string text, float fontSize, FontStyle style);
}

/// <summary>Text measurers that need no font.</summary>
public static class TextMeasurer
{
    /// <summary>Guesses 0.55 of the font size per character and one font size per line.</summary>
    public static ITextMeasurer Approximate { get; } = new ApproximateMeasurer();

    private sealed class ApproximateMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, FontStyle style)
        {
            var lines = 1;
            var longest = 0;
            var current = 0;
            foreach (var c in text)
            {
                if (c == '\n')
                {
                    lines++;
                    current = 0;
                    continue;
                }
                current++;
                longest = Math.Max(longest, current);
            }
            var width = longest * fontSize * (style == FontStyle.Bold ? 0.6f : 0.55f);
            return new Vector2(width, lines * fontSize);
        }
    }
}
