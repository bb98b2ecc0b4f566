using System.Collections;
using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Timing;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Shell;
using AppCore.Table.Board;
using AppCore.Table.Seat;

namespace AppCore.Table.Replayer;

/// <summary>
/// The felt a recorded hand is shown on: the level's floor and table, the hand's seats, the board and the pots, made
/// of the table's own views so that they look and sound as they do in play. It shows a frame as it stands, or the way
/// from one frame to the next with the chips, cards and sounds of the table; nobody sits behind its seats, so nothing
/// acts but the record.
/// </summary>
public sealed class ReplayTable : Node
{
    // The pace at 1x, in the order the player sees it; every wait is divided by the speed.
    public const double DealSeconds = 1.2;
    public const double ActionSeconds = 0.9;
    private const double BetsToPot = 0.4;
    private const double StreetSeconds = 0.8;
    private const double RevealSeconds = 1.2;
    private const double PerWinner = 2;
    private const double DealGap = 0.07;
    private const float PotSpacing = 200f;

    private readonly TableContext _context;
    private readonly ResourceLibrary _resources;
    private readonly Dictionary<int, SeatView> _seats = new();
    private readonly Dictionary<int, AvatarSettings?> _avatars = new();
    private readonly BoardView _board;
    private readonly Node _potRow;
    private readonly List<PotView> _potViews = new();
    private readonly Node _coins;
    private readonly Node _flying;
    private readonly bool _wholeChips;

    /// <summary>
    /// Builds the felt of the hand with <paramref name="seats"/> (id and name) at <paramref name="level"/>'s table; the
    /// bots' faces are drawn with <paramref name="faceSeed"/>, the hand's own number, so a hand always shows the same.
    /// A sit-and-go's hand has its chips written in full, <paramref name="wholeChips"/>, as its table writes them.
    /// </summary>
    public ReplayTable(TableContext context, IReadOnlyList<SeatFrame> seats, GameSettings? level, int playerId, int faceSeed = 0, bool wholeChips = false) : base(nameof(ReplayTable))
    {
        _context = context;
        _wholeChips = wholeChips;
        _resources = context.Stage.Resources;
        PlayerId = playerId;
        var resources = _resources;
        var canvas = AddChild(new Canvas(0, "ReplayCanvas"));
        canvas.AddChild(new Image(level?.floorSprite ?? resources.GetSprite(ArtCatalog.Floor(0)), "Floor") { Size = Ui.Screen, RaycastTarget = false });
        canvas.AddChild(new Image(level?.tableSprite ?? resources.GetSprite(ArtCatalog.Table(0)), "Table") { Position = new Vector2(0, 10), RaycastTarget = false });
        _board = canvas.AddChild(new BoardView(resources) { Position = new Vector2(0, 30) });
        _board.Bind(context);
        _potRow = canvas.AddChild(new Node("Pots") { Position = new Vector2(0, 140) });
        var table = new PokerTable();
        table.Bind(context);
        context.Table = table;
        for (var id = 0; id < SeatPlaces.All.Count; id++)
        {
            var anchor = canvas.AddChild(new Node("Seat" + id) { Position = SeatPlaces.All[id].Position });
            var marker = canvas.AddChild(new Image(resources.GetSprite(ArtCatalog.AvatarFrame), "EmptySeat" + id)
            {
                Position = SeatPlaces.All[id].Position,
                Color = new Color(0.5f, 0.55f, 0.6f, 0.45f),
                RaycastTarget = false,
                Active = seats.All(s => s.Id != id),
            });
            table.playerSlots.Add(new PokerTable.PlayerSlot(marker, anchor));
        }
        _flying = table.cardIssuingTransform = canvas.AddChild(new Node("CardIssuing") { Position = new Vector2(0, 190), Layer = 4 });
        // The player's own seat is the table's, with its large cards; the others are the bots' seats, without a bot.
        var profile = context.Profile;
        var faces = Faces(seats.Select(s => s.Id).ToList(), playerId, profile.Avatars, profile.avatarPlayer, faceSeed);
        foreach (var seat in seats)
        {
            SeatView view = seat.Id == playerId ? canvas.AddChild(new PlayerSeatView(resources)) : canvas.AddChild(new SeatView(resources));
            view.Name = "ReplaySeat" + seat.Id;
            view.Bind(context);
            view.info.WholeChips = view.bet.WholeChips = wholeChips;
            view.userId = seat.Id;
            view.Position = SeatPlaces.All[seat.Id].Position + (seat.Id == PokerTable.MainSeat ? new Vector2(0, 10) : Vector2.Zero);
            view.status.HangBadges(SeatPlaces.All[seat.Id].BadgeSide);
            view.bet.SetBetPosition(SeatPlaces.All[seat.Id].BetSpot);
            view.timer.Clear();
            _avatars[seat.Id] = faces[seat.Id];
            _seats[seat.Id] = view;
        }
        _coins = table.coinLayer = AddChild(new Canvas(12, "Coins"));
        table.LoadCards();
    }

