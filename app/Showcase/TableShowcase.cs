/*
 * Shows a poker table with scripted content: fixed names, stacks and cards, with no rules engine
 * behind it. Build creates the felt, seats, board and interface, then starts the Deal sequence,
 * which flies cards to the seats, turns the board over and captures the table as the last-hand
 * picture. The buttons act on the same nodes: Act and Fold change the human seat, and DEAL
 * restarts the sequence. The per-seat arrays share one index, the player id, and are filled by
 * BuildSeat, so Build must run before anything else here.
 */
using System.Collections;
using System.Numerics;
using AppCore.Constants;
using AppCore.Platform;
using AppCore.Platform.Nodes;
using AppCore.Platform.Rendering;
using AppCore.Platform.Resources;
using AppCore.Platform.Timing;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using static AppCore.App.Showcase.ShowcaseScenes;

namespace AppCore.App.Showcase;

/// <summary>The placeholder table: six bots and the player around a felt, a dealt board, chips, badges and an action bar that reacts.</summary>
internal sealed class TableShowcase(Stage stage, Node root)
{
    /// <summary>
    /// The human's player id, which is also the last index of the per-seat arrays.
    /// </summary>
    private const int Human = 6;

    // Seat placement by player id, and where each seat's chips sit relative to it.
    private static readonly Vector2[] Seats =
    [
        new(-430, -150), new(-545, 40), new(-330, 228), new(330, 228), new(545, 40), new(430, -150), new(-95, -240),
    ];

    /// <summary>
    /// Added to the seat's own position, these move the chips towards the middle: seat 0 at (-430,
    /// -150) has its bet at (-280, -55). The table needs one entry per seat.
    /// </summary>
    private static readonly Vector2[] BetOffsets =
    [
        new(150, 95), new(175, -10), new(140, -120), new(-140, -120), new(-175, -10), new(-150, 95), new(115, 100),
    ];

    /// <summary>
    /// Index of the catalogue avatar for each player id.
    /// </summary>
    private static readonly int[] AvatarOf = [0, 2, 4, 7, 9, 8, 11];

    private static readonly string[] Names = ["Maverick", "Lucky Lou", "Ace Ada", "Dutch", "Mona", "Big Tex", "You"];
    private static readonly long[] Stacks = [48_200, 126_500, 9_800, 310_000, 74_350, 15_900, 250_000];
    /// <summary>
    /// The faces shown by each deal; the board stays face down until Deal flips card i to entry i.
    /// </summary>
    private static readonly string[] Board = ["As", "Kh", "10d", "7c", "2s"];
    private static readonly string[] HumanCards = ["Ah", "Qs"];

    /// <summary>
    /// Nodes kept by player id so that the deal and the buttons can change them later; the entries
    /// are null until BuildSeat has run for that id.
    /// </summary>
    private readonly Node[] _seatRoots = new Node[7];
    private readonly Image[] _avatars = new Image[7];
    private readonly Image[] _badges = new Image[7];
    private readonly List<Image>[] _seatCards = new List<Image>[7];
    private readonly Image[] _board = new Image[5];
    /// <summary>
    /// Both the interface canvas's layer and the upper bound of the capture, so the two cannot
    /// drift apart.
    /// </summary>
    private const int UiLayer = 10;
    private Node _ui = null!;
    private Image _lastHand = null!;
    private Node _dealer = null!;
    private Label _betLabel = null!;
    private Label _raiseLabel = null!;
    private Slider _raise = null!;
    /// <summary>
    /// The human's bet so far in chips. Act adds to it and counts the label up to the new total.
    /// </summary>
    private long _humanBet;

