using Tarnwick.Engine;

namespace Tarnwick.Services.Notifications;

/// <summary>One reminder to show after a delay: its texts and how it looks. <see cref="Data"/> comes back when the player opens it.</summary>
public sealed record LocalNotification(
    TimeSpan Delay,
    string Title,
    string Message,
    Color SmallIconColor,
    string SmallIcon,
    string LargeIcon,
    bool Silent,
    string? Data = null);

/// <summary>A notification the player opened the game from: its id and the data it carried.</summary>
public sealed record NotificationIntent(int Id, string? Data);

/// <summary>The local notification scheduler, as the game reaches it.</summary>
public interface ILocalNotifications
{
    /// <summary>Schedules a reminder; returns its id.</summary>
    int Schedule(LocalNotification notification);

    /// <summary>Cancels every pending reminder of the game.</summary>
    void CancelAll();

    /// <summary>The notification the game was started from; null when it was started in the usual way.</summary>
    NotificationIntent? GetLastNotificationIntent();

    /// <summary>The notification the game was just brought back by (taken once); null when none.</summary>
    NotificationIntent? TakeResumeIntent();

    /// <summary>Shows one line of text in a small popup.</summary>
    void ShowMessage(string text);
}

/// <summary>A reminder the scheduler keeps: what it shows and when it is due (UTC).</summary>
public sealed record ScheduledReminder(int Id, string Title, string Message, string SmallIcon, string LargeIcon, Color SmallIconColor, bool Silent, string? Data, DateTimeOffset ScheduledUtc, DateTimeOffset DueUtc);

/// <summary>The reminders that fell due while the game was closed, as the game's list shows them, and the "Desktop reminders" setting.</summary>
public interface IMissedReminders
{
    /// <summary>Newest first.</summary>
    IReadOnlyList<ScheduledReminder> Missed { get; }

    /// <summary>Opens one: it leaves the list and the game counts as started from it. Null when it is not in the list.</summary>
    NotificationIntent? OpenMissed(int id);

    void DismissMissed();

    /// <summary>Off until the player turns it on: also hand the series to the desktop's own scheduler.</summary>
    bool DesktopReminders { get; set; }
}

/// <summary>How many reminders wait, for checks (scenarios, tests).</summary>
public interface IPendingReminders
{
    /// <summary>Reminders pending and not yet due at this moment of the wall clock.</summary>
    int PendingNotDue { get; }
}
