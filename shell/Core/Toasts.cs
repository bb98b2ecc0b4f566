using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;

namespace AppCore.Shell;

/// <summary>
/// Short banners that tell the player something good without stopping the game: an award won at the table shows
/// near the top of the screen for a few seconds while play goes on. A banner takes no taps and never the keyboard;
/// several banners wait their turn. It lives on the persistent root, above the scenes, so a scene change does not
/// take it away; until the start-up opens the board it waits like the notices do, and it never lies over a popup.
/// </summary>
public sealed class Toasts : Node
{
    /// <summary>How long a banner takes to slide and fade in.</summary>
    public const double InSeconds = 0.3;

    /// <summary>How long a banner stays fully shown.</summary>
    public const double StaySeconds = 3.5;

    /// <summary>How long a banner takes to fade out.</summary>
    public const double OutSeconds = 0.4;

    /// <summary>The whole time one banner is on screen.</summary>
    public const double ShowSeconds = InSeconds + StaySeconds + OutSeconds;

    /// <summary>The banner's width.</summary>
    public const float Width = 460;

    /// <summary>
    /// The distance from the top of the screen to the banner's top edge: below the lobby's top bar (its chips and
    /// buttons) and between the table's corner buttons, clear of the player's cards and actions at the bottom.
    /// </summary>
    public const float TopMargin = 104;

    private const float TitleHeight = 30;
    private const float LineHeight = 28;
    private const float SlideDistance = 18;

    private readonly SoundManager _sound;
    private readonly Func<bool> _mayShow;
    private readonly List<Toast> _waiting = new();
    private readonly Image _panel;
    private readonly Label _title;
    private readonly Label _text;
    private Toast? _shown;
    private double _age;
    private bool _interrupted;
    private Node? _popups;

    /// <summary>
    /// Makes the banner board. Banners show only while <paramref name="mayShow"/> holds (the board is open and no
    /// loading cover hides the screen); one that is on screen when the cover comes up waits behind it and goes on
    /// once the next scene is shown, so it is neither lost nor told twice.
    /// </summary>
    public Toasts(ResourceLibrary resources, SoundManager sound, Func<bool> mayShow) : base(nameof(Toasts))
    {
        _sound = sound;
        _mayShow = mayShow;
        Layer = Layers.Toasts;
        Banner = AddChild(new Node("Banner") { Pivot = new Vector2(0.5f, 1f), Active = false });
        _panel = Banner.AddChild(Ui.Panel(resources, new Vector2(Width, 80), "ToastPanel"));
        _panel.Pivot = new Vector2(0.5f, 1f);
        _title = Banner.AddChild(Ui.Label(NoticeTexts.AwardWonTitle, 22, new Vector2(Width - 40, TitleHeight), Ui.Gold, bold: true, "ToastTitle"));
        _text = Banner.AddChild(Ui.Label("", 22, new Vector2(Width - 40, LineHeight), Ui.Text, bold: true, "ToastText"));
        _text.Ellipsize = true;
        // Nothing here may catch the pointer: a tap on the banner is a tap on what lies below it.
        foreach (var node in Banner.FindAll<Node>()) node.RaycastTarget = false;
    }

    /// <summary>
    /// The game's toasts: they wait until <paramref name="notices"/> are open, as the notices do during the start-up,
    /// and while <paramref name="manager"/>'s loading cover is up.
    /// </summary>
    public static Toasts Following(PlayerNotices notices, GameManager manager, ResourceLibrary resources, SoundManager sound) =>
        new(resources, sound, () => notices.IsOpen && manager.loadingScreen is not { Active: true });

    /// <summary>The banner's node, shown while a toast is on screen.</summary>
    public Node Banner { get; }

    /// <summary>The title on the banner ("Award Won").</summary>
    public Label TitleLabel => _title;

    /// <summary>The lines on the banner, one per award.</summary>
    public Label TextLabel => _text;

    /// <summary>The toast on screen, or none.</summary>
    public Toast? Shown => _shown;

    /// <summary>The toasts not yet shown, in the order they will show.</summary>
    public IReadOnlyList<Toast> Waiting => _waiting;

    /// <summary>Queues <paramref name="toast"/>: it shows when those before it have gone.</summary>
    public void Post(Toast toast)
    {
        if (toast.Lines.Count == 0) return;
        _waiting.Add(toast);
    }

    /// <inheritdoc />
    protected override void OnAwake()
    {
        // A frame update rather than a chain of tweens: the banner's clock must stop while the loading cover is up.
        Stage!.Scheduler.AddUpdate(Step, this);
    }

    private void Step(float deltaTime)
    {
        if (!MayShow())
        {
            // Whatever now covers the screen (the loading cover, a popup the player must look at) would hide the
            // banner or be hidden by it: the banner steps aside and comes back whole once the screen is free. One
            // already fading out has been read.
            if (_shown is not null && _age >= InSeconds + StaySeconds) Finish();
            else if (_shown is not null) _interrupted = true;
            Banner.Active = false;
            return;
        }
        if (_shown is null)
        {
            if (_waiting.Count == 0) return;
            _shown = _waiting[0];
            _waiting.RemoveAt(0);
            _age = 0;
            Lay(_shown);
            _sound.PlaySound(AppCore.Constants.Sounds.PopupShow);
        }
        else if (_interrupted)
        {
            _interrupted = false;
            _age = 0;
        }
        else
        {
            _age += deltaTime;
        }
        if (_age >= ShowSeconds)
        {
            Finish();
            return;
        }
        Banner.Active = true;
        Place();
    }

    private bool MayShow() => _mayShow() && !PopupOpen();

    private bool PopupOpen()
    {
        if (_popups is null || _popups.IsDestroyed || _popups.Stage is null) _popups = Stage?.FindWithTag(Layers.PopupsTag);
        return _popups?.FindFirst<Popup>() is { IsDestroyed: false, IsClosing: false, ActiveInHierarchy: true };
    }

    private void Finish()
    {
        _shown = null;
        _interrupted = false;
        Banner.Active = false;
    }

    private void Lay(Toast toast)
    {
        var height = 14 + TitleHeight + LineHeight * toast.Lines.Count + 10;
        _panel.Size = new Vector2(Width, height);
        _title.Text = toast.Title;
        _title.Position = new Vector2(0, -8 - TitleHeight / 2);
        _text.Text = string.Join("\n", toast.Lines);
        _text.Size = new Vector2(Width - 40, LineHeight * toast.Lines.Count);
        _text.Position = new Vector2(0, -8 - TitleHeight - _text.Size.Y / 2);
    }

    // Slides down into place while fading in, holds, then fades out while rising a little.
    private void Place()
    {
        float shown;
        float offset;
        if (_age < InSeconds)
        {
            var t = (float)(_age / InSeconds);
            shown = t;
            offset = (1 - t) * (1 - t) * SlideDistance;
        }
        else if (_age < InSeconds + StaySeconds)
        {
            shown = 1;
            offset = 0;
        }
        else
        {
            var t = (float)((_age - InSeconds - StaySeconds) / OutSeconds);
            shown = 1 - t;
            offset = t * SlideDistance * 0.5f;
        }
        Banner.Alpha = Math.Clamp(shown, 0, 1);
        Banner.Position = new Vector2(0, Ui.Screen.Y / 2 - TopMargin + offset);
    }
}

/// <summary>One toast: the gold title and the lines under it.</summary>
public sealed record Toast(string Title, IReadOnlyList<string> Lines);
