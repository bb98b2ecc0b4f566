using AppCore.Platform.Logging;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Bonus;

/// <summary>What every bonus does with the chips it pays: credits them, asks for the next reminder and shows the gain.</summary>
public sealed class BonusPayout(UserProfile profile, IReminders reminders, PopupOpener popups, ILog log)
{
    /// <summary>The profile the chips go to.</summary>
    public UserProfile Profile => profile;

    /// <summary>
    /// Restarts <paramref name="bonus"/>'s countdown and credits <paramref name="won"/> chips. The restarted countdown is
    /// written first and saved with the chips in one write: a game killed at any moment holds either neither or both,
    /// never the chips with a bonus still to collect.
    /// </summary>
    public void Credit(BonusCountdown bonus, long won)
    {
        bonus.Reset(save: false);
        profile.AddMoney(won);
    }

    /// <summary>Logs the collection if the bonus does, asks for the next bonus's reminder and shows the reward notice.</summary>
    public void Announce(BonusCountdown bonus, long won)
    {
        var terms = bonus.Terms!;
        var reminder = bonus.NextReminder(won);
        if (terms.CollectedLog is { } line)
            log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, won, reminder.FireAt,
                reminder.FireAt.AddSeconds(-terms.IntervalSeconds), terms.IntervalSeconds));
        reminders.Schedule(reminder);
        popups.ShowCongratulationsPopup(won, null, null);
    }

    /// <summary>Asks for <paramref name="reminder"/>.</summary>
    public void Remind(Reminder reminder) => reminders.Schedule(reminder);
}
