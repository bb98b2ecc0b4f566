using AppCore.Platform.Logging;
using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Input;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Shell;
using AppCore.Table.Seat;

namespace AppCore.Table.Controls;

/// <summary>
/// The human player's controls: the action bar on his turn, the pre-actions while the others act, the turn prompt,
/// the raise panel and the table's side buttons. Every decision goes to the engine through its one action operation;
/// the seat view plays the action's sound.
/// </summary>
public sealed class TableControls : Node, IFrameUpdate
{
    private const double ButtonScaleSeconds = 0.3;
    private const float SideSpacing = 14;

    public readonly RaisePanel pkRaise;
    public readonly Row actionBar;
    public readonly PreActionBar preActions;
    public readonly Button foldButton;
    public readonly Button checkFoldButton;
    public readonly ActionButton checkButton;
    public readonly ActionButton callButton;
    public readonly ActionButton raiseButton;
    public readonly Button shopButton;
    public readonly Button lobbyButton;
    public readonly Button settingsButton;
    public readonly Button nextSceneButton;
    public readonly Button lastGameButton;
    public readonly Button historyButton;
    /// <summary>Switches the player's wish to sit out the hands from the next one on; green while it is on.</summary>
    public readonly Button sitOutButton;

    // The two wishes for the hands to come; a sit-and-go has neither, its blinds go on whether or not the player plays.
    private readonly Column wishes;
    /// <summary>Switches the player's wish to go back to the lobby when the hand ends; green while it is on.</summary>
    public readonly Button leaveAfterHandButton;
    private readonly ResourceLibrary _resources;
    public readonly Node messagePanel;
    public readonly Image messageBG;
    public readonly Label messageTxt;
    public BetType lastBetType = BetType.NONE;

    private readonly List<ButtonInteractive> _feedback = new();
    private TableContext _context = null!;

