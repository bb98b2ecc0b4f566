using AppCore.Platform.Logging;

namespace AppCore.Bonus;

/// <summary>A reminder that a bonus is ready again, to be shown by the system at <see cref="FireAt"/>.</summary>
public sealed record Reminder(string Title, string Text, DateTime FireAt, bool Badge = false, bool Reschedule = true,
    string Channel = "default", string SmallIcon = "iconID", string LargeIcon = "icon_0");

/// <summary>Where the bonus bars ask for their reminders.</summary>
public interface IReminders
{
    /// <summary>Asks for <paramref name="reminder"/>.</summary>
    void Schedule(Reminder reminder);
}

/// <summary>
/// Reminders kept in memory and written to the log, for a game with no notification service (the lobby's headless
/// checks): what would have been shown, and when, stays visible.
/// </summary>
public sealed class LoggedReminders(ILog log) : IReminders
{
    private readonly List<Reminder> _scheduled = new();

    /// <summary>The reminders asked for so far, oldest first.</summary>
    public IReadOnlyList<Reminder> Scheduled => _scheduled;

    /// <inheritdoc />
    public void Schedule(Reminder reminder)
    {
        _scheduled.Add(reminder);
        log.Info($"Reminder \"{reminder.Text}\" due at {reminder.FireAt:yyyy-MM-dd HH:mm:ss}");
    }
}
