using System.Numerics;
using AppCore.Platform;
using AppCore.Platform.Audio;
using AppCore.Platform.Resources;

namespace AppCore.Profile;

/// <summary>
/// The resource paths of the pictures the game draws at start-up, with their sizes in design units and the pixel
/// density they are made at. The game hands this list to the window, which paints each of them; headless runs
/// register blank stand-ins of the same sizes, so views built without a window find every picture they ask for.
/// </summary>
public static class ArtCatalog
{
    /// <summary>The number of avatars ("Avatars/0" to "Avatars/11").</summary>
    public const int AvatarCount = 12;

    /// <summary>The number of chip colours ("Chips/0" upwards, lowest value first).</summary>
    public const int ChipCount = 8;

    /// <summary>The number of table levels, each with a tile, a table and a floor.</summary>
    public const int LevelCount = SoundNames.LevelCount;

    /// <summary>The colours of the generic buttons ("Buttons/green" ...).</summary>
    public static readonly IReadOnlyList<string> ButtonColours = ["green", "red", "blue", "gold", "grey", "purple"];

    /// <summary>The badge names, one per seat status ("Badges/CALL" ...).</summary>
    public static readonly IReadOnlyList<string> BadgeNames =
        ["DEALER", "SMALL_BLIND", "BIG_BLIND", "DEALER_BIGBLIND", "DEALER_SMALLBLIND", "CHECK", "CALL", "RAISE", "ALLIN", "FOLD"];

    /// <summary>The picture of a card face, for a card text such as "As" or "10h".</summary>
    public static string Card(string card) => "Cards/" + card;

    /// <summary>
    /// The picture of a card face in one of the deck's looks: the classic red and black, four colours (one a suit),
    /// the large style with one big index, or both; the classic look is <see cref="Card(string)"/>'s picture.
    /// </summary>
    public static string Card(string card, bool fourColours, bool large) => (fourColours, large) switch
    {
        (false, false) => Card(card),
        (true, false) => "Cards/four/" + card,
        (false, true) => "Cards/large/" + card,
        _ => "Cards/large-four/" + card,
    };

    /// <summary>The three looks besides the classic, as (four colours, large) pairs.</summary>
    public static readonly IReadOnlyList<(bool FourColours, bool Large)> OtherCardLooks = [(true, false), (false, true), (true, true)];

    /// <summary>
    /// The look of the deck a card face of the other looks belongs to ("Cards/four" ...), or none for any other
    /// picture: a table draws one look only. The classic faces are none, for the splash screen draws them too and
    /// the look a player has not changed should cost nothing to show.
    /// </summary>
    public static string? DeckLookOf(string path) =>
        path.StartsWith("Cards/", StringComparison.Ordinal) && path.LastIndexOf('/') > "Cards".Length ? path[..path.LastIndexOf('/')] : null;

    /// <summary>The card back.</summary>
    public const string CardBack = "Cards/back";

    /// <summary>Avatar <paramref name="index"/>.</summary>
    public static string Avatar(int index) => "Avatars/" + index;

    /// <summary>Chip colour <paramref name="index"/>.</summary>
    public static string Chip(int index) => "Chips/" + index;

    /// <summary>A small stack of chips, for bets in front of a seat.</summary>
    public const string ChipStack = "Chips/stack";

    /// <summary>The lobby tile of level <paramref name="level"/>.</summary>
    public static string LevelTile(int level) => "Levels/" + level;

    /// <summary>The table (felt and rim) of level <paramref name="level"/>.</summary>
    public static string Table(int level) => "Tables/" + level;

    /// <summary>The floor behind the table of level <paramref name="level"/>.</summary>
    public static string Floor(int level) => "Floors/" + level;

    /// <summary>A seat status badge ("DEALER", "CALL" ...).</summary>
    public static string Badge(string name) => "Badges/" + name;

    /// <summary>A generic button of <paramref name="colour"/>.</summary>
    public static string Button(string colour) => "Buttons/" + colour;

    /// <summary>A rounded panel for popups and bars.</summary>
    public const string Panel = "UI/panel";

    /// <summary>A dark translucent rounded panel for labels over the table.</summary>
    public const string DarkPanel = "UI/panel_dark";

    /// <summary>The ring of a seat's turn countdown.</summary>
    public const string Ring = "UI/ring";

    /// <summary>A soft round glow, for winners and highlights.</summary>
    public const string Glow = "UI/glow";

    /// <summary>The dealer button on the felt.</summary>
    public const string DealerButton = "UI/dealer";

    /// <summary>The off track of a switch.</summary>
    public const string ToggleOff = "UI/toggle_off";

    /// <summary>The on track of a switch, knob included.</summary>
    public const string ToggleOn = "UI/toggle_on";

    /// <summary>A slider's track.</summary>
    public const string SliderTrack = "UI/slider_track";

    /// <summary>A slider's fill.</summary>
    public const string SliderFill = "UI/slider_fill";

    /// <summary>A slider's handle.</summary>
    public const string SliderHandle = "UI/slider_handle";