    public TableControls(ResourceLibrary resources) : base(nameof(TableControls))
    {
        // The controls cover the screen, so their bars can hang from its corners.
        Size = Ui.Screen;
        var bar = actionBar = AddChild(new Row("ActionBar") { Anchor = Anchors.BottomRight, Pivot = Anchors.BottomRight, Position = new Vector2(-5, 12), Spacing = 10 });
        // While the others act the pre-actions stand where the action bar stands on the player's turn.
        preActions = new PreActionBar(resources, AddChild(new Row("PreActions") { Anchor = Anchors.BottomRight, Pivot = Anchors.BottomRight, Position = new Vector2(-5, 12), Spacing = 10 }));
        preActions.row.Active = false;
        checkFoldButton = preActions.checkFoldButton;
        foldButton = bar.AddChild(ActionButton(resources, "red", "FOLD", "F", 120));
        checkButton = new ActionButton(bar.AddChild(ActionButton(resources, "blue", "CHECK", "C", 130)));
        callButton = new ActionButton(bar.AddChild(ActionButton(resources, "green", "CALL", "C", 130)));
        raiseButton = new ActionButton(bar.AddChild(ActionButton(resources, "gold", "RAISE", "R", 130)));
        // Left of the corner seat's plate and style badge, right of the player's cards.
        messagePanel = AddChild(new Node("MessagePanel") { Position = new Vector2(240, -256), Active = false });
        messageBG = messagePanel.AddChild(Ui.DarkPanel(resources, new Vector2(260, 44), "Background"));
        messageBG.RaycastTarget = false;
        messageTxt = messagePanel.AddChild(Ui.Label("", 22, new Vector2(250, 36), Ui.Gold, bold: true, name: "Text"));

        // Centred on the lobby button's middle, so the last hand showing up after the first hand moves nothing.
        var left = AddChild(new Column("LeftButtons") { Anchor = Anchors.TopLeft, Pivot = Anchors.TopCentre, Position = new Vector2(70, -15), Spacing = SideSpacing });
        lobbyButton = left.AddChild(SideButton(resources, "grey", "LOBBY"));
        shopButton = AddChild(SideButton(resources, "gold", "STORE"));
        shopButton.Anchor = Anchors.TopLeft;
        shopButton.Position = new Vector2(192, -38);
        // The right-hand buttons stand in a column: beside the settings, the next level would cover the role badge of the
        // top right seat.
        var right = AddChild(new Column("RightButtons") { Anchor = Anchors.TopRight, Pivot = Anchors.TopRight, Position = new Vector2(-12, -15), Spacing = SideSpacing, Alignment = Alignment.End });
        settingsButton = right.AddChild(SideButton(resources, "blue", "SETTINGS"));
        nextSceneButton = right.AddChild(SideButton(resources, "purple", "NEXT LEVEL", 140));
        lastGameButton = left.AddChild(SideButton(resources, "green", "LAST HAND", 130));
        historyButton = right.AddChild(SideButton(resources, "grey", "HISTORY"));
        _resources = resources;
        // The two wishes for the hands to come stand under the last hand, away from the cards and the action bar.
        wishes = AddChild(new Column("Wishes") { Anchor = Anchors.BottomLeft, Pivot = Anchors.BottomLeft, Position = new Vector2(12, 12), Spacing = 8 });
        leaveAfterHandButton = wishes.AddChild(WishButton(resources, LeaveAfterHandText));
        sitOutButton = wishes.AddChild(WishButton(resources, SitOutText));
        pkRaise = AddChild(new RaisePanel(resources));

        foreach (var button in new[] { foldButton, checkFoldButton, preActions.checkButton, preActions.callAmountButton, preActions.callAnyButton, checkButton.Button, callButton.Button, raiseButton.Button, lobbyButton, shopButton, settingsButton, nextSceneButton, lastGameButton, historyButton, sitOutButton, leaveAfterHandButton })
            _feedback.Add(new ButtonInteractive(button));
        lastGameButton.Active = false;
        foldButton.Clicked += OnFoldButtonClicked;
        checkFoldButton.Clicked += OnPreActionClicked;
        preActions.checkButton.Clicked += OnPreActionClicked;
        preActions.callAmountButton.Clicked += OnPreActionClicked;
        preActions.callAnyButton.Clicked += OnPreActionClicked;
        nextSceneButton.Clicked += OnNextSceneButtonClicked;
        shopButton.Clicked += OnShopButtonClicked;
        lobbyButton.Clicked += OnLobbyButtonClicked;
        settingsButton.Clicked += OnSettingsButtonClicked;
        lastGameButton.Clicked += OnLastHandButtonClicked;
        historyButton.Clicked += OnHistoryButtonClicked;
        sitOutButton.Clicked += OnSitOutButtonClicked;
        leaveAfterHandButton.Clicked += OnLeaveAfterHandButtonClicked;
        checkButton.OnButtonClicked += OnCheckButtonClicked;
        callButton.OnButtonClicked += OnCallButtonClicked;
        raiseButton.OnButtonClicked += OnRaiseButtonClicked;
    }

    /// <summary>The human player's seat view.</summary>
    public PlayerSeatView? hub => _context.Manager.MainPlayerHub;

    /// <summary>True between the start and the end of the human player's turn.</summary>
    public bool IsMyTurn { get; private set; }

    /// <summary>Pre-actions the player's turns were played by.</summary>
    public int PreActionsFired { get; private set; }

    /// <summary>Raised when a pre-action plays the player's turn, with the pre-action.</summary>
    public event Action<PreAction>? PreActionFired;

    public void Bind(TableContext context)
    {
        _context = context;
        pkRaise.Bind(context);
        preActions.Hand = context.Game.Hand;
        context.Manager.OnFinishGame += OnFinishGame;
        context.Game.ActionTaken += OnActionTaken;
        // At the last level there is nowhere to go: the button never shows.
        nextSceneButton.Scale = NextLevelOffered ? System.Numerics.Vector2.One : System.Numerics.Vector2.Zero;
        // The store sells profile chips, which a sit-and-go's stacks never take: at its table it would only mislead.
        shopButton.Active = context.Tournament is null;
        wishes.Active = context.Tournament is null;
    }

