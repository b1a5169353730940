using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>
/// The desktop's local notification service. Channels and the one pending reminder are kept in
/// notifications.json in the data folder. A reminder is handed to the session's scheduler when it has
/// one (found at run time, for example a systemd user timer with notify-send), so it shows while the game
/// is closed; one that falls due while the game runs also shows as a banner in the window. Without a
/// scheduler the banner is all there is, at the next start when the game was closed at the time.
/// The scheduler's commands run in the background, in order; their outcome reaches the log on the main thread.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    public const string FileName = "notifications.json";

    private readonly string path;
    private readonly Log log;
    private readonly Func<DateTime> now;
    private readonly Func<string, string?> iconFile;
    private readonly Task<IReminderScheduler?> scheduler;
    private readonly ConcurrentQueue<Action> forMainThread = new();
    private readonly object workGate = new();
    private Task work;
    private NotificationsFile state;
    private float sinceCheck;
    private bool announce;

    /// <param name="detect">Finds the session's scheduler (or null, with the reason); runs in the background.</param>
    /// <param name="iconFile">The image file of a registered icon name, for schedulers that show one.</param>
    public DesktopNotifications(string dataFolder, Log log, Func<(IReminderScheduler? Scheduler, string Why)> detect,
        Func<string, string?>? iconFile = null, Func<DateTime>? now = null)
    {
        path = Path.Combine(dataFolder, FileName);
        this.log = log;
        this.now = now ?? (() => DateTime.Now);
        this.iconFile = iconFile ?? (_ => null);
        state = Load();
        scheduler = Task.Run(() =>
        {
            var (found, why) = detect();
            forMainThread.Enqueue(found != null
                ? () => log.Info($"Gift reminders are handed to {found.Name}.")
                : () => log.Info($"Gift reminders show only inside the game's window: {why}."));
            return found;
        });
        work = scheduler;

        // A reminder that fell due while the game was closed: the scheduler has shown it, or the banner does now.
        if (state.pending is { } missed && missed.fireTime <= this.now())
        {
            if (missed.handedTo == null) ShowBanner(missed);
            state = state with { pending = null };
            Save();
        }
    }

    /// <summary>What the window shows of a reminder that falls due while it is open.</summary>
    public ReminderBanner Banner { get; } = new();

    /// <summary>Raised on the main thread when a reminder shows in the window.</summary>
    public event Action? ReminderShown;

    /// <summary>The reminder that has not been shown yet, if any.</summary>
    public PendingReminder? Pending => state.pending;

    public IReadOnlyList<NotificationChannel> Channels => state.channels;

    public void RegisterChannel(NotificationChannel channel)
    {
        var channels = state.channels.Where(c => c.Id != channel.Id).Append(channel).ToList();
        state = state with { channels = channels };
        Save();
    }

    public int Schedule(Reminder reminder, string channelId)
    {
        if (state.channels.All(c => c.Id != channelId))
            log.Warning($"A reminder was scheduled on the channel {channelId}, which is not registered.");
        var id = state.lastId + 1;
        var handTo = Scheduler();
        state = state with
        {
            lastId = id,
            pending = new PendingReminder(id, channelId, reminder.Title, reminder.Text, reminder.FireTime, reminder.LargeIcon,
                handTo?.Name),
        };
        Save();
        if (handTo != null)
        {
            var icon = reminder.LargeIcon != null ? iconFile(reminder.LargeIcon) : null;
            InBackground(() =>
            {
                if (handTo.Schedule(reminder, icon, out var problem))
                    forMainThread.Enqueue(() => log.Info($"Gift reminder for {reminder.FireTime:yyyy-MM-dd HH:mm} handed to the session."));
                else
                    forMainThread.Enqueue(() => HandOverFailed(id, problem));
            });
        }
        return id;
    }

    public void CancelAllScheduled()
    {
        if (state.pending != null)
        {
            state = state with { pending = null };
            Save();
        }
        if (Scheduler() is { } s) InBackground(s.Cancel);
    }

    /// <summary>Once per frame on the main thread: the outcome of background work, and a reminder falling due.</summary>
    public void Update(float dt)
    {
        while (forMainThread.TryDequeue(out var action)) action();
        sinceCheck += dt;
        if (sinceCheck >= 1f)
        {
            sinceCheck = 0;
            if (state.pending is { } due && due.fireTime <= now())
            {
                ShowBanner(due);
                state = state with { pending = null };
                Save();
            }
        }
        if (announce)
        {
            announce = false;
            ReminderShown?.Invoke();
        }
        Banner.Update(dt);
    }

    /// <summary>Waits (briefly) for commands still running, so a reminder handed over just before quitting is not lost.</summary>
    public void Dispose()
    {
        Task last;
        lock (workGate) last = work;
        if (!last.Wait(TimeSpan.FromSeconds(5))) log.Warning("The reminder scheduler did not finish in time.");
        while (forMainThread.TryDequeue(out var action)) action();
    }

    /// <summary>Test hook: waits until every command handed to the background has run, and takes up their outcome.</summary>
    public void WaitUntilIdle()
    {
        Task last;
        lock (workGate) last = work;
        last.Wait();
        while (forMainThread.TryDequeue(out var action)) action();
    }

    private IReminderScheduler? Scheduler()
    {
        // Found at start-up within a fraction of a second; a claim comes seconds later.
        return scheduler.Wait(TimeSpan.FromSeconds(10)) ? scheduler.Result : null;
    }

    private void InBackground(Action action)
    {
        lock (workGate)
        {
            work = work.ContinueWith(_ =>
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    forMainThread.Enqueue(() => log.Warning($"The reminder scheduler failed: {e.Message}"));
                }
            }, TaskScheduler.Default);
        }
    }

    private void HandOverFailed(int id, string problem)
    {
        log.Warning($"The gift reminder could not be handed to the session ({problem}); it shows only inside the game's window.");
        if (state.pending is { } p && p.id == id)
        {
            state = state with { pending = p with { handedTo = null } };
            Save();
        }
    }

    private void ShowBanner(PendingReminder reminder)
    {
        Banner.Show(reminder.title, reminder.text);
        announce = true;
        log.Info($"Gift reminder shown: {reminder.title}");
    }

    private NotificationsFile Load()
    {
        try
        {
            if (!File.Exists(path)) return NotificationsFile.Empty;
            var file = JsonSerializer.Deserialize(File.ReadAllBytes(path), NotificationsJson.Default.NotificationsFile);
            return file is { channels: not null } ? file : NotificationsFile.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"{FileName} cannot be read ({e.Message}); no reminder is pending.");
            return NotificationsFile.Empty;
        }
    }

    private void Save()
    {
        try
        {
            DataFiles.Replace(path, JsonSerializer.SerializeToUtf8Bytes(state, NotificationsJson.Default.NotificationsFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{FileName} could not be written ({e.Message}).");
        }
    }
}

/// <summary>A reminder that has not shown yet, and the scheduler it was handed to (null: only the window shows it).</summary>
public sealed record PendingReminder(int id, string channel, string title, string text, DateTime fireTime, string? largeIcon,
    string? handedTo);

public sealed record NotificationsFile(List<NotificationChannel> channels, PendingReminder? pending, int lastId)
{
    public static NotificationsFile Empty => new(new List<NotificationChannel>(), null, 0);
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(NotificationsFile))]
internal sealed partial class NotificationsJson : JsonSerializerContext;