    /// <summary>
    /// The order matters: _ui must exist before the bar and the corners are added to it, and Deal
    /// starts last because it uses the board, the seat cards, the dealer node and the last-hand
    /// picture.
    /// </summary>
    public void Build()
    {
        root.AddChild(Picture(stage, ArtCatalog.Floor(0), Vector2.Zero, name: "Floor"));
        root.AddChild(Picture(stage, ArtCatalog.Table(0), new Vector2(0, 10), name: "Table"));
        _dealer = root.AddChild(new Node("Dealer") { Position = new Vector2(0, 150) });

        for (var id = 0; id < 7; id++) BuildSeat(id);
        var pot = root.AddChild(new Image(stage.Resources.GetSprite(ArtCatalog.DarkPanel), "Pot")
        {
            Position = new Vector2(0, 130),
            Size = new Vector2(190, 44),
            Type = ImageType.Sliced,
            RaycastTarget = false,
        });
        pot.AddChild(Picture(stage, ArtCatalog.ChipStack, new Vector2(-68, 2), 0.85f));
        pot.AddChild(new Label("POT  " + Chips(86_400), 21, "Amount") { Size = new Vector2(140, 40), Position = new Vector2(18, 0), Style = FontStyle.Bold, Color = Color.FromHex("#ffe08a") });

        // Steps of 92 from -184 give -184, -92, 0, 92 and 184, which centres the five cards.
        for (var i = 0; i < 5; i++)
        {
            _board[i] = root.AddChild(Picture(stage, ArtCatalog.CardBack, new Vector2(-184 + i * 92, 30), name: "Board" + i));
            _board[i].Scale = new Vector2(1.05f);
        }
        // The interface sits on a layer of its own, so that a table capture leaves it out.
        _ui = root.AddChild(new Canvas(UiLayer, "UI"));
        BuildActionBar();
        BuildCorners();
        PlayMusic();
        root.StartSequence(Deal());
    }

    /// <summary>
    /// Positions in here are relative to the seat node, so moving a seat moves its cards, plate,
    /// badge and bet with it.
    /// </summary>
    private void BuildSeat(int id)
    {
        var seat = root.AddChild(new Node("Seat" + id) { Position = Seats[id] });
        _seatRoots[id] = seat;
        var isHuman = id == Human;

        _seatCards[id] = new List<Image>();
        for (var c = 0; c < 2; c++)
        {
            // The human's cards are larger and lie side by side at x 85 and 143, tilted 6 and -6;
            // the others overlap at x 30 and 52, tilted 10 and -4. They stay hidden until a flying
            // card lands, but their position, tilt and scale already serve as its target.
            var card = seat.AddChild(Picture(stage, ArtCatalog.CardBack, isHuman ? new Vector2(85 + c * 58, 10) : new Vector2(30 + c * 22, 28), isHuman ? 1.05f : 0.62f, "Card" + c));
            card.Rotation = isHuman ? 6 - c * 12 : 10 - c * 14;
            card.Active = false;
            _seatCards[id].Add(card);
        }

        if (id == 2)
        {
            var ring = seat.AddChild(new CountdownRing(stage.Resources.GetSprite(ArtCatalog.Ring), 14f)
            {
                FillMethod = FillMethod.Radial360,
                RaycastTarget = false,
                Position = new Vector2(0, 8),
            });
            ring.Scale = new Vector2(0.98f);
        }
        var frame = seat.AddChild(Picture(stage, ArtCatalog.AvatarFrame, new Vector2(0, 8), 0.92f, "Frame"));
        // Keeps the present size when the picture has no sprite to take one from.
        frame.Size = frame.Sprite?.Size ?? frame.Size;
        _avatars[id] = seat.AddChild(Picture(stage, ArtCatalog.Avatar(AvatarOf[id]), new Vector2(0, 8), 0.9f, "Avatar"));
        // Picture switches raycasts off, and the click handler below needs them on.
        _avatars[id].RaycastTarget = true;
        var punchTarget = seat;
        _avatars[id].PointerClicked += _ =>
        {
            punchTarget.PunchScale(new Vector2(0.07f), 0.4, 2, 1f);
            Play(stage, "TURN");
        };

        var plate = seat.AddChild(new Image(stage.Resources.GetSprite(ArtCatalog.DarkPanel), "Plate")
        {
            Position = new Vector2(0, -58),
            Size = new Vector2(148, 52),
            Type = ImageType.Sliced,
            RaycastTarget = false,
        });
        plate.AddChild(new Label(Names[id], 17, "Name") { Position = new Vector2(0, 11), Size = new Vector2(140, 22), Style = FontStyle.Bold });
        plate.AddChild(Picture(stage, ArtCatalog.Coin, new Vector2(-44, -11), 0.5f));
        plate.AddChild(new Label(Chips(Stacks[id]), 17, "Stack") { Position = new Vector2(8, -11), Size = new Vector2(100, 22), Color = Color.FromHex("#ffd166"), Style = FontStyle.Bold });

        // The first sprite only fills the slot while the badge is hidden; the code that shows a
        // badge chooses its picture first.
        _badges[id] = seat.AddChild(Picture(stage, ArtCatalog.Badge("CALL"), new Vector2(0, 74), 0.85f, "Badge"));
        _badges[id].Active = false;

        var bet = seat.AddChild(new Node("Bet") { Position = BetOffsets[id] });
        bet.AddChild(Picture(stage, ArtCatalog.ChipStack, new Vector2(-26, 0), 0.9f));
        // Seats 0, 1 and 4 show 1,000, 2,000 and 6,000. The rest get 2,000, which is seen just for
        // the human, since the other bets are hidden below.
        var amount = bet.AddChild(new Label(Chips(id switch { 0 => 1_000, 1 => 2_000, 4 => 6_000, _ => 2_000 }), 16, "Amount")
        {
            // The pivot at the left edge keeps the text's start fixed beside the chips, so a
            // longer amount grows to the right.
            Position = new Vector2(0, 0),
            Pivot = new Vector2(0, 0.5f),
            Size = new Vector2(70, 22),
            Alignment = TextAlign.Left,
            Style = FontStyle.Bold,
            ShadowColor = new Color(0, 0, 0, 0.7f),
        });
        bet.Active = id is 0 or 1 or 4 or Human;
        // The starting total must equal the 2,000 already written in the label, because Act counts
        // up from it.
        if (id == Human)
        {
            _betLabel = amount;
            _humanBet = 2_000;
        }
        if (id == 5) seat.AddChild(Picture(stage, ArtCatalog.DealerButton, new Vector2(-82, 58), 1f, "DealerButton"));
        if (id is 1 or 4)
        {
            _badges[id].Sprite = stage.Resources.GetSprite(ArtCatalog.Badge(id == 1 ? "BIG_BLIND" : "RAISE"));
            _badges[id].Active = true;
        }
        // Seat 3 is shown as folded from the start, and FlyCard deals it no cards to match.
        if (id == 3)
        {
            _badges[id].Sprite = stage.Resources.GetSprite(ArtCatalog.Badge("FOLD"));
            _badges[id].Active = true;
            _avatars[id].GrayscaleAmount = 1f;
        }
    }

