using HouseMiner.Engine;
using HouseMiner.Game;
using HouseMiner.Testing;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// A new player's first days, played by the bot on the real scene, headless, through the widgets a
/// person taps. Each day is a run of the game; the date comes from a time service on 127.0.0.1 through
/// the desktop's own HTTP client, and the daily gift's claims go to the desktop's encrypted preference
/// file. Every focus loss and every close is followed by reading the save file back.
/// </summary>
public sealed class PlayThroughTests
{
    private static readonly DateTimeOffset FirstDay = new(2024, 3, 7, 9, 0, 0, TimeSpan.Zero);

    /// <summary>The days of the runs after the first day: eight days in a row (the third played twice), then one missed.</summary>
    private static readonly int[] Days = [0, 1, 2, 2, 3, 4, 5, 6, 7, 9];

    /// <summary>The gift each run offers (the slot, 0 for DAY 1; -1 for none) and what it pays.</summary>
    private static readonly (int Slot, int Coins, int Gems)[] Gifts =
    [
        (0, 5000, 0), (1, 100000, 0), (2, 0, 10), (-1, 0, 0), (3, 250000, 0), (4, 0, 20), (5, 500000, 0), (6, 0, 50),
        (0, 5000, 0), // the eighth day in a row starts the calendar again
        (0, 5000, 0), // after a missed day as well
    ];

    // The first house takes a steady player about twenty minutes, and the offers that hang on level-ups
    // (the gem offer among them) come a few a day, so ten minutes a day leaves room for every kind of action.
    private const double MinutesADay = 10;

    [Fact]
    public void A_new_player_over_nine_days_finishes_the_first_house_reaches_level_5_and_claims_every_days_gift()
    {
        using var server = LoopbackHttpServer.TimeService(FirstDay);
        using var http = new HttpTimeService(server.Address, TimeSpan.FromSeconds(10));
        var network = new WatchedTimeService(http);
        var folder = TestGame.NewFolder();
        var preferencesLog = new RecordingLogSink();
        var device = new TestDevice
        {
            RealTimeService = network,
            RealPreferences = new EncryptedPreferenceStore(folder, "play-through-key", new Log(preferencesLog)),
        };
        using var bot = new PlayerBot(TestGame.StartIn(folder, seed: 5, ownsFolder: true, device: device, tutorial: true), seed: 5, network: network);

        var log = new List<(LogLevel Level, string Message)>();
        var claimed = new List<(int Slot, int Coins, int Gems)>();
        for (var run = 0; run < Days.Length; run++)
        {
            server.AnswerTime(FirstDay.AddDays(Days[run]));
            if (run > 0)
            {
                log.AddRange(bot.Game.Log.Lines);
                bot.Restart();
            }
            var gifts = bot.Journal.Gifts.Count;
            bot.Play(MinutesADay * 60);
            Assert.True(bot.Journal.Gifts.Count - gifts <= 1, $"run {run}: more than one gift claimed");
            var gift = bot.Journal.Gifts.Count > gifts ? bot.Journal.Gifts[^1] : (0, -1, 0, 0);
            claimed.Add((gift.Slot, gift.Coins, gift.Gems));
        }
        bot.Game.Close();
        log.AddRange(bot.Game.Log.Lines);

        var journal = bot.Journal;
        Assert.True(journal.ProblemCount == 0, string.Join(Environment.NewLine, journal.Problems) + Environment.NewLine + journal.Summary());
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(preferencesLog.Lines, l => l.Level != LogLevel.Info);

        Assert.Equal(["tap the mining button", "open the gem exchange", "exchange 5 gems", "buy a piece"], journal.TutorialActions);
        Assert.Contains(journal.HousesCompleted, h => h.House == 0);
        Assert.True(bot.Game.Manager.Level >= 5, $"level {bot.Game.Manager.Level}");

        Assert.Equal(Gifts, claimed);
        Assert.Equal(Days.Length, server.RequestLines.Count);
        Assert.All(server.RequestLines, line => Assert.Equal("GET /api/timezone/Europe/London HTTP/1.1", line));
        var stored = new EncryptedPreferenceStore(folder, "play-through-key", new Log(null));
        Assert.Equal((1, "16.03.2024 09:00:00"), (stored.GetInt(DailyGift.ActivityKey), stored.GetString(DailyGift.PlayInfoKey)));

        // Every kind of action was taken, and every save moment was checked against the game in memory.
        foreach (var action in (string[])["piece", "upgrade", "upgrade video", "house switch", "present", "welcome-back video",
                     "speed boost video", "double coins video", "automatic pickaxe video", "free gems video", "coins video", "restart"])
            Assert.True(journal.Count(action) > 0, $"never: {action}{Environment.NewLine}{journal.Summary()}");
        Assert.True(journal.Count("level-up video") + journal.Count("level-up for gems") + journal.Count("level-up continued") >= 4, journal.Summary());
        Assert.True(journal.Count("level-up for gems") > 0 && journal.Count("speed boost for gems") + journal.Count("double coins for gems") > 0,
            "gems were never spent: " + journal.Summary());
        Assert.True(journal.Count("exchange of 5 gems") + journal.Count("exchange of 25 gems") + journal.Count("exchange of 100 gems") > 0, journal.Summary());
        Assert.True(journal.Count("focus loss") >= Days.Length, journal.Summary());
    }
}
