/*
 * Lays out the painted pictures and the basic controls in one gallery scene, to be checked by eye.
 * Register stores a builder under the gallery's name, and BuildGallery fills the scene's root when
 * that builder runs. Picture and MakeButton create nodes without attaching them, so the caller
 * must add them to a parent. The layout is worked out from the catalog's counts with fixed steps,
 * so a longer list grows into the space of its neighbours.
 */
using System.Collections;
using System.Numerics;
using AppCore.Constants;
using AppCore.Platform;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Timing;
using AppCore.Platform.Tweens;
using AppCore.Profile;

namespace AppCore.App.Showcase;

/// <summary>
/// The window's picture check: "Gallery", every painted picture side by side, a plain node tree that runs headless as
/// well. "Table" names the real table scene, which "--scene Table" opens at the first level.
/// </summary>
public static class ShowcaseScenes
{
    /// <summary>The option value that opens the real table.</summary>
    public const string Table = "Table";

    /// <summary>The option value that opens the stored sit-and-go, or enters a new one of the cheapest.</summary>
    public const string Tournament = "Tournament";

    /// <summary>The gallery scene's name.</summary>
    public const string Gallery = "Gallery";

    /// <summary>Registers the gallery on <paramref name="stage"/>.</summary>
    public static void Register(Stage stage)
    {
        stage.Scenes.Register(Gallery, scene => BuildGallery(stage, scene.Root));
    }

    internal static string Chips(long amount) => ChipText.Whole(amount);

    /// <summary>
    /// The path serves as the node's name when none is given. Pictures are no raycast targets, so
    /// they do not catch input meant for the controls around them.
    /// </summary>
    internal static Image Picture(Stage stage, string path, Vector2 position, float scale = 1f, string name = "")
    {
        var image = new Image(stage.Resources.GetSprite(path), name.Length > 0 ? name : path) { Position = position, RaycastTarget = false };
        image.Scale = new Vector2(scale);
        return image;
    }

    /// <summary>
    /// The text is both the caption and the node's name, so two buttons with the same text share a
    /// name. The sprite is sliced, which keeps its corners in shape when the size differs from the
    /// picture's.
    /// </summary>
    internal static Button MakeButton(Stage stage, string colour, string text, Vector2 position, Vector2 size, float fontSize = 24)
    {
        var button = new Button(stage.Resources.GetSprite(ArtCatalog.Button(colour)), text, fontSize, text)
        {
            Position = position,
            Size = size,
            Type = ImageType.Sliced,
        };
        // A button may come without a label, and then there is nothing to centre or shade.
        if (button.Label != null)
        {
            button.Label.Size = size;
            button.Label.Position = new Vector2(0, 3);
            button.Label.ShadowColor = new Color(0, 0, 0, 0.35f);
        }
        return button;
    }

