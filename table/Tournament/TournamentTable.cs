using AppCore.Bots;
using AppCore.Platform.Logging;
using AppCore.Engine;
using AppCore.Profile;
using AppCore.Profile.Tournaments;
using AppCore.Shell;
using AppCore.Table.History;
using AppCore.Table.Seat;

namespace AppCore.Table.Tournament;

/// <summary>
/// A sit-and-go at the table: the seats come from the stored tournament and are never refilled, the blinds follow
/// the schedule, and every chip is a tournament chip, so the player's profile chips stay out of the hand. The state
/// is saved with each hand the table keeps (as a level's table keeps the player's chips) and after every hand; the
/// knock-outs, the places and the prize are settled the moment a hand's result is known, the prize through the
/// ledger's one road, and only then shown.
/// </summary>
public sealed class TournamentTable
{
    private readonly TableContext _context;
    private readonly TournamentLedger _ledger;
    private readonly Dictionary<int, long> _stacksAtDeal = new();
    private bool _handOpen;
    private bool _resultShown;

    public TournamentTable(TableContext context, TournamentLedger ledger, TournamentState state, BlindSchedule schedule)
    {
        _context = context;
        _ledger = ledger;
        State = state;
        Schedule = schedule;
        Kind = state.Kind ?? throw new ArgumentException("No sit-and-go is called " + state.Id, nameof(state));
    }

    /// <summary>The tournament as it stands; the ledger stores it.</summary>
    public TournamentState State { get; }

    public BlindSchedule Schedule { get; }

    public SitAndGo Kind { get; }

    /// <summary>The sit-and-go's name, as the history writes it beside its hands.</summary>
    public string Name => Kind.Name;

    /// <summary>The player's result, once his tournament is over and paid.</summary>
    public TournamentResult? Result { get; private set; }

    /// <summary>
    /// Whether the bots play on once the player is out, to a winner: a headless run does, to check the whole
    /// tournament; the game shows the result and goes back to the lobby.
    /// </summary>
    public bool PlayOnWithoutPlayer { get; set; }

    /// <summary>Raised once the player's tournament is over, with its result, after the prize has been credited.</summary>
    public event Action<TournamentResult>? Finished;

    /// <summary>Raised when one seat is left with every chip.</summary>
    public event Action? Over;

    /// <summary>Raised after every hand's settlement, with the state as it was saved.</summary>
    public event Action<TournamentState>? HandCounted;

    /// <summary>True once one seat holds every chip.</summary>
    public bool IsOver => State.Seats.Count <= 1;

    /// <summary>
    /// Opens the tournament's table in place of a level's: a hand a kill left unfinished is settled first by the
    /// table's kill rule, then the art, the blinds of the level reached and the seats still in.
    /// </summary>
    public void Open()
    {
        var table = _context.Table;
        var game = _context.Game;
        SettleKeptHand();
        var art = _context.Profile.GameLevelSettings.gameSettings;
        if (Kind.LevelArt < art.Length)
        {
            table.floorImage.Sprite = art[Kind.LevelArt].floorSprite;
            table.tableImage.Sprite = art[Kind.LevelArt].tableSprite;
        }
        var level = Schedule.LevelAt(State.Hands);
        game.Init(PokerTable.TurnTime, level.SmallBlind, level.BigBlind);
        game.SetBlinds(level.SmallBlind, level.BigBlind, level.Ante);
        game.SetTimeBank(PokerTable.MainSeat, PokerTable.TimeBank);
        if (State.Button >= 0) game.PlaceButtonAfter(State.Button);
        table.HandPreparing += OnPreparing;
        table.HandPrepared += () => _handOpen = true;
        ShowLevel();
        SitDown();
        // The hand a kill left ended the player's tournament: it is paid, and told over the seats it left.
        if (TryFinish())
        {
            _resultShown = true;
            if (Result is { } result && !PlayOnWithoutPlayer) ShowResult(result);
            return;
        }
        if (IsOver) return;
        table.After(1, table.PrepareTheGame);
    }

