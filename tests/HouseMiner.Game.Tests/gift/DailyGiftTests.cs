/*
 * Drives the daily gift through whole runs of the game on a simulated device, whose time answer,
 * clock, preferences and notifications a test sets up or reads back. One device serves a whole
 * test, so a claim stored in one run is what the next run finds. Stored claims and the time answer
 * must be in place before StartOn or Run, because the first frame takes up the answer. Offered
 * then waits for the panel and names its slot, and ClaimOffered taps it, measures the payment and
 * waits for the closing.
 */
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.gift;

/// <summary>
/// xUnit runs the classes of one collection one after another, and builds a new instance for each
/// test case, so device and game start fresh every time.
/// </summary>
[Collection("Scene")]
public sealed class DailyGiftTests : IDisposable
{
    /// <summary>
    /// 7 March 2024, 09:00. The dates written out in the tests below count from it: "06.03.2024" is
    /// yesterday and "05.03.2024" leaves one day missed.
    /// </summary>
    private static readonly DateTime Thursday = new(2024, 3, 7, 9, 0, 0);
    private readonly TestDevice device = new();
    /// <summary>
    /// Null until Run or the switched-off test assigns it; Gift and Offered rely on that having
    /// happened.
    /// </summary>
    private TestGame? game;

    public void Dispose() => game?.Dispose();

    /// <summary>A run of the game whose time check the service answers with <paramref name="moment"/> (UTC, the device's zone).</summary>
    private TestGame StartOn(DateTime moment)
    {
        // Set before Run, whose first frame already looks for the answer.
        device.TimeService.AnswerAt(moment);
        return Run();
    }

    private TestGame Run()
    {
        // The first call of a test starts a new game on the device; a later call restarts that
        // game, which is how a test reaches the next day.
        game = game == null ? TestGame.StartNew(device: device) : game.Restart();
        game.Frame(); // the answer is taken up in the first frame
        return game;
    }

    /// <summary>
    /// Looked up through the field on each use, so after a restart it belongs to the new run.
    /// </summary>
    private DailyGift Gift => game!.Main.DailyGift;
    private bool PanelOpen => Gift.giftPanel.ActiveInHierarchy;

    /// <summary>The slot whose claim button shows, or null; the panel has had its second to open.</summary>
    private int? Offered()
    {
        // Just past the one second the panel takes to open: it is still closed at 0.95 s.
        game!.RunFor(1.05f);
        if (!PanelOpen) return null;
        // FindIndex gives -1 when no button shows. That throws instead of returning null, so null
        // stands only for a closed panel.
        return Gift.giftDays.FindIndex(d => d.takeReward.ActiveSelf) is var i and >= 0 ? i : throw new Xunit.Sdk.XunitException("open panel without a claim button");
    }

    /// <summary>
    /// Counts each mark's own flag, whether or not the panel around it is open, so it can also be
    /// read when nothing is offered.
    /// </summary>
    private int CheckMarks => Gift.giftDays.Count(d => d.checker.Owner.ActiveSelf);

    /// <summary>
    /// Puts a claim on the device as an earlier run would have left it: the day and time as
    /// dd.MM.yyyy HH:mm:ss, and the number of days claimed in a row. Call it before the game
    /// starts.
    /// </summary>
    private void StoreClaim(string playinfo, int activity)
    {
        device.Preferences.SetInt(DailyGift.ActivityKey, activity);
        device.Preferences.SetString(DailyGift.PlayInfoKey, playinfo);
        // Forgets the two writes just made, so that Writes holds only what the game itself stores.
        device.Preferences.Writes.Clear();
    }

    /// <summary>Taps the claim button on show and lets the panel close; gives what the tap paid.</summary>
    private (int Coins, int Gems) ClaimOffered()
    {
        // Single fails the test unless exactly one claim button shows, so call this only with the
        // panel open.
        var slot = Gift.giftDays.Single(d => d.takeReward.ActiveSelf);
        var (coins, gems) = (game!.Manager.CoinsCount, game.Manager.GemCount);
        game.Tap(slot.takeReward);
        // Taken before the game runs on, so nothing that running time might add is counted as
        // paid.
        var paid = (game.Manager.CoinsCount - coins, game.Manager.GemCount - gems);
        // The panel closes half a second after the tap; 0.55 s is just beyond that.
        game.RunFor(0.55f);
        return paid;
    }

