using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.progression;

/// <summary>
/// The earnings of a closed game, through the test's wall clock: a game is played, closed, the clock
/// moved on, and started again over the same data folder and device.
/// </summary>
[Collection("Scene")]
public sealed class AwayEarningsTests : IDisposable
{
    private static readonly IdleRules Rules = GameContent.LoadBuiltIn().Idle;
    private readonly TestDevice device = new();
    private TestGame game;

    public AwayEarningsTests() => game = TestGame.StartNew(device: device);

    public void Dispose() => game.Dispose();

    private MainMenu Menu => game.Menu;

    /// <summary>The new game's cabin pays the base incomes of its elements while it is shown.</summary>
    private int Income => Menu.IncomeOf(0);

    private static int Expected(int income, TimeSpan away) => (int)Math.Floor(income * away.TotalSeconds * Rules.AwayRate);

    /// <summary>Closes the game, moves the wall clock on and starts it again; the first frame has run.</summary>
    private void ComeBackAfter(TimeSpan away, bool videos = true)
    {
        game.Close();
        device.Wall.Advance(away);
        game = game.Restart();
        game.Ads.Available = videos;
        game.Frame();
    }

    private string Record => device.AwayRecord.GetString(AwayEarnings.RecordKey);

    [Theory]
    [InlineData(30, false)]            // under a minute
    [InlineData(2 * 3600, true)]
    [InlineData(30 * 3600, true)]      // beyond the cap: the cap counts
    [InlineData(-3 * 24 * 3600, false)] // the clock set back three days
    public void Time_away_pays_the_saved_income_times_the_rate_up_to_the_cap(int seconds, bool pays)
    {
        game.RunFor(2);
        var income = Income;
        var coins = game.Manager.CoinsCount;
        // A speed boost running when the game closed is not part of what a closed game earns.
        game.Manager.BoostEnable();
        ComeBackAfter(TimeSpan.FromSeconds(seconds));

        var away = TimeSpan.FromSeconds(Math.Min(seconds, Rules.AwayCap.TotalSeconds));
        Assert.Equal(pays, Menu.AwayCardOpen);
        if (!pays)
        {
            Assert.Null(Menu.awayEarnings.Pending);
            Assert.True(game.Log.Contains("Time away: nothing paid"), string.Join("\n", game.Log.Lines));
            return;
        }
        Assert.Equal($"While you were away ({AwayPayment.Describe(away)})", Menu.awayTimeTxt.Text);
        Assert.Equal("Log Cabin earned", Menu.awayHouseTxt.Text);
        var before = game.Manager.CoinsCount;
        Assert.Equal(coins, before);
        game.Tap(Menu.awayCollect);
        Assert.False(Menu.AwayCardOpen);
        Assert.Equal(Expected(income, away), game.Manager.CoinsCount - before);
        Assert.True(game.Log.Contains($"{Expected(income, away)} coins collected"));

        // Paid once: the next start, right after, pays nothing.
        ComeBackAfter(TimeSpan.FromSeconds(5));
        Assert.False(Menu.AwayCardOpen);
        Assert.Equal(before + Expected(income, away), game.Manager.CoinsCount);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    [InlineData("future")]
    [InlineData("foreign")]
    [InlineData("huge carry")]
    public void A_missing_damaged_or_foreign_record_pays_nothing_and_is_renewed(string kind)
    {
        game.LoseFocus();
        var good = Record.Split(';');
        game.Close();
        switch (kind)
        {
            case "missing": device.AwayRecord.SetString(AwayEarnings.RecordKey, ""); break;
            case "garbage": device.AwayRecord.SetString(AwayEarnings.RecordKey, "\u0000not a record;;;"); break;
            case "future": device.AwayRecord.SetString(AwayEarnings.RecordKey, string.Join(';', good[0], DateTime.MaxValue.Ticks, good[2], good[3])); break;
            case "foreign": device.AwayRecord.SetString(AwayEarnings.RecordKey, string.Join(';', good[0], good[1], "0123456789ABCDEF", good[3])); break;
            case "huge carry": device.AwayRecord.SetString(AwayEarnings.RecordKey, string.Join(';', good[0], good[1], good[2], long.MaxValue)); break;
        }
        device.Wall.Advance(TimeSpan.FromHours(2));
        game = game.Restart();
        game.Frame();
        Assert.False(Menu.AwayCardOpen);
        Assert.True(game.Log.Contains("Time away: nothing paid"));

        // Renewed at that start: the next time away counts from it.
        ComeBackAfter(TimeSpan.FromHours(1));
        Assert.True(Menu.AwayCardOpen);
        Assert.Equal("While you were away (1 h)", Menu.awayTimeTxt.Text);
    }

    [Fact]
    public void A_return_during_the_tutorial_waits_for_its_end_and_then_shows_the_card()
    {
        game.Dispose();
        game = TestGame.StartNew(device: device, tutorial: true);
        game.LoseFocus();
        ComeBackAfter(TimeSpan.FromHours(3));
        Assert.True(game.Manager.Tutorial);
        game.RunFor(1);
        Assert.False(Menu.AwayCardOpen);
        Assert.NotNull(Menu.awayEarnings.Pending);

        // Closed again before the end of the tutorial: the time away is carried, not lost and not paid.
        game.LoseFocus();
        ComeBackAfter(TimeSpan.FromHours(1));
        Assert.False(Menu.AwayCardOpen);
        for (var step = 2; step <= MainMenu.TutorialSteps + 1; step++) Menu.NextStepTutorial(step);
        Assert.False(game.Manager.Tutorial);
        game.Frame();
        Assert.True(Menu.AwayCardOpen);
        Assert.StartsWith("While you were away (4 h", Menu.awayTimeTxt.Text);
    }

    [Fact]
    public void The_card_and_the_daily_gift_calendar_wait_for_each_other()
    {
        device.TimeService.AnswerAt(new DateTime(2024, 3, 8, 12, 0, 0));
        game.LoseFocus();
        ComeBackAfter(TimeSpan.FromHours(2));
        Assert.True(Menu.AwayCardOpen);
        var gift = game.Main.DailyGift.giftPanel;
        for (var i = 0; i < 180; i++)
        {
            game.Frame();
            Assert.False(gift.ActiveSelf && Menu.AwayCardOpen, "the card and the calendar are open together");
        }
        Assert.False(gift.ActiveSelf);
        game.Tap(Menu.awayCollect);
        game.RunFor(1.1f);
        Assert.True(gift.ActiveSelf);
        // And the card of a later start waits while the calendar is up.
        Assert.False(Menu.CanShowAwayCard);
    }

    public enum Way { Collect, Close, Escape, VideoWatched, VideoClosedEarly, NoVideo, Quit }

    [Theory]
    [InlineData(Way.Collect, 1)]
    [InlineData(Way.Close, 1)]
    [InlineData(Way.Escape, 1)]
    [InlineData(Way.VideoWatched, 2)]
    [InlineData(Way.VideoClosedEarly, 1)]
    [InlineData(Way.NoVideo, 1)]
    [InlineData(Way.Quit, 1)]
    public void Every_way_out_of_the_card_collects_and_the_video_doubles(Way way, int times)
    {
        game.LoseFocus();
        var coins = game.Manager.CoinsCount;
        ComeBackAfter(TimeSpan.FromHours(2), videos: way != Way.NoVideo);
        // Greyed, saying why, when no video can be shown.
        Assert.Equal(way != Way.NoVideo, Menu.awayDouble.Interactable);
        Assert.Equal(way != Way.NoVideo ? "" : OfferLook.NoVideo, Menu.awayDouble.GetComponent<OfferLook>()!.reason.Text);
        var amount = Menu.awayEarnings.Pending!.Amount;
        Assert.Equal(Expected(Income, TimeSpan.FromHours(2)), amount);
        switch (way)
        {
            case Way.Collect: game.Tap(Menu.awayCollect); break;
            case Way.Close: game.Tap(Menu.awayClose); break;
            case Way.Escape: Assert.True(Menu.CloseOpenPanel()); break;
            case Way.VideoWatched: game.Tap(Menu.awayDouble); game.Ads.DeliverReward(); break;
            case Way.VideoClosedEarly: game.Tap(Menu.awayDouble); break;
            case Way.NoVideo: game.Tap(Menu.awayDouble); game.Tap(Menu.awayCollect); break;
            case Way.Quit:
                game.Close();
                Assert.Equal(coins + amount, TestGame.ReadSaveFile(game.SavePath).coins);
                return;
        }
        Assert.False(Menu.AwayCardOpen);
        Assert.Equal(coins + times * amount, game.Manager.CoinsCount);
        Assert.True(Menu.header.ActiveSelf);
        // The coins fly to the counter once it shows.
        game.Frame(2);
        Assert.True(game.Main.Flights.rewardCoins.Effect.ActiveSelf);
    }

    [Fact]
    public void A_kill_with_the_card_open_pays_once_at_the_next_start_and_two_quick_starts_pay_nothing_more()
    {
        game.LoseFocus();
        ComeBackAfter(TimeSpan.FromHours(2));
        Assert.True(Menu.AwayCardOpen);
        var amount = Menu.awayEarnings.Pending!.Amount;
        game.RunFor(31); // an autosave moment while the card waits
        var coins = game.Manager.CoinsCount;

        // Killed: no quit, no save beyond the autosave; the next run starts from what is on disk.
        device.Wall.Advance(TimeSpan.FromMinutes(10));
        var killed = game;
        game = TestGame.StartIn(killed.DataFolder, device: device);
        game.Frame();
        Assert.True(Menu.AwayCardOpen);
        var carried = Menu.awayEarnings.Pending!;
        Assert.InRange(carried.Away.TotalMinutes, 130, 131);
        game.Tap(Menu.awayCollect);
        Assert.Equal(coins + carried.Amount, game.Manager.CoinsCount);
        Assert.True(carried.Amount >= amount);

        // Started again within a second, twice: nothing more.
        for (var i = 0; i < 2; i++)
        {
            ComeBackAfter(TimeSpan.FromSeconds(0.5));
            Assert.False(Menu.AwayCardOpen);
        }
        Assert.Equal(coins + carried.Amount, game.Manager.CoinsCount);
        killed.Scene.Teardown();
        Directory.Delete(killed.DataFolder, recursive: true);
    }

    [Fact]
    public void A_record_left_from_before_the_last_save_pays_nothing()
    {
        game.LoseFocus();
        var earlier = Record;
        game.Manager.CoinsCount += 1000;
        game.LoseFocus();
        game.Close();
        // As after a kill in the middle of writing the record: the save is new, the record the one before.
        device.AwayRecord.SetString(AwayEarnings.RecordKey, earlier);
        device.Wall.Advance(TimeSpan.FromHours(2));
        game = game.Restart();
        game.Frame();
        Assert.False(Menu.AwayCardOpen);
        Assert.True(game.Log.Contains("belongs to another save"));
    }
}
