using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>A way of the desktop session to show a reminder at its time, also when the game is closed.</summary>
public interface IReminderScheduler
{
    /// <summary>The mechanism, for the log.</summary>
    string Name { get; }

    /// <summary>Hands the reminder over; false (with the reason) when the session refused it.</summary>
    bool Schedule(Reminder reminder, string? iconFile, out string problem);

    /// <summary>Removes the reminder handed over last, if it is still waiting.</summary>
    void Cancel();
}

/// <summary>
/// Reminders through the user's systemd session: a transient timer made by <c>systemd-run --user</c>
/// that runs <c>notify-send</c> at the fire time. The timer has a name of its own per data folder, so
/// one pending reminder can be found, replaced and removed (<c>systemctl --user stop NAME.timer</c>).
/// Such a timer lives as long as the user's session manager: it is gone after a log-out or restart.
/// </summary>
public sealed class SystemdReminders(ICommandRunner runner, string unit, string systemdRun, string systemctl, string notifySend,
    TimeZoneInfo zone) : IReminderScheduler
{
    public string Name => $"a systemd user timer ({unit}.timer) that runs notify-send";

    public string Unit => unit;

    /// <summary>The timer's name for a data folder: houseminer-gift-reminder- and eight hexadecimal digits.</summary>
    public static string UnitFor(string dataFolder) =>
        "houseminer-gift-reminder-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder))))[..8];

    private static readonly string[] Tools = ["systemd-run", "systemctl", "notify-send"];

    /// <summary>
    /// The scheduler when this session has one: systemd-run, systemctl and notify-send on PATH, and a user
    /// manager that answers. Otherwise null, with <paramref name="why"/> saying what is missing.
    /// </summary>
    public static SystemdReminders? Detect(ICommandRunner runner, string unit, Func<string, string?> which, TimeZoneInfo zone, out string why)
    {
        var tools = Tools.Select(t => (Tool: t, Path: which(t))).ToArray();
        if (tools.FirstOrDefault(t => t.Path == null) is { Tool: { } missing })
        {
            why = $"{missing} is not installed";
            return null;
        }
        var probe = runner.Run(tools[1].Path!, ["--user", "show", "--property=Version"]);
        if (!probe.Succeeded)
        {
            why = $"there is no systemd user session ({probe.Said})";
            return null;
        }
        why = "";
        return new SystemdReminders(runner, unit, tools[0].Path!, tools[1].Path!, tools[2].Path!, zone);
    }

    public bool Schedule(Reminder reminder, string? iconFile, out string problem)
    {
        var result = runner.Run(systemdRun, ScheduleArguments(reminder, iconFile));
        problem = result.Succeeded ? "" : $"systemd-run failed ({result.Said})";
        return result.Succeeded;
    }

    /// <summary>The arguments of systemd-run: a timer at the fire time (in UTC, so no zone is misread) that runs notify-send.</summary>
    public IReadOnlyList<string> ScheduleArguments(Reminder reminder, string? iconFile)
    {
        var arguments = new List<string>
        {
            "--user", $"--unit={unit}", "--description=HouseMiner daily gift reminder", "--collect", "--quiet",
            "--on-calendar=" + CalendarTime(reminder.FireTime), "--timer-property=AccuracySec=1s",
            "--", notifySend, "--app-name=HouseMiner", "--urgency=normal",
        };
        if (iconFile != null) arguments.Add("--icon=" + iconFile);
        arguments.Add(reminder.Title);
        arguments.Add(reminder.Text);
        return arguments;
    }

    public void Cancel()
    {
        runner.Run(systemctl, ["--user", "stop", unit + ".timer"]);
        // A timer that has fired may leave its finished service behind; it would block the name.
        runner.Run(systemctl, ["--user", "reset-failed", unit + ".timer", unit + ".service"]);
    }

    private string CalendarTime(DateTime local)
    {
        var clock = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        // A time that the clocks skip (spring forward) is shown an hour later, when it exists again.
        if (zone.IsInvalidTime(clock)) clock = clock.AddHours(1);
        var utc = TimeZoneInfo.ConvertTimeToUtc(clock, zone);
        return utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
    }
}
