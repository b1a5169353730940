namespace HouseMiner.Game;

// The reminder: a local notification a day after the time check, telling the player the next gift waits.
public sealed partial class DailyGift
{
    public const string ChannelId = "channel_id";
    public const string ReminderTitle = "Daily gift!";
    public const string ReminderText = "Your daily reward ready! Open game and claim gift!";
    public const string ReminderIcon = "icon_0";

    public static readonly NotificationChannel Channel =
        new(ChannelId, "Default Channel", "Generic notifications", NotificationImportance.High);

    /// <summary>Registers the channel that the reminder is posted on; called after every successful time check.</summary>
    public void CreateNotificationChannel() => notifications.RegisterChannel(Channel);

    /// <summary>
    /// Schedules the reminder for 24 hours after the time check of this run (not after the claim). It
    /// replaces the reminder of an earlier claim, which would otherwise announce a gift already taken.
    /// </summary>
    public void ShowNotification()
    {
        notifications.CancelAllScheduled();
        if (today > DateTime.MaxValue.AddHours(-24))
        {
            Scene.Log.Warning("Daily gift: the time service's date is too late in the calendar for a reminder a day later.");
            return;
        }
        notifications.Schedule(new Reminder(ReminderTitle, ReminderText, today.AddHours(24), ReminderIcon), ChannelId);
    }
}
