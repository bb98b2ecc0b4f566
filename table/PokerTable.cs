using AppCore.Platform.Logging;
using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Table.Seat;

namespace AppCore.Table;

/// <summary>
/// Seats the players of a table and starts every hand: four bots at random free seats beside the human player at
/// the first hand, a refill to five players before every later one, and the seat views' join and leave animations.
/// </summary>
public sealed class PokerTable : Node
{
    public const int TurnTime = 14;

    /// <summary>Seconds of time bank the player has for a sitting at a level, once a turn's own time is gone.</summary>
    public const int TimeBank = 30;
    public const int MainSeat = 6;
    public const string BotHubPath = "Prefabs/SeatView";
    private const double SeatAnimation = 0.25;
    private const double HandStartDelay = 1;

    public sealed class PlayerSlot(Node emptySlot, Node rootPosition)
    {
        public Node emptySlot = emptySlot;
        public Node rootPosition = rootPosition;
    }

    public PlayerSeatView mainHub = null!;
    public List<int> emptyPlacesIndex = [0, 1, 2, 3, 4, 5];
    public Node botsRoot = null!;
    public Image tableImage = null!;
    public Image floorImage = null!;
    /// <summary>The level's blinds and minimum buy-in, written on the felt.</summary>
    public Label levelText = null!;
    public List<PlayerSlot> playerSlots = new();
    public Node cardIssuingTransform = null!;
    public Node coinLayer = null!;
    public Dictionary<string, Sprite?> spriteCards = new();

    private TableContext _context = null!;

    public PokerTable() : base(nameof(PokerTable)) { }

    /// <summary>Raised when a bot sits down, with the chips it brings.</summary>
    public event Action<HandPlayer>? BotJoined;

    /// <summary>Raised just before a hand is dealt.</summary>
    public event Action? HandPreparing;

    /// <summary>Raised right after a hand has been dealt, before the deal is shown.</summary>
    public event Action? HandPrepared;

    public void Bind(TableContext context) => _context = context;

    /// <summary>Opens the table: card pictures, the level's art, the engine's settings, and the first seating.</summary>
    public void Open()
    {
        LoadCards();
        if (_context.Tournament is { } tournament)
        {
            tournament.Open();
            return;
        }
        var level = _context.Profile.CurrentLevelGameSettings;
        if (level != null)
        {
            floorImage.Sprite = level.floorSprite;
            tableImage.Sprite = level.tableSprite;
            levelText.Text = AppCore.Shell.MoneyText.Blinds(level.smallBlind, level.bigBlind) + "  ·  Min. Buy-In " + AppCore.Shell.MoneyText.ParseMoney(level.minBuyIn);
        }
        _context.Game.Init(TurnTime, level?.smallBlind ?? 0, level?.bigBlind ?? 0);
        _context.Game.SetTimeBank(MainSeat, TimeBank);
        NewGame();
    }

    /// <summary>The face of card <paramref name="id"/> in the deck the player chose now, so a change reaches the next card turned.</summary>
    public Sprite? GetCardById(string id) =>
        spriteCards.ContainsKey(id) ? _context.Stage.Resources.GetSprite(_context.Options.CardPicture(id)) : null;

    internal void LoadCards()
    {
        spriteCards = new Dictionary<string, Sprite?>();
        foreach (var id in AppCore.Constants.PokerGame.poolCards)
        {
            var sprite = _context.Stage.Resources.GetSprite(ArtCatalog.Card(id));
            if (sprite == null) _context.Log.Debug("cantFindSprite " + id);
            spriteCards[id] = sprite;
        }
    }

    public void NewGame()
    {
        var profile = _context.Profile;
        var players = new List<HandPlayer>();
        var hubs = new List<SeatView>();
        var identities = _context.ProfileStore.GetAIList(4);
        var seats = GenerateRandom(4, 0, 6);
        for (var i = 0; i < identities.Count; i++)
        {
            var bot = new HandPlayer(seats[i], UniqueName(identities[i].name, players), profile.GetRandomAvatar(), false, identities[i].money, seats[i]);
            players.Add(bot);
            hubs.Add(CreateBotHub(bot, identities[i].style));
        }
        var human = new HandPlayer(MainSeat, profile.nickname, profile.avatarPlayer, false, profile.money, MainSeat);
        mainHub.OnJoinTable(human);
        players.Add(human);
        hubs.Add(mainHub);
        players.Sort((a, b) => a.id.CompareTo(b.id));
        hubs.Sort((a, b) => a.userId.CompareTo(b.userId));
        _context.Game.SetPlayers(players);
        _context.Manager.OnHubJoinTable(hubs);
        After(_context.Options.Pace(HandStartDelay), PrepareTheGame);
    }