    [Fact]
    public void The_first_start_online_offers_day_one_a_second_after_the_check_and_the_claim_pays_and_closes_it()
    {
        var run = StartOn(Thursday);
        // 0.95 s and then 0.1 s more enclose the opening at one second from both sides.
        run.RunFor(0.95f);
        Assert.False(PanelOpen);
        run.RunFor(0.1f);
        Assert.True(PanelOpen);
        // The negated "or" demands that all three parts of the screen are hidden while the
        // calendar is open.
        Assert.False(run.Menu.header.ActiveSelf || run.Menu.buttons.ActiveSelf || run.Menu.building.ActiveSelf);
        Assert.Equal(Enumerable.Range(1, 7).Select(d => $"DAY {d}"), Gift.giftDays.Select(d => d.dayInfo.Text));
        Assert.Equal(new[] { "5K", "100K", "10", "250K", "20", "500K", "50" }, Gift.giftDays.Select(d => d.rewardInfo.Text));
        Assert.Equal(new[] { true, false, false, false, false, false, false }, Gift.giftDays.Select(d => d.takeReward.ActiveSelf));
        Assert.Equal(0, CheckMarks);
        Assert.Equal("gift_slot_today", Gift.giftDays[0].rewardBg.Sprite!.Name);
        Assert.Equal("gift_slot", Gift.giftDays[1].rewardBg.Sprite!.Name);
        Assert.Equal("CLAIM", Gift.giftDays[0].takeRewardText.Text);

        var coins = run.Manager.CoinsCount;
        run.Tap(Gift.giftDays[0].takeReward);
        Assert.Equal(coins + 5000, run.Manager.CoinsCount);
        Assert.Contains("buy", run.Audio.Heard);
        // The order counts too: the streak is written first, the moment second, and other tests
        // read Writes[0] and Writes[1] by it. The moment is that of the time check, 09:00:00,
        // although more than a second of play has passed.
        Assert.Equal(new[] { "activity=1", "playinfo=07.03.2024 09:00:00" }, device.Preferences.Writes);
        Assert.True(Gift.giftDays[0].checker.Owner.ActiveSelf);
        // The same enclosing for the closing: still open 0.45 s after the claim, closed at 0.55 s.
        run.RunFor(0.45f);
        Assert.True(PanelOpen);
        run.RunFor(0.1f);
        Assert.False(PanelOpen);
        Assert.True(run.Menu.header.ActiveSelf && run.Menu.buttons.ActiveSelf && run.Menu.building.ActiveSelf);
    }