    /// <summary>
    /// The face of every seat in <paramref name="seatIds"/>: the player's own at <paramref name="playerId"/>, and for the
    /// others, whose faces the history does not keep, different ones from the rest of <paramref name="avatars"/> in an
    /// order <paramref name="seed"/> shuffles, as the table deals its bots faces out of a pool without putting one back.
    /// More seats than faces start the pool again rather than leave a seat blank.
    /// </summary>
    public static IReadOnlyDictionary<int, AvatarSettings?> Faces(IReadOnlyList<int> seatIds, int playerId, IReadOnlyList<AvatarSettings> avatars, AvatarSettings? player, int seed)
    {
        var pool = avatars.Where(a => !ReferenceEquals(a, player)).ToArray();
        // The seeded generator gives the same order on every run and machine: a hand never changes its faces.
        new Random(seed).Shuffle(pool);
        var faces = new Dictionary<int, AvatarSettings?>();
        var next = 0;
        foreach (var id in seatIds.Order())
            faces[id] = id == playerId ? player : pool.Length == 0 ? null : pool[next++ % pool.Length];
        return faces;
    }

    /// <summary>The seat whose eyes the "only what I saw" view takes.</summary>
    public int PlayerId { get; }

    /// <summary>The seat views by seat id.</summary>
    public IReadOnlyDictionary<int, SeatView> Seats => _seats;

    public BoardView Board => _board;

    /// <summary>The pots shown, main pot first.</summary>
    public IReadOnlyList<PotView> PotViews => _potViews;

    /// <summary>Shows <paramref name="frame"/> as it stands, with no motion, every card face up or only those the player saw.</summary>
    public void Show(HandFrame frame, bool faceUp)
    {
        foreach (var child in _coins.Children.ToList()) child.Destroy();
        foreach (var child in _flying.Children.ToList()) child.Destroy();
        var payout = frame.Over ? Winners(frame) : [];
        foreach (var seat in frame.Seats)
        {
            var view = _seats[seat.Id];
            view.StopSequences();
            // The banners' own timers go too, or a banner shown for a moment in the motion before clears this frame's.
            view.effect.StopSequences();
            view.effect.OnClear();
            foreach (var burst in view.effect.Children.OfType<WinnerBurst>().ToList()) burst.Destroy();
            view.info.txtAddMoney.Parent!.Active = false;
            view.info.ParseData(seat.Name, seat.Stack, _avatars[seat.Id]);
            view.info.AvatarMaterialSetActive(seat.Folded, false);
            view.info.Clear();
            view.result.OnClearWin();
            SetBet(view.bet, seat.RoundBet);
            view.status.Clear();
            view.status.dealer.Active = seat.Id == frame.Button;
            if (!frame.Over)
            {
                var badge = seat.RoundAction != BetType.NONE ? seat.RoundAction.ToString() : frame.Street == 0 ? seat.Role.ToString() : null;
                if (badge != null) view.status.OnStatus(badge);
            }
            ShowCards(view, seat, frame, faceUp);
            if (payout.Contains(seat.Id))
            {
                view.info.OnWin();
                HoldWinner(view);
                if (frame.Shown.TryGetValue(seat.Id, out var shown)) view.result.OnWin(shown.Best);
            }
        }
        _board.Clear();
        foreach (var id in frame.Board) AddBoardCard(id, animated: false);
        // At the end the board lights the last winner's five, as the result sequence leaves it.
        if (frame.Over && frame.Result.SelectMany(p => p.Paid).LastOrDefault(w => frame.Shown.ContainsKey(w.Id)) is { Id: var last } && frame.Shown.ContainsKey(last))
        {
            _board.ClearHiglight();
            _board.OnHighLight(frame.Shown[last].Best);
        }
        ShowPots(frame.Pots);
        if (frame.Over) ShowPotWinners(frame);
    }