    private void BuildActionBar()
    {
        var bar = _ui.AddChild(new Node("ActionBar") { Position = new Vector2(366, -318) });
        var fold = bar.AddChild(MakeButton(stage, "red", "FOLD", new Vector2(-180, 0), new Vector2(112, 54)));
        var check = bar.AddChild(MakeButton(stage, "blue", "CHECK", new Vector2(-60, 0), new Vector2(120, 54)));
        var call = bar.AddChild(MakeButton(stage, "green", "CALL", new Vector2(66, 0), new Vector2(124, 54)));
        var raise = bar.AddChild(MakeButton(stage, "gold", "RAISE", new Vector2(196, 0), new Vector2(124, 54)));
        check.Interactable = false;

        var panel = bar.AddChild(new Image(stage.Resources.GetSprite(ArtCatalog.DarkPanel), "RaisePanel")
        {
            Position = new Vector2(10, 58),
            Size = new Vector2(440, 46),
            Type = ImageType.Sliced,
        });
        // The slider counts thousands: 4 to 250 means 4,000 to 250,000 chips, the top being the
        // human's stack.
        _raise = panel.AddChild(new Slider(new Vector2(260, 16), stage.Resources.GetSprite(ArtCatalog.SliderTrack),
            stage.Resources.GetSprite(ArtCatalog.SliderFill), stage.Resources.GetSprite(ArtCatalog.SliderHandle), name: "Amount")
        {
            Position = new Vector2(-50, 0),
            MinValue = 4,
            MaxValue = 250,
            WholeNumbers = true,
        });
        _raise.Handle.SetNativeSize();
        // Set before the handler below is attached, so the label gets its first text separately;
        // 12 here and 12,000 there must agree.
        _raise.Value = 12;
        _raiseLabel = panel.AddChild(new Label(Chips(12_000), 20, "Value")
        {
            Position = new Vector2(150, 0),
            Size = new Vector2(110, 30),
            Style = FontStyle.Bold,
            Color = Color.FromHex("#ffe08a"),
        });
        // The cast applies before the multiplication, so 37 on the slider shows 37,000.
        _raise.ValueChanged += v => _raiseLabel.Text = Chips((long)v * 1000);

        fold.Clicked += Fold;
        call.Clicked += () => Act("CALL", 2_000);
        // Reads the slider when the button is clicked, so the raise is the amount then shown.
        raise.Clicked += () => Act("RAISE", (long)_raise.Value * 1000);
        check.Clicked += () => Act("CHECK", 0);
    }

