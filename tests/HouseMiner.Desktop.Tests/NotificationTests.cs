/*
 * Checks the daily gift reminder at two levels: the systemd commands that set and cancel a timer,
 * and the notification service that stores a pending reminder, hands it to a scheduler or shows it
 * as a banner itself. Command runner and scheduler are replaced by recorders, except in the last
 * test, which talks to the real user session. Each test has its own temporary folder, and calling
 * Open again on it stands for a restart of the game. Time moves only when a test assigns the now
 * field.
 */
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Desktop.Tests;

public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// Due 23 hours and 20 minutes after the clock's starting value, so it is pending until a test
    /// moves the clock past it.
    /// </summary>
    private static readonly Reminder Reminder = new(DailyGift.ReminderTitle, DailyGift.ReminderText, new DateTime(2024, 3, 8, 9, 0, 0),
        DailyGift.ReminderIcon);

    private readonly string folder = Directory.CreateTempSubdirectory("houseminer-notify-").FullName;
    private readonly RecordingLogSink logSink = new();
    private DateTime now = new(2024, 3, 7, 9, 40, 0);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Runs nothing. It hands out the given exit codes in call order and 0 once they are used up,
    /// so a runner built without codes lets every command succeed.
    /// </summary>
    private sealed class RecordingRunner(params int[] exitCodes) : ICommandRunner
    {
        private int next;
        public List<string> Commands { get; } = new();

        public CommandResult Run(string program, IReadOnlyList<string> arguments)
        {
            // The separator keeps argument boundaries visible, so a title with spaces can be seen
            // to travel as one argument.
            Commands.Add(string.Join(" | ", arguments.Prepend(program)));
            return new CommandResult(next < exitCodes.Length ? exitCodes[next++] : 0, "");
        }
    }

    private static string? Tools(string tool) => "/usr/bin/" + tool;

    /// <summary>
    /// A fixed offset of one hour without daylight saving, independent of the machine's own zone:
    /// the reminder's 09:00 must reach systemd as 08:00 UTC.
    /// </summary>
    private static readonly TimeZoneInfo Paris = TimeZoneInfo.CreateCustomTimeZone("Test/Plus1", TimeSpan.FromHours(1), "Plus one", "Plus one");

    [Fact]
    public void The_scheduler_gets_one_timer_at_the_fire_time_that_runs_notify_send_and_replacing_it_stops_the_old_one()
    {
        var runner = new RecordingRunner();
        var systemd = SystemdReminders.Detect(runner, "houseminer-gift-reminder-0123abcd", Tools, Paris, out var why);
        Assert.NotNull(systemd);
        Assert.Equal("", why);

        Assert.True(systemd.Schedule(Reminder, "/data/icon_0.png", out _));
        systemd.Cancel();
        // The whole list is compared, so order and count matter too: one probe of the user
        // session, the timer, then stop before reset-failed.
        Assert.Equal(new[]
        {
            "/usr/bin/systemctl | --user | show | --property=Version",
            "/usr/bin/systemd-run | --user | --unit=houseminer-gift-reminder-0123abcd | --description=HouseMiner daily gift reminder | " +
            "--collect | --quiet | --on-calendar=2024-03-08 08:00:00 UTC | --timer-property=AccuracySec=1s | -- | /usr/bin/notify-send | " +
            "--app-name=HouseMiner | --urgency=normal | --icon=/data/icon_0.png | Daily gift! | Your daily reward ready! Open game and claim gift!",
            "/usr/bin/systemctl | --user | stop | houseminer-gift-reminder-0123abcd.timer",
            "/usr/bin/systemctl | --user | reset-failed | houseminer-gift-reminder-0123abcd.timer | houseminer-gift-reminder-0123abcd.service",
        }, runner.Commands);
    }

    /// <summary>
    /// The first two rows hide one tool from the lookup. In the third, null matches no tool, so
    /// both are found and the probe's exit code 1 is what rules the scheduler out.
    /// </summary>
    [Theory]
    [InlineData("notify-send", 0, "notify-send is not installed")]
    [InlineData("systemd-run", 0, "systemd-run is not installed")]
    [InlineData(null, 1, "there is no systemd user session (exit code 1)")]
    public void Without_the_tools_or_a_user_session_there_is_no_scheduler(string? missing, int probeExit, string reason)
    {
        var runner = new RecordingRunner(probeExit);
        var found = SystemdReminders.Detect(runner, "unit", t => t == missing ? null : Tools(t), TimeZoneInfo.Utc, out var why);
        Assert.Null(found);
        Assert.Equal(reason, why);
    }

    [Fact]
    public void Timer_names_differ_between_data_folders_and_stay_the_same_for_one()
    {
        var a = SystemdReminders.UnitFor("/home/player/.local/share/HouseMiner");
        // The name must be stable, since a later start has to find and replace the timer an
        // earlier one left, and distinct, so that two data folders don't cancel each other's.
        Assert.Matches("^houseminer-gift-reminder-[0-9a-f]{8}$", a);
        Assert.Equal(a, SystemdReminders.UnitFor("/home/player/.local/share/HouseMiner"));
        Assert.NotEqual(a, SystemdReminders.UnitFor("/tmp/other"));
    }

    /// <summary>
    /// Notes the calls and accepts or refuses every reminder. The list is locked while written
    /// because the service may call from another thread; tests read it after WaitUntilIdle.
    /// </summary>
    private sealed class RecordingScheduler(bool accepts = true) : IReminderScheduler
    {
        public List<string> Calls { get; } = new();
        public string Name => "the test's scheduler";

        public bool Schedule(Reminder reminder, string? iconFile, out string problem)
        {
            lock (Calls) Calls.Add($"Schedule({reminder.FireTime:yyyy-MM-dd HH:mm}, {iconFile})");
            problem = accepts ? "" : "refused";
            return accepts;
        }

        public void Cancel()
        {
            lock (Calls) Calls.Add("Cancel()");
        }
    }

    /// <summary>
    /// Every service opened in a test shares the folder, the log and the clock. The clock is passed
    /// as a lambda that reads the field, so changing now also affects services already open. A null
    /// scheduler stands for a desktop without one.
    /// </summary>
    private DesktopNotifications Open(IReminderScheduler? scheduler) =>
        new(folder, new Log(logSink), () => (scheduler, "none in this test"), icon => "/icons/" + icon + ".png", () => now);

    [Fact]
    public void A_reminder_is_handed_to_the_scheduler_kept_in_the_file_and_a_new_one_replaces_it()
    {
        var scheduler = new RecordingScheduler();
        var service = Open(scheduler);
        service.RegisterChannel(DailyGift.Channel);
        // Registering the same channel twice must leave a single entry, which the reopened service
        // checks below.
        service.RegisterChannel(DailyGift.Channel);
        service.CancelAllScheduled();
        var id = service.Schedule(Reminder, DailyGift.ChannelId);
        // The handover may still be running when Schedule returns, so the recorded calls are
        // complete only after this.
        service.WaitUntilIdle();
        Assert.Equal(new[] { "Cancel()", "Schedule(2024-03-08 09:00, /icons/icon_0.png)" }, scheduler.Calls);
        Assert.True(logSink.Contains("handed to the test's scheduler"));

        // A second service on the same folder sees only what was written to the file.
        var reopened = Open(scheduler);
        Assert.Equal(DailyGift.Channel, Assert.Single(reopened.Channels));
        Assert.Equal((id, "Daily gift!", new DateTime(2024, 3, 8, 9, 0, 0), "the test's scheduler"),
            (reopened.Pending!.id, reopened.Pending.title, reopened.Pending.fireTime, reopened.Pending.handedTo));

        reopened.CancelAllScheduled();
        var next = reopened.Schedule(Reminder with { FireTime = new DateTime(2024, 3, 9, 8, 0, 0) }, DailyGift.ChannelId);
        reopened.WaitUntilIdle();
        // Ids go on counting across a restart instead of starting over.
        Assert.Equal(id + 1, next);
        Assert.Equal(new DateTime(2024, 3, 9, 8, 0, 0), Open(scheduler).Pending!.fireTime);
    }

    [Fact]
    public void A_reminder_that_falls_due_while_the_game_runs_shows_once_as_a_banner()
    {
        var service = Open(new RecordingScheduler());
        var shown = 0;
        service.ReminderShown += () => shown++;
        service.Schedule(Reminder, DailyGift.ChannelId);
        // Long enough for a look at the clock, but the reminder is not due yet.
        service.Update(1.5f);
        Assert.False(service.Banner.IsShowing);

        now = Reminder.FireTime.AddSeconds(1);
        service.Update(0.5f);
        Assert.False(service.Banner.IsShowing); // looked at once a second
        // Together with the 0.5 s before, 1.1 s have passed since the last look, so the due
        // reminder is noticed now.
        service.Update(0.6f);
        Assert.True(service.Banner.IsShowing);
        Assert.Equal("Daily gift!", service.Banner.Title);
        Assert.Equal(1, shown);
        Assert.Null(service.Pending);

        service.Update(ReminderBanner.ShowSeconds);
        Assert.False(service.Banner.IsShowing);
        // Another look after the banner has gone must not bring the reminder back, and the file
        // must no longer hold it either.
        service.Update(2);
        Assert.Equal(1, shown);
        Assert.Null(Open(null).Pending);
    }

    /// <summary>
    /// With a scheduler that took the reminder, the desktop is taken to have shown it, so the next
    /// start stays quiet; without one, the next start shows the banner.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_reminder_missed_while_the_game_was_closed_shows_at_the_next_start_unless_the_scheduler_showed_it(bool scheduler, bool banner)
    {
        var first = Open(scheduler ? new RecordingScheduler() : null);
        first.Schedule(Reminder, DailyGift.ChannelId);
        // The next service reads the file right after this, so the handover has to be recorded by
        // the time Dispose returns; otherwise the first row would show a banner.
        first.Dispose();

        now = Reminder.FireTime.AddHours(3);
        var next = Open(null);
        Assert.Equal(banner, next.Banner.IsShowing);
        Assert.Null(next.Pending);
        // Late or not, the reminder is dropped from the file at that start, so a third start finds
        // nothing to show.
        Assert.Null(Open(null).Pending);
    }

    [Fact]
    public void A_reminder_the_scheduler_refused_is_left_to_the_window()
    {
        var service = Open(new RecordingScheduler(accepts: false));
        service.Schedule(Reminder, DailyGift.ChannelId);
        service.WaitUntilIdle();
        // The reminder stays pending but names no scheduler, which leaves it to the game itself to
        // show.
        Assert.Null(service.Pending!.handedTo);
        Assert.True(logSink.Contains("could not be handed"));
    }

    [Fact]
    public void A_damaged_file_means_no_pending_reminder_and_is_replaced()
    {
        File.WriteAllText(Path.Combine(folder, DesktopNotifications.FileName), "{ not json");
        var service = Open(null);
        Assert.Null(service.Pending);
        Assert.True(logSink.Contains("cannot be read"));
        // The unreadable file must not block saving: a new reminder overwrites it and can be read
        // back.
        service.Schedule(Reminder, DailyGift.ChannelId);
        Assert.NotNull(Open(null).Pending);
    }

    [SystemdUserFact]
    public void The_session_scheduler_really_takes_a_timer_and_gives_it_up()
    {
        var runner = new ProcessRunner();
        // Derived from this test's temporary folder, so the timer gets a name of its own beside
        // one the player's game may have set.
        var unit = SystemdReminders.UnitFor(folder);
        var systemd = SystemdReminders.Detect(runner, unit, t => ProcessRunner.Which(t), TimeZoneInfo.Local, out var why);
        Assert.True(systemd != null, why);
        try
        {
            // Six hours ahead, so the timer cannot go off and show a notification while the test
            // runs.
            Assert.True(systemd.Schedule(Reminder with { FireTime = DateTime.Now.AddHours(6) }, null, out var problem), problem);
            var listed = runner.Run(ProcessRunner.Which("systemctl")!, ["--user", "list-timers", "--all", unit + ".timer"]);
            Assert.Contains(unit + ".timer", listed.Output);
        }
        finally
        {
            // Runs even when an assertion fails, so no timer is left in the user's session.
            systemd.Cancel();
        }
        var after = runner.Run(ProcessRunner.Which("systemctl")!, ["--user", "list-timers", "--all", unit + ".timer"]);
        Assert.DoesNotContain(unit + ".timer", after.Output);
    }
}

/// <summary>Runs only where this session has a systemd user manager and notify-send; skipped elsewhere, saying why.</summary>
public sealed class SystemdUserFactAttribute : FactAttribute
{
    public SystemdUserFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "needs Linux with systemd";
            return;
        }
        // Asks the real session through the same detection the game uses, which only looks up the
        // tools and probes systemctl; the unit name is a mere label here, as no timer is created.
        if (SystemdReminders.Detect(new ProcessRunner(), "probe", t => ProcessRunner.Which(t), TimeZoneInfo.Local, out var why) == null)
            Skip = $"systemd-run --user cannot be used here: {why}";
    }
}
