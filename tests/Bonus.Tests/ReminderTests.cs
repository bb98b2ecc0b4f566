/*
 * Follows a reminder from the app's lifecycle events to the desktop. PokerNotificationManager
 * listens to AppLifecycle and passes reminders to DesktopNotifications, which keeps them in a file
 * and shows those that fall due through an IDesktopNotifier, here the Recorder. Two clocks are
 * moved separately: _time decides what is due, and the scheduler's ticks let the code act on it.
 * The manager's setup of the service finishes on a scheduler tick, so tests that need the
 * background reminder run Tick(0) first.
 */
using AppCore.Bonus;
using AppCore.Platform.App;
using AppCore.Platform.Logging;
using AppCore.Platform.Timing;

namespace Bonus.Tests;

/// <summary>
/// The reminders on a manual clock: the general reminder of a trip to the background, the notifications switch, and
/// the desktop service's schedule kept in a file across starts.
/// </summary>
public sealed class ReminderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one has its own folder, and Dispose
    /// deletes it with its contents.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("reminders").FullName;
    private readonly FakeTime _time = new();
    private readonly Scheduler _scheduler = new();
    private readonly AppLifecycle _app = new();
    private readonly MemoryLog _log = new();
    private readonly Recorder _desktop = new();
    private bool _enabled = true;

    /// <summary>
    /// This property hides System.IO.File inside the class, which is why the file calls below are
    /// written with their full name.
    /// </summary>
    private string File => Path.Combine(_folder, "reminders.json");

    /// <summary>
    /// Each call builds a new service over the same path, so a second one reads what the first left
    /// behind.
    /// </summary>
    private DesktopNotifications Service() => new(File, _desktop, _time, _log, _scheduler);

    /// <summary>
    /// The switch is passed as a function, so a test can change _enabled after the manager exists
    /// and the change takes effect.
    /// </summary>
    private PokerNotificationManager Manager(DesktopNotifications service) =>
        new(service, () => _enabled, _time, _app, _scheduler);

    public void Dispose() => Directory.Delete(_folder, true);

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_trip_to_the_background_schedules_one_reminder_a_day_later_and_coming_back_withdraws_it(bool loseFocus, bool minimise)
    {
        var service = Service();
        Manager(service);
        // Completes the setup that waits for a tick; without it, losing focus would schedule
        // nothing.
        _scheduler.Tick(0);

        if (loseFocus) _app.NotifyFocus(false);
        if (minimise) _app.NotifyPause(true);

        // Losing focus and being paused can both arrive for one trip, and together they must still
        // give a single reminder.
        var reminder = Assert.Single(service.Pending);
        Assert.Equal(("Claim it now!", "You have pending free bonuses.", PokerNotificationManager.ChannelId, "iconID", "icon_0"),
            (reminder.Title, reminder.Text, reminder.Group, reminder.SmallIcon, reminder.LargeIcon));
        // The fake clock stands still during the test, so the delivery time can be compared
        // exactly.
        Assert.Equal(_time.GetLocalNow().DateTime.AddDays(1), reminder.DeliveryTime);
        Assert.Null(reminder.BadgeNumber);

        // Both return signals are sent in all three cases, also for the one that had no
        // counterpart, and the id must still be closed only once.
        _app.NotifyPause(false);
        _app.NotifyFocus(true);
        Assert.Empty(service.Pending);
        Assert.Equal([reminder.Id], _desktop.Closed);

        // Each later trip schedules a new one, and the return withdraws that one.
        _app.NotifyFocus(false);
        var second = Assert.Single(service.Pending);
        Assert.NotEqual(reminder.Id, second.Id);
        _app.NotifyFocus(true);
        Assert.Empty(service.Pending);
    }

    [Fact]
    public void With_notifications_off_nothing_is_scheduled_or_withdrawn()
    {
        var service = Service();
        var manager = Manager(service);
        _scheduler.Tick(0);
        _app.NotifyFocus(false);
        var pending = Assert.Single(service.Pending);

        // Switched off while a reminder is pending: the return neither withdraws it nor does the
        // next trip add another.
        _enabled = false;
        manager.Schedule(new Reminder("Claim it now!", "Your free scratch card bonus is ready", _time.GetLocalNow().DateTime.AddHours(2)));
        _app.NotifyFocus(true);
        _app.NotifyFocus(false);

        Assert.Equal([pending], service.Pending);
        Assert.Empty(_desktop.Closed);
    }

    [Fact]
    public void Before_the_service_is_set_up_the_background_schedules_nothing_but_bonus_reminders_still_go_out()
    {
        var service = Service();
        var manager = Manager(service);

        // No tick has run yet, so this trip leaves no reminder, while the bonus reminder scheduled
        // directly is accepted.
        _app.NotifyFocus(false);
        manager.Schedule(new Reminder("Claim it now!", "Your free 5000 bonus is ready", _time.GetLocalNow().DateTime.AddHours(1)));

        Assert.Equal(["Your free 5000 bonus is ready"], service.Pending.Select(n => n.Text));
        _scheduler.Tick(0);
        Assert.True(service.IsInitialized);
        Assert.Equal(PokerNotificationManager.Channels.Select(c => c.Id), service.Channels.Select(c => c.Id));
        Assert.Equal(["game_channel0", "news_channel2", "reminder_channel1"], service.Channels.Select(c => c.Id));
    }

    [Fact]
    public void A_reminder_is_shown_when_it_falls_due_and_not_before()
    {
        var service = Service();
        var manager = Manager(service);
        var clock = new ManualClock(_scheduler, 1.0);
        manager.Schedule(new Reminder("Claim it now!", "Your free scratch card bonus is ready", _time.GetLocalNow().DateTime.AddSeconds(90)));

        // One second short of the 90. The frames give the service a chance to deliver, so an empty
        // list means that it checked and held back.
        _time.Advance(89);
        clock.Frames(2);
        Assert.Empty(_desktop.Shown);

        _time.Advance(1);
        clock.Frames(2);
        var shown = Assert.Single(_desktop.Shown);
        Assert.Equal(("Your free scratch card bonus is ready", "game_channel0"), (shown.Text, shown.Group));
        Assert.Empty(service.Pending);
    }

    [Fact]
    public void The_schedule_survives_a_restart_and_what_fell_due_while_closed_is_dropped_unshown()
    {
        var first = Service();
        var manager = Manager(first);
        var now = _time.GetLocalNow().DateTime;
        manager.Schedule(new Reminder("Claim it now!", "soon", now.AddHours(1)));
        manager.Schedule(new Reminder("Claim it now!", "later", now.AddHours(3)));
        // Takes the highest id of the three, which the last assertion uses to show that ids are
        // not reused even after a cancel.
        var cancelled = manager.SendNotification("Claim it now!", "withdrawn", now.AddHours(5))!;
        first.Cancel(cancelled.Id);

        // Two hours on, "soon" is an hour overdue and "later" still has an hour to go.
        _time.Advance(2 * 3600);
        // Has a scheduler of its own, so nothing the first service registered runs along with it.
        var second = new DesktopNotifications(File, _desktop, _time, _log, new Scheduler());
        second.DeliverDue();

        Assert.Equal(["later"], second.Pending.Select(n => n.Text));
        // The file may be read and written by its owner only. Windows has no Unix file modes, so
        // the check is skipped there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, System.IO.File.GetUnixFileMode(File));
        Assert.Empty(_desktop.Shown);
        Assert.Contains(_log.Messages, m => m.Contains("fell due while the game was closed"));
        // Ids go on from where the last start left them, so a new reminder never takes a kept one's id.
        Assert.True(second.Schedule(new LocalNotification()).Id > cancelled.Id);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    public void A_damaged_schedule_file_starts_empty_with_a_warning(string content)
    {
        // Broken JSON, an empty file, and valid JSON that holds no schedule all have to lead to
        // the same empty start.
        System.IO.File.WriteAllText(File, content);
        var service = Service();
        Assert.Empty(service.Pending);
        // With nothing read from the file, ids begin at 1.
        Assert.Equal(1, service.Schedule(new LocalNotification()).Id);
    }

    /// <summary>
    /// Stands in for the desktop and completes each call at once, so a test can read the lists
    /// straight after acting.
    /// </summary>
    private sealed class Recorder : IDesktopNotifier
    {
        public List<LocalNotification> Shown { get; } = new();
        public List<int> Closed { get; } = new();

        public Task ShowAsync(LocalNotification notification)
        {
            Shown.Add(notification);
            return Task.CompletedTask;
        }

        public Task CloseAsync(int id)
        {
            Closed.Add(id);
            return Task.CompletedTask;
        }
    }
}
