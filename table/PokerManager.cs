using AppCore.Platform.Logging;
using System.Collections;
using AppCore.Engine;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Timing;
using AppCore.Platform.Tweens;
using AppCore.Shell;
using AppCore.Table.Board;
using AppCore.Table.Seat;

namespace AppCore.Table;

/// <summary>
/// The table director: it turns what the hand engine reports into what the seats, the board and the pots show, runs
/// the deal, the result and the clearing, and between hands checks who can still play and whether a higher level has
/// become affordable. A hand's chips are settled the moment its result is known; the result sequence only shows them.
/// </summary>
public sealed class PokerManager : Node, IPokerManager
{
    // The deal.
    private const double DealGap = 0.07;
    private const double DealToFirstTurn = 2;
    // The result.
    private const double BeforeWinners = 0.5;
    private const double PanelWinFadeIn = 1;
    private const float PanelWinAlpha = 0.4f;
    private const double PerWinner = 3;
    // The clearing.
    private const double BeforeClearing = 1;
    private const double PanelWinFadeOut = 0.5;
    private const double AfterClearing = 1;
    private const double BeforeLevelCheck = 1;

    public event Action? OnFinishGame;

    public PlayerSeatView? MainPlayerHub { get; private set; }
    public Image panelWin = null!;
    public PotsView potBar = null!;
    public BoardView boardBar = null!;
    public readonly Dictionary<int, SeatView> playerHubs = new();

    private TableContext _context = null!;
    private SeatView? _previousWinner;
    // The chips the player sat down with, and the highest level offered since: what decides a new level's offer.
    private long? _chipsAtSitDown;
    private int _highestOffered = -1;

    public PokerManager() : base(nameof(PokerManager)) { }

    /// <summary>Raised when a hand has been settled, with its record (seats, cards, actions, pots and stacks after).</summary>
    public event Action<HandRecordEventArgs>? HandSettled;

    /// <summary>Raised when a bot short of chips leaves between hands, with the chips it takes along.</summary>
    public event Action<HandPlayer>? BotLeft;

    /// <summary>True while the table hands the player's stack back to the profile: that is no new chips for the stack.</summary>
    public bool ReturningChips { get; private set; }

    /// <summary>True from a hand's settlement until the table is cleared: the result sequence shows the stacks.</summary>
    public bool ShowingPayout { get; private set; }

    /// <summary>True while the result sequence shows a showdown's winner: his cards and the board's highlighted.</summary>
    public bool ShowingWinner { get; private set; }

    /// <summary>Hands settled at this table.</summary>
    public int HandsPlayed { get; private set; }

    /// <summary>The player's wish to be dealt out from the next hand on, until he takes it back.</summary>
    public bool SitOutNextHand { get; set; }

    /// <summary>The player's wish to go back to the lobby once the hand being played has ended.</summary>
    public bool LeaveAfterHand { get; set; }

    /// <summary>True while a hand is dealt without the player, who sits it out.</summary>
    public bool SittingOut => _satOut != null;

    /// <summary>Hands the player sat out at this table.</summary>
    public int HandsSatOut { get; private set; }

    /// <summary>The player's record while he sits a hand out: he is off the engine's seats, his stack is kept here.</summary>
    public HandPlayer? SatOutPlayer => _satOut;

    private HandPlayer? _satOut;

    public List<SeatView> PlayerHubsList => playerHubs.Values.ToList();

    public List<SeatView> PlayerBotHubs => playerHubs.Values.Where(h => !ReferenceEquals(h, MainPlayerHub)).ToList();

    public void Bind(TableContext context, Image panelWin, PotsView potBar, BoardView boardBar)
    {
        _context = context;
        _chipsAtSitDown = context.Profile.money;
        this.panelWin = panelWin;
        this.potBar = potBar;
        potBar.WholeChips = context.Tournament is not null;
        this.boardBar = boardBar;
    }

    private PokerGame Game => _context.Game;

