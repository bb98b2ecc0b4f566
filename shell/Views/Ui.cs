using System.Numerics;
using AppCore.Platform;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>
/// The shell's look in one place: colours, and the few widget shapes every popup and bar is built from, so that
/// every screen of the game speaks the same visual language.
/// </summary>
public static class Ui
{
    /// <summary>The design resolution every view is laid out in.</summary>
    public static readonly Vector2 Screen = Design.Size;

    /// <summary>The warm gold of titles and amounts.</summary>
    public static readonly Color Gold = Color.FromHex("#f6d77c");

    /// <summary>Body text on the dark panels.</summary>
    public static readonly Color Text = Color.FromHex("#eef1fa");

    /// <summary>Secondary text on the dark panels.</summary>
    public static readonly Color Muted = Color.FromHex("#a9b1cc");

    /// <summary>The soft shadow behind labels.</summary>
    public static readonly Color Shadow = new(0, 0, 0, 0.55f);

    /// <summary>A label in the shell's style.</summary>
    public static Label Label(string text, float size, Vector2 box, Color? color = null, bool bold = false, string name = "")
    {
        return new Label(text, size, name)
        {
            Size = box,
            Color = color ?? Text,
            Style = bold ? FontStyle.Bold : FontStyle.Regular,
            ShadowColor = Shadow,
            ShadowOffset = new Vector2(0, -2),
        };
    }

    /// <summary>A button of one of the art's colours ("green", "red", "blue", "gold", "grey", "purple") with a bold label.</summary>
    public static Button Button(ResourceLibrary resources, string colour, string text, Vector2 size, float fontSize = 26f, string name = "")
    {
        var button = new Button(resources.GetSprite(ArtCatalog.Button(colour)), text, fontSize, name)
        {
            Type = ImageType.Sliced,
            Size = size,
        };
        if (button.Label is { } label)
        {
            // The art's lip at the bottom makes the face sit a little high; the text follows the face.
            label.Size = size;
            label.Position = new Vector2(0, 3);
            label.ShadowColor = new Color(0, 0, 0, 0.35f);
            label.ShadowOffset = new Vector2(0, -2);
        }
        return button;
    }

    /// <summary>
    /// A short pill button (an arrow, a close mark) showing <paramref name="glyph"/>. It is kept a little wider than
    /// tall: the art's rounded ends need the room, and a square squeezes them out of shape.
    /// </summary>
    public static Button IconButton(ResourceLibrary resources, string colour, string glyph, float height, string name = "") =>
        Button(resources, colour, glyph, new Vector2(MathF.Max(height * 1.45f, 80), height), height * 0.5f, name);

    /// <summary>The rounded, gold-rimmed panel of popups.</summary>
    public static Image Panel(ResourceLibrary resources, Vector2 size, string name = "Panel") =>
        new(resources.GetSprite(ArtCatalog.Panel), name) { Type = ImageType.Sliced, Size = size };

    /// <summary>A dark translucent strip for labels over art.</summary>
    public static Image DarkPanel(ResourceLibrary resources, Vector2 size, string name = "DarkPanel") =>
        new(resources.GetSprite(ArtCatalog.DarkPanel), name) { Type = ImageType.Sliced, Size = size };

    /// <summary>The full-screen dimming backdrop of a popup: black, transparent until the popup fades it in, and blocking taps.</summary>
    public static Image Backdrop(string name = "Backdrop") =>
        new(null, name) { Size = Screen * 1.5f, Color = new Color(0.01f, 0.02f, 0.05f), Alpha = 0f, RaycastTarget = true };

    /// <summary>An empty node marking a place: the shown and hidden places of a sliding panel.</summary>
    public static Node Point(string name, Vector2 position) => new(name) { Position = position };

    /// <summary>
    /// Adds to <paramref name="popup"/> the two marked places a sliding panel of <paramref name="panelSize"/> moves
    /// between: hidden just below the screen, and shown at its centre.
    /// </summary>
    public static (Node Start, Node End) AddSlidePoints(Node popup, Vector2 panelSize)
    {
        var start = popup.AddChild(Point("StartPoint", new Vector2(0, -(Screen.Y + panelSize.Y) / 2 - 20)));
        var end = popup.AddChild(Point("EndPoint", Vector2.Zero));
        return (start, end);
    }

    /// <summary>A thin horizontal rule in the panel's gold.</summary>
    public static Image Rule(float width, string name = "Rule") =>
        new(null, name) { Size = new Vector2(width, 2), Color = Gold.WithAlpha(0.35f), RaycastTarget = false };
}
