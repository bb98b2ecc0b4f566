using AppCore.Platform.App;
using AppCore.Platform.Timing;

namespace AppCore.Bonus;

/// <summary>A channel notifications are shown in: its id, the name the player sees and what it carries.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description);

/// <summary>One local notification, filled in by the game and then handed to the service to schedule.</summary>
public sealed class LocalNotification
{
    /// <summary>The service's id of this notification; it cancels it by this id.</summary>
    public int Id { get; set; }

    /// <summary>The title line.</summary>
    public string Title { get; set; } = "";

    /// <summary>The body text.</summary>
    public string Text { get; set; } = "";

    /// <summary>The channel it is shown in.</summary>
    public string Group { get; set; } = PokerNotificationManager.ChannelId;

    /// <summary>When it is shown, in local time.</summary>
    public DateTime DeliveryTime { get; set; }

    /// <summary>The small icon's name.</summary>
    public string SmallIcon { get; set; } = "";

    /// <summary>The large icon's name.</summary>
    public string LargeIcon { get; set; } = "";

    /// <summary>The badge number, when one is shown.</summary>
    public int? BadgeNumber { get; set; }

    /// <summary>The service's rescheduling flag; the desktop keeps every scheduled notification across restarts either way.</summary>
    public bool Reschedule { get; set; }
}

/// <summary>The platform's local notification service.</summary>
public interface ILocalNotifications
{
    /// <summary>True once <see cref="Initialize"/> ran.</summary>
    bool IsInitialized { get; }

    /// <summary>Sets the service up with its channels.</summary>
    void Initialize(IReadOnlyList<NotificationChannel> channels);

    /// <summary>A new, blank notification; none when the service cannot make one.</summary>
    LocalNotification? CreateNotification();

    /// <summary>Schedules <paramref name="notification"/>; returns it with its id set.</summary>
    LocalNotification Schedule(LocalNotification notification);

    /// <summary>Withdraws the notification of <paramref name="id"/>, pending or shown.</summary>
    void Cancel(int id);
}

/// <summary>
/// Schedules the local notifications that bring the player back for free chips: each bonus when it is ready again,
/// and one general reminder a day after the game went to the background (the window lost the focus or was
/// minimised), withdrawn when the player comes back. Nothing is scheduled or withdrawn while the player has turned
/// notifications off.
/// </summary>
public sealed class PokerNotificationManager : IReminders
{
    /// <summary>The default channel, which every notification of the game uses.</summary>
    public const string ChannelId = "game_channel0";

    /// <summary>The reminder channel.</summary>
    public const string ReminderChannelId = "reminder_channel1";

    /// <summary>The news channel.</summary>
    public const string NewsChannelId = "news_channel2";

    /// <summary>The channels, in the order they are registered.</summary>
    public static readonly IReadOnlyList<NotificationChannel> Channels =
    [
        new(ChannelId, "Default Game Channel", "Generic notifications"),
        new(NewsChannelId, "News Channel", "News feed notifications"),
        new(ReminderChannelId, "Reminder Channel", "Reminder notifications"),
    ];

    private readonly Func<bool> _enabled;
    private readonly TimeProvider _time;
    private readonly AppLifecycle _app;
    private bool _inBackground;

    /// <summary>The local notification service.</summary>
    public readonly ILocalNotifications manager;

    /// <summary>The last general reminder scheduled, kept so that a return withdraws it.</summary>
    public LocalNotification? weekNotification;

    /// <summary>
    /// Makes the manager on <paramref name="service"/>; <paramref name="enabled"/> reads the player's notifications
    /// setting. It sets the service up on the next frame and follows <paramref name="app"/>'s focus and pause.
    /// </summary>
    public PokerNotificationManager(ILocalNotifications service, Func<bool> enabled, TimeProvider time, AppLifecycle app, Scheduler? scheduler = null)
    {
        manager = service;
        _enabled = enabled;
        _time = time;
        _app = app;
        app.FocusChanged += _ => FollowApp();
        app.PauseChanged += _ => FollowApp();
        if (scheduler is null) Start();
        else scheduler.NextFrame(Start, this);
    }

    /// <summary>Sets the service up with the three channels, once.</summary>
    public void Start()
    {
        if (!manager.IsInitialized) manager.Initialize(Channels);
    }

    /// <inheritdoc />
    /// <remarks>The bars name no channel of their own ("default"), so theirs go to the default channel.</remarks>
    public void Schedule(Reminder reminder) =>
        SendNotification(reminder.Title, reminder.Text, reminder.FireAt, reminder.Badge ? 1 : null, reminder.Reschedule,
            reminder.Channel == "default" ? ChannelId : reminder.Channel, reminder.SmallIcon, reminder.LargeIcon);

    /// <summary>Schedules a notification, unless notifications are off; returns it, or none.</summary>
    public LocalNotification? SendNotification(string title, string body, DateTime deliveryTime, int? badgeNumber = null,
        bool reschedule = false, string channelId = "", string smallIcon = "icon_0", string largeIcon = "icon_1")
    {
        if (!_enabled()) return null;
        var notification = manager.CreateNotification();
        if (notification is null) return null;
        notification.Title = title;
        notification.Text = body;
        notification.Group = string.IsNullOrEmpty(channelId) ? ChannelId : channelId;
        notification.DeliveryTime = deliveryTime;
        notification.SmallIcon = smallIcon;
        notification.LargeIcon = largeIcon;
        if (badgeNumber is { } badge) notification.BadgeNumber = badge;
        var scheduled = manager.Schedule(notification);
        scheduled.Reschedule = reschedule;
        return scheduled;
    }

    /// <summary>Schedules the general reminder and remembers it.</summary>
    public LocalNotification? SendNotification(DateTime deliveryTime, int? badgeNumber = null, bool reschedule = false,
        string channelId = "", string smallIcon = "icon_0", string largeIcon = "icon_1")
    {
        var sent = SendNotification("Claim it now!", "You have pending free bonuses.", deliveryTime, badgeNumber, reschedule,
            channelId, smallIcon, largeIcon);
        if (sent is not null) weekNotification = sent;
        return sent;
    }

    // A minimised window usually loses the focus too: the two reports are one trip to the background, so it schedules
    // one reminder, and coming back withdraws it.
    private void FollowApp()
    {
        var background = !_app.HasFocus || _app.IsPaused;
        if (background == _inBackground) return;
        _inBackground = background;
        if (background) OnApplicationPause(true);
        else OnApplicationFocus(true);
    }

    /// <summary>The game went to the background: the general reminder for a day later.</summary>
    public void OnApplicationPause(bool pausing)
    {
        if (!_enabled() || !manager.IsInitialized || !pausing) return;
        SendNotification(_time.GetLocalNow().DateTime.AddDays(1), null, true, ChannelId, "iconID", "icon_0");
    }

    /// <summary>The game came back: the last general reminder is withdrawn.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (!_enabled() || weekNotification is null || !manager.IsInitialized || !hasFocus) return;
        manager.Cancel(weekNotification.Id);
    }
}