    // The seats still in, each bot with the face it had before a restart; the player's seat stays empty once he is out.
    private void SitDown()
    {
        var table = _context.Table;
        var profile = _context.Profile;
        var players = new List<HandPlayer>();
        var hubs = new List<SeatView>();
        var faced = false;
        foreach (var seat in State.Seats.OrderBy(s => s.Id))
        {
            var mine = seat.Id == PokerTable.MainSeat;
            var avatar = mine ? profile.avatarPlayer : profile.TakeAvatar(seat.Avatar);
            if (!mine && seat.Avatar != profile.AvatarIndex(avatar))
            {
                seat.Avatar = profile.AvatarIndex(avatar);
                faced = true;
            }
            var player = new HandPlayer(seat.Id, seat.Name, avatar, false, seat.Stack, seat.Id);
            players.Add(player);
            if (mine)
            {
                table.mainHub.OnJoinTable(player);
                hubs.Add(table.mainHub);
            }
            else hubs.Add(table.CreateBotHub(player, seat.Style));
        }
        if (State.Seat(PokerTable.MainSeat) is null) table.mainHub.Active = false;
        _context.Game.SetPlayers(players);
        _context.Manager.OnHubJoinTable(hubs);
        if (faced) _ledger.Save(State);
    }

    /// <summary>
    /// The table keeps the hand the player is in (<paramref name="unfinishedHand"/>), or has settled one (none): the
    /// tournament is saved with it, and at a settlement with the stacks after it, the knock-outs and the hand counted.
    /// </summary>
    public void Keep(string? unfinishedHand)
    {
        if (unfinishedHand is not null)
        {
            State.Hand = unfinishedHand;
            _ledger.Save(State);
            return;
        }
        State.Hand = null;
        if (_handOpen && _context.Manager.ShowingPayout) CountHand();
        else _ledger.Save(State);
    }

    private void OnPreparing()
    {
        _stacksAtDeal.Clear();
        foreach (var player in _context.Game.Hand.Players) _stacksAtDeal[player.id] = player.money;
    }

    private void CountHand()
    {
        _handOpen = false;
        var game = _context.Game;
        foreach (var player in game.Hand.Players)
            if (State.Seat(player.id) is { } seat) seat.Stack = player.money;
        State.Hands++;
        State.Button = game.Hand.DealerPosition;
        State.TakeOutBroke(_stacksAtDeal);
        if (!TryFinish()) _ledger.Save(State);
        HandCounted?.Invoke(State);
    }

    /// <summary>Pays the player's place once he is out, or the winner's once he is the last one in.</summary>
    private bool TryFinish()
    {
        if (Result is not null) return true;
        var place = State.Out.FirstOrDefault(s => s.Id == PokerTable.MainSeat)?.Place ?? (State.Seats.Count == 1 && State.Seat(PokerTable.MainSeat) is not null ? 1 : (int?)null);
        if (place is null) return false;
        Result = _ledger.Finish(State, place.Value);
        if (Result is not null) Finished?.Invoke(Result);
        return Result is not null;
    }

    /// <summary>
    /// Between hands: the seats knocked out leave, the result is shown once the player's tournament is over, and
    /// otherwise the next hand is dealt at the level its number has reached.
    /// </summary>
    public void BetweenHands(Action nextHand)
    {
        var game = _context.Game;
        var manager = _context.Manager;
        foreach (var player in game.Hand.Players.ToList())
        {
            if (State.Seat(player.id) is not null) continue;
            game.RemovePlayer(player);
            if (player.id == PokerTable.MainSeat)
            {
                _context.Table.mainHub.Active = false;
                continue;
            }
            if (manager.playerHubs.TryGetValue(player.id, out var hub)) _context.Table.OnLeaveTable(hub);
        }
        if (IsOver) Over?.Invoke();
        if (Result is { } result && !_resultShown)
        {
            _resultShown = true;
            if (!PlayOnWithoutPlayer)
            {
                ShowResult(result);
                return;
            }
        }
        if (IsOver) return;
        var level = Schedule.LevelAt(State.Hands);
        game.SetBlinds(level.SmallBlind, level.BigBlind, level.Ante);
        ShowLevel();
        nextHand();
    }

