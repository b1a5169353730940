using System.Globalization;
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>
/// The outside services of a prepared screenshot: nothing leaves the machine and nothing of the player's
/// is read or written. The device's clock stands at a fixed moment; the time service answers with it, or
/// (without one) not at all, so no daily gift comes up.
/// </summary>
internal sealed class OfflineServices(DateTime? today) : PreferenceTable, ILocalClock, ITimeService, ILocalNotifications
{
    public DateTime Now => today ?? new DateTime(2025, 6, 1, 10, 0, 0);
    public TimeZoneInfo Zone => TimeZoneInfo.Utc;

    public ITimeRequest Get(string path) => new Answer(today);

    public void RegisterChannel(NotificationChannel channel) { }
    public int Schedule(Reminder reminder, string channelId) => 1;
    public void CancelAllScheduled() { }

    private sealed class Answer(DateTime? today) : ITimeRequest
    {
        public bool IsCompleted => today != null;

        public string Body => today is { } t
            ? "{\"datetime\":\"" + t.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture) + "+00:00\"}"
            : "";

        public string? Problem => null;

        public void Dispose() { }
    }
}