    public void PrepareTheGame()
    {
        // Before the hand is written down anywhere, so no record of it holds a seat that is dealt nothing.
        _context.Manager.SitOutIfAsked();
        HandPreparing?.Invoke();
        _context.Game.PrepareNewGame();
        HandPrepared?.Invoke();
        _context.Manager.StartGame();
    }

    public void NewRound()
    {
        var n = _context.Game.Hand.Players.Count;
        if (n <= 4)
        {
            foreach (var identity in _context.ProfileStore.GetAIList(5 - n))
            {
                var bot = new HandPlayer(-1, UniqueName(identity.name, _context.Game.Hand.Players), _context.Profile.GetRandomAvatar(), false, identity.money, -1);
                OnJoinTable(bot, identity.style);
            }
        }
        After(_context.Options.Pace(HandStartDelay), PrepareTheGame);
    }

    public void OnJoinTable(HandPlayer player, string? style = null)
    {
        if (emptyPlacesIndex.Count == 0) return;
        var seat = emptyPlacesIndex[_context.Random.Range(0, emptyPlacesIndex.Count)];
        _context.Game.AddPlayer(player, seat);
        var hub = CreateBotHub(player, style);
        _context.Manager.OnHubJoinTable(hub);
    }

    /// <summary>Seats a bot's view; <paramref name="style"/> names how its bot plays (the classic bot when none).</summary>
    public SeatView CreateBotHub(HandPlayer player, string? style = null)
    {
        emptyPlacesIndex.Remove(player.id);
        var hub = _context.Stage.Resources.Instantiate<SeatView>(BotHubPath, botsRoot) ?? botsRoot.AddChild(new SeatView(_context.Stage.Resources));
        hub.Bind(_context);
        if (style != null) hub.UseStyle(style);
        var slot = playerSlots[player.id];
        hub.WorldPosition = slot.emptySlot.WorldPosition;
        hub.OnJoinTable(player);
        BotJoined?.Invoke(player);
        // The join animation: the free-seat marker shrinks away, then the seat grows in its place.
        hub.Scale = Vector2.Zero;
        slot.emptySlot.Active = true;
        slot.emptySlot.Scale = Vector2.One;
        slot.emptySlot.ScaleTo(0f, _context.Options.Pace(SeatAnimation)).Then(() =>
        {
            hub.Active = true;
            slot.emptySlot.Active = false;
            hub.ScaleTo(1f, _context.Options.Pace(SeatAnimation));
        });
        return hub;
    }

    public void OnLeaveTable(SeatView hub)
    {
        _context.Manager.OnHubLeaveTable(hub);
        DestroyBotHub(hub);
    }

    public void DestroyBotHub(SeatView hub)
    {
        emptyPlacesIndex.Add(hub.userId);
        _context.Profile.ReturnAvatarToPool(hub.player?.avatar);
        hub.OnLeaveTable();
        var slot = playerSlots[hub.userId];
        hub.ScaleTo(0f, _context.Options.Pace(SeatAnimation)).Then(() =>
        {
            hub.Active = false;
            slot.emptySlot.Scale = Vector2.Zero;
            slot.emptySlot.Active = true;
            slot.emptySlot.ScaleTo(1f, _context.Options.Pace(SeatAnimation));
            hub.Destroy();
        });
    }

    public List<int> GenerateRandom(int count, int min, int max)
    {
        var list = new List<int>();
        for (var i = 0; i < count; i++)
        {
            int draw;
            do draw = _context.Random.Range(min, max);
            while (list.Contains(draw));
            list.Add(draw);
        }
        return list;
    }

    /// <summary>
    /// A name nobody else at the table has, the player included: the player tells the seats apart by name. A clash
    /// gets a number.
    /// </summary>
    private string UniqueName(string name, IEnumerable<HandPlayer> seated)
    {
        bool Taken(string candidate) => candidate == _context.Profile.nickname || seated.Any(p => p.nickname == candidate);
        if (!Taken(name)) return name;
        for (var n = 2; ; n++)
            if (!Taken(name + " " + n)) return name + " " + n;
    }
}
