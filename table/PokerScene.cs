using System.Numerics;
using AppCore.Backend;
using AppCore.Engine;
using AppCore.Platform;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Scenes;
using AppCore.Profile;
using AppCore.Shell;
using AppCore.Table.Board;
using AppCore.Table.Controls;
using AppCore.Table.History;
using AppCore.Table.Seat;
using AppCore.Table.Tournament;
using AppCore.Profile.Tournaments;

namespace AppCore.Table;

/// <summary>
/// The table scene "PK": the level's art and music, the seats, the board and the pots, the controls, and the hand
/// engine behind them. It keeps the player's chips safe: they go back to the profile when the app quits.
/// </summary>
public sealed class PokerScene : Node
{
    public GameSettings? settings;

    private readonly TableContext _context;

    private PokerScene(TableContext context) : base(nameof(PokerScene)) => _context = context;

    /// <summary>The pieces of this table.</summary>
    public TableContext Context => _context;

    /// <summary>
    /// Registers the table's templates and the "PK" scene on <paramref name="stage"/>; finished hands go to
    /// <paramref name="history"/>, and a game that keeps no history gives none.
    /// </summary>
    public static void Register(Stage stage, HandHistory? history)
    {
        TableTemplates.Register(stage.Services.Get<ViewFactory>(), stage.Resources, history);
        stage.Scenes.Register(AppCore.Constants.Scenes.PokerGame, scene => Build(scene, stage, history));
        stage.Scenes.Register(AppCore.Constants.Scenes.Tournament, scene => Build(scene, stage, history, tournament: true));
    }

    /// <summary>Builds the table scene under <paramref name="scene"/> with the services registered on <paramref name="stage"/>.</summary>
    public static PokerScene Build(Scene scene, Stage stage, HandHistory? history, bool tournament = false)
    {
        var services = stage.Services;
        var context = TableContext.FromServices(stage, history);
        // Built whole before it joins the stage: joining opens the table.
        if (tournament) context.Tournament = TournamentTable.Resume(context, services.Get<TournamentLedger>());
        var root = new PokerScene(context);
        root.Assemble(stage.Resources);
        return scene.Root.AddChild(root);
    }

    private void Assemble(ResourceLibrary resources)
    {
        var context = _context;
        var manager = new PokerManager();
        var table = new PokerTable();
        context.Manager = manager;
        context.Table = table;
        var deck = new CommittedDraw(context.Stage.Services.Get<ICardDraw>());
        context.Game = new PokerGame(context.Stage.Scheduler, manager, context.Log, deck, PokerTable.MainSeat);

        var canvas = AddChild(new Canvas(0, "MainCanvas") { Tag = Layers.MainCanvasTag });
        table.floorImage = canvas.AddChild(new Image(resources.GetSprite(ArtCatalog.Floor(0)), "Floor") { Size = Ui.Screen, RaycastTarget = false });
        table.tableImage = canvas.AddChild(new Image(resources.GetSprite(ArtCatalog.Table(0)), "Table") { Position = new Vector2(0, 10), RaycastTarget = false });
        // On the felt's far side, between the two top seats and above the pots.
        table.levelText = canvas.AddChild(Ui.Label("", 18, new Vector2(420, 24), Ui.Muted, bold: true, name: "LevelText"));
        table.levelText.Position = new Vector2(0, 186);
        table.levelText.RaycastTarget = false;
        canvas.AddChild(table);
        canvas.AddChild(manager);
        var board = canvas.AddChild(new BoardView(resources) { Position = new Vector2(0, 30) });
        var pots = canvas.AddChild(new PotsView(resources) { Position = new Vector2(0, 140) });
        var panelWin = canvas.AddChild(new Image(null, "PanelWin") { Size = Ui.Screen * 1.5f, Color = new Color(0, 0, 0, 1), Alpha = 0, RaycastTarget = false, Active = false, Layer = 5 });
        table.botsRoot = canvas.AddChild(new Node("Bots"));
        for (var id = 0; id < SeatPlaces.All.Count; id++)
        {
            var place = SeatPlaces.All[id].Position;
            var marker = canvas.AddChild(new Image(resources.GetSprite(ArtCatalog.AvatarFrame), "EmptySeat" + id)
            {
                Position = place,
                Color = new Color(0.5f, 0.55f, 0.6f, 0.45f),
                RaycastTarget = false,
                Active = id != PokerTable.MainSeat,
            });
            var anchor = canvas.AddChild(new Node("Seat" + id) { Position = place });
            table.playerSlots.Add(new PokerTable.PlayerSlot(marker, anchor));
        }
        table.cardIssuingTransform = canvas.AddChild(new Node("CardIssuing") { Position = new Vector2(0, 190), Layer = 4 });
        table.mainHub = canvas.AddChild(new PlayerSeatView(resources));
        table.coinLayer = canvas.AddChild(new Canvas(12, "Coins"));
        var controls = AddChild(new Canvas(20, "Controls")).AddChild(new TableControls(resources));
        context.Controls = controls;
        ShellTemplates.AddPopupLayer(this);

        manager.Bind(context, panelWin, pots, board);
        table.Bind(context);
        board.Bind(context);
        controls.Bind(context);
        table.mainHub.Bind(context);
        context.History?.Follow(context);
        context.HandInPlay = new HandInPlay(context, deck);
    }

    protected override void OnAwake()
    {
        var stage = Stage!;
        stage.App.TimeScale = 1f;
        settings = _context.Profile.CurrentLevelGameSettings;
        _context.Sound.SetMusic(settings?.backgroundMusic);
        _context.Profile.ResetAvatars();
        // A tournament's stacks are tournament chips: the profile has none of its chips at this table.
        if (_context.Tournament is null) _context.Profile.TableGame = TableGame;
        stage.App.Quitting += OnApplicationQuit;
        _context.Table.Open();
    }

    public void OnApplicationQuit() => _context.Manager.LeaveTable();

    protected override void OnDestroyed()
    {
        if (Stage is { } stage) stage.App.Quitting -= OnApplicationQuit;
        _context.History?.Unfollow(_context);
        // A table closed by any road is left; a hand still in play is settled now rather than at the next start.
        _context.Manager.LeaveTable();
        _context.HandInPlay.Dispose();
        // A later table sets its own; a lobby has no table whose stack could be taken back.
        var profile = _context.Profile;
        if (profile.TableGame == TableGame) profile.TableGame = () => null;
        _context.Game.Dispose();
        base.OnDestroyed();
    }

    private PokerGame? TableGame() => IsDestroyed ? null : _context.Game;
}

/// <summary>The table's store: the shell's chip store with the backend's products.</summary>
public sealed class ShellChipStore(PopupOpener popups, StartUpCache startUp) : ITableStore
{
    public void Open(Action? closed) => popups.CreateIAPPopup(startUp.Data?.data.profile.products, closed);
}
