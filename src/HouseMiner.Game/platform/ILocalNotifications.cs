namespace HouseMiner.Game;

/// <summary>
/// The local notification service: channels that notifications are posted on, and reminders that the
/// system shows at their fire time, also while the game is closed. Calls happen on the main thread.
/// </summary>
public interface ILocalNotifications
{
    /// <summary>Registers a channel; registering the same identifier again leaves one channel.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a reminder on a registered channel; returns its identifier.</summary>
    int Schedule(Reminder reminder, string channelId);

    /// <summary>Removes every reminder that has not been shown yet.</summary>
    void CancelAllScheduled();
}

/// <summary>The importance levels of a channel, as the operating system numbers them.</summary>
public enum NotificationImportance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}

/// <summary>A channel as the notification service takes it. Lock-screen visibility 0 is "private".</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    NotificationImportance Importance,
    string? Group = null,
    bool CanBypassDnd = false,
    bool CanShowBadge = false,
    bool EnableLights = false,
    bool EnableVibration = false,
    long[]? VibrationPattern = null,
    int LockScreenVisibility = 0);

/// <summary>
/// A reminder as the notification service takes it: shown once at <see cref="FireTime"/> (a local date
/// and time). The large icon names an icon registered with the service; the small icon is the service's
/// default when null. Nothing repeats.
/// </summary>
public sealed record Reminder(string Title, string Text, DateTime FireTime, string? LargeIcon = null, string? SmallIcon = null);