    // Every wait of the deal and the result is an animation, timed at the speed the player chose.
    private double Pace(double seconds) => _context.Options.Pace(seconds);

    // ---- Registry ----

    public void OnHubJoinTable(SeatView hub)
    {
        if (!playerHubs.TryAdd(hub.userId, hub)) _context.Log.Debug("HUB ALREADY CONTAINS , FIX IT");
    }

    public void OnHubJoinTable(List<SeatView> hubs)
    {
        foreach (var hub in hubs)
        {
            if (hub.userId == 6 && hub is PlayerSeatView main) MainPlayerHub = main;
            if (!playerHubs.TryAdd(hub.userId, hub)) _context.Log.Debug("HUB ALREADY CONTAINS , FIX IT");
        }
    }

    public void OnHubLeaveTable(SeatView hub)
    {
        if (!playerHubs.Remove(hub.userId)) _context.Log.Debug("HUB ALREADY CONTAINS , FIX IT");
    }

    // ---- Engine reports ----

    public void OnTurn(HandPlayer player, int time)
    {
        if (playerHubs.TryGetValue(player.id, out var hub)) hub.OnTurn(player, time);
        else _context.Log.Debug(player.id + " : Cant find player by id");
    }

    public void OnEndTurn(HandPlayer player, long addBet)
    {
        if (playerHubs.TryGetValue(player.id, out var hub)) hub.OnEndTurn(player, addBet);
        else _context.Log.Debug(player.id + " : Cant find player by id");
    }

    public void OnShowBoardCards(IReadOnlyList<string> cards)
    {
        var hubs = PlayerHubsList;
        for (var i = 0; i < hubs.Count; i++)
        {
            hubs[i].bet.Close(i, OnHubBetClosed);
            hubs[i].status.Clear();
            hubs[i].OnFinishCommunity();
        }
        boardBar.ShowCards(cards);
        _context.HandInPlay.OnBoardShown();
    }

    public void OnHubBetClosed(int index)
    {
        var hubs = PlayerHubsList;
        if (index < hubs.Count) hubs[index].bet.Clear();
    }

    public void OnPots(IReadOnlyList<Pot> pots) => potBar.CreatPots(pots);

    public void ShowResult(IReadOnlyList<Pot> pots, IReadOnlyList<HandPlayer> players)
    {
        // The player left during the hand, and it was settled then; what the table plays on until it closes is not his.
        if (HasLeft) return;
        var paid = Settle(pots);
        StartSequence(ResultSequence(pots, players, paid));
    }

    // ---- Hand start ----

    /// <summary>
    /// Takes the player off the engine's seats for the hand about to be dealt when he asked to sit out, so he is dealt no
    /// cards and posts no blind. His stack stays in his record and in the profile, where the last hand left it, so a
    /// kill while he is out finds every chip of his there.
    /// </summary>
    public void SitOutIfAsked()
    {
        if (!SitOutNextHand || HasLeft || _satOut != null) return;
        if (Game.GetMainPlayer() is not { } me) return;
        Game.RemovePlayer(me);
        _satOut = me;
        HandsSatOut++;
    }

    // Between hands the player is always on the engine's seats again, so what counts the seats finds him there.
    private void SeatAgain()
    {
        if (_satOut is not { } me) return;
        _satOut = null;
        Game.AddPlayer(me);
    }

    public void StartGame()
    {
        boardBar.Clear();
        foreach (var hub in PlayerHubsList)
        {
            var player = Game.GetPlayerById(hub.userId);
            if (player != null) hub.OnStartGame(player);
        }
        StartSequence(DealSequence());
    }