    private void BuildCorners()
    {
        var lobby = _ui.AddChild(MakeButton(stage, "grey", "LOBBY", new Vector2(-570, 322), new Vector2(116, 46), 19));
        lobby.Clicked += () => Play(stage, Sounds.ButtonClick);
        var deal = _ui.AddChild(MakeButton(stage, "purple", "DEAL", new Vector2(-448, 322), new Vector2(116, 46), 19));
        // The running deal is stopped first; otherwise two sequences would hide, deal and flip the
        // same cards at once.
        deal.Clicked += () =>
        {
            Play(stage, Sounds.ButtonClick);
            root.StopSequences();
            root.StartSequence(Deal());
        };
        var gallery = _ui.AddChild(MakeButton(stage, "blue", "GALLERY", new Vector2(570, 322), new Vector2(128, 46), 19));
        gallery.Clicked += () =>
        {
            Play(stage, Sounds.ButtonClick);
            stage.Scenes.LoadAsync(ShowcaseScenes.Gallery);
        };
        // The switch shows music on, the channel stores mute, so the value is inverted here and
        // again in the handler.
        var music = _ui.AddChild(new Toggle(stage.Resources.GetSprite(ArtCatalog.ToggleOff), stage.Resources.GetSprite(ArtCatalog.ToggleOn), !stage.Audio.Music.Mute, "Music")
        {
            Position = new Vector2(440, 322),
            Scale = new Vector2(0.8f),
        });
        music.AddChild(new Label("MUSIC", 18, "Label") { Position = new Vector2(-78, 0), Size = new Vector2(80, 24), Style = FontStyle.Bold });
        var frame = _ui.AddChild(new Image(stage.Resources.GetSprite(ArtCatalog.DarkPanel), "LastHandFrame")
        {
            Position = new Vector2(-520, 236),
            Size = new Vector2(218, 140),
            Type = ImageType.Sliced,
            RaycastTarget = false,
        });
        frame.AddChild(new Label("LAST HAND", 14, "Title") { Position = new Vector2(0, 58), Size = new Vector2(200, 18), Style = FontStyle.Bold, Color = Color.FromHex("#ffe08a") });
        // The capture is shown at the design size, shrunk to fit the frame, and stays hidden until
        // the first one exists.
        _lastHand = frame.AddChild(new Image(null, "Picture") { Position = new Vector2(0, -8), Size = Design.Size, Scale = new Vector2(0.16f), RaycastTarget = false });
        _lastHand.Active = false;
        music.ValueChanged += on =>
        {
            Play(stage, Sounds.Toggle);
            stage.Audio.Music.Mute = !on;
        };
    }

    /// <summary>
    /// Leaves the channel alone when there is no clip, or when this clip is already playing, so
    /// building the table again does not restart the track.
    /// </summary>
    private void PlayMusic()
    {
        var clip = stage.Resources.GetClip(SoundNames.LevelMusic(0));
        var channel = stage.Audio.Music;
        if (clip == null || (channel.Clip == clip && channel.IsPlaying)) return;
        channel.Clip = clip;
        channel.Loop = true;
        channel.Play();
    }

    // The deal: the board turns face down, cards fly from the dealer to every seat, then the board turns over card by card.
    private IEnumerator Deal()
    {
        // The flight time is used for the tween and for the wait after the last card, so cards
        // land before the board turns. The waits put the first board flip at about 0.2 + 14 × 0.07
        // + 0.3 = 1.48 s and the capture at about 2.48 s.
        const double flight = 0.3;
        const double between = 0.07;
        Play(stage, Sounds.Shuffle);
        foreach (var card in _board)
        {
            // A deal restarted during a flip would otherwise have the old tween put a face back;
            // the scale is reset below because the stopped flip may have left the card narrowed.
            card.KillTweens();
            card.Sprite = stage.Resources.GetSprite(ArtCatalog.CardBack);
            card.Scale = new Vector2(1.05f);
        }
        // Undoes the grey that Fold leaves on the avatar.
        _avatars[Human].GrayscaleAmount = 0;
        foreach (var cards in _seatCards)
            foreach (var card in cards)
                card.Active = false;
        yield return Wait.ForSeconds(0.2);

        // One card to each seat, then the second round. Seat 3 gets none but still takes its 0.07
        // s turn.
        for (var round = 0; round < 2; round++)
            for (var id = 0; id < 7; id++)
            {
                FlyCard(id, round, flight);
                yield return Wait.ForSeconds(between);
            }
        yield return Wait.ForSeconds(flight);
        for (var i = 0; i < _board.Length; i++)
        {
            // Flip returns at once and takes 0.21 s, so with 0.12 s between starts the turns
            // overlap.
            Flip(_board[i], ArtCatalog.Card(Board[i]));
            yield return Wait.ForSeconds(0.12);
        }
        for (var c = 0; c < 2; c++) Flip(_seatCards[Human][c], ArtCatalog.Card(HumanCards[c]));
        // Longer than a flip, so the human's cards are face up when the table is captured.
        yield return Wait.ForSeconds(0.4);
        CaptureTable();
    }