    /// <summary>The background of an input field.</summary>
    public const string InputBox = "UI/input";

    /// <summary>A round frame drawn around an avatar.</summary>
    public const string AvatarFrame = "UI/avatar_frame";

    /// <summary>The golden coin icon shown next to chip counts.</summary>
    public const string Coin = "UI/coin";

    /// <summary>The padlock over a level the player cannot afford yet.</summary>
    public const string Lock = "UI/lock";

    /// <summary>The golden piggy of the free-chips bar.</summary>
    public const string Piggy = "Bonus/piggy";

    /// <summary>The scratch ticket of the scratch card bar.</summary>
    public const string ScratchTicket = "Bonus/ticket";

    /// <summary>The silver cover of a scratch card, which the player scratches off.</summary>
    public const string ScratchCover = "Bonus/scratch_cover";

    /// <summary>The size in design units of a scratch card's cover.</summary>
    public static readonly Vector2 ScratchCoverSize = new(440, 220);

    /// <summary>Every picture with its size in design units, its pixel density and, for sliced pictures, its border in pixels.</summary>
    public static IEnumerable<(string Path, Vector2 Size, float PixelsPerUnit, Vector4 Border)> Entries()
    {
        const float card = 2.5f;
        foreach (var text in Constants.PokerGame.poolCards) yield return (Card(text), new Vector2(80, 112), card, default);
        foreach (var (four, large) in OtherCardLooks)
            foreach (var text in Constants.PokerGame.poolCards) yield return (Card(text, four, large), new Vector2(80, 112), card, default);
        yield return (CardBack, new Vector2(80, 112), card, default);
        for (var i = 0; i < AvatarCount; i++) yield return (Avatar(i), new Vector2(96, 96), 2f, default);
        for (var i = 0; i < ChipCount; i++) yield return (Chip(i), new Vector2(36, 36), 3f, default);
        yield return (ChipStack, new Vector2(44, 44), 3f, default);
        for (var i = 0; i < LevelCount; i++)
        {
            yield return (LevelTile(i), new Vector2(260, 340), 1.5f, default);
            yield return (Table(i), new Vector2(1060, 520), 1.5f, default);
            yield return (Floor(i), Design.Size, 1f, default);
        }
        foreach (var badge in BadgeNames) yield return (Badge(badge), badge == "DEALER" ? new Vector2(40, 40) : new Vector2(112, 34), 2f, default);
        foreach (var colour in ButtonColours) yield return (Button(colour), new Vector2(180, 64), 2f, new Vector4(48, 48, 48, 48));
        yield return (Panel, new Vector2(200, 200), 2f, new Vector4(64, 64, 64, 64));
        yield return (DarkPanel, new Vector2(120, 48), 2f, new Vector4(40, 40, 40, 40));
        // The ring rims the lucky wheel at almost four times its size, the glow grows to 1.6 times round a winner and
        // the coin stands in the store at more than twice its size: painted dense enough for that, they are drawn from
        // the atlas's second level like the rest (see MipFilter.FinestLevelBelow).
        yield return (Ring, new Vector2(112, 112), 5.5f, default);
        yield return (Glow, new Vector2(160, 160), 3f, default);
        yield return (DealerButton, new Vector2(40, 40), 2f, default);
        yield return (ToggleOff, new Vector2(84, 44), 2f, default);
        yield return (ToggleOn, new Vector2(84, 44), 2f, default);
        yield return (SliderTrack, new Vector2(300, 16), 2f, new Vector4(16, 16, 16, 16));
        yield return (SliderFill, new Vector2(300, 16), 2f, new Vector4(16, 16, 16, 16));
        yield return (SliderHandle, new Vector2(36, 36), 2f, default);
        yield return (InputBox, new Vector2(360, 56), 2f, new Vector4(28, 28, 28, 28));
        yield return (AvatarFrame, new Vector2(108, 108), 2f, default);
        yield return (Coin, new Vector2(32, 32), 4f, default);
        yield return (Lock, new Vector2(56, 64), 2f, default);
        yield return (Piggy, new Vector2(96, 96), 2f, default);
        yield return (ScratchTicket, new Vector2(96, 96), 2f, default);
        yield return (ScratchCover, ScratchCoverSize, 1.5f, default);
    }

    /// <summary>Registers a blank stand-in of the right size for every picture, for runs without a renderer.</summary>
    public static void RegisterPlaceholders(ResourceLibrary library)
    {
        foreach (var (path, size, ppu, border) in Entries())
            library.AddSprite(new Sprite(path, (int)MathF.Round(size.X * ppu), (int)MathF.Round(size.Y * ppu)) { PixelsPerUnit = ppu, Border = border });
        foreach (var name in SoundNames.Effects) library.AddClip(new AudioClip(name, 0.3));
        library.AddClip(new AudioClip(SoundNames.LobbyMusic, 16));
        for (var i = 0; i < SoundNames.LevelCount; i++) library.AddClip(new AudioClip(SoundNames.LevelMusic(i), 16));
    }
}
