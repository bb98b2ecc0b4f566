using System.Text.Json;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Platform.Timing;

namespace AppCore.Bonus;

/// <summary>Shows notifications on the desktop; the work may finish after the call returns.</summary>
public interface IDesktopNotifier
{
    /// <summary>Shows <paramref name="notification"/> now.</summary>
    Task ShowAsync(LocalNotification notification);

    /// <summary>Closes what <see cref="ShowAsync"/> showed for the notification of <paramref name="id"/>.</summary>
    Task CloseAsync(int id);
}

/// <summary>
/// The desktop's local notification service: scheduled notifications are kept in a file so they survive a restart,
/// and the running game hands each to the desktop when it falls due. One that fell due while the game was closed is
/// dropped at the next start rather than shown late.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    private readonly string? _file;
    private readonly IDesktopNotifier _notifier;
    private readonly TimeProvider _time;
    private readonly ILog _log;
    private readonly List<LocalNotification> _pending = new();
    private int _nextId = 1;

    /// <summary>
    /// Makes the service, keeping its schedule in <paramref name="file"/> (in memory only when none) and checking for
    /// due notifications every second of <paramref name="scheduler"/>.
    /// </summary>
    public DesktopNotifications(string? file, IDesktopNotifier notifier, TimeProvider time, ILog log, Scheduler scheduler)
    {
        _file = file;
        _notifier = notifier;
        _time = time;
        _log = log;
        Load();
        scheduler.Every(1.0, DeliverDue, this);
    }

    /// <summary>The notifications waiting for their time, soonest first.</summary>
    public IReadOnlyList<LocalNotification> Pending => _pending;

    /// <summary>The channels the service was set up with.</summary>
    public IReadOnlyList<NotificationChannel> Channels { get; private set; } = [];

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    public void Initialize(IReadOnlyList<NotificationChannel> channels)
    {
        Channels = channels;
        IsInitialized = true;
    }

    /// <inheritdoc />
    public LocalNotification? CreateNotification() => new();

    /// <inheritdoc />
    public LocalNotification Schedule(LocalNotification notification)
    {
        notification.Id = _nextId++;
        _pending.Add(notification);
        _pending.Sort((a, b) => a.DeliveryTime.CompareTo(b.DeliveryTime));
        Save();
        return notification;
    }

    /// <inheritdoc />
    public void Cancel(int id)
    {
        if (_pending.RemoveAll(n => n.Id == id) > 0) Save();
        _ = _notifier.CloseAsync(id);
    }

    /// <summary>Hands every notification whose time has come to the desktop.</summary>
    public void DeliverDue()
    {
        var now = _time.GetLocalNow().DateTime;
        var due = _pending.TakeWhile(n => n.DeliveryTime <= now).ToList();
        if (due.Count == 0) return;
        _pending.RemoveRange(0, due.Count);
        Save();
        foreach (var notification in due) _ = _notifier.ShowAsync(notification);
    }

    private sealed record Stored(int NextId, List<LocalNotification> Pending);

    private void Load()
    {
        if (_file is null || !File.Exists(_file)) return;
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(_file));
            if (stored is null) return;
            var now = _time.GetLocalNow().DateTime;
            var late = stored.Pending.Count(n => n.DeliveryTime <= now);
            if (late > 0) _log.Info($"Dropped {late} reminder(s) that fell due while the game was closed");
            _pending.AddRange(stored.Pending.Where(n => n.DeliveryTime > now).OrderBy(n => n.DeliveryTime));
            _nextId = Math.Max(1, stored.NextId);
            if (late > 0) Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log.Warning($"The scheduled reminders in {_file} could not be read and start empty: {e.Message}");
        }
    }

    private void Save()
    {
        if (_file is null) return;
        try
        {
            var temp = _file + ".tmp";
            PrivateFiles.WriteAllText(temp, JsonSerializer.Serialize(new Stored(_nextId, _pending)));
            File.Move(temp, _file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The scheduled reminders could not be saved to {_file}: {e.Message}");
        }
    }
}

/// <summary>Writes the notifications to the log instead of the desktop, for a game without a desktop.</summary>
public sealed class LoggedNotifier(ILog log) : IDesktopNotifier
{
    /// <inheritdoc />
    public Task ShowAsync(LocalNotification notification)
    {
        log.Info($"Reminder \"{notification.Title}\": {notification.Text}");
        return Task.CompletedTask;
    }

    /// <inheritdoc />
    public Task CloseAsync(int id) => Task.CompletedTask;
}
