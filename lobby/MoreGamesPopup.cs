using System.Numerics;
using AppCore.Backend.MoreGames;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Lobby;

/// <summary>
/// The list of the publisher's other games: one row per game with its icon, name and description, five to a page.
/// It follows the cache while the list and the icons are still arriving, and paints a placeholder for an icon that is
/// still on its way or could not be had. A tap on a row hands the game to <see cref="Picked"/>.
/// </summary>
public sealed class MoreGamesPopup : SlidingPopup
{
    /// <summary>Rows on one page.</summary>
    public const int RowsPerPage = 5;

    private static readonly Vector2 PanelSize = new(900, 640);
    private static readonly Vector2 RowSize = new(820, 78);
    private const float IconSide = 64;

    private readonly ResourceLibrary _resources;
    private MoreGameCache _cache = null!;
    private readonly Node _rows;
    private readonly Label _status;
    private readonly Button _previous;
    private readonly Button _next;
    private readonly Button _close;
    private readonly Dictionary<MoreGameIcon, PngSprite> _sprites = new();
    private IDisposable? _follow;
    private (MoreGameItem[] Items, int Icons, int Undecoded, bool Done, int Page) _shown = ([], -1, 0, false, -1);
    private int _page;

    /// <summary>Builds the popup; <see cref="Initialize"/> gives it the list to show.</summary>
    public MoreGamesPopup(ResourceLibrary resources) : base(nameof(MoreGamesPopup), resources, PanelSize)
    {
        _resources = resources;
        Panel.AddChild(Ui.Label("More games", 36, new Vector2(600, 48), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 272);
        Panel.AddChild(Ui.Rule(760)).Position = new Vector2(0, 240);
        _rows = Panel.AddChild(new Node("Rows"));
        _status = Panel.AddChild(Ui.Label("Loading the games…", 24, new Vector2(700, 40), Ui.Muted, name: "Status"));
        _status.Position = new Vector2(0, 20);
        _previous = Panel.AddChild(Ui.IconButton(resources, "blue", "<", 56, "PreviousButton"));
        _previous.Position = new Vector2(-300, -270);
        _next = Panel.AddChild(Ui.IconButton(resources, "blue", ">", 56, "NextButton"));
        _next.Position = new Vector2(300, -270);
        _close = Panel.AddChild(Ui.Button(resources, "red", "Close", new Vector2(210, 62), name: "CloseButton"));
        _close.Position = new Vector2(0, -270);
        _previous.Clicked += () => Turn(-1);
        _next.Clicked += () => Turn(1);
        _close.Clicked += () => Close(null);
    }

    /// <summary>A game's row was tapped.</summary>
    public event Action<MoreGameItem>? Picked;

    /// <summary>The rows on show, in order.</summary>
    public IEnumerable<Button> Rows => _rows.Children.OfType<Button>();

    /// <summary>The page on show, from 0.</summary>
    public int Page => _page;

    /// <summary>The close button.</summary>
    public Button CloseButton => _close;

    /// <summary>Shows the list of <paramref name="cache"/> as it stands and follows it until every icon is in.</summary>
    public void Initialize(MoreGameCache cache)
    {
        _cache = cache;
        Refresh();
        _follow = Stage?.Scheduler.AddUpdate(_ => Refresh(), this);
        Open();
    }

    /// <inheritdoc />
    protected override Button EscapeButton => _close;

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        _follow?.Dispose();
        // The icons' textures go with the popup; the cache keeps the files for the next time it opens.
        foreach (var sprite in _sprites.Values) sprite.Release();
        _sprites.Clear();
    }

    private int PageCount => Math.Max(1, (_cache.GetCache().Length + RowsPerPage - 1) / RowsPerPage);

    private void Turn(int by)
    {
        _page = Math.Clamp(_page + by, 0, PageCount - 1);
        Refresh();
    }

    // Rebuilt only when something it shows has changed: the list arriving, an icon, the page.
    private void Refresh()
    {
        var items = _cache.GetCache();
        var icons = items.Count(i => i.icon is not null);
        // A picture the renderer could not decode is only found out when first drawn; its row is then rebuilt.
        var undecoded = _sprites.Values.Count(s => s.DecodeFailed);
        var now = (items, icons, undecoded, _cache.isDone, _page);
        if (now == _shown) return;
        _shown = now;

        foreach (var row in _rows.Children.ToArray()) row.Destroy();
        _status.Active = items.Length == 0;
        _page = Math.Clamp(_page, 0, PageCount - 1);
        _previous.Active = _next.Active = PageCount > 1;
        _previous.Interactable = _page > 0;
        _next.Interactable = _page < PageCount - 1;
        var top = 200f;
        foreach (var item in items.Skip(_page * RowsPerPage).Take(RowsPerPage))
        {
            var row = _rows.AddChild(BuildRow(item));
            row.Position = new Vector2(0, top - RowSize.Y / 2);
            top -= RowSize.Y + 6;
        }
    }

    private Button BuildRow(MoreGameItem item)
    {
        var row = new Button(_resources.GetSprite(ArtCatalog.DarkPanel), null, 24, "Row" + item.id) { Type = ImageType.Sliced, Size = RowSize };
        row.Interactable = item.link.Length > 0;
        var iconAt = new Vector2(-RowSize.X / 2 + 12 + IconSide / 2, 0);
        row.AddChild(Icon(item)).Position = iconAt;
        var textLeft = iconAt.X + IconSide / 2 + 16;
        var textWidth = RowSize.X / 2 - 16 - textLeft;
        var name = row.AddChild(Ui.Label(item.name, 26, new Vector2(textWidth, 32), Ui.Gold, bold: true, name: "Name"));
        name.Alignment = TextAlign.Left;
        name.Position = new Vector2(textLeft + textWidth / 2, 16);
        var about = row.AddChild(Ui.Label(item.description, 18, new Vector2(textWidth, 40), Ui.Text, name: "Description"));
        about.Alignment = TextAlign.Left;
        about.Wrap = true;
        about.Position = new Vector2(textLeft + textWidth / 2, -15);
        row.Clicked += () => Picked?.Invoke(item);
        return row;
    }

    private Node Icon(MoreGameItem item)
    {
        var box = new Node("Icon") { Size = new Vector2(IconSide) };
        if (item.icon is { IsPlaceholder: false } icon)
        {
            if (!_sprites.TryGetValue(icon, out var sprite))
                _sprites[icon] = sprite = new PngSprite("MoreGames/" + item.id, icon.Png, icon.Width, icon.Height);
            if (!sprite.DecodeFailed)
            {
                box.AddChild(new Image(sprite, "Picture") { Size = new Vector2(IconSide), PreserveAspect = true, RaycastTarget = false });
                return box;
            }
        }
        // Painted in place of a picture that is still coming (…) or could not be had (?).
        box.AddChild(new Image(null, "Placeholder") { Size = new Vector2(IconSide), Color = new Color(0.22f, 0.26f, 0.4f), RaycastTarget = false });
        box.AddChild(new Image(null, "PlaceholderInset") { Size = new Vector2(IconSide - 8), Color = new Color(0.12f, 0.15f, 0.26f), RaycastTarget = false });
        var glyph = box.AddChild(Ui.Label(item.icon is null && !_cache.isDone ? "…" : "?", 40, new Vector2(IconSide), Ui.Muted, bold: true, name: "PlaceholderGlyph"));
        glyph.RaycastTarget = false;
        return box;
    }
}