    /// <summary>
    /// Whether NEXT LEVEL is offered: there is a level above, and the table is a level's, as a sit-and-go is left only
    /// by forfeiting it.
    /// </summary>
    public bool NextLevelOffered => _context.Profile.NextSceneButtonAvailable && _context.Tournament is null;

    // Off before the table's first picture, which is drawn in the frame the table opens in: turned off only on the
    // next frame, they would show lit, as on the player's turn, before the first hand has even been dealt.
    protected override void OnAwake() => ButtonsSetActive(false);

    protected override void OnEnabled()
    {
        var input = Stage!.Input;
        input.KeyPressed += OnKey;
        input.CharacterTyped += OnCharacter;
        input.Scrolled += OnWheel;
    }

    protected override void OnDisabled()
    {
        if (Stage is not { } stage) return;
        stage.Input.KeyPressed -= OnKey;
        stage.Input.CharacterTyped -= OnCharacter;
        stage.Input.Scrolled -= OnWheel;
    }

    protected override void OnDestroyed()
    {
        if (_context != null)
        {
            _context.Manager.OnFinishGame -= OnFinishGame;
            _context.Game.ActionTaken -= OnActionTaken;
            _context.Game.HoldClock(PokerTable.MainSeat, false);
        }
        base.OnDestroyed();
    }

    // ---- The seat's calls ----

    public void OnStartGame()
    {
        preActions.Disarm();
        ButtonsSetActive(false);
    }

    public void FrameUpdate(float deltaTime)
    {
        if (_context == null) return;
        // The player's clock stops while he reads a popup he opened; nothing else at the table waits for him.
        _context.Game.HoldClock(PokerTable.MainSeat, PopupInFront());
        ShowPreActions();
    }

    /// <summary>True while the player is in the hand with a decision still to come and it is not his turn.</summary>
    public bool PreActionsOpen
    {
        get
        {
            var hand = _context.Game.Hand;
            return !IsMyTurn && hand.IsPlaying && hand.PlayerAt(PokerTable.MainSeat) is { CanAct: true };
        }
    }

    /// <summary>The pre-actions replace the action bar while the others act, and the action bar is back otherwise.</summary>
    private void ShowPreActions()
    {
        var open = PreActionsOpen;
        if (!open) preActions.Disarm();
        else preActions.Refresh();
        preActions.row.Active = open;
        // A player sitting the hand out has nothing to act on: no bar stands there to suggest otherwise.
        actionBar.Active = !open && !_context.Manager.SittingOut;
    }

    // A bet or a raise by someone else may change what an armed pre-action would do.
    private void OnActionTaken(HandPlayer player, BetType action)
    {
        if (player.id != PokerTable.MainSeat) preActions.Refresh();
    }

    public void OnTurn()
    {
        var game = _context.Game;
        IsMyTurn = true;
        messagePanel.Active = true;
        messageTxt.Text = game.Hand.ToCall != 0 ? "Call for " + MoneyText.Chips(game.Hand.ToCall, _context.Tournament is not null) + "?" : "Check/Bet?";
        raiseButton.Button.SetText(RaisePanel.ActionName(game.Hand));
        var armed = preActions.Armed;
        var preAction = preActions.TakeTurnAction(preActions.ToCallNow());
        ShowPreActions();
        if (preAction is { } bet)
        {
            _context.Play(AppCore.Constants.Sounds.ButtonClick);
            PreActionsFired++;
            PreActionFired?.Invoke(armed);
            lastBetType = bet < 0 ? BetType.FOLD : bet == 0 ? BetType.CHECK : BetType.CALL;
            ButtonsSetActive(false);
            game.SetBetMoney(hub!.userId, bet, lastBetType, false);
            return;
        }
        if (NextLevelOffered) nextSceneButton.ScaleTo(0f, ButtonScaleSeconds);
        ButtonsSetActive(true);
        checkButton.SetInteractible(game.Hand.ToCall == 0);
        callButton.SetInteractible(!checkButton.Interactible);
        raiseButton.SetInteractible(CanRaise(game.Hand));
    }

    /// <summary>
    /// A raise (or bet) is open to the player when the engine says so: he has chips beyond the call, someone else can
    /// answer, and no all-in short of a full raise has closed the betting to him.
    /// </summary>
    public static bool CanRaise(HandView hand) => hand.WaitingFor != null && hand.CanRaise;

