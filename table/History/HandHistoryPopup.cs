using System.Globalization;
using System.Numerics;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Work;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Table.History;

/// <summary>
/// The hand history viewer: the last hands from the history files, newest first, ten to a page, each with its time,
/// level, the player's cards, the board and what it won or lost. A hand picked shows street by street, and Copy puts
/// its <c>replay</c> script on the clipboard. The files are read once, when the viewer opens, away from the loop: the
/// viewer says it is loading until they are in, so a large folder or a damaged file never holds up a frame.
/// </summary>
public sealed class HandHistoryPopup : Popup, IHandHistoryPopup
{
    /// <summary>The most hands the viewer lists.</summary>
    public const int MostHands = 50;

    /// <summary>The hands on one page of the list.</summary>
    public const int PageSize = 10;

    /// <summary>What the list says when there is nothing to list.</summary>
    public const string EmptyText = "No hands played yet.";

    /// <summary>What the list says while the files are read.</summary>
    public const string LoadingText = "Loading…";

    /// <summary>What the viewer says once the script is on the clipboard.</summary>
    public const string CopiedText = "The replay script is on the clipboard.";

    private static readonly Vector2 PanelSize = new(1000, 640);
    /// <summary>
    /// Shared by the list rows and the detail result; a net of zero, or no net at all, takes a
    /// neutral colour instead.
    /// </summary>
    private static readonly Color WonColor = Color.FromHex("#4fd67a");
    private static readonly Color LostColor = Color.FromHex("#ff6b6b");

    private readonly ResourceLibrary _resources;
    private readonly Node _startPoint;
    private readonly Node _endPoint;
    private readonly Node _listRows;
    private readonly Label _pageLabel;
    private readonly Label _emptyLabel;
    private readonly ScrollText _story;
    private readonly Label _detailTitle;
    private readonly Label _detailResult;
    private readonly Label _copied;
    private LevelTable _levels = new([]);
    private HistoryEntry? _shown;
    private int _page;
    private readonly string? _folder;