    /// <summary>The result: the place, the prize and the hands played, then back to the lobby.</summary>
    public void ShowResult(TournamentResult result)
    {
        var text = "You finished " + Prizes.Ordinal(result.Place) + " of " + SitAndGo.Seats + ".\n" +
                   (result.Prize > 0 ? "Prize: " + MoneyText.ParseMoney(result.Prize) + " chips" : "No prize: the last three are paid.") + "\n" +
                   "Hands played: " + result.Hands;
        _context.Popups.ShowAlertPopup(result.Place == 1 ? "You Won " + Kind.Name + "!" : Kind.Name + " Over", text,
            () => _context.GameManager.LoadAsyncScene(AppCore.Constants.Scenes.Lobby)).SetOkLabel("Lobby");
    }

    /// <summary>The player leaves: he forfeits in the place he stands in, the worst of the seats still in.</summary>
    public void Forfeit()
    {
        if (Result is not null || State.Seat(PokerTable.MainSeat) is not { } me) return;
        var place = State.Seats.Count;
        State.Seats.Remove(me);
        me.Place = place;
        State.Out.Add(me);
        TryFinish();
    }

    /// <summary>The place the player would finish in if he left now.</summary>
    public int PlaceIfLeaving => State.Seats.Count;

    /// <summary>The level, its blinds and ante, and the hands to the next level, on the felt.</summary>
    public void ShowLevel()
    {
        var index = Schedule.LevelIndex(State.Hands);
        var level = Schedule.Levels[index];
        var next = Schedule.HandsToNextLevel(State.Hands);
        _context.Table.levelText.Text = Kind.Name + "  ·  Level " + (index + 1) + ": " + MoneyText.Blinds(level.SmallBlind, level.BigBlind) +
                                        (level.Ante > 0 ? ", ante " + MoneyText.ParseMoney(level.Ante) : "") + "  ·  " +
                                        (next is { } hands ? "next level in " + hands + (hands == 1 ? " hand" : " hands") : "last level");
    }

    /// <summary>
    /// Settles a hand the player was in when the game was killed or left, by the table's kill rule: he folds where it
    /// was kept unless he was all in, it is played to its end on its cards, written to the history once, and the
    /// tournament goes on from the stacks it leaves.
    /// </summary>
    public void SettleKeptHand()
    {
        if (State.Hand is not { } kept) return;
        var hand = UnfinishedHand.Parse(kept);
        State.Hand = null;
        if (hand is null)
        {
            _context.Log.Warning("The tournament's unfinished hand cannot be read; it is settled as if never dealt");
            _ledger.Save(State);
            return;
        }
        hand.Leave();
        var played = hand.PlayOut();
        if (played is null)
        {
            _context.Log.Error("The tournament's unfinished hand could not be played to its end; it is settled as if never dealt");
            _ledger.Save(State);
            return;
        }
        var record = played.Value.Record;
        if (_context.History is { } history)
        {
            if (hand.Hand is null)
            {
                hand.Hand = history.TakeHandNumber(_context.Store);
                State.Hand = hand.ToJson();
                _ledger.Save(State);
                State.Hand = null;
            }
            record.Hand = hand.Hand.Value;
            history.AddOnce(record);
        }
        var before = hand.Seats.ToDictionary(s => s.Id, s => s.Stack);
        foreach (var (id, stack) in record.Outcome.Stacks)
            if (State.Seat(int.Parse(id)) is { } seat) seat.Stack = stack;
        State.Hands++;
        State.Button = hand.Button;
        State.TakeOutBroke(before);
        _context.Log.Info("The tournament's unfinished hand was played to its end by the kill rule");
        if (!TryFinish()) _ledger.Save(State);
    }

    /// <summary>
    /// The stored tournament at a new table; a table with none (it was settled meanwhile, or cannot be read) is
    /// an error the log names, and the table plays as a level's.
    /// </summary>
    public static TournamentTable? Resume(TableContext context, TournamentLedger ledger)
    {
        if (ledger.Open() is { } state) return new TournamentTable(context, ledger, state, BlindSchedule.Default);
        context.Log.Error("A tournament table was opened with no tournament stored");
        return null;
    }

    /// <summary>The bot a tournament seat plays: its style's, short stacks played first by the push/fold chart.</summary>
    public static ISeatBot SeatBot(ISeatBot styled)
    {
        // Sharp reads the chart itself, ahead of its own bookkeeping.
        if (styled is StyledBot bot) bot.ShortStacks = ShortStackPlay.Shipped;
        return styled;
    }
}