    private static void BuildGallery(Stage stage, Node root)
    {
        root.AddChild(Picture(stage, ArtCatalog.Floor(1), Vector2.Zero));
        var title = root.AddChild(new Label("Painted at start-up", 30, "Title") { Position = new Vector2(0, 330), Size = new Vector2(800, 40), Style = FontStyle.Bold });
        title.ShadowColor = new Color(0, 0, 0, 0.5f);

        // All 52 faces in four suit rows, then the back.
        var cards = AppCore.Constants.PokerGame.poolCards;
        // Relies on poolCards being grouped by rank, four suits to each: index 5 is rank 1, suit 1
        // and lands at -550, 200, and index 51 is rank 12, suit 3 and lands at 0, 60.
        for (var i = 0; i < cards.Length; i++)
        {
            var rank = i / 4;
            var suit = i % 4;
            root.AddChild(Picture(stage, ArtCatalog.Card(cards[i]), new Vector2(-600 + rank * 50, 270 - suit * 70), 0.6f));
        }
        // Takes the column after the thirteenth rank with a gap of 10 more, at x 60; 165 is
        // halfway between the top row at 270 and the bottom one at 60.
        root.AddChild(Picture(stage, ArtCatalog.CardBack, new Vector2(-600 + 13 * 50 + 10, 165), 0.9f));

        // Six to a row: avatar 7 is the second of the second row, at -506, -114.
        for (var i = 0; i < ArtCatalog.AvatarCount; i++)
            root.AddChild(Picture(stage, ArtCatalog.Avatar(i), new Vector2(-590 + (i % 6) * 84, -30 - (i / 6) * 84), 0.8f));
        for (var i = 0; i < ArtCatalog.ChipCount; i++)
            root.AddChild(Picture(stage, ArtCatalog.Chip(i), new Vector2(-600 + i * 46, -220), 1.1f));
        root.AddChild(Picture(stage, ArtCatalog.ChipStack, new Vector2(-230, -222)));
        root.AddChild(Picture(stage, ArtCatalog.Coin, new Vector2(-180, -220)));
        root.AddChild(Picture(stage, ArtCatalog.DealerButton, new Vector2(-140, -220)));

        // Leaves out the first badge name and puts four in a row, so the loop is one shorter than
        // the list: i = 4 shows name 5 and opens the second row at -560, -320.
        for (var i = 0; i < ArtCatalog.BadgeNames.Count - 1; i++)
            root.AddChild(Picture(stage, ArtCatalog.Badge(ArtCatalog.BadgeNames[i + 1]), new Vector2(-560 + (i % 4) * 120, -280 - (i / 4) * 40)));

        for (var i = 0; i < ArtCatalog.LevelCount; i++)
            root.AddChild(Picture(stage, ArtCatalog.LevelTile(i), new Vector2(260 + (i % 3) * 130, 240 - (i / 3) * 150), 0.4f));

        // Two to a row, so the third colour starts the second row at -20, -72.
        for (var i = 0; i < ArtCatalog.ButtonColours.Count; i++)
        {
            var colour = ArtCatalog.ButtonColours[i];
            root.AddChild(MakeButton(stage, colour, colour.ToUpperInvariant(), new Vector2(-20 + (i % 2) * 165, -10 - (i / 2) * 62), new Vector2(150, 50), 20));
        }
        root.AddChild(Picture(stage, ArtCatalog.Table(2), new Vector2(470, -70), 0.3f));
        root.AddChild(Picture(stage, ArtCatalog.Table(5), new Vector2(470, -235), 0.3f));

        var toggle = root.AddChild(new Toggle(stage.Resources.GetSprite(ArtCatalog.ToggleOff), stage.Resources.GetSprite(ArtCatalog.ToggleOn), true, "Toggle")
        {
            Position = new Vector2(-10, -200),
        });
        toggle.ValueChanged += _ => Play(stage, Sounds.Toggle);
        var slider = root.AddChild(new Slider(new Vector2(200, 16), stage.Resources.GetSprite(ArtCatalog.SliderTrack),
            stage.Resources.GetSprite(ArtCatalog.SliderFill), stage.Resources.GetSprite(ArtCatalog.SliderHandle), name: "Slider")
        {
            Position = new Vector2(150, -200),
        });
        // A value between the ends shows the filled and the empty part of the track together.
        slider.Value = 0.6f;
        slider.Handle.SetNativeSize();
        var input = root.AddChild(new InputField(new Vector2(300, 50), stage.Resources.GetSprite(ArtCatalog.InputBox), "Your name", 22, "Name")
        {
            Position = new Vector2(80, -270),
        });
        input.Background.Color = Color.White;
    }

    /// <summary>
    /// A sound without a clip is passed over in silence, so a missing sound does not stop the
    /// gallery.
    /// </summary>
    internal static void Play(Stage stage, string sound)
    {
        var clip = stage.Resources.GetClip(sound);
        if (clip != null) stage.Audio.Effects.PlayOneShot(clip);
    }
}

