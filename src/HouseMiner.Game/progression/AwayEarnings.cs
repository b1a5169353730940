using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>What a closed game earned: the time away that counts, the coins, and the house that earned them.</summary>
public sealed record AwayPayment(TimeSpan Away, int Amount, string House, int IncomePerSecond, bool Capped)
{
    /// <summary>"42 min", "3 h 12 min", "8 h".</summary>
    public string AwayText => Describe(Away);

    public static string Describe(TimeSpan away)
    {
        var minutes = (long)Math.Floor(away.TotalMinutes);
        var (h, m) = (minutes / 60, minutes % 60);
        return h == 0 ? $"{m} min" : m == 0 ? $"{h} h" : $"{h} h {m} min";
    }
}

/// <summary>
/// The earnings of a closed game. At every save moment the moment (UTC, from the wall clock) is recorded
/// in the preference store beside the save, with a fingerprint of the save it goes with; the save file
/// itself is not touched. At start, once the save is read and the screen shows the saved house, the time
/// since that moment is the time away: it pays the saved game's income per second (the shown house and
/// its upgrades, nothing from taps, boosts or the pickaxe) times the time away (up to the cap) times the
/// rate. Under a minute pays nothing; a record from the future (a clock set back), a missing, damaged or
/// foreign one (another save's) pays nothing and is renewed. The payment waits until the tutorial is over
/// and no panel or calendar is up, then the welcome-back card offers it; until it is collected the time
/// away is carried in the record, so a game closed or killed in between loses nothing and pays it once.
/// </summary>
[ExecutionOrder(50)] // after the screen has shown the saved house and computed its income
public sealed class AwayEarnings : Component
{
    public const string RecordKey = "awaymoment";
    private const string Version = "1";
    public static readonly TimeSpan Shortest = TimeSpan.FromMinutes(1);

    // Handed over by the scene builder.
    public IPreferenceStore preferences = null!;
    public IWallClock clock = null!;
    public IdleRules rules = null!;
    public MainMenu menu = null!;

    /// <summary>The earnings waiting to be collected; null when there are none.</summary>
    public AwayPayment? Pending { get; private set; }

    /// <summary>What the start found: why nothing was paid, or what waits to be collected.</summary>
    public string Verdict { get; private set; } = "";

    private GameManager Game => GameManager.instance!;

    protected override void OnCreate() => Game.Saved += Record;

    protected override void OnTeardown()
    {
        if (GameManager.instance is { } game) game.Saved -= Record;
    }

    protected override void OnStart()
    {
        var now = clock.UtcNow;
        var fingerprint = Game.SavedFingerprint;
        var income = menu.IncomeOf(menu.currentHouseTemp);
        var house = menu.currentHouseTemp >= 0 && menu.currentHouseTemp < menu.housesInf.Count ? menu.housesInf[menu.currentHouseTemp].title : "";
        var (payment, why) = Assess(preferences.HasKey(RecordKey) ? preferences.GetString(RecordKey) : null, fingerprint, now, income, house, rules);
        Pending = payment;
        if (payment != null)
        {
            Verdict = $"away {payment.AwayText}{(payment.Capped ? " (the cap)" : "")} at {income}/sec × {rules.AwayRate:0.###}: " +
                      $"{payment.Amount} coins to collect";
            Scene.Log.Info("Time away: " + Verdict + ".");
        }
        else
        {
            Verdict = why;
            Scene.Log.Info($"Time away: nothing paid, {why}.");
            Write(now, fingerprint, TimeSpan.Zero);
        }
    }

    /// <summary>
    /// What a start pays for the record found (null when there is none), the fingerprint of the save it
    /// read, the moment now and the saved game's income: the payment, or null and the reason for nothing.
    /// </summary>
    public static (AwayPayment? Payment, string Why) Assess(string? record, string fingerprint, DateTime now, int income, string house, IdleRules rules)
    {
        if (record == null) return (null, "no moment of a last save is recorded (a first start)");
        var parts = record.Split(';');
        if (parts.Length != 4 || parts[0] != Version
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks
            || !long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var carriedTicks)
            || carriedTicks > rules.AwayCap.Ticks)
            return (null, "the record of the last save moment cannot be read");
        if (!string.Equals(parts[2], fingerprint, StringComparison.Ordinal))
            return (null, "the record of the last save moment belongs to another save");
        var moment = new DateTime(ticks, DateTimeKind.Utc);
        if (moment > now) return (null, $"the last save moment, {moment:yyyy-MM-dd HH:mm:ss} UTC, lies in the future (the clock was set back)");
        var away = now - moment + TimeSpan.FromTicks(carriedTicks);
        if (away < Shortest) return (null, $"away {away.TotalSeconds:0} s, under a minute");
        var capped = away > rules.AwayCap;
        if (capped) away = rules.AwayCap;
        var coins = Math.Floor(Math.Max(0, income) * away.TotalSeconds * rules.AwayRate);
        if (coins < 1) return (null, $"away {AwayPayment.Describe(away)} with no income per second");
        var amount = (int)Math.Min(coins, int.MaxValue);
        return (new AwayPayment(away, amount, house, income, capped), "");
    }

    /// <summary>Pays the earnings waiting, once, then saves, which renews the record; the coins paid (0 when none were waiting).</summary>
    public int Collect()
    {
        if (Pending is not { } payment) return 0;
        Pending = null;
        Game.AddCoins(payment.Amount);
        Scene.Log.Info($"Time away: {payment.Amount} coins collected for {payment.AwayText}.");
        // The coins and the renewed moment are kept at once, so the earnings are paid once whatever comes next.
        Game.SaveIfChanged();
        return payment.Amount;
    }

    /// <summary>The card closes with the game: what it offered is collected as it would be by its close control.</summary>
    protected override void OnQuit()
    {
        if (menu.AwayCardOpen) menu.AwayCard(false);
    }

    protected override void OnFrame(float dt)
    {
        if (Pending != null && menu.CanShowAwayCard) menu.AwayCard(true);
    }

    /// <summary>At every save moment: the moment now, with the time away still to be collected carried along.</summary>
    private void Record() => Write(clock.UtcNow, Game.SavedFingerprint, Pending?.Away ?? TimeSpan.Zero);

    private void Write(DateTime now, string fingerprint, TimeSpan carried)
    {
        try
        {
            preferences.SetString(RecordKey, RecordText(now, fingerprint, carried));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Warning($"Time away: the moment of the save could not be recorded ({e.Message}).");
        }
    }

    /// <summary>The record of a save moment: the version, the moment in UTC ticks, the save's fingerprint and the time away carried.</summary>
    public static string RecordText(DateTime utc, string fingerprint, TimeSpan carried) =>
        string.Join(';', Version, utc.Ticks.ToString(CultureInfo.InvariantCulture), fingerprint, carried.Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>A short fingerprint of the save's text, which ties a record to the save it was written with.</summary>
    public static string Fingerprint(string? savedJson) => savedJson == null ? "none" : Fingerprint(savedJson.AsSpan());

    /// <inheritdoc cref="Fingerprint(string?)"/>
    public static string Fingerprint(ReadOnlySpan<char> savedJson)
    {
        var length = Encoding.UTF8.GetByteCount(savedJson);
        var bytes = System.Buffers.ArrayPool<byte>.Shared.Rent(length);
        try
        {
            Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
            SHA256.HashData(bytes.AsSpan(0, Encoding.UTF8.GetBytes(savedJson, bytes)), hash);
            return Convert.ToHexString(hash[..8]);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
        }
    }
}
