using AppCore.Engine;
using AppCore.Table.History;

namespace AppCore.Table;

/// <summary>
/// Keeps the player's chips on the disk as they go into the hand: at the deal and at each of his actions his profile
/// is given his stack behind, in one save with the <see cref="UnfinishedHand"/> that settles the rest, so that a kill
/// costs what a fold at that moment costs. Once he is all in, the rest of the board is drawn in advance and the hand
/// is saved at every action, anyone's, for a settlement that plays it to its end as the table would. The hand stays
/// kept after his fold, until the table settles it, so that leaving the table or a kill still writes it down.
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

    /// <summary>The hand being kept; none between hands.</summary>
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
            Ante = hand.Ante > 0 ? hand.Ante : null,
            Tournament = _context.Tournament?.Name,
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
        if (mine && me.money == 0 && !kept.AllIn && !me.IsFolded) GoAllIn(kept);
        if (mine || kept.AllIn) Save(kept, me);
    }

    /// <summary>
    /// Cards were turned on the board: the kept hand takes them at once, so that whatever settles it after a kill deals
    /// the board the player saw. Once he is all in the whole board is kept already.
    /// </summary>
    public void OnBoardShown()
    {
        var me = _context.Game.GetMainPlayer();
        if (_hand is not { AllIn: false } kept || me is null || _context.Manager.HasLeft) return;
        Save(kept, me);
    }

    /// <summary>
    /// The player leaves the table in the middle of the hand: it is saved as he leaves it, with his fold taken at once
    /// unless he is all in or has folded already, and the rest of the board drawn, for the settlement that plays it on
    /// without him. Nothing is kept for it here any more.
    /// </summary>
    public void Leave()
    {
        var me = _context.Game.GetMainPlayer();
        if (_hand is not { } kept || me is null) return;
        if (!kept.AllIn)
        {
            kept.Leave();
            DrawTheBoard(kept);
        }
        Save(kept, me);
        Forget();
    }

    private void GoAllIn(UnfinishedHand kept)
    {
        kept.AllIn = true;
        DrawTheBoard(kept);
    }

    private void DrawTheBoard(UnfinishedHand kept)
    {
        var hand = _context.Game.Hand;
        var dealt = hand.Players.SelectMany(p => p.hand).Concat(hand.Board).ToList();
        kept.Deck.AddRange(hand.Board.Where(c => !kept.Deck.Contains(c)));
        kept.Deck.AddRange(_deck.Commit(dealt, 5 - hand.Board.Count));
    }

    private void Save(UnfinishedHand kept, HandPlayer me)
    {
        // The board turned so far is part of the hand he is settled by, whenever it is.
        kept.Deck.AddRange(_context.Game.Hand.Board.Where(c => !kept.Deck.Contains(c)));
        kept.Stack = me.money;
        // Chips bought during the hand joined his stack; the hand plays again as if he had brought them.
        var seat = kept.Seats.FirstOrDefault(s => s.Id == me.id);
        if (seat != null) seat.Stack = me.money + me.chipBetInMatch;
        _context.Manager.KeepChips(kept.ToJson());
    }
}