    public void OnEndTurn()
    {
        IsMyTurn = false;
        messagePanel.Active = false;
        ButtonsSetActive(false);
        pkRaise.OnClose();
        ShowPreActions();
        if (lastBetType == BetType.FOLD && NextLevelOffered) nextSceneButton.ScaleTo(1f, ButtonScaleSeconds);
    }

    public void OnFinishGame()
    {
        if (NextLevelOffered) nextSceneButton.ScaleTo(1f, ButtonScaleSeconds);
        lastGameButton.Active = true;
        lastGameButton.ScaleTo(1f, ButtonScaleSeconds);
    }

    public void ButtonsSetActive(bool value)
    {
        foldButton.Interactable = value;
        checkButton.SetInteractible(value);
        callButton.SetInteractible(value);
        raiseButton.SetInteractible(value);
    }

    // ---- The player's actions ----

    public void OnFoldButtonClicked()
    {
        lastBetType = BetType.FOLD;
        _context.Game.SetBetMoney(hub!.userId, -1, BetType.FOLD, false);
    }

    public void OnPreActionClicked() => _context.Play(AppCore.Constants.Sounds.ButtonClick);

    public void OnCheckButtonClicked()
    {
        lastBetType = BetType.CHECK;
        _context.Game.SetBetMoney(hub!.userId, 0, BetType.CHECK, false);
    }

    public void OnCallButtonClicked()
    {
        lastBetType = BetType.CALL;
        _context.Game.SetBetMoney(hub!.userId, _context.Game.Hand.ToCall, BetType.CALL, false);
    }

    public void OnRaiseButtonClicked() => pkRaise.Initialize(OnRaise);

    public void OnRaise(long money, BetType type)
    {
        lastBetType = type;
        var me = _context.Game.GetMainPlayer();
        if (me == null) return;
        _context.Game.SetBetMoney(me.id, money, type, false);
    }

    public void OnLobbyButtonClicked()
    {
        _context.Play(AppCore.Constants.Sounds.ButtonClick);
        if (_context.Tournament is { } tournament)
        {
            AskToForfeit(tournament);
            return;
        }
        _context.Popups.ShowAlertPopup("Leave the table", LeaveText(), () =>
        {
            _context.Manager.LeaveTable();
            _context.GameManager.LoadAsyncScene(AppCore.Constants.Scenes.Lobby);
        }, null).Answers("Leave", "Stay");
    }

    /// <summary>The title of the question LOBBY asks at a sit-and-go.</summary>
    public const string ForfeitTitle = "Leave the Tournament";

    // Leaving a sit-and-go gives it up, so it is always asked, and the place it leaves him in is said.
    private void AskToForfeit(AppCore.Table.Tournament.TournamentTable tournament)
    {
        if (tournament.Result is not null)
        {
            _context.GameManager.LoadAsyncScene(AppCore.Constants.Scenes.Lobby);
            return;
        }
        var place = tournament.PlaceIfLeaving;
        var prize = AppCore.Profile.Tournaments.Prizes.For(place, tournament.State.BuyIn * AppCore.Profile.Tournaments.SitAndGo.Seats);
        var text = "You forfeit the tournament and finish " + AppCore.Profile.Tournaments.Prizes.Ordinal(place) + (prize > 0 ? ", which pays " + MoneyText.ParseMoney(prize) + " chips." : ", which pays nothing: only the last three are paid.");
        _context.Popups.ShowAlertPopup(ForfeitTitle, text, () =>
        {
            if (_context.Manager.HasLeft) return;
            tournament.Forfeit();
            _context.GameManager.LoadAsyncScene(AppCore.Constants.Scenes.Lobby);
        }, null).Answers("Forfeit", "Play on");
    }