    /// <summary>
    /// The way from <paramref name="from"/> (shown as it stands) to <paramref name="to"/>: the deal, the action with its
    /// chips and sound, the bets going in and the street coming, and at the end the hands and the winners. It ends
    /// looking as <see cref="Show"/> shows <paramref name="to"/>.
    /// </summary>
    public IEnumerator Play(HandFrame from, HandFrame to, bool faceUp, double speed)
    {
        if (to.Step is { } step)
        {
            var seat = _seats[step.PlayerId];
            var after = to.Over ? from.Seat(step.PlayerId).Stack - step.Added : to.Seat(step.PlayerId).Stack;
            seat.info.PunchScale(new Vector2(0.07f), 0.4, 2, 5);
            seat.result.PunchScale(new Vector2(0.07f), 0.4, 2, 5);
            if (step.Added > 0) seat.bet.ParseMoney(step.Added);
            seat.info.ParseMoney(Math.Max(0, after));
            seat.status.OnStatus(step.Type.ToString());
            seat.effect.OnStatus(step.Type);
            if (step.Type == BetType.FOLD) Fold(seat, from.Seat(step.PlayerId), faceUp);
            _context.Play(step.Type.ToString());
            yield return Wait.ForSeconds(ActionSeconds / speed);
        }
        var roundClosed = to.Over || to.Street != from.Street || to.Board.Count != from.Board.Count;
        if (!roundClosed) yield break;

        foreach (var view in _seats.Values)
        {
            if (!view.bet.isActive) continue;
            var bet = view.bet;
            bet.Close(0, _ => bet.Clear());
        }
        // The actions' badges go with the round; the button stays where it is for the hand.
        foreach (var view in _seats.Values) view.status.imgStatus.Active = false;
        yield return Wait.ForSeconds(BetsToPot / speed);
        ShowPots(to.Pots);
        var before = to.Over ? to.StacksBeforePayout : to.Seats.ToDictionary(s => s.Id, s => s.Stack);
        foreach (var (id, stack) in before)
            if (_seats[id].info.money != stack) _seats[id].info.ParseMoney(stack);

        // The board comes street by street, a board run out with nobody left to bet included.
        var shown = from.Board.Count;
        while (shown < to.Board.Count)
        {
            var count = shown == 0 ? 3 : 1;
            for (var i = 0; i < count && shown < to.Board.Count; i++) AddBoardCard(to.Board[shown++], animated: true);
            yield return Wait.ForSeconds(StreetSeconds / speed);
        }
        if (!to.Over) yield break;

        foreach (var hand in to.Shown.Values)
        {
            var view = _seats[hand.Id];
            ShowCards(view, to.Seat(hand.Id), to, faceUp);
            if (!faceUp && hand.Id != PlayerId) _context.Play(Card.FlipSound);
        }
        if (to.Shown.Count > 0) yield return Wait.ForSeconds(RevealSeconds / speed);

        var credited = new Dictionary<int, long>(before);
        for (var p = 0; p < to.Result.Count; p++)
        {
            var pot = to.Result[p];
            var potView = p < _potViews.Count ? _potViews[p] : null;
            potView?.SetHiglight(true);
            foreach (var (id, amount) in pot.Paid)
            {
                var view = _seats[id];
                _board.ClearHiglight();
                if (to.Shown.TryGetValue(id, out var hand))
                {
                    _board.OnHighLight(hand.Best);
                    view.result.OnWin(hand.Best);
                }
                credited[id] += amount;
                view.info.ParseMoney(credited[id]);
                if (to.Shown.Count > 0) view.info.OnEffectAddMoney(amount);
                view.effect.OnWinner(true);
                view.info.OnWin();
                FlyCoins(potView, view);
                yield return Wait.ForSeconds(PerWinner / speed);
            }
            potView?.SetHiglight(false);
        }
        ShowPotWinners(to);
        // The end is a frame the player stays on: its winners keep the banner the burst brought.
        foreach (var id in Winners(to)) HoldWinner(_seats[id]);
    }

