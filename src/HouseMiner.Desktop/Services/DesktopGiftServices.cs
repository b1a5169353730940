using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>The daily gift's services on the desktop, made together from the settings, and what the window does with them each frame.</summary>
public sealed class DesktopGiftServices : IFrameService, IDisposable
{
    public DesktopGiftServices(Settings settings, Log log)
    {
        Preferences = new EncryptedPreferenceStore(settings.DataFolder, settings.PrefsKey, log);
        AwayRecord = new EncryptedPreferenceStore(settings.DataFolder, settings.PrefsKey, log, AwayRecordFile, "the time away",
            "the next start pays nothing for the time away");
        TimeService = new HttpTimeService(settings.TimeService);
        var unit = SystemdReminders.UnitFor(settings.DataFolder);
        var runner = new ProcessRunner();
        Notifications = new DesktopNotifications(settings.DataFolder, log,
            // The scheduler is systemd's; elsewhere reminders show as the in-game banner only.
            () => OperatingSystem.IsLinux()
                ? (SystemdReminders.Detect(runner, unit, t => ProcessRunner.Which(t), TimeZoneInfo.Local, out var why), why)
                : (null, "reminders are scheduled through systemd, which runs on Linux only"),
            icon => icon == DailyGift.ReminderIcon ? ReminderIcon.Ensure(settings.DataFolder, log) : null);
    }

    public EncryptedPreferenceStore Preferences { get; }

    /// <summary>The file beside the save that holds the moment of the last save, for the earnings of a closed game.</summary>
    public const string AwayRecordFile = "timeaway.dat";

    public EncryptedPreferenceStore AwayRecord { get; }
    public ILocalClock Clock { get; } = new SystemClock();
    public HttpTimeService TimeService { get; }
    public DesktopNotifications Notifications { get; }

    public void Update(float dt) => Notifications.Update(dt);

    public void Dispose()
    {
        Notifications.Dispose();
        TimeService.Dispose();
    }
}

/// <summary>The reminder's large icon ("icon_0"): the game's coin, written once as icon_0.png in the data folder.</summary>
public static class ReminderIcon
{
    public const string FileName = "icon_0.png";

    public static string? Ensure(string dataFolder, Log log)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path) || SpriteLibrary.Painted(SpriteArt.All[Pictures.Coin], image => Raylib.ExportImage(image, path))) return path;
        log.Warning($"The reminder icon {FileName} could not be written; reminders show without it.");
        return null;
    }
}