    /// <summary>What leaving now does to the hand, so the player knows before he leaves.</summary>
    private string LeaveText()
    {
        const string Leaves = "You leave the table and go back to the lobby with your chips.";
        var hand = _context.Game.Hand;
        if (!hand.IsPlaying || hand.PlayerAt(PokerTable.MainSeat) is not { IsFolded: false } me) return Leaves;
        if (me.betType == BetType.ALLIN) return Leaves + " You are all in: the hand is played to its end and what you win is yours.";
        if (me.chipBetInMatch == 0) return Leaves + " You fold this hand, which costs you nothing: you have no chips in it.";
        return Leaves + " You fold this hand: the chips you have bet in it stay in the pot.";
    }

    /// <summary>The caption of the sit-out switch.</summary>
    public const string SitOutText = "Sit out next hand";

    /// <summary>The caption of the switch that leaves when the hand ends.</summary>
    public const string LeaveAfterHandText = "Leave after this hand";

    public void OnSitOutButtonClicked()
    {
        _context.Play(AppCore.Constants.Sounds.Toggle);
        var manager = _context.Manager;
        manager.SitOutNextHand = !manager.SitOutNextHand;
        ShowWish(sitOutButton, manager.SitOutNextHand);
    }

    public void OnLeaveAfterHandButtonClicked()
    {
        _context.Play(AppCore.Constants.Sounds.Toggle);
        var manager = _context.Manager;
        manager.LeaveAfterHand = !manager.LeaveAfterHand;
        ShowWish(leaveAfterHandButton, manager.LeaveAfterHand);
    }

    private void ShowWish(Button button, bool on) => button.Sprite = _resources.GetSprite(AppCore.Profile.ArtCatalog.Button(on ? WishOn : WishOff));

    private const string WishOn = "green";
    private const string WishOff = "grey";

    private static Button WishButton(ResourceLibrary resources, string text) =>
        Ui.Button(resources, WishOff, text, new Vector2(190, 40), 16, text);

    public void OnShopButtonClicked()
    {
        _context.Play(AppCore.Constants.Sounds.ButtonClick);
        _context.ChipStore.Open(null);
    }

    public void OnSettingsButtonClicked() => _context.Popups.CreateSettingsPopup();

    public void OnHistoryButtonClicked()
    {
        _context.Play(AppCore.Constants.Sounds.ButtonClick);
        _context.Popups.CreateHandHistoryPopup();
    }

    public void OnLastHandButtonClicked()
    {
        _context.Play(AppCore.Constants.Sounds.ButtonClick);
        _context.Popups.CreateLastHandPopup(_context.Profile.LastGameSprite);
    }

    public void OnNextSceneButtonClicked()
    {
        var profile = _context.Profile;
        if (!NextLevelOffered) return;
        var levels = profile.GameLevelSettings.gameSettings;
        var i = Array.FindIndex(levels, l => ReferenceEquals(l, profile.CurrentLevelGameSettings));
        if (i + 1 >= levels.Length) return;
        var next = levels[i + 1];
        var stack = _context.Game.GetMainPlayer()?.money ?? 0;
        if (stack < next.minBuyIn)
        {
            _context.Popups.ShowAlertPopup("Insufficient Funds",
                "The minimum Buy-In for this level is " + MoneyText.ParseMoney(next.minBuyIn) + ". Would you like to buy some chips?",
                () => _context.ChipStore.Open(null), () => _context.Log.Debug("cancel button clicked")).Answers("Store", "Not now");
            return;
        }
        void MoveUp()
        {
            _context.Manager.LeaveTable();
            profile.CurrentLevelGameSettings = next;
            _context.GameManager.LoadAsyncScene(AppCore.Constants.Scenes.PokerGame);
        }
        if (!_context.Manager.PlayerInHand)
        {
            MoveUp();
            return;
        }
        // Leaving in the middle of a hand gives it up: the player is told what becomes of it before he goes.
        var allIn = _context.HandInPlay.Hand is { AllIn: true };
        var nothingBet = _context.Game.GetMainPlayer() is { chipBetInMatch: 0 };
        _context.Popups.ShowAlertPopup(NextLevelTitle, allIn ? NextLevelAllIn : nothingBet ? NextLevelFoldsNothingBet : NextLevelFolds, () =>
        {
            if (_context.Manager.HasLeft) return;
            MoveUp();
        }, null).Answers("Move up", "Stay");
    }