    /// <summary>The deal from an empty felt: the shuffle, two cards to every seat, the blinds.</summary>
    public IEnumerator Deal(HandFrame frame, bool faceUp, double speed)
    {
        Show(frame, faceUp);
        foreach (var view in _seats.Values)
            foreach (var card in view.result.cards)
                card.Active = false;
        _context.Play(AppCore.Constants.Sounds.Shuffle);
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var seat in frame.Seats)
            {
                var view = _seats[seat.Id];
                DealOne(view, pass, seat, frame, faceUp);
                yield return Wait.ForSeconds(DealGap / speed);
            }
        }
        yield return Wait.ForSeconds(DealSeconds / speed);
        Show(frame, faceUp);
    }

    private void DealOne(SeatView view, int index, SeatFrame seat, HandFrame frame, bool faceUp)
    {
        if (index >= view.result.cards.Count) return;
        var target = view.result.cards[index];
        var flying = _flying.AddChild(view.emptyCardUITemplate());
        flying.Scale = new Vector2(0.6f * 1.2f / 1.75f);
        flying.MoveTo(target, 0.3).Then(() =>
        {
            flying.Destroy();
            if (view.IsDestroyed) return;
            target.Active = true;
            if (Visible(seat, frame, faceUp)) FaceUp(target, seat.Cards[index]);
        });
        flying.ScaleTo(target.targetScale, 0.3);
        flying.RotateTo(180 + target.WorldRotation, 0.3);
    }

    /// <summary>Whether the player may see <paramref name="seat"/>'s cards in <paramref name="frame"/>: his own, the ones turned up at the showdown, or every one.</summary>
    public bool Visible(SeatFrame seat, HandFrame frame, bool faceUp) =>
        seat.Id == PlayerId || frame.Shown.ContainsKey(seat.Id) || faceUp;

    private void ShowCards(SeatView view, SeatFrame seat, HandFrame frame, bool faceUp)
    {
        var visible = Visible(seat, frame, faceUp);
        // A folded hand stays on the felt, dimmed, only where the player could see it; otherwise it went with the fold.
        var onFelt = !seat.Folded || visible;
        var named = frame.Shown.TryGetValue(seat.Id, out var shown);
        view.result.Active = true;
        for (var i = 0; i < view.result.cards.Count; i++)
        {
            var card = view.result.cards[i];
            card.Clear();
            card.Active = onFelt && i < seat.Cards.Count;
            if (!card.Active) continue;
            if (visible) FaceUp(card, seat.Cards[i]);
            card.SetHiglight(!seat.Folded);
        }
        view.result.ShowName(named ? shown!.Name : "");
    }

    private static void FaceUp(Card card, string id)
    {
        card.cardID = id;
        card.OnFlipOpen();
    }

    private void Fold(SeatView view, SeatFrame seat, bool faceUp)
    {
        view.info.AvatarMaterialSetActive(true, true);
        if (seat.Id == PlayerId || faceUp)
        {
            foreach (var card in view.result.cards) card.SetHiglight(false);
            return;
        }
        view.OnFold();
    }

    private void SetBet(SeatBet bet, long amount)
    {
        bet.Clear();
        if (amount <= 0) return;
        bet.panel.Active = true;
        bet.isActive = true;
        bet.money = amount;
        bet.txtMoney.Text = MoneyText.Chips(amount, _wholeChips);
    }

    private void AddBoardCard(string id, bool animated)
    {
        if (animated)
        {
            _board.ShowCards(_board.cards.Keys.Append(id).ToList());
            return;
        }
        var card = _board.trans.AddChild(_board.cardTemplate());
        card.Context = _context;
        card.Position = new Vector2((_board.cards.Count - 2) * 92f, 0);
        FaceUp(card, id);
        _board.cards[id] = card;
    }

    private void ShowPots(IReadOnlyList<long> pots)
    {
        foreach (var view in _potViews) view.Destroy();
        _potViews.Clear();
        for (var i = 0; i < pots.Count; i++)
        {
            var view = _potRow.AddChild(new PotView(_resources));
            view.Position = new Vector2((i - (pots.Count - 1) / 2f) * PotSpacing, 0);
            view.WholeChips = _wholeChips;
            view.txtMoney.Text = MoneyText.Chips(pots[i], _wholeChips);
            _potViews.Add(view);
        }
    }

    private void ShowPotWinners(HandFrame frame)
    {
        for (var p = 0; p < frame.Result.Count && p < _potViews.Count; p++)
            _potViews[p].ShowResult(frame.Result[p].Paid.Select(w => _seats[w.Id].info.imgAvartar.Sprite).ToList(), _context.Log);
    }

    private static void HoldWinner(SeatView view)
    {
        view.effect.StopSequences();
        view.effect.panelWinner.KillTweens();
        view.effect.panelWinner.Scale = Vector2.One;
        view.effect.panelWinner.Active = true;
    }

    private static HashSet<int> Winners(HandFrame frame) => frame.Result.SelectMany(p => p.Paid.Select(w => w.Id)).ToHashSet();

    private void FlyCoins(PotView? from, SeatView to)
    {
        if (from == null) return;
        var burst = _coins.AddChild(new CoinFly(_resources, _context.Random));
        burst.startPos = from.WorldPosition;
        burst.endPos = to.info.imgAvartar.WorldPosition;
        burst.RunAnim(0.6f);
        burst.After(2, burst.Destroy);
    }
}
