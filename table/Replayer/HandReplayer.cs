using System.Collections;
using System.Numerics;
using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform;
using AppCore.Platform.Input;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Timing;
using AppCore.Profile;
using AppCore.Shell;
using AppCore.Table.History;

namespace AppCore.Table.Replayer;

/// <summary>
/// The hand replayer: a recorded hand played again on a table of its own, from its replay script through the real
/// engine, with Play and Pause, a step forward and back by action, three speeds and a switch between every card face
/// up and only the cards the player saw. It opens over whatever scene the history viewer was in, so watching a hand at
/// the table does not leave it; the table's own hand goes on underneath.
/// </summary>
public sealed class HandReplayer : Popup
{
    /// <summary>The speeds the replayer plays at.</summary>
    public static readonly IReadOnlyList<int> Speeds = [1, 2, 4];

    /// <summary>What the face-up switch says while every card is face up, and while only the player's view is shown.</summary>
    public const string AllCardsText = "ALL CARDS";
    public const string MyViewText = "AS I SAW IT";

    public const string PlayText = "PLAY";
    public const string PauseText = "PAUSE";

    private readonly ResourceLibrary _resources;
    private readonly Label _title;
    private readonly Label _caption;
    private readonly Label _counter;
    private readonly Button[] _speedButtons;
    private HandFrames _frames = null!;
    private ReplayTable _table = null!;
    private Sequence? _running;
    private bool _playing;
    private InputRouter? _input;

    public HandReplayer(ResourceLibrary resources) : base(nameof(HandReplayer))
    {
        _resources = resources;
        // Laid out on the table scene's own layers, the felt and everything on it stand in front of the scene and the
        // history viewer below.
        LayerBase = Layers.Popups;
        Backdrop.Alpha = 1;
        // The bar covers the screen, so its rows can hang from its corners.
        var bar = AddChild(new Canvas(15, "ReplayBar") { Size = Ui.Screen });
        var left = bar.AddChild(new Row("Playback") { Anchor = Anchors.BottomLeft, Pivot = Anchors.BottomLeft, Position = new Vector2(10, 12), Spacing = 10 });
        BackButton = left.AddChild(Ui.IconButton(resources, "blue", "◀", 56, "StepBackButton"));
        PlayButton = left.AddChild(Ui.Button(resources, "green", PlayText, new Vector2(130, 56), 24, "PlayButton"));
        ForwardButton = left.AddChild(Ui.IconButton(resources, "blue", "▶", 56, "StepForwardButton"));
        var right = bar.AddChild(new Row("Options") { Anchor = Anchors.BottomRight, Pivot = Anchors.BottomRight, Position = new Vector2(-10, 12), Spacing = 10 });
        _speedButtons = Speeds.Select(s => right.AddChild(Ui.Button(resources, "grey", s + "×", new Vector2(64, 56), 24, "Speed" + s))).ToArray();
        FaceUpButton = right.AddChild(Ui.Button(resources, "gold", AllCardsText, new Vector2(170, 56), 22, "FaceUpButton"));
        CloseButton = right.AddChild(Ui.Button(resources, "red", "CLOSE", new Vector2(120, 56), 24, "CloseButton"));
        var top = bar.AddChild(Ui.DarkPanel(resources, new Vector2(500, 64), "Heading"));
        top.Anchor = Anchors.TopCentre;
        top.Position = new Vector2(0, -38);
        top.RaycastTarget = false;
        _title = top.AddChild(Ui.Label("", 18, new Vector2(480, 24), Ui.Gold, bold: true, name: "Title"));
        _title.Position = new Vector2(0, 14);
        _title.Ellipsize = true;
        _caption = top.AddChild(Ui.Label("", 18, new Vector2(370, 24), Ui.Text, bold: true, name: "Caption"));
        _caption.Position = new Vector2(-50, -14);
        _caption.Ellipsize = true;
        _counter = top.AddChild(Ui.Label("", 16, new Vector2(100, 24), Ui.Muted, name: "Counter"));
        _counter.Position = new Vector2(190, -14);
    }

    public Button PlayButton { get; }
    public Button BackButton { get; }
    public Button ForwardButton { get; }
    public Button FaceUpButton { get; }
    public Button CloseButton { get; }

    /// <summary>The speed buttons, 1x first.</summary>
    public IReadOnlyList<Button> SpeedButtons => _speedButtons;

    /// <summary>The felt and its seats.</summary>
    public ReplayTable Table => _table;

    /// <summary>The frames of the hand, from the deal to the end.</summary>
    public HandFrames Frames => _frames;

    /// <summary>The frame shown, or the one the motion on the felt is heading for.</summary>
    public int FrameIndex { get; private set; }