    /// <summary>The title of the question NEXT LEVEL asks during a hand the player is in.</summary>
    public const string NextLevelTitle = "Next Level";

    /// <summary>What NEXT LEVEL asks during a hand the player can still fold.</summary>
    public const string NextLevelFolds = "Move up to the next level now? Your hand is folded and the chips you have bet in it are lost.";

    /// <summary>What NEXT LEVEL asks during a hand the player can still fold and has put no chips in.</summary>
    public const string NextLevelFoldsNothingBet = "Move up to the next level now? Your hand is folded, which costs you nothing: you have no chips in it.";

    /// <summary>What NEXT LEVEL asks during a hand the player is all in.</summary>
    public const string NextLevelAllIn = "Move up to the next level now? You are all in: the hand is played to its end without you and what you win is added to your chips.";

    // ---- Keyboard and wheel ----

    private void OnKey(Key key)
    {
        if (PopupInFront()) return;
        if (pkRaise.IsOpen)
        {
            switch (key)
            {
                case Key.Left or Key.Down: Press(pkRaise.minusButton); break;
                case Key.Right or Key.Up: Press(pkRaise.plusButton); break;
                // The amount field passes Enter and Escape on as it lets go of the keyboard: Enter confirms what was typed.
                case Key.Enter: Press(pkRaise.confirmButton); break;
                case Key.Escape: pkRaise.OnClose(); break;
                case Key.Tab: pkRaise.ToggleTyping(); break;
            }
            return;
        }
        if (key == Key.Space) Press(checkFoldButton);
    }

    private void OnCharacter(int codePoint)
    {
        if (PopupInFront() || codePoint > char.MaxValue) return;
        var letter = char.ToUpperInvariant((char)codePoint);
        if (pkRaise.IsOpen)
        {
            // While the amount field has the keyboard its characters never get here, so typed digits pick no preset.
            if (letter == 'H') Press(pkRaise.halfButton);
            else if (letter == 'A') Press(pkRaise.allInButton);
            else if (letter is >= '1' and <= '6') Press(pkRaise.presets[letter - '1'].bt);
            return;
        }
        if (preActions.Shown)
        {
            // The same letters as on the turn: C for the check or the call (never both shown), A to call any bet.
            if (letter == 'C') Press(preActions.checkButton.Active ? preActions.checkButton : preActions.callAmountButton);
            else if (letter == 'A') Press(preActions.callAnyButton);
            return;
        }
        switch (letter)
        {
            case 'F': Press(foldButton); break;
            // Check or call, whichever is open: never both, so the key cannot call a bet the player meant to check.
            case 'C': Press(checkButton.Interactible ? checkButton.Button : callButton.Button); break;
            case 'R' or 'B': Press(raiseButton.Button); break;
        }
    }

    private void OnWheel(float notches)
    {
        if (!pkRaise.IsOpen || PopupInFront()) return;
        Press(notches > 0 ? pkRaise.plusButton : pkRaise.minusButton);
    }

    /// <summary>A key press acts only as a click on an interactable, shown button would, so no key ever calls by accident.</summary>
    private static void Press(Button button) => button.Click();

    /// <summary>Keys belong to a popup in front of the table (the alert's Enter and Escape), never to the table behind it.</summary>
    private bool PopupInFront() =>
        Stage?.FindWithTag(Layers.PopupsTag)?.FindFirst<Popup>() is { IsDestroyed: false };

    internal static Button ActionButton(ResourceLibrary resources, string colour, string text, string key, float width, float fontSize = 24)
    {
        var button = Ui.Button(resources, colour, text, new Vector2(width, 60), fontSize, text);
        var hint = button.AddChild(Ui.Label(key, 13, new Vector2(width - 16, 16), Ui.Text.WithAlpha(0.75f), name: "KeyHint"));
        hint.Position = new Vector2(0, -21);
        hint.RaycastTarget = false;
        return button;
    }

    private static Button SideButton(ResourceLibrary resources, string colour, string text, float width = 116) =>
        Ui.Button(resources, colour, text, new Vector2(width, 46), 18, text);
}