    /// <summary>Builds the viewer of the hands kept in <paramref name="folder"/>; none when the game keeps no history.</summary>
    public HandHistoryPopup(ResourceLibrary resources, string? folder) : base(nameof(HandHistoryPopup))
    {
        _resources = resources;
        _folder = folder;
        (_startPoint, _endPoint) = Ui.AddSlidePoints(this, PanelSize);
        Panel = AddChild(Ui.Panel(resources, PanelSize, "PanelRoot"));
        Panel.Position = _startPoint.Position;

        ListView = Panel.AddChild(new Node("List"));
        ListView.AddChild(Ui.Label("Hand History", 34, new Vector2(600, 44), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 276);
        ListView.AddChild(Ui.Rule(900)).Position = new Vector2(0, 248);
        _listRows = ListView.AddChild(new Node("Rows"));
        _emptyLabel = ListView.AddChild(Ui.Label(EmptyText, 24, new Vector2(600, 34), Ui.Muted, name: "Empty"));
        NewerButton = ListView.AddChild(Ui.Button(resources, "grey", "Newer", new Vector2(150, 50), 22, "NewerButton"));
        NewerButton.Position = new Vector2(-380, -280);
        OlderButton = ListView.AddChild(Ui.Button(resources, "grey", "Older", new Vector2(150, 50), 22, "OlderButton"));
        OlderButton.Position = new Vector2(380, -280);
        _pageLabel = ListView.AddChild(Ui.Label("", 18, new Vector2(200, 26), Ui.Muted, name: "Page"));
        _pageLabel.Position = new Vector2(-200, -280);
        CloseButton = ListView.AddChild(Ui.Button(resources, "blue", "Close", new Vector2(180, 50), 22, "CloseButton"));
        CloseButton.Position = new Vector2(40, -280);

        DetailView = Panel.AddChild(new Node("Detail") { Active = false });
        _detailTitle = DetailView.AddChild(Ui.Label("", 28, new Vector2(900, 38), Ui.Gold, bold: true, name: "DetailTitle"));
        _detailTitle.Ellipsize = true;
        _detailTitle.Position = new Vector2(0, 276);
        _detailResult = DetailView.AddChild(Ui.Label("", 22, new Vector2(900, 30), Ui.Text, bold: true, name: "DetailResult"));
        _detailResult.Position = new Vector2(0, 240);
        DetailView.AddChild(Ui.Rule(900)).Position = new Vector2(0, 218);
        _story = DetailView.AddChild(new ScrollText(new Vector2(900, 430), 19, "Story"));
        _story.Position = new Vector2(0, -8);
        BackButton = DetailView.AddChild(Ui.Button(resources, "blue", "Back", new Vector2(180, 50), 22, "BackButton"));
        BackButton.Position = new Vector2(-330, -280);
        WatchButton = DetailView.AddChild(Ui.Button(resources, "gold", "Watch", new Vector2(180, 50), 22, "WatchButton"));
        WatchButton.Position = new Vector2(-110, -280);
        CopyButton = DetailView.AddChild(Ui.Button(resources, "green", "Copy", new Vector2(180, 50), 22, "CopyButton"));
        CopyButton.Position = new Vector2(110, -280);
        _copied = DetailView.AddChild(Ui.Label("", 16, new Vector2(250, 40), Ui.Muted, name: "Copied"));
        _copied.Wrap = true;
        _copied.Position = new Vector2(350, -280);
    }

    /// <summary>The sliding panel.</summary>
    public Image Panel { get; }

    /// <summary>The list of hands.</summary>
    public Node ListView { get; }

    /// <summary>One hand told street by street.</summary>
    public Node DetailView { get; }

    /// <summary>Closes the viewer.</summary>
    public Button CloseButton { get; }

    /// <summary>Shows the newer page of the list.</summary>
    public Button NewerButton { get; }

    /// <summary>Shows the older page of the list.</summary>
    public Button OlderButton { get; }

    /// <summary>Returns from a hand to the list.</summary>
    public Button BackButton { get; }

    /// <summary>Puts the shown hand's replay script on the clipboard.</summary>
    public Button CopyButton { get; }

    /// <summary>Plays the shown hand again on a table of its own.</summary>
    public Button WatchButton { get; }

    /// <summary>The hands read when the viewer opened, newest first; none while they are read.</summary>
    public IReadOnlyList<HistoryEntry> Entries { get; private set; } = [];

    /// <summary>Whether the files are still being read.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>The rows of the page shown, top first.</summary>
    public IReadOnlyList<Button> Rows => _listRows.Children.OfType<Button>().ToList();

    /// <summary>The lines of the hand shown.</summary>
    public string StoryText => _story.Text;

    /// <inheritdoc />
    public void Initialize()
    {
        _levels = Service<UserProfile>().GameLevelSettings;
        Load(Service<IBackgroundWork>());
        Open();
        CloseButton.Clicked += () => Close(null);
        NewerButton.Clicked += () => ShowPage(_page - 1);
        OlderButton.Clicked += () => ShowPage(_page + 1);
        BackButton.Clicked += ShowList;
        CopyButton.Clicked += Copy;
        WatchButton.Clicked += Watch;
    }

    /// <inheritdoc />
    protected override string CloseSound => AppCore.Constants.Sounds.ButtonClick;

    /// <inheritdoc />
    protected override Button EnterButton => DetailView.Active ? BackButton : CloseButton;

    /// <inheritdoc />
    protected override Button EscapeButton => DetailView.Active ? BackButton : CloseButton;

    /// <inheritdoc />
    protected override void PopIn() => SlideIn(Panel, _endPoint, PopupTiming.Standard);

    /// <inheritdoc />
    protected override void PopOut(Action done) => SlideOut(Panel, _startPoint, PopupTiming.Standard, done);

    private void Load(IBackgroundWork background)
    {
        IsLoading = true;
        ShowPage(0);
        var folder = _folder;
        background.Run(() =>
        {
            // The warnings wait for the loop too: the log's sinks belong to it.
            var warnings = new MemoryLog();
            return (Entries: HistoryReader.Newest(folder, MostHands, warnings), Warnings: warnings);
        }, read =>
        {
            if (IsDestroyed) return;
            foreach (var (level, message) in read.Warnings.Entries) Stage!.Log.Write(level, message);
            Loaded(read.Entries);
        }, e =>
        {
            if (IsDestroyed) return;
            Stage!.Log.Warning("Cannot read the hand history in " + folder + ": " + e.Message);
            Loaded([]);
        });
    }

    private void Loaded(IReadOnlyList<HistoryEntry> entries)
    {
        IsLoading = false;
        Entries = entries;
        ShowPage(0);
    }

    /// <summary>
    /// Rounds up: 23 hands give (23 + 9) / 10 = 3 pages. No hands give 0, raised to 1 so that the
    /// upper bound in ShowPage's clamp does not fall below its lower one, which Math.Clamp rejects
    /// with an exception.
    /// </summary>
    private int Pages => Math.Max(1, (Entries.Count + PageSize - 1) / PageSize);

    private void ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, Pages - 1);
        foreach (var row in _listRows.Children.ToList()) row.Destroy();
        var entries = Entries.Skip(_page * PageSize).Take(PageSize).ToList();
        for (var i = 0; i < entries.Count; i++) AddRow(i, entries[i]);
        _emptyLabel.Active = Entries.Count == 0;
        _emptyLabel.Text = IsLoading ? LoadingText : EmptyText;
        _pageLabel.Text = Entries.Count == 0 ? "" : $"Page {_page + 1} of {Pages}";
        NewerButton.Interactable = _page > 0;
        OlderButton.Interactable = _page < Pages - 1;
    }

    /// <summary>
    /// The index is the place on the page, not in Entries. Rows are 44 high and 47 apart, so index
    /// 0 sits at 212 and index 9 at -211, still above the buttons at -280.
    /// </summary>
    private void AddRow(int index, HistoryEntry entry)
    {
        var record = entry.Record;
        var row = _listRows.AddChild(new Button(_resources.GetSprite(ArtCatalog.DarkPanel), null, 20, "Hand" + index) { Type = ImageType.Sliced, Size = new Vector2(920, 44) });
        row.Position = new Vector2(0, 212 - index * 47);
        var time = row.AddChild(Ui.Label(TimeText(entry), 17, new Vector2(130, 24), Ui.Text, name: "Time"));
        time.Alignment = TextAlign.Left;
        time.Position = new Vector2(-380, 0);
        var level = row.AddChild(Ui.Label(LevelName(record), 17, new Vector2(150, 24), Ui.Muted, name: "Level"));
        level.Alignment = TextAlign.Left;
        level.Ellipsize = true;
        level.Position = new Vector2(-225, 0);
        var mine = MyCards(record);
        for (var c = 0; c < mine.Count; c++) Card(row, "MyCard" + c, mine[c], -110 + c * 30);
        var board = record.Outcome.Board;
        for (var c = 0; c < board.Count; c++) Card(row, "Board" + c, board[c], -10 + c * 30);
        var net = Net(record);
        // Comparisons with a null net are false, so a hand without a result gets empty text in the
        // muted colour, while an even hand shows "0" in that same colour.
        var result = row.AddChild(Ui.Label(net is { } n ? Signed(n) : "", 19, new Vector2(240, 26), net > 0 ? WonColor : net < 0 ? LostColor : Ui.Muted, bold: true, name: "Result"));
        result.Alignment = TextAlign.Right;
        result.Ellipsize = true;
        result.Position = new Vector2(320, 0);
        // The handler captures the entry itself, so the click needs no lookup by page and index.
        row.Clicked += () => ShowHand(entry);
    }

    private void Card(Node row, string name, string card, float x)
    {
        var image = row.AddChild(new Image(_resources.GetSprite(Service<PlayerOptions>().CardPicture(card)), name) { Size = new Vector2(27, 38), RaycastTarget = false });
        image.Position = new Vector2(x, 0);
    }

    /// <summary>
    /// Fills the whole detail view before swapping the views. HandStory.Tell plays the record again
    /// through the engine, so that work is done per click and not for every row. Clicks during the
    /// closing slide are ignored.
    /// </summary>
    private void ShowHand(HistoryEntry entry)
    {
        if (IsClosing) return;
        Play(AppCore.Constants.Sounds.ButtonClick);
        _shown = entry;
        _detailTitle.Text = "Hand of " + TimeText(entry) + " at " + LevelName(entry.Record);
        var net = Net(entry.Record);
        // The words carry the sign, so the amount is absolute: a net of -250 reads as "You lost"
        // and 250. A null net means there is no result for the player's seat.
        _detailResult.Text = net is { } n ? (n > 0 ? "You won " : n < 0 ? "You lost " : "You broke even ") + (n == 0 ? "" : ChipText.Whole(Math.Abs(n))) : "You did not play this hand";
        _detailResult.Color = net > 0 ? WonColor : net < 0 ? LostColor : Ui.Text;
        _story.Text = string.Join("\n", HandStory.Tell(entry.Record));
        _story.ScrollToTop();
        // Clears the note left by copying an earlier hand.
        _copied.Text = "";
        ListView.Active = false;
        DetailView.Active = true;
    }

    /// <summary>
    /// Only switches the views, so the list comes back on the same page with its rows intact.
    /// </summary>
    private void ShowList()
    {
        if (IsClosing) return;
        Play(AppCore.Constants.Sounds.ButtonClick);
        DetailView.Active = false;
        ListView.Active = true;
    }

    private void Copy()
    {
        if (_shown is null || IsClosing) return;
        Play(AppCore.Constants.Sounds.ButtonClick);
        Stage!.Device.SetClipboardText(HandHistory.ReplayJson(_shown.Record));
        _copied.Text = CopiedText;
    }

    private void Watch()
    {
        if (_shown is null || IsClosing) return;
        Play(AppCore.Constants.Sounds.ButtonClick);
        var replayer = Service<PopupOpener>().Create<AppCore.Table.Replayer.HandReplayer>();
        try
        {
            replayer.Initialize(_shown.Record, _detailTitle.Text);
        }
        catch (AppCore.Engine.Headless.ReplayScriptException e)
        {
            // A line the reader let through that the engine cannot play: said here, and the history stays as it is.
            replayer.Destroy();
            _copied.Text = "This hand cannot be replayed: " + e.Message;
        }
    }

    /// <summary>
    /// A record without its own time carries the day of its file, so only the day is printed and no
    /// false midnight appears. With neither, the text is empty.
    /// </summary>
    private static string TimeText(HistoryEntry entry) =>
        entry.Time is not { } time ? "" : entry.Record.Time is null
            ? time.ToString("d MMM", CultureInfo.InvariantCulture)
            : time.ToString("d MMM HH:mm", CultureInfo.InvariantCulture);

    private string LevelName(HandRecord record)
    {
        // A sit-and-go's blinds may be a level's too; the tournament is where the hand was played.
        if (!string.IsNullOrWhiteSpace(record.Tournament)) return record.Tournament;
        var index = HandStatistics.LevelOf(record, _levels);
        return index >= 0 ? _levels.gameSettings[index].name : ChipText.Whole(record.SmallBlind) + "/" + ChipText.Whole(record.BigBlind);
    }

    /// <summary>
    /// The deck starts with two cards for each seat, in ascending seat id, so the place among the
    /// seated players counts, not the id. A player third in that order has me = 2 and holds the
    /// cards at 4 and 5. HistoryReader has already refused decks too short for this.
    /// </summary>
    private static List<string> MyCards(HandRecord record)
    {
        var seats = record.Seats.OrderBy(s => s.Id).ToList();
        var me = seats.FindIndex(s => s.Id == PokerTable.MainSeat);
        return me < 0 ? [] : record.Deck.Skip(me * 2).Take(2).ToList();
    }

    /// <summary>
    /// The stack after the hand less the stack the seat began with: 1000 to 1250 gives 250. Null,
    /// unlike 0, means the seat was empty or the outcome holds no stack for it; stacks are keyed by
    /// the seat id as text.
    /// </summary>
    private static long? Net(HandRecord record)
    {
        var seat = record.Seats.FirstOrDefault(s => s.Id == PokerTable.MainSeat);
        if (seat is null || !record.Outcome.Stacks.TryGetValue(seat.Id.ToString(), out var after)) return null;
        return after - seat.Stack;
    }

    /// <summary>
    /// Negates a loss before formatting, so the minus sign is written once, here.
    /// </summary>
    private static string Signed(long chips) => chips > 0 ? "+" + ChipText.Whole(chips) : chips < 0 ? "-" + ChipText.Whole(-chips) : "0";
}