    /// <summary>True while the hand plays on by itself.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while something moves on the felt towards <see cref="FrameIndex"/>.</summary>
    public bool IsMoving => _running is { IsDone: false };

    public int Speed { get; private set; } = 1;

    /// <summary>True while every card is face up; false shows only the cards the player saw.</summary>
    public bool FaceUp { get; private set; } = true;

    /// <summary>The action shown, as the caption says it.</summary>
    public string CaptionText => _caption.Text;

    /// <summary>Sets the replayer up for <paramref name="record"/>, headed <paramref name="title"/>, and starts it playing from the deal.</summary>
    public void Initialize(HandRecord record, string title)
    {
        _frames = HandFrames.Build(ReplayScript.Parse(HandHistory.ReplayJson(record)));
        var context = TableContext.FromServices(Stage!);
        var levels = context.Profile.GameLevelSettings;
        // A sit-and-go's hand is shown on the art it was played on, whichever level its blinds match.
        var sitAndGo = AppCore.Profile.Tournaments.SitAndGo.All.FirstOrDefault(s => s.Name == record.Tournament);
        var index = sitAndGo is not null ? sitAndGo.LevelArt : HandStatistics.LevelOf(record, levels);
        var level = index >= 0 && index < levels.gameSettings.Length ? levels.gameSettings[index] : null;
        _table = InsertChild(1, new ReplayTable(context, _frames[0].Seats, level, PokerTable.MainSeat, FaceSeed(record), wholeChips: record.Tournament is not null));
        _title.Text = title;
        PlayButton.Clicked += () => { if (_playing) Pause(); else Play(); };
        BackButton.Clicked += StepBack;
        ForwardButton.Clicked += StepForward;
        FaceUpButton.Clicked += () => SetFaceUp(!FaceUp);
        for (var i = 0; i < _speedButtons.Length; i++)
        {
            var speed = Speeds[i];
            _speedButtons[i].Clicked += () => SetSpeed(speed);
        }
        CloseButton.Clicked += () => Close(null);
        Open();
        FrameIndex = 0;
        _playing = true;
        Run(Deal());
        UpdateBar();
    }

    /// <summary>Plays on from the frame shown; at the end, from the deal again.</summary>
    public void Play()
    {
        if (IsClosing) return;
        Play(AppCore.Constants.Sounds.ButtonClick);
        _playing = true;
        if (FrameIndex >= _frames.Count - 1)
        {
            FrameIndex = 0;
            Run(Deal());
        }
        else if (!IsMoving) Run(Playback());
        UpdateBar();
    }

    /// <summary>Stops at the end of the action under way.</summary>
    public void Pause()
    {
        Play(AppCore.Constants.Sounds.ButtonClick);
        _playing = false;
        UpdateBar();
    }

    /// <summary>Shows the next action with its motion and sound; a motion under way is finished at once.</summary>
    public void StepForward()
    {
        Play(AppCore.Constants.Sounds.ButtonClick);
        _playing = false;
        Settle();
        if (FrameIndex < _frames.Count - 1) Run(Playback(once: true));
        UpdateBar();
    }

    /// <summary>
    /// Shows the hand as it stood one action earlier, at once: the frame the engine settled after that action, so
    /// stepping back shows exactly what playing up to there shows.
    /// </summary>
    public void StepBack()
    {
        Play(AppCore.Constants.Sounds.ButtonClick);
        _playing = false;
        Stop();
        FrameIndex = Math.Max(0, FrameIndex - 1);
        _table.Show(_frames[FrameIndex], FaceUp);
        UpdateBar();
    }

