namespace AppCore.Desktop.Art;

/// <summary>
/// How to paint one picture, opaque to the caller. The game pairs each picture of its catalogue with one of these, so
/// the window paints exactly what the game names and the painters need not know the game's resource paths.
/// </summary>
public sealed class Painting
{
    internal Painting(int weight, string name, Func<ArtFonts, Bitmap> paint)
    {
        Weight = weight;
        Name = name;
        Paint = paint;
    }

    /// <summary>What is painted, such as "card As": part of the key of the painted pictures kept between starts.</summary>
    internal string Name { get; }

    /// <summary>Roughly how long the painting takes, so the big ones start first.</summary>
    internal int Weight { get; }

    internal Func<ArtFonts, Bitmap> Paint { get; }
}

/// <summary>The painters the window has, one per kind of picture.</summary>
public static class Paintings
{
    /// <summary>The face of <paramref name="card"/>, a card text such as "As" or "10h".</summary>
    public static Painting CardFace(string card) => new(2, $"CardFace {card}", fonts => CardArt.Face(card, fonts));

    /// <summary>
    /// The face of <paramref name="card"/> in four colours, one a suit, and/or in the large style with one big index.
    /// </summary>
    public static Painting CardFace(string card, bool fourColours, bool large) =>
        new(2, $"CardFace {card}{(fourColours ? " four" : "")}{(large ? " large" : "")}", fonts => CardArt.Face(card, fonts, fourColours, large));

    /// <summary>The card back.</summary>
    public static Painting CardBack { get; } = new(2, "CardBack", _ => CardArt.Back());

    /// <summary>Avatar <paramref name="index"/>.</summary>
    public static Painting Avatar(int index) => new(4, $"Avatar {index}", _ => AvatarArt.Avatar(index));

    /// <summary>Chip colour <paramref name="index"/>, lowest value first.</summary>
    public static Painting Chip(int index) => new(1, $"Chip {index}", fonts => ChipArt.Chip(index, fonts));

    /// <summary>A small stack of chips.</summary>
    public static Painting ChipStack { get; } = new(1, "ChipStack", _ => ChipArt.Stack());

    /// <summary>The felt and rim of level <paramref name="level"/>.</summary>
    public static Painting Table(int level) => new(40, $"Table {level}", fonts => TableArt.Table(level, fonts));

    /// <summary>The floor behind the table of level <paramref name="level"/>.</summary>
    public static Painting Floor(int level) => new(20, $"Floor {level}", _ => TableArt.Floor(level));

    /// <summary>The lobby tile of level <paramref name="level"/>.</summary>
    public static Painting LevelTile(int level) => new(8, $"LevelTile {level}", fonts => TableArt.Tile(level, fonts));

    /// <summary>A seat status badge with its text (<paramref name="name"/> such as "CALL" or "DEALER").</summary>
    public static Painting Badge(string name) => new(1, $"Badge {name}", fonts => UiArt.Badge(name, fonts));

    /// <summary>A generic button of <paramref name="colour"/>.</summary>
    public static Painting Button(string colour) => new(2, $"Button {colour}", _ => UiArt.Button(colour));

    /// <summary>A rounded panel.</summary>
    public static Painting Panel { get; } = new(3, "Panel", _ => UiArt.Panel());

    /// <summary>A dark translucent rounded panel.</summary>
    public static Painting DarkPanel { get; } = new(1, "DarkPanel", _ => UiArt.DarkPanel());

    /// <summary>A countdown ring.</summary>
    public static Painting Ring { get; } = new(3, "Ring", _ => UiArt.Ring());

    /// <summary>A soft round glow.</summary>
    public static Painting Glow { get; } = new(2, "Glow", _ => UiArt.Glow());

    /// <summary>The dealer button.</summary>
    public static Painting DealerButton { get; } = new(1, "DealerButton", fonts => UiArt.DealerButton(fonts));

    /// <summary>A switch's track, knob included when <paramref name="on"/>.</summary>
    public static Painting Toggle(bool on) => new(1, $"Toggle {on}", _ => UiArt.Toggle(on));

    /// <summary>A slider's track.</summary>
    public static Painting SliderTrack { get; } = new(1, "SliderTrack", _ => UiArt.SliderTrack());

    /// <summary>A slider's fill.</summary>
    public static Painting SliderFill { get; } = new(1, "SliderFill", _ => UiArt.SliderFill());

    /// <summary>A slider's handle.</summary>
    public static Painting SliderHandle { get; } = new(1, "SliderHandle", _ => UiArt.SliderHandle());

    /// <summary>The background of an input field.</summary>
    public static Painting InputBox { get; } = new(1, "InputBox", _ => UiArt.InputBox());

    /// <summary>A round frame around an avatar.</summary>
    public static Painting AvatarFrame { get; } = new(1, "AvatarFrame", _ => UiArt.AvatarFrame());

    /// <summary>The golden coin icon.</summary>
    public static Painting Coin { get; } = new(2, "Coin", fonts => UiArt.Coin(fonts));

    /// <summary>The padlock of a locked level.</summary>
    public static Painting Lock { get; } = new(1, "Lock", _ => BonusArt.Lock());

    /// <summary>The golden piggy.</summary>
    public static Painting Piggy { get; } = new(2, "Piggy", _ => BonusArt.Piggy());

    /// <summary>The scratch ticket.</summary>
    public static Painting ScratchTicket { get; } = new(2, "ScratchTicket", fonts => BonusArt.Ticket(fonts));

    /// <summary>The silver cover of a scratch card.</summary>
    public static Painting ScratchCover { get; } = new(8, "ScratchCover", fonts => BonusArt.ScratchCover(fonts));
}