    /// <summary>
    /// The stored streak is also the index of the next slot: 3 claimed yesterday offers slot 3, DAY
    /// 4, with three check marks. A streak of 7 or below zero falls back to slot 0, as does a claim
    /// that is neither from yesterday nor from today. A claim from today offers nothing and sets no
    /// marks. For an unreadable moment the device's clock stands in as the day of the claim: on
    /// Thursday that means already claimed, on Wednesday that the streak of 3 goes on.
    /// </summary>
    public static TheoryData<string, string?, int, DateTime, int?, int> StateTable => new()
    {
        // what is stored, "playinfo" and "activity"; the device's clock; the slot offered; check marks shown
        { "no claim stored", null, 0, Thursday, 0, 0 },
        { "claimed yesterday", "06.03.2024 21:15:00", 3, Thursday, 3, 3 },
        { "claimed today", "07.03.2024 08:59:00", 3, Thursday, null, 0 },
        { "claimed two days ago", "05.03.2024 09:00:00", 3, Thursday, 0, 0 },
        { "claimed later than today", "08.03.2024 10:00:00", 3, Thursday, 0, 0 },
        { "unreadable, device clock today", "7 March 2024", 3, Thursday, null, 0 },
        { "unreadable, device clock yesterday", "07/03/2024 09:00", 3, Thursday.AddDays(-1), 3, 3 },
        { "day seven claimed yesterday", "06.03.2024 09:00:00", 7, Thursday, 0, 0 },
        { "a streak count below zero", "06.03.2024 09:00:00", -4, Thursday, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(StateTable))]
    public void The_stored_claim_decides_what_is_offered(string what, string? playinfo, int activity, DateTime deviceClock,
        int? offered, int checkMarks)
    {
        // Without a claim neither key is written, which is the state of a new player.
        if (playinfo != null) StoreClaim(playinfo, activity);
        // The service answers Thursday in every row, so the clock can only matter where the stored
        // moment is unreadable.
        device.Clock.Now = deviceClock;
        StartOn(Thursday);
        // Two nulls compare as equal here, and the row's description becomes the failure message.
        Assert.True(offered == Offered(), what);
        Assert.Equal(checkMarks, CheckMarks);
        Assert.Equal(offered == null, Gift.gifted);
        // Offering a gift stores nothing; a player who leaves without claiming keeps the old
        // streak.
        Assert.Empty(device.Preferences.Writes);
        Assert.Equal(new[] { "RegisterChannel(channel_id)" }, device.Notifications.Calls);
    }

    [Fact]
    public void Seven_days_in_a_row_pay_the_seven_rewards_and_the_eighth_offers_day_one_again()
    {
        var paid = new List<(int Coins, int Gems)>();
        for (var day = 0; day < 7; day++)
        {
            var run = StartOn(Thursday.AddDays(day));
            // Day counts from 0, so on the fourth day (3) slot 3 is offered and the three before
            // it are checked.
            Assert.Equal(day, Offered());
            Assert.Equal(day, CheckMarks);
            paid.Add(ClaimOffered());
            run.LoseFocus();
        }
        // Days 3, 5 and 7 pay gems and the others coins, so each pair has one zero.
        Assert.Equal(new[] { (5000, 0), (100000, 0), (0, 10), (250000, 0), (0, 20), (500000, 0), (0, 50) }, paid);

        // The stored streak is now 7, one past the last slot, and wraps round to slot 0.
        StartOn(Thursday.AddDays(7));
        Assert.Equal(0, Offered());
        Assert.Equal(0, CheckMarks);
    }

    [Fact]
    public void A_missed_day_starts_again_at_day_one_whatever_the_streak_was()
    {
        StoreClaim("05.03.2024 12:00:00", 5);
        var run = StartOn(Thursday);
        Assert.Equal(0, Offered());
        Assert.Equal((5000, 0), ClaimOffered());
        // The new streak is stored as 1, not as 6: the claim counts on from the slot offered, not
        // from the old number.
        Assert.Equal("activity=1", device.Preferences.Writes[0]);
    }

    // What the calendar says under its title: a streak under way that a missed day ended is told so, and only that.
    [Theory]
    [InlineData("05.03.2024 12:00:00", 5, "Streak broken: back to DAY 1")]
    [InlineData("01.03.2024 12:00:00", 1, "Streak broken: back to DAY 1")]
    [InlineData("06.03.2024 12:00:00", 3, "Come back every day for a bigger gift!")]
    [InlineData("05.03.2024 12:00:00", 7, "Come back every day for a bigger gift!")]
    [InlineData(null, 0, "Come back every day for a bigger gift!")]
    public void The_calendar_says_when_a_missed_day_broke_the_streak(string? playinfo, int activity, string line)
    {
        if (playinfo != null) StoreClaim(playinfo, activity);
        StartOn(Thursday);
        // Needed for more than its result: it runs the second after which the panel is open,
        // without which the text would not be active in the hierarchy.
        Assert.NotNull(Offered());
        // A streak of 7 with a missed day after it gets the ordinary line, because it had run its
        // full length and nothing was broken.
        Assert.Equal(line, Gift.streakTxt.Text);
        Assert.True(Gift.streakTxt.Owner.ActiveInHierarchy);
    }

