using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;

namespace AppCore.Table.Board;

/// <summary>The board: one card view per card dealt to the middle, in a row.</summary>
public sealed class BoardView : Node
{
    private const float Spacing = 92f;

    public readonly Node trans;
    public readonly Func<CardCommunity> cardTemplate;
    public readonly Dictionary<string, CardCommunity> cards = new();
    private TableContext? _context;

    public BoardView(ResourceLibrary resources) : base(nameof(BoardView))
    {
        trans = AddChild(new Node("Cards"));
        cardTemplate = () => new CardCommunity(resources);
    }

    public void Bind(TableContext context) => _context = context;

    public void ShowCards(IReadOnlyList<string> cardsCommunity)
    {
        foreach (var id in cardsCommunity)
        {
            if (cards.ContainsKey(id)) continue;
            var card = trans.AddChild(cardTemplate());
            card.Context = _context;
            card.Position = new Vector2((cards.Count - 2) * Spacing, 0);
            card.Scale = Vector2.Zero;
            var shown = id;
            card.Delay(_context!.Options.Pace(0.2)).ScaleTo(1f, _context.Options.Pace(0.3)).Then(() => card.SetData(shown, true));
            cards[id] = card;
        }
    }

    /// <summary>The board cards turned face up so far; the board's cards are turned in the order they were dealt.</summary>
    public int FaceUpCount => cards.Values.Count(c => c.FaceUp && !c.IsDestroyed);

    public void OnHighLight(IReadOnlyList<string> ids)
    {
        foreach (var id in ids)
            if (cards.TryGetValue(id, out var card)) card.SetHiglight(true);
    }

    public void ClearHiglight()
    {
        foreach (var card in cards.Values) card.SetHiglight(false);
    }

    public void Clear()
    {
        foreach (var card in cards.Values) card.Destroy();
        cards.Clear();
    }
}
