using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Shell;

namespace AppCore.Table.Board;

/// <summary>A seat's two cards and, at the showdown, the name of its hand.</summary>
public sealed class SeatHand : Node
{
    public readonly List<Card> cards = new();
    public readonly Label txtCardType;
    public readonly Canvas canvas;

    public SeatHand(ResourceLibrary resources, Vector2[] cardPlaces, float[] cardTurns, float cardScale) : base(nameof(SeatHand))
    {
        canvas = AddChild(new Canvas(3, "Canvas"));
        for (var i = 0; i < cardPlaces.Length; i++)
        {
            var card = canvas.AddChild(new Card(resources, "Card" + i) { Position = cardPlaces[i], Rotation = cardTurns[i] });
            card.targetScale = cardScale;
            card.Scale = new Vector2(cardScale);
            cards.Add(card);
        }
        var panel = canvas.AddChild(new Image(resources.GetSprite(AppCore.Profile.ArtCatalog.DarkPanel), "HandName")
        {
            Position = new Vector2(cardPlaces.Average(p => p.X), cardPlaces.Min(p => p.Y) - 40),
            Size = new Vector2(150, 30),
            Type = ImageType.Sliced,
            RaycastTarget = false,
            Active = false,
        });
        txtCardType = panel.AddChild(Ui.Label("", 17, new Vector2(146, 26), Ui.Gold, bold: true, name: "Text"));
        _namePlace = panel.Position;
    }

    private readonly Vector2 _namePlace;

    /// <summary>The strip the hand's name is shown on.</summary>
    public Image NameStrip => (Image)txtCardType.Parent!;

    /// <summary>
    /// Shows <paramref name="name"/> over the cards, none hiding the strip. The strip widens to a long name ("Three of
    /// a Kind, Nines" ran past it) and moves in from the screen's edge, where the right-hand seat's name ran off.
    /// </summary>
    public void ShowName(string name)
    {
        var strip = NameStrip;
        strip.Active = name.Length > 0;
        txtCardType.Text = name;
        strip.Position = _namePlace;
        if (name.Length == 0) return;
        txtCardType.FitToText();
        var width = MathF.Max(NameStripWidth, txtCardType.Size.X + 16);
        txtCardType.Size = new Vector2(width - 4, 26);
        strip.Size = new Vector2(width, strip.Size.Y);
        var (x, y, w, h) = strip.LocalRect;
        var left = strip.LocalToWorld(new Vector2(x, y)).X;
        var right = strip.LocalToWorld(new Vector2(x + w, y)).X;
        var edge = AppCore.Platform.Design.Size.X / 2 - ScreenMargin;
        var shift = right > edge ? edge - right : left < -edge ? -edge - left : 0;
        if (shift != 0) strip.Position += new Vector2(shift / strip.WorldScale.X, 0);
    }

    private const float NameStripWidth = 150;
    private const float ScreenMargin = 4;

    public void Bind(TableContext context)
    {
        foreach (var card in cards) card.Context = context;
    }

    public void OpenResult(HandPlayer player)
    {
        for (var i = 0; i < player.hand.Count && i < cards.Count; i++)
        {
            cards[i].Active = true;
            cards[i].SetData(player.hand[i], false);
        }
        // Named as the odds meter names it, from every card the player could use.
        ShowName(player.resultCombination >= 0 && player.allCards.Count > 0 ? MaskRank.Hand.Describe(player.allCards) : PokerHands.CardToString(player.resultCombination));
    }

    public void OnWin(IReadOnlyList<string> sevenCards)
    {
        foreach (var card in cards) card.SetHiglight(sevenCards.Contains(card.cardID));
        canvas.Layer = 7;
    }

    public void OnClearWin()
    {
        canvas.Layer = 3;
        foreach (var card in cards) card.SetHiglight(false);
    }

    public void Clear()
    {
        foreach (var card in cards)
        {
            card.Clear();
            card.Active = false;
        }
        txtCardType.Parent!.Active = false;
        canvas.Layer = 3;
    }
}