    /// <summary>Central European time: +01:00, and +02:00 from the last Sunday of March to the last Sunday of October.</summary>
    private static readonly TimeZoneInfo CentralEurope = TimeZoneInfo.CreateCustomTimeZone("Test/Central", TimeSpan.FromHours(1),
        "Test Central", "Test Central", "Test Central Summer", [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    [Theory]
    [InlineData("2023-12-31T22:00:00+00:00", "2024-01-01T10:00:00+00:00", "UTC")]
    [InlineData("2024-03-06T23:59:00+00:00", "2024-03-07T00:01:00+00:00", "UTC")]
    // 31 March has 23 hours there: 24 hours before 1 April 00:30 is still 30 March.
    [InlineData("2024-03-31T12:00:00+02:00", "2024-04-01T00:30:00+02:00", "central")]
    // 27 October has 25 hours: 24 hours before 27 October 23:30 is still 27 October.
    [InlineData("2024-10-26T12:00:00+02:00", "2024-10-27T23:30:00+01:00", "central")]
    public void The_streak_goes_on_over_the_ends_of_months_years_and_daylight_saving_time(string claim, string start, string zone)
    {
        // The zone has to be set before the answer is taken up, since it decides on which calendar
        // day the moment falls.
        device.Clock.Zone = zone == "UTC" ? TimeZoneInfo.Utc : CentralEurope;
        device.TimeService.AnswerAt(DateTimeOffset.Parse(claim, System.Globalization.CultureInfo.InvariantCulture));
        Run();
        Assert.Equal(0, Offered());
        ClaimOffered();

        device.TimeService.AnswerAt(DateTimeOffset.Parse(start, System.Globalization.CultureInfo.InvariantCulture));
        Run();
        // Slot 1 means the two moments count as neighbouring days. The time between them runs from
        // 2 minutes in the second row to 36.5 hours in the last, so no fixed number of hours could
        // decide it.
        Assert.Equal(1, Offered());
    }

    [Fact]
    public void An_answer_with_an_offset_is_converted_to_the_device_zone_before_the_day_is_taken()
    {
        device.Clock.Zone = TimeZoneInfo.Utc;
        StoreClaim("05.03.2024 18:00:00", 2);
        // 00:30 at +01:00 is 23:30 UTC on the day before. Taking the date as written, 7 March,
        // would leave a day missed after the claim of the 5th and offer slot 0.
        device.TimeService.Answer("{\"datetime\":\"2024-03-07T00:30:00+01:00\"}");
        Run();
        Assert.Equal(new DateTime(2024, 3, 6, 23, 30, 0), Gift.today);
        // 6 March is the day after the stored claim: the streak goes on.
        Assert.Equal(2, Offered());
        ClaimOffered();
        // Writes[1] is the moment, which is stored in the device's zone like the day it was judged
        // by.
        Assert.Equal("playinfo=06.03.2024 23:30:00", device.Preferences.Writes[1]);
    }

    [Fact]
    public void The_day_comes_from_the_answer_even_when_the_device_clock_is_a_week_ahead()
    {
        // By this clock it is 14 March and the claim of the 6th would be long out of date; slot 1
        // shows that the answer was used.
        device.Clock.Now = Thursday.AddDays(7);
        StoreClaim("06.03.2024 20:00:00", 1);
        StartOn(Thursday);
        Assert.Equal(1, Offered());
    }

    [Fact]
    public void A_second_press_of_the_claim_button_pays_nothing_more()
    {
        var run = StartOn(Thursday);
        Offered();
        var claim = Gift.giftDays[0].takeReward;
        run.Tap(claim);
        // Read after the first tap, so the comparison below concerns only the repeated ones.
        var coins = run.Manager.CoinsCount;
        run.Tap(claim);
        // The third tap comes 0.2 s after the claim, while the panel is still waiting to close.
        run.RunFor(0.2f);
        run.Tap(claim);
        Assert.Equal(coins, run.Manager.CoinsCount);
        // One claim makes two writes, the streak and the moment; a second claim would have made
        // four.
        Assert.Equal(2, device.Preferences.Writes.Count);
        run.RunFor(0.4f);
        Assert.Single(device.Notifications.Pending);
    }

    [Fact]
    public void The_reminder_fires_24_hours_after_the_time_check_not_after_the_claim()
    {
        var run = StartOn(Thursday);
        Offered();
        run.RunFor(40 * 60); // the player looks at the calendar for forty minutes before claiming
        ClaimOffered();
        var (_, reminder, channel) = Assert.Single(device.Notifications.Pending);
        // Due on Friday at 09:00, exactly a day after the check. Counted from the claim it would
        // be about 09:40.
        Assert.Equal(new Reminder("Daily gift!", "Your daily reward ready! Open game and claim gift!", Thursday.AddDays(1), "icon_0"),
            reminder);
        Assert.Equal("channel_id", channel);
        Assert.Equal(new NotificationChannel("channel_id", "Default Channel", "Generic notifications", NotificationImportance.High,
            null, false, false, false, false, null, 0), device.Notifications.Channels["channel_id"]);
    }

    [Fact]
    public void A_claim_replaces_the_reminder_of_the_day_before()
    {
        StartOn(Thursday.AddHours(11)); // 20:00
        Offered();
        ClaimOffered();
        StartOn(Thursday.AddDays(1).AddHours(-1)); // 08:00 the next day, before the first reminder is due
        Offered();
        ClaimOffered();
        var pending = Assert.Single(device.Notifications.Pending);
        // The first reminder was due on 8 March at 20:00. The claim at 08:00 that day leaves only
        // its own, for 9 March at 08:00.
        Assert.Equal(Thursday.AddDays(2).AddHours(-1), pending.Reminder.FireTime);
        // Cancelling must come first, or it would remove the new reminder together with the old
        // one.
        Assert.Equal(new[] { "CancelAllScheduled()", "Schedule(Daily gift!, 2024-03-09 08:00:00, channel_id)" },
            device.Notifications.Calls.TakeLast(2));
    }

    [Fact]
    public void Without_an_answer_there_is_no_gift_no_channel_no_reminder_and_nothing_stored()
    {
        StoreClaim("06.03.2024 20:00:00", 2);
        device.TimeService.Offline();
        var run = Run();
        Assert.Null(Offered());
        // Five more seconds, so that a panel, reminder or write that merely came late would be
        // noticed too.
        run.RunFor(5);
        Assert.Empty(device.Notifications.Calls);
        Assert.Empty(device.Preferences.Writes);
        // Single also shows that the failed check was not repeated, and its request is released
        // although no answer came.
        Assert.True(device.TimeService.Requests.Single().Disposed);
        Assert.Equal("/api/timezone/Europe/London", device.TimeService.Requests.Single().Path);

        // A later start on the same day, online, still offers the gift.
        StartOn(Thursday);
        // The failed run left the streak of 2 as it was, so slot 2 is still due.
        Assert.Equal(2, Offered());
    }

    [Fact]
    public void Today_already_claimed_registers_the_channel_and_schedules_nothing()
    {
        StoreClaim("07.03.2024 07:00:00", 4);
        StartOn(Thursday);
        Assert.Null(Offered());
        // The channel is registered once the day is known, claimed or not; a reminder is scheduled
        // only by a claim.
        Assert.Equal(new[] { "RegisterChannel(channel_id)" }, device.Notifications.Calls);
        Assert.True(Gift.gifted);
    }

    [Fact]
    public void A_request_that_cannot_be_sent_means_no_gift_in_this_run()
    {
        device.TimeService.FailToSend = new InvalidOperationException("no network stack");
        var run = Run();
        // Here sending itself throws. The gift then counts as given for this run, which keeps the
        // panel shut, and the failure goes to the log instead of ending the game.
        Assert.True(Gift.gifted);
        Assert.Null(Offered());
        Assert.Empty(device.Notifications.Calls);
        Assert.True(run.Log.Contains("cannot be asked"));
    }

    [Fact]
    public void A_request_still_open_when_the_game_closes_is_released()
    {
        device.TimeService.Pending();
        var run = Run();
        run.RunFor(3);
        var request = device.TimeService.Requests.Single();
        // Three seconds without an answer do not release the request; only closing the game does.
        Assert.False(request.Disposed);
        run.Close();
        Assert.True(request.Disposed);
    }

    [Fact]
    public void Closing_the_calendar_brings_back_exactly_what_was_shown_when_it_opened()
    {
        // Holds the answer back until Complete is called below, so the level-up panel can open
        // first.
        device.TimeService.Pending();
        var run = Run();
        // The level-up panel opens before the time service answers; it hides the rest of the screen.
        run.Manager.Progress = run.Manager.Level * 100;
        run.Menu.LevelUp(true);
        Assert.True(run.Menu.levelupPanel.ActiveSelf);
        device.TimeService.Requests.Single().Complete("{\"datetime\":\"2024-03-07T09:00:00Z\"}");
        // The completed answer is taken up in a frame, and the panel's second counts from there.
        run.Frame();
        Assert.Equal(0, Offered());
        ClaimOffered();

        // Still hidden: a boost opener must not be reachable while the level-up panel waits to be paid.
        Assert.True(run.Menu.levelupPanel.ActiveSelf);
        Assert.False(run.Menu.header.ActiveSelf || run.Menu.buttons.ActiveSelf || run.Menu.building.ActiveSelf);
        run.Menu.LevelUp(false);
        // It is the closing of the level-up panel that shows the three parts again, not that of
        // the calendar.
        Assert.True(run.Menu.header.ActiveSelf && run.Menu.buttons.ActiveSelf && run.Menu.building.ActiveSelf);
    }

    [Fact]
    public void Escape_leaves_the_calendar_open_and_closes_nothing_so_the_quit_question_can_come_over_it()
    {
        var run = StartOn(Thursday);
        // False means that there was nothing to close; the calendar is not open yet at this point.
        Assert.False(run.Menu.CloseOpenPanel());
        Offered();
        // Only the claim closes the calendar; Escape closes nothing under it either.
        run.Menu.LevelUp(false);
        Assert.False(run.Menu.CloseOpenPanel());
        // Gives a delayed closing, like the one after a claim, time to show itself.
        run.RunFor(1);
        Assert.True(PanelOpen);
    }

    [Fact]
    public void The_calendar_opens_above_a_panel_that_was_open_before_it()
    {
        // Only the first frame has run, so the other panel is made well before the calendar opens.
        var run = StartOn(Thursday);
        var other = run.Scene.CreateObject("OtherPanel", run.Main.Canvas);
        other.AddComponent<HouseMiner.Engine.RectLayout>().Stretch();
        // The other panel fills the canvas and catches the pointer, so the claim below can pay
        // only if the calendar lies above it.
        other.AddComponent<HouseMiner.Engine.Image>().BlocksPointer = true;
        Offered();
        var coins = run.Manager.CoinsCount;
        run.Tap(Gift.giftDays[0].takeReward);
        Assert.Equal(coins + 5000, run.Manager.CoinsCount);
    }

    [Fact]
    public void Switched_off_the_gift_makes_no_check_until_it_is_switched_on()
    {
        device.TimeService.AnswerAt(Thursday);
        // Created but not yet started, so the gift can be switched off before its first check.
        // Assigning the field as well lets Gift, Offered and Dispose work as in the other tests.
        var run = game = TestGame.Create(TestGame.NewFolder(), device: device, ownsFolder: true, tutorial: true);
        run.Main.DailyGift.Enabled = false;
        run.Start();
        run.RunFor(3);
        Assert.Empty(device.TimeService.Requests);

        // The argument reads the other way round: false switches the gift on and true, further
        // down, switches it off.
        run.Menu.GiftActivate(false);
        run.Frame();
        Assert.Single(device.TimeService.Requests);
        Assert.Equal(0, Offered());

        run.Menu.GiftActivate(true);
        Assert.False(Gift.Enabled);
    }
}