    // The table as the last-hand viewer will show it: every layer below the interface, drawn off screen.
    private void CaptureTable()
    {
        // Covers layers 0 to 9. Including the interface would put the buttons and the previous
        // picture into the new one.
        var picture = stage.Capture.Capture(LayerMask.Range(0, UiLayer - 1));
        // The old capture belongs to this class and is released before it is replaced; on the
        // first deal there is none.
        _lastHand.Sprite?.Release();
        _lastHand.Sprite = picture;
        _lastHand.Active = true;
    }

    /// <summary>
    /// A temporary card makes the flight while the seat's own card stays hidden in place, giving
    /// the position, tilt and scale to reach. On landing the two are exchanged.
    /// </summary>
    private void FlyCard(int id, int index, double seconds)
    {
        var target = _seatCards[id][index];
        if (id == 3) return;
        var flying = root.AddChild(Picture(stage, ArtCatalog.CardBack, _dealer.Position, 0.5f, "Flying"));
        // World coordinates are needed because the target is a child of its seat while the flying
        // card is a child of the root.
        flying.MoveWorldTo(target.WorldPosition, seconds).SetEase(Ease.OutCubic);
        // The extra 360 adds a full spin that still ends at the target's tilt: 6 becomes 366.
        flying.RotateTo(target.Rotation + 360, seconds);
        // The three tweens last equally long, so the end of this one marks the landing. The back
        // is set again because the human's card may still carry its face from the last deal.
        flying.ScaleTo(target.Scale, seconds).Then(() =>
        {
            flying.Destroy();
            target.Sprite = stage.Resources.GetSprite(ArtCatalog.CardBack);
            target.Active = true;
        });
    }

    /// <summary>
    /// Narrows the card to zero width, swaps the picture while nothing of it can be seen, then
    /// widens it again. The starting scale is what it returns to, so a card must be at its full
    /// width when this is called.
    /// </summary>
    private void Flip(Image card, string face)
    {
        var scale = card.Scale;
        card.ScaleTo(new Vector2(0, scale.Y), 0.09).SetEase(Ease.InQuad).Then(() =>
        {
            card.Sprite = stage.Resources.GetSprite(face);
            Play(stage, "FlipCard");
            card.ScaleTo(scale, 0.12).SetEase(Ease.OutBack);
        });
    }

    /// <summary>
    /// The action name picks both the sound and the badge. Zero chips, as for a check, ends after
    /// the badge and the seat's punch.
    /// </summary>
    private void Act(string action, long chips)
    {
        Play(stage, action);
        var badge = _badges[Human];
        badge.Sprite = stage.Resources.GetSprite(ArtCatalog.Badge(action));
        badge.Active = true;
        // Pops from 0.6 up to 0.85, the scale the badge was built with.
        badge.Scale = new Vector2(0.6f);
        badge.ScaleTo(0.85f, 0.25).SetEase(Ease.OutBack);
        _seatRoots[Human].PunchScale(new Vector2(0.07f), 0.4, 2, 1f);
        if (chips <= 0) return;
        // The old total is kept as the start of the count: a first call runs the label from 2,000
        // to 4,000.
        var from = _humanBet;
        _humanBet += chips;
        // The label's parent is the bet node holding the chips, so both appear together.
        _betLabel.Parent!.Active = true;
        _betLabel.Delay(0.1).TweenNumber(from, _humanBet, 0.6, v => _betLabel.Text = Chips((long)v));
    }

    private void Fold()
    {
        Play(stage, "FOLD");
        _avatars[Human].TweenMaterial(Material.GrayscaleAmountKey, 1f, 1.0);
        foreach (var card in _seatCards[Human])
        {
            // Cards that are not on the table have nothing to throw in.
            if (!card.Active) continue;
            // The same nodes serve the next deal as landing targets, so their place and tilt are
            // saved here and put back once the card is hidden, where the jump cannot be seen.
            var home = card.Position;
            var rotation = card.Rotation;
            card.MoveWorldTo(_dealer.WorldPosition, 0.5).Then(() =>
            {
                card.Active = false;
                card.Position = home;
                card.Rotation = rotation;
            });
            card.RotateTo(rotation + 180, 0.5);
        }
        var badge = _badges[Human];
        badge.Sprite = stage.Resources.GetSprite(ArtCatalog.Badge("FOLD"));
        badge.Active = true;
    }
}
