using AppCore.Engine;
using AppCore.Table.History;

namespace AppCore.Table;

/// <summary>
/// Keeps the player's chips on the disk as they go into the hand: at the deal and at each of his actions his profile
/// is given his stack behind, in one save with the <see cref="UnfinishedHand"/> that settles the rest, so that a kill
/// costs what a fold at that moment costs. Once he is all in, the rest of the board is drawn in advance and the hand
/// is saved at every action, anyone's, for a settlement that plays it to its end as the table would.
/// </summary>
public sealed class HandInPlay : IDisposable
{
    private readonly TableContext _context;
    private readonly CommittedDraw _deck;
    private UnfinishedHand? _hand;

    public HandInPlay(TableContext context, CommittedDraw deck)
    {
        _context = context;
        _deck = deck;
        context.Table.HandPreparing += OnPreparing;
        context.Table.HandPrepared += OnDealt;
        context.Game.ActionTaken += OnAction;
    }

    /// <summary>The hand being kept; none between hands and once the player folded.</summary>
    public UnfinishedHand? Hand => _hand;

    public void Dispose()
    {
        _context.Table.HandPreparing -= OnPreparing;
        _context.Table.HandPrepared -= OnDealt;
        _context.Game.ActionTaken -= OnAction;
    }

    /// <summary>The hand has been settled at the table: nothing is kept for it any more.</summary>
    public void Forget()
    {
        _hand = null;
        _deck.Forget();
    }

    private void OnPreparing()
    {
        Forget();
        var hand = _context.Game.Hand;
        _hand = new UnfinishedHand
        {
            Rules = hand.Rules,
            SmallBlind = hand.SmallBlind,
            BigBlind = hand.BigBlind,
            Seats = hand.Players.Select(p => new HandSeat { Id = p.id, Name = p.nickname, Stack = p.money }).ToList(),
        };
    }

    private void OnDealt()
    {
        var me = _context.Game.GetMainPlayer();
        if (_hand is not { } kept || me is null || _context.Manager.HasLeft)
        {
            _hand = null;
            return;
        }
        var hand = _context.Game.Hand;
        kept.Button = hand.DealerPosition;
        kept.Player = me.id;
        kept.Deck = hand.Players.SelectMany(p => p.hand).ToList();
        kept.Seed = UnfinishedHand.SeedOf(kept.Deck);
        foreach (var (id, seat) in _context.Manager.playerHubs)
            if (seat.StyleName is { } style) kept.Styles[id.ToString()] = style;
        if (me.money == 0) GoAllIn(kept);
        Save(kept, me);
    }

    private void OnAction(HandPlayer player, BetType action)
    {
        if (_hand is not { } kept || _context.Manager.HasLeft) return;
        var me = _context.Game.GetMainPlayer();
        if (me is null) return;
        kept.Actions.Add(new HandAction { Id = player.id, Bet = action == BetType.FOLD ? -1 : action == BetType.CHECK ? 0 : _context.Game.Hand.LastAdded });
        var mine = ReferenceEquals(player, me);
        if (mine && me.IsFolded)
        {
            // Nothing of his is at stake any more: his chips behind are all he has.
            _hand = null;
            _context.Manager.KeepChips(null);
            return;
        }
        if (mine && me.money == 0 && !kept.AllIn) GoAllIn(kept);
        if (mine || kept.AllIn) Save(kept, me);
    }

    private void GoAllIn(UnfinishedHand kept)
    {
        kept.AllIn = true;
        var hand = _context.Game.Hand;
        var dealt = hand.Players.SelectMany(p => p.hand).Concat(hand.Board).ToList();
        kept.Deck.AddRange(hand.Board.Where(c => !kept.Deck.Contains(c)));
        kept.Deck.AddRange(_deck.Commit(dealt, 5 - hand.Board.Count));
    }

    private void Save(UnfinishedHand kept, HandPlayer me)
    {
        kept.Stack = me.money;
        // Chips bought during the hand joined his stack; the hand plays again as if he had brought them.
        var seat = kept.Seats.FirstOrDefault(s => s.Id == me.id);
        if (seat != null) seat.Stack = me.money + me.chipBetInMatch;
        _context.Manager.KeepChips(kept.ToJson());
    }
}
