using AppCore.Desktop;
using AppCore.Desktop.Art;
using AppCore.Desktop.Sound;
using AppCore.Profile;

namespace AppCore.App.Window;

/// <summary>
/// What the game asks the window to make at start-up: every picture of <see cref="ArtCatalog"/> paired with the
/// window's painter for it, and every sound of <see cref="SoundNames"/> with its synthesiser. The catalogues belong to
/// the game and the painters to the window; this is the one place that knows both.
/// </summary>
public static class WindowContent
{
    /// <summary>Every catalogue picture with its painter, in catalogue order.</summary>
    public static IReadOnlyList<PictureOrder> Pictures()
    {
        var painters = Painters();
        return ArtCatalog.Entries()
            .Select(e => new PictureOrder(e.Path, e.Size, e.PixelsPerUnit, e.Border, painters[e.Path], ArtCatalog.DeckLookOf(e.Path)))
            .ToList();
    }

    /// <summary>Every effect, then the lobby's music and each level's.</summary>
    public static IReadOnlyList<SoundOrder> Sounds()
    {
        var sounds = SoundNames.Effects.Select(name => new SoundOrder(name, Syntheses.Effect(name))).ToList();
        sounds.Add(new SoundOrder(SoundNames.LobbyMusic, Syntheses.LobbyMusic));
        for (var i = 0; i < SoundNames.LevelCount; i++) sounds.Add(new SoundOrder(SoundNames.LevelMusic(i), Syntheses.LevelMusic(i)));
        return sounds;
    }

    private static Dictionary<string, Painting> Painters()
    {
        var painters = new Dictionary<string, Painting>();
        foreach (var card in AppCore.Constants.PokerGame.poolCards) painters[ArtCatalog.Card(card)] = Paintings.CardFace(card);
        foreach (var (four, large) in ArtCatalog.OtherCardLooks)
            foreach (var card in AppCore.Constants.PokerGame.poolCards) painters[ArtCatalog.Card(card, four, large)] = Paintings.CardFace(card, four, large);
        painters[ArtCatalog.CardBack] = Paintings.CardBack;
        for (var i = 0; i < ArtCatalog.AvatarCount; i++) painters[ArtCatalog.Avatar(i)] = Paintings.Avatar(i);
        for (var i = 0; i < ArtCatalog.ChipCount; i++) painters[ArtCatalog.Chip(i)] = Paintings.Chip(i);
        painters[ArtCatalog.ChipStack] = Paintings.ChipStack;
        for (var i = 0; i < ArtCatalog.LevelCount; i++)
        {
            painters[ArtCatalog.Table(i)] = Paintings.Table(i);
            painters[ArtCatalog.Floor(i)] = Paintings.Floor(i);
            painters[ArtCatalog.LevelTile(i)] = Paintings.LevelTile(i);
        }
        foreach (var badge in ArtCatalog.BadgeNames) painters[ArtCatalog.Badge(badge)] = Paintings.Badge(badge);
        foreach (var colour in ArtCatalog.ButtonColours) painters[ArtCatalog.Button(colour)] = Paintings.Button(colour);
        painters[ArtCatalog.Panel] = Paintings.Panel;
        painters[ArtCatalog.DarkPanel] = Paintings.DarkPanel;
        painters[ArtCatalog.Ring] = Paintings.Ring;
        painters[ArtCatalog.Glow] = Paintings.Glow;
        painters[ArtCatalog.DealerButton] = Paintings.DealerButton;
        painters[ArtCatalog.ToggleOff] = Paintings.Toggle(false);
        painters[ArtCatalog.ToggleOn] = Paintings.Toggle(true);
        painters[ArtCatalog.SliderTrack] = Paintings.SliderTrack;
        painters[ArtCatalog.SliderFill] = Paintings.SliderFill;
        painters[ArtCatalog.SliderHandle] = Paintings.SliderHandle;
        painters[ArtCatalog.InputBox] = Paintings.InputBox;
        painters[ArtCatalog.AvatarFrame] = Paintings.AvatarFrame;
        painters[ArtCatalog.Coin] = Paintings.Coin;
        painters[ArtCatalog.Lock] = Paintings.Lock;
        painters[ArtCatalog.Piggy] = Paintings.Piggy;
        painters[ArtCatalog.ScratchTicket] = Paintings.ScratchTicket;
        painters[ArtCatalog.ScratchCover] = Paintings.ScratchCover;
        return painters;
    }
}
