using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Work;
using AppCore.Profile;
using MaskRank;

namespace AppCore.Table.Seat;

/// <summary>
/// Beside the player's cards: the name of the best hand the player holds with the board, and the chance to win against
/// the opponents still in the hand, each holding unknown cards. It reads only what the player sees: his own pocket,
/// the board cards once they are turned up, and who has folded.
/// </summary>
/// <remarks>
/// Before the flop the chance comes from the shipped table of starting hands. From the flop on it is counted on a
/// worker thread (every opponent pocket and board when heads-up, sampled deals otherwise) by the game's background work,
/// which hands it back to the loop, so a frame never waits for it. A result that comes back after the street moved on, a fold or
/// the end of the hand is dropped.
/// </remarks>
public sealed class OddsMeter : Node
{
    /// <summary>The deals sampled when more than one opponent is left after the flop.</summary>
    public const long MultiwaySamples = 60_000;

    private const string Counting = "Win …";

    private readonly Label _name;
    private readonly Label _chance;
    private PlayerSeatView _hub = null!;
    private TableContext _context = null!;
    private IBackgroundWork _work = null!;
    private PreflopEquity? _preflop;
    private bool _preflopMissing;
    private IDisposable? _watch;
    private CancellationTokenSource? _running;

    // What the shown figures are of: the pocket, the number of board cards and of opponents left. A change starts a
    // new count; results of an older one are dropped.
    private string? _pocket0;
    private string? _pocket1;
    private int _boardCards = -1;
    private int _opponents = -1;
    private int _generation;

    public OddsMeter(ResourceLibrary resources) : base(nameof(OddsMeter))
    {
        var plate = AddChild(new Image(resources.GetSprite(ArtCatalog.DarkPanel), "Plate")
        {
            Size = new Vector2(250, 58),
            Type = ImageType.Sliced,
            RaycastTarget = false,
        });
        _name = plate.AddChild(new Label("", 17, "HandName") { Position = new Vector2(0, 13), Size = new Vector2(240, 24), Style = FontStyle.Bold, Ellipsize = true });
        _chance = plate.AddChild(new Label("", 17, "WinChance") { Position = new Vector2(0, -13), Size = new Vector2(240, 24), Color = new Color(1f, 0.85f, 0.35f, 1f) });
        Active = false;
    }

    /// <summary>The hand's name as shown, such as "Pair of Aces".</summary>
    public string HandName => _name.Text;

    /// <summary>The chance as shown, such as "Win 85.2% vs 1"; "Win …" while it is counted.</summary>
    public string Chance => _chance.Text;

    /// <summary>Results that came back for a situation that had already changed and were thrown away.</summary>
    public int StaleResultsDropped { get; private set; }

    /// <summary>Binds the meter to the player's seat and starts watching the hand.</summary>
    public void Bind(TableContext context, PlayerSeatView hub)
    {
        _context = context;
        _hub = hub;
        _work = context.Stage.Services.Get<IBackgroundWork>();
        _watch = context.Stage.Scheduler.AddUpdate(_ => Watch(), this);

        // The evaluator builds its tables at first use, about a tenth of a second: off the loop, long before the deal.
        ThreadPool.QueueUserWorkItem(_ => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Hand).TypeHandle));
    }

    protected override void OnDestroyed()
    {
        Forget();
        _watch?.Dispose();
        base.OnDestroyed();
    }

    // Once a frame, a few field reads: whether the meter shows and whether what it shows is still of this situation.
    private void Watch()
    {
        var player = _hub.player;
        var game = _context.Game;
        bool inHand = player != null && game != null && game.Hand.IsPlaying && player.hand.Count == 2 && !player.IsFolded
            && _hub.result.cards.Count > 0 && _hub.result.cards[0].Active;
        if (!inHand || !_context.Profile.IsOddsMeterEnabled)
        {
            if (Active || _boardCards >= 0) Forget();
            Active = false;
            return;
        }

        int opponents = 0;
        foreach (var other in game!.Hand.Players)
        {
            if (other != player && other.hand.Count == 2 && !other.IsFolded) opponents++;
        }

        // The board as the player sees it: a card dealt but not yet turned up is not his to read.
        int boardCards = Math.Min(game.Hand.Board.Count, _context.Manager.boardBar.FaceUpCount);
        if (string.Equals(player!.hand[0], _pocket0, StringComparison.Ordinal) && string.Equals(player.hand[1], _pocket1, StringComparison.Ordinal) && boardCards == _boardCards && opponents == _opponents)
        {
            Active = true;
            return;
        }

        Forget();
        _pocket0 = player.hand[0];
        _pocket1 = player.hand[1];
        _boardCards = boardCards;
        _opponents = opponents;
        Active = true;
        Show(player.hand, game.Hand.Board.Take(boardCards).ToList(), opponents);
    }

    private void Show(IReadOnlyList<string> pocket, IReadOnlyList<string> board, int opponents)
    {
        int first = Hand.ParseCard(pocket[0]);
        int second = Hand.ParseCard(pocket[1]);
        ulong hero = Hand.Mask(first) | Hand.Mask(second);
        ulong boardMask = 0;
        foreach (var card in board) boardMask |= Hand.Mask(Hand.ParseCard(card));
        _name.Text = Hand.Describe(Hand.Evaluate(hero | boardMask));
        if (opponents == 0)
        {
            _chance.Text = "";
            return;
        }

        if (board.Count == 0 && opponents <= PreflopEquity.MaxOpponents && Preflop() is { } table)
        {
            _chance.Text = ChanceText(table.EquityOf(first, second, opponents), opponents);
            return;
        }

        _chance.Text = Counting;
        int generation = _generation;
        var running = new CancellationTokenSource();
        _running = running;
        var hands = new List<ulong?>(opponents + 1) { hero };
        for (int i = 0; i < opponents; i++) hands.Add(null);
        // One thread, so that the loop and the renderer keep theirs; a heads-up count is exact.
        _work.Run(
            () => Odds.Calculate(hands, boardMask, samples: MultiwaySamples, seed: (ulong)generation + 1, maxThreads: 1, cancellation: running.Token).Hands[0].Equity,
            equity => Arrive(generation, equity, opponents),
            e =>
            {
                if (e is OperationCanceledException) StaleResultsDropped++;
                // The meter just goes without a figure this time.
                else Fail(generation, e);
            });
    }

    private void Arrive(int generation, double equity, int opponents)
    {
        if (IsDestroyed || generation != _generation)
        {
            StaleResultsDropped++;
            return;
        }

        _chance.Text = ChanceText(equity, opponents);
        _running = null;
    }

    private void Fail(int generation, Exception e)
    {
        _context.Log.Warning($"The odds meter could not count the odds: {e.Message}");
        if (generation == _generation) _chance.Text = "";
    }

    // The shipped table, read at the first pre-flop; a damaged one is logged once and the count is done instead.
    private PreflopEquity? Preflop()
    {
        if (_preflop != null || _preflopMissing) return _preflop;
        try
        {
            _preflop = PreflopEquity.LoadShipped();
        }
        catch (InvalidDataException e)
        {
            _preflopMissing = true;
            _context.Log.Warning($"The pre-flop odds table cannot be read, so the meter counts them instead: {e.Message}");
        }

        return _preflop;
    }

    private static string ChanceText(double equity, int opponents) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Win {100 * equity:F1}% vs {opponents}");

    // Drops what is being counted: its result will find a newer generation and be thrown away.
    private void Forget()
    {
        _generation++;
        _running?.Cancel();
        _running = null;
        _pocket0 = _pocket1 = null;
        _boardCards = -1;
        _opponents = -1;
    }
}
