using AppCore.Platform.Scenes;

namespace AppCore.Shell;

/// <summary>
/// The notices the game owes the player about its own files (a damaged save mended, a save that fails, the server's
/// data started afresh), shown one at a time as alerts with one OK. Until the start-up opens the board they wait, so
/// they come after the terms and before the lobby rather than being buried under the splash. A notice whose alert
/// went with its scene before the player pressed OK is shown again in the next scene: each is read once, none lost.
/// </summary>
public sealed class PlayerNotices
{
    private readonly PopupOpener _popups;
    private readonly List<Notice> _waiting = new();
    private AlertPopup? _shown;
    private bool _open;
    private Action? _whenRead;

    /// <summary>Makes the board; its alerts open through <paramref name="popups"/>, above the scenes of <paramref name="scenes"/>.</summary>
    public PlayerNotices(PopupOpener popups, SceneManager scenes)
    {
        _popups = popups;
        scenes.SceneLoaded += _ => ShowNext();
    }

    /// <summary>True once the start-up has opened the board: a notice posted from then on shows at once.</summary>
    public bool IsOpen => _open;

    /// <summary>The alert of the notice on screen, or none.</summary>
    public AlertPopup? Shown => _shown;

    /// <summary>The notices not yet on screen, in the order they will show.</summary>
    public IReadOnlyList<Notice> Waiting => _waiting;

    /// <summary>Tells the player <paramref name="notice"/>: now if the board is open and free, else after those before it.</summary>
    public void Post(Notice notice)
    {
        _waiting.Add(notice);
        ShowNext();
    }

    /// <summary>
    /// Opens the board: the notices that waited show one after another, and <paramref name="whenRead"/> runs once the
    /// player has pressed OK on the last of them, at once when there are none.
    /// </summary>
    public void Open(Action? whenRead)
    {
        _open = true;
        _whenRead = whenRead;
        ShowNext();
    }

    private void ShowNext()
    {
        if (!_open || _shown is not null) return;
        if (_waiting.Count > 0)
        {
            var notice = _waiting[0];
            _waiting.RemoveAt(0);
            AlertPopup? popup = null;
            popup = _popups.ShowAlertPopup(notice.Title, notice.Text, () => Read(popup!));
            _shown = popup;
            popup.Destroyed += _ => Lost(popup, notice);
            return;
        }
        var then = _whenRead;
        _whenRead = null;
        then?.Invoke();
    }

    private void Read(AlertPopup popup)
    {
        if (_shown != popup) return;
        _shown = null;
        ShowNext();
    }

    // The alert went with the scene it was shown in. Unless the player had already pressed OK (the scene went during
    // the slide-out, which then runs no answer), the next scene shows it again; either way the next scene goes on.
    private void Lost(AlertPopup popup, Notice notice)
    {
        if (_shown != popup) return;
        _shown = null;
        if (!popup.IsClosing) _waiting.Insert(0, notice);
    }
}

/// <summary>One notice for the player: the alert's title and text.</summary>
public sealed record Notice(string Title, string Text);