    private IEnumerator DealSequence()
    {
        _context.Play(AppCore.Constants.Sounds.Shuffle);
        if (!SittingOut) MainPlayerHub?.OnDealtCard();
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var hub in PlayerBotHubs)
            {
                hub.OnDealtCard();
                yield return Wait.ForSeconds(Pace(DealGap));
            }
        }
        yield return Wait.ForSeconds(Pace(DealToFirstTurn));
        Game.StartGame();
    }

    // ---- The result ----

    /// <summary>
    /// Pays every pot through the engine's one payout rule, at once, and hands the player's stack to the profile, so
    /// that leaving the table or closing the window at any moment of the result sequence loses no chip.
    /// </summary>
    private List<List<(HandPlayer Player, long Amount)>> Settle(IReadOnlyList<Pot> pots)
    {
        ShowingPayout = true;
        var paid = new List<List<(HandPlayer Player, long Amount)>>(pots.Count);
        foreach (var pot in pots)
        {
            paid.Add(Payout.Pay(pot, Game.Hand.DealerPosition));
        }
        ReturnChips();
        HandsPlayed++;
        HandSettled?.Invoke(new HandRecordEventArgs(pots, paid, Game.Hand.FoldWinner));
        return paid;
    }

    /// <summary>
    /// The profile takes back the player's stack, and any unfinished hand is forgotten in the same save: the hand is
    /// settled, or the player has nothing at stake in it beyond what a fold loses. The seat's own listener knows these
    /// are no new chips.
    /// </summary>
    public void ReturnChips()
    {
        _context.HandInPlay.Forget();
        KeepChips(null);
    }

    /// <summary>
    /// Gives the profile the player's stack as it is now and stores <paramref name="unfinishedHand"/>, the hand he has
    /// chips in (none: no such hand), in one save.
    /// </summary>
    public void KeepChips(string? unfinishedHand)
    {
        if (_context.Tournament is { } tournament)
        {
            tournament.Keep(unfinishedHand);
            return;
        }
        var player = Game.GetMainPlayer() ?? _satOut;
        if (player is null)
        {
            _context.Log.Warning("No player at the table to return chips from");
            return;
        }
        ReturningChips = true;
        try
        {
            _context.Profile.SetMoney(player.money, AppCore.Constants.StoreKeys.UnfinishedHand, unfinishedHand);
        }
        finally
        {
            ReturningChips = false;
        }
    }

    /// <summary>True once the player has left the table (to the lobby, another level, or by quitting the game).</summary>
    public bool HasLeft { get; private set; }

    /// <summary>True while a hand is dealt that the player is still in.</summary>
    public bool PlayerInHand => !HasLeft && Game.Hand.IsPlaying && Game.GetMainPlayer() is { IsFolded: false };

    /// <summary>
    /// The player leaves the table, once: a hand he is in counts as folded there and then, unless he is all in and has
    /// no decision left. Either way a hand still in play is played to its end as stored, written to the history, and
    /// an all-in player's share of it credited.
    /// </summary>
    public void LeaveTable()
    {
        if (HasLeft) return;
        var inPlay = Game.Hand.IsPlaying && _context.HandInPlay.Hand is not null;
        HasLeft = true;
        if (!inPlay)
        {
            ReturnChips();
            return;
        }
        _context.HandInPlay.Leave();
        if (_context.Tournament is { } tournament)
        {
            tournament.SettleKeptHand();
            return;
        }
        ReturningChips = true;
        try
        {
            UnfinishedHand.SettleStored(_context.Store, _context.Profile, _context.History, _context.Log);
        }
        finally
        {
            ReturningChips = false;
        }
    }

    private IEnumerator ResultSequence(IReadOnlyList<Pot> pots, IReadOnlyList<HandPlayer> players, List<List<(HandPlayer Player, long Amount)>> paid)
    {
        yield return Wait.NextFrame;
        foreach (var player in players)
            if (playerHubs.TryGetValue(player.id, out var hub)) hub.OnFinish(player);

        if (potBar.pots.Count > 0)
        {
            foreach (var pot in pots)
            {
                var view = ViewOf(pot);
                if (view == null) continue;
                var avatars = pot.winPlayers.Where(p => playerHubs.ContainsKey(p.id)).Select(p => playerHubs[p.id].info.imgAvartar.Sprite).ToList();
                if (avatars.Count == 0)
                {
                    if (Game.Hand.FoldWinner is { } winner && playerHubs.TryGetValue(winner.id, out var winnerHub)) avatars.Add(winnerHub.info.imgAvartar.Sprite);
                    else
                    {
                        _context.Log.Debug("Sprites lenght 0");
                        break;
                    }
                }
                view.ShowResult(avatars, _context.Log);
            }
        }

        yield return Wait.ForSeconds(Pace(BeforeWinners));
        panelWin.Active = true;
        panelWin.Alpha = 0;
        panelWin.FadeTo(PanelWinAlpha, Pace(PanelWinFadeIn));

        PotView? highlighted = null;
        for (var p = 0; p < pots.Count; p++)
        {
            var pot = pots[p];
            highlighted?.SetHiglight(false);
            highlighted = ViewOf(pot);
            highlighted?.SetHiglight(true);
            foreach (var (player, amount) in paid[p])
            {
                if (_previousWinner is { IsDestroyed: false } previous)
                {
                    previous.info.Clear();
                    previous.result.OnClearWin();
                }
                boardBar.ClearHiglight();
                boardBar.OnHighLight(player.bestCardHands);
                if (!playerHubs.TryGetValue(player.id, out var hub)) continue;
                // The chips were paid at the settlement; the seat now shows them arrive.
                hub.info.ParseMoney(hub.info.money + amount);
                hub.info.OnEffectAddMoney(amount);
                FlyCoins(highlighted, hub);
                hub.OnWin();
                _previousWinner = hub;
                ShowingWinner = true;
                yield return Wait.ForSeconds(Pace(PerWinner));
                ShowingWinner = false;
            }
        }

        _context.Capture.MapShot(StoreLastHand);
        OnFinishGame?.Invoke();
        StartSequence(ClearingSequence());
    }

    private void StoreLastHand(Sprite picture)
    {
        var profile = _context.Profile;
        if (profile.LastGameSprite is { } old && !ReferenceEquals(old, picture)) old.Release();
        profile.LastGameSprite = picture;
    }

    private void FlyCoins(PotView? from, SeatView to)
    {
        if (from == null) return;
        var burst = _context.Table.coinLayer.AddChild(new CoinFly(_context.Stage.Resources, _context.Random));
        burst.startPos = from.WorldPosition;
        burst.endPos = to.info.imgAvartar.WorldPosition;
        burst.RunAnim((float)Pace(0.6));
        burst.After(Pace(2), burst.Destroy);
    }

    private PotView? ViewOf(Pot pot) => potBar.pots.FirstOrDefault(v => v.Pot != null && v.Pot.GUID == pot.GUID);

    // ---- The clearing and the checks between hands ----

    private IEnumerator ClearingSequence()
    {
        yield return Wait.ForSeconds(Pace(BeforeClearing));
        panelWin.FadeTo(0f, Pace(PanelWinFadeOut)).Then(() => panelWin.Active = false);
        foreach (var hub in PlayerHubsList) hub.OnClear();
        boardBar.Clear();
        potBar.Clear();
        _previousWinner = null;
        ShowingPayout = false;
        // What the seats count up to and what the engine holds meet again here.
        foreach (var hub in PlayerHubsList)
            if (hub.player != null) hub.info.ParseMoney(hub.player.money);
        yield return Wait.ForSeconds(Pace(AfterClearing));
        SeatAgain();
        if (LeaveAfterHand && !HasLeft)
        {
            LeaveTable();
            _context.GameManager.LoadAsyncScene(AppCore.Constants.Scenes.Lobby);
            yield break;
        }
        CheckPlayers();
    }

    public void CheckPlayers()
    {
        if (_context.Tournament is { } tournament)
        {
            tournament.BetweenHands(() => After(BeforeLevelCheck, _context.Table.PrepareTheGame));
            return;
        }
        CheckMainPlayer(() =>
        {
            CheckBotsHubs();
            After(Pace(BeforeLevelCheck), () => CheckNewUnlockedLevels(_context.Table.NewRound));
        });
    }

    /// <summary>True when a stack can pay the table's big blind, the one rule of who may play a hand.</summary>
    public bool CanPlay(long stack) => stack >= (_context.Profile.CurrentLevelGameSettings?.bigBlind ?? 0);

    public void CheckMainPlayer(Action callback)
    {
        ReturnChips();
        var main = MainPlayerHub?.player;
        if (main != null && CanPlay(main.money))
        {
            callback();
            return;
        }
        var bigBlind = MoneyText.ParseMoney(_context.Profile.CurrentLevelGameSettings?.bigBlind ?? 0);
        _context.Popups.ShowAlertPopup("Insufficient Funds", "Your chips are below this table's big blind of " + bigBlind +
            ", so you cannot play the next hand. Buy chips in the store to play on, or go back to the lobby.", () => _context.ChipStore.Open(() =>
        {
            var profile = _context.Profile;
            if (!CanPlay(profile.money) || main == null)
            {
                _context.GameManager.LoadAsyncScene(AppCore.Constants.Scenes.Lobby);
                return;
            }
            Game.SetStack(main, profile.money);
            MainPlayerHub!.info.ParseMoney(main.money);
            callback();
        }), () => _context.GameManager.LoadAsyncScene(AppCore.Constants.Scenes.Lobby)).Answers("Store", "Lobby");
    }

    public void CheckBotsHubs()
    {
        var bigBlind = _context.Profile.CurrentLevelGameSettings?.bigBlind ?? 0;
        foreach (var hub in PlayerBotHubs)
        {
            var player = hub.player;
            if (player == null || player.money >= bigBlind) continue;
            Game.RemovePlayer(player);
            BotLeft?.Invoke(player);
            if (playerHubs.TryGetValue(player.id, out var registered)) _context.Table.OnLeaveTable(registered);
        }
    }

    /// <summary>
    /// Offers the highest level above this one that the player's chips have come to reach during this sitting: a level
    /// he could already afford when he sat down is his to choose in the lobby, not news. Each level is offered once a
    /// sitting, and never while a hand is being played.
    /// </summary>
    public void CheckNewUnlockedLevels(Action callback)
    {
        var profile = _context.Profile;
        var levels = profile.GameLevelSettings.gameSettings;
        var i = Array.FindIndex(levels, l => ReferenceEquals(l, profile.CurrentLevelGameSettings));
        _chipsAtSitDown ??= profile.money;
        var candidate = -1;
        for (var k = levels.Length - 1; k > i && k > _highestOffered; k--)
        {
            var buyIn = levels[k].minBuyIn;
            if (profile.money < buyIn || buyIn <= _chipsAtSitDown) continue;
            candidate = k;
            break;
        }
        if (candidate < 0 || Game.Hand.IsPlaying)
        {
            callback();
            return;
        }
        var level = levels[candidate];
        _highestOffered = candidate;
        LevelOffered?.Invoke(candidate);
        _context.Popups.CreateNewGamePopup(level.sprite, level.name, play =>
        {
            if (!play)
            {
                callback();
                return;
            }
            ReturnChips();
            profile.CurrentLevelGameSettings = levels.First(l => l.minBuyIn == level.minBuyIn);
            _context.GameManager.LoadAsyncScene(AppCore.Constants.Scenes.PokerGame);
        });
    }

    /// <summary>Raised when a higher level is offered, with its index.</summary>
    public event Action<int>? LevelOffered;
}

/// <summary>What a settled hand paid: the pots in engine order, each with its shares, and the winner by folds.</summary>
public sealed record HandRecordEventArgs(IReadOnlyList<Pot> Pots, List<List<(HandPlayer Player, long Amount)>> Paid, HandPlayer? FoldWinner);