    public void SetSpeed(int speed)
    {
        if (!Speeds.Contains(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "The replayer plays at 1, 2 or 4 times the table's pace.");
        Play(AppCore.Constants.Sounds.ButtonClick);
        Speed = speed;
        UpdateBar();
    }

    public void SetFaceUp(bool faceUp)
    {
        Play(AppCore.Constants.Sounds.ButtonClick);
        FaceUp = faceUp;
        // The motion under way ends where it was going, and the frame is shown again in the new way.
        Settle();
        UpdateBar();
    }

    /// <inheritdoc />
    protected override Button EnterButton => PlayButton;

    /// <inheritdoc />
    protected override Button EscapeButton => CloseButton;

    /// <inheritdoc />
    protected override string CloseSound => AppCore.Constants.Sounds.ButtonClick;

    /// <inheritdoc />
    protected override void OnAwake()
    {
        base.OnAwake();
        _input = Stage!.Input;
        _input.KeyPressed += OnKey;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        // Kept from the awakening: a destroyed popup is off the stage already.
        if (_input is not null) _input.KeyPressed -= OnKey;
        base.OnDestroyed();
    }

    // The arrows step as the arrow buttons do, Space plays and pauses; only while the replayer is the popup in front.
    private void OnKey(Key key)
    {
        if (IsClosing || !ActiveInHierarchy || !IsFrontMost(this)) return;
        var button = key switch
        {
            Key.Left => BackButton,
            Key.Right => ForwardButton,
            Key.Space => PlayButton,
            _ => null,
        };
        button?.Click();
    }

    private IEnumerator Deal()
    {
        var steps = _table.Deal(_frames[0], FaceUp, Speed);
        while (steps.MoveNext()) yield return steps.Current;
        var rest = Playback();
        while (rest.MoveNext()) yield return rest.Current;
    }

    private IEnumerator Playback(bool once = false)
    {
        while ((_playing || once) && FrameIndex < _frames.Count - 1)
        {
            once = false;
            var from = _frames[FrameIndex];
            var to = _frames[++FrameIndex];
            UpdateBar();
            _table.Show(from, FaceUp);
            var steps = _table.Play(from, to, FaceUp, Speed);
            while (steps.MoveNext()) yield return steps.Current;
        }
        if (FrameIndex >= _frames.Count - 1) _playing = false;
        UpdateBar();
    }

    private void Run(IEnumerator steps)
    {
        Stop();
        _running = StartSequence(steps);
    }

    private void Stop()
    {
        _running?.Stop();
        _running = null;
    }

    // Whatever moves on the felt ends at once where it was heading.
    private void Settle()
    {
        Stop();
        _table.Show(_frames[FrameIndex], FaceUp);
    }

    private void UpdateBar()
    {
        PlayButton.SetText(_playing ? PauseText : PlayText);
        BackButton.Interactable = FrameIndex > 0;
        ForwardButton.Interactable = FrameIndex < _frames.Count - 1;
        for (var i = 0; i < _speedButtons.Length; i++)
            _speedButtons[i].Sprite = _resources.GetSprite(ArtCatalog.Button(Speeds[i] == Speed ? "gold" : "grey"));
        FaceUpButton.SetText(FaceUp ? AllCardsText : MyViewText);
        FaceUpButton.Sprite = _resources.GetSprite(ArtCatalog.Button(FaceUp ? "gold" : "grey"));
        _counter.Text = FrameIndex + " / " + (_frames.Count - 1);
        _caption.Text = Caption(FrameIndex);
    }

    private string Caption(int position)
    {
        var frame = _frames[position];
        var won = string.Join(", ", frame.Result.SelectMany(p => p.Paid).GroupBy(w => w.Id).Select(g => SeatName(frame, g.Key) + " wins " + ChipText.Whole(g.Sum(w => w.Amount))));
        if (frame.Step is not { } step) return won.Length > 0 ? won : "The deal";
        return ActionText(position, frame, step) + (won.Length > 0 ? "; " + won : "");
    }

    private string ActionText(int position, HandFrame frame, ReplayStep step)
    {
        var who = SeatName(frame, step.PlayerId);
        return who + " " + step.Type switch
        {
            BetType.FOLD => step.Left ? "leaves the table" : "folds",
            BetType.CHECK => "checks",
            BetType.CALL => "calls " + ChipText.Whole(step.Added),
            BetType.RAISE => (Unopened(position, step) ? "bets " : "raises to ") + ChipText.Whole(step.StreetBet),
            BetType.ALLIN => "is all in for " + ChipText.Whole(step.StreetBet),
            _ => step.Type.ToString().ToLowerInvariant(),
        };
    }

    // A bet after the flop into a round nobody had bet in yet; the blinds open the first round.
    private bool Unopened(int position, ReplayStep step) =>
        step.Street > 0 && position > 0 && _frames[position - 1].Seats.All(s => s.RoundBet == 0);

    /// <summary>
    /// A number that tells the hand from the others of the history, the same on every run: its number, when it ended
    /// and its cards (old lines kept no time), mixed by FNV-1a since a string's own hash changes from run to run.
    /// </summary>
    public static int FaceSeed(HandRecord record)
    {
        var key = record.Hand + "|" + (record.Time?.UtcTicks.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "") + "|" + string.Join(',', record.Deck);
        var hash = 2166136261u;
        foreach (var c in key) hash = (hash ^ c) * 16777619u;
        return (int)(hash & int.MaxValue);
    }

    private static string SeatName(HandFrame frame, int id) => frame.Seats.FirstOrDefault(s => s.Id == id)?.Name ?? "seat " + id;
}
