/*
 * Checks what the offers pay in coins and gems and when the present that leads to one of them
 * appears. Videos work in two steps, which the tests keep apart: the tap asks for the ad, and the
 * reward is paid when Ads.DeliverReward is called, so balances can be read in between.
 * WithoutIncome stops the automatic earnings where a balance has to equal the payment exactly. The
 * present comes after a random delay, so those tests run frames until it shows, and a seed makes
 * the delay repeatable.
 */
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.progression;

[Collection("Scene")]
public class RewardTests
{
    /// <summary>
    /// The pairs stand on both sides of each step. The first tier includes its round number,
    /// 100,000, and takes in negative balances; the later tiers begin at theirs, so 999,999 still
    /// gives 2 and 1,000,000 gives 4.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(100000, 1)]
    [InlineData(100001, 2)]
    [InlineData(999999, 2)]
    [InlineData(1000000, 4)]
    [InlineData(4999999, 4)]
    [InlineData(5000000, 7)]
    [InlineData(9999999, 7)]
    [InlineData(10000000, 10)]
    [InlineData(49999999, 10)]
    [InlineData(50000000, 15)]
    [InlineData(int.MaxValue, 15)]
    public void The_wealth_coefficient_has_contiguous_tiers(int coins, int coefficient) =>
        Assert.Equal(coefficient, MainMenu.ReturnCoefReward(coins));

    /// <summary>A new game that earns nothing by itself and holds <paramref name="coins"/>: the coins then show what was paid.</summary>
    private static TestGame WithoutIncome(int coins = 0)
    {
        // The earnings are switched off after the start and the coins set last. The caller owns
        // the game and disposes of it.
        var game = TestGame.StartNew();
        game.Manager.AutoCraftCount = 0;
        game.Manager.Speed = 0;
        game.Manager.CoinsCount = coins;
        return game;
    }

    /// <summary>Runs the game until the present shows and opens the welcome-back panel with it.</summary>
    private static void OpenWithPresent(TestGame game)
    {
        // The loop has no limit of its own; it ends because the present comes within about 400
        // seconds of game time.
        var present = game.Menu.bonusAnimation.Owner;
        while (!present.ActiveSelf) game.Frame(60);
        game.Tap(present);
    }

    [Theory]
    [InlineData(50000, 1)]
    [InlineData(2000000, 4)]
    [InlineData(60000000, 15)]
    public void The_present_opens_the_welcome_back_offer_of_a_base_amount_scaled_by_wealth(int coins, int coefficient)
    {
        using var game = WithoutIncome(coins);
        var menu = game.Menu;
        OpenWithPresent(game);

        Assert.False(menu.bonusAnimation.Owner.ActiveSelf);
        Assert.True(menu.welcomebackPanel.ActiveSelf);
        // The base amount is drawn at random, so the test works backwards: with 2,000,000 coins
        // the coefficient is 4, and a quarter of the reward must be one of the listed amounts. The
        // remainder is checked as well, because the division would hide a reward that is a few
        // coins too high.
        Assert.Contains(menu.welcomebackReward / coefficient, MainMenu.WelcomeBackAmounts);
        Assert.Equal(0, menu.welcomebackReward % coefficient);
        Assert.Equal(GameManager.ReturnNumber(menu.welcomebackReward), menu.welcomebackRewardTxt.Text);
        Assert.Equal("notify", game.Audio.Heard.Last());
        Assert.False(menu.header.ActiveSelf || menu.buttons.ActiveSelf || menu.building.ActiveSelf);
    }

    [Fact]
    public void The_welcome_back_video_pays_the_amount_shown_once_the_panel_has_closed_and_closing_pays_nothing()
    {
        using var game = WithoutIncome();
        var menu = game.Menu;
        menu.WelcomeBack(true);
        game.Tap(menu.welcomebackClose);
        Assert.Equal((0, 0), (game.Manager.CoinsCount, menu.welcomebackReward));

        menu.WelcomeBack(true);
        // The amount is noted before the tap, because closing the panel sets the reward back to 0,
        // as the first half of the test shows.
        var offered = menu.welcomebackReward;
        game.Tap(menu.welcomebackVideo);
        game.Tap(menu.welcomebackVideo); // a second tap finds the panel closed
        Assert.Equal(1, game.Ads.ShowCalls);
        Assert.False(menu.welcomebackPanel.ActiveSelf);
        // The panel has closed but nothing is paid yet; the coins wait for the ad's reward.
        Assert.Equal(0, game.Manager.CoinsCount);
        game.Ads.DeliverReward();
        Assert.Equal(offered, game.Manager.CoinsCount);
    }

    [Fact]
    public void A_late_welcome_back_reward_pays_its_own_amount_and_leaves_a_new_offer_alone()
    {
        using var game = WithoutIncome();
        var menu = game.Menu;
        menu.WelcomeBack(true);
        var first = menu.welcomebackReward;
        game.Tap(menu.welcomebackVideo);
        // A new offer is opened while the first video is still unpaid, which replaces the amount
        // held in the menu. The payment must therefore use the amount from when its video was
        // asked for: with offers of, say, 500 and 800, the first reward brings 500 and leaves 800
        // on offer, and both together make 1,300.
        menu.WelcomeBack(true);
        var second = menu.welcomebackReward;

        game.Ads.DeliverReward();
        Assert.Equal((first, second), (game.Manager.CoinsCount, menu.welcomebackReward));
        game.Tap(menu.welcomebackVideo);
        game.Ads.DeliverReward();
        Assert.Equal(first + second, game.Manager.CoinsCount);
    }

    [Theory]
    [InlineData(4, false, false, false)]
    [InlineData(24, true, false, false)]
    [InlineData(25, true, true, false)]
    [InlineData(100, true, true, true)]
    public void The_exchanges_the_gems_cover_can_be_pressed(int gems, bool five, bool twentyFive, bool hundred)
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        game.Manager.GemCount = gems;
        game.Tap(game.Main.Canvas.Find("Exchange")!);
        Assert.True(menu.autocraftPanel.ActiveSelf);
        Assert.Equal((five, twentyFive, hundred), (menu.button5.Interactable, menu.button25.Interactable, menu.button100.Interactable));
        // The reason counts the gems still missing: 25 - 24 gives 1, in the singular, and 100 - 24
        // gives 76, in the plural. An offer that can be taken gives no reason.
        if (gems == 24) Assert.Equal(("", "1 more gem needed", "76 more gems needed"), (menu.button5.Reason(), menu.button25.Reason(), menu.button100.Reason()));
    }

    [Fact]
    public void Exchanging_100_gems_adds_a_million_coins_and_leaves_the_panel_open_with_its_buttons_updated()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        // 105 gems leave exactly 5 after the exchange, enough for the smallest exchange and too
        // few for the other two.
        game.Manager.GemCount = 105;
        game.Manager.CoinsCount = 0;
        menu.Autocraft(true);
        // Clearing the sounds after the panel has opened leaves the purchase as the one sound
        // expected at the end.
        game.Audio.Played.Clear();
        game.Tap(menu.button100);
        game.Tap(menu.button100); // a second tap finds the button disabled
        Assert.Equal((5, 1000000), (game.Manager.GemCount, game.Manager.CoinsCount));
        Assert.True(menu.autocraftPanel.ActiveSelf);
        Assert.Equal((true, false, false), (menu.button5.Interactable, menu.button25.Interactable, menu.button100.Interactable));
        Assert.Equal(new[] { "buy" }, game.Audio.Heard);
    }

    /// <summary>
    /// The exchange is worth 25,000 coins, so 30,000 becomes 55,000 in the first two rows. At step
    /// 3 with 60,000 coins and at step 2 the coins stay as they were.
    /// </summary>
    [Theory]
    [InlineData(0, 30000, 55000, 0)]
    [InlineData(3, 30000, 55000, 5)]
    [InlineData(3, 60000, 60000, 5)]
    [InlineData(2, 30000, 30000, 0)]
    public void During_the_tutorial_the_5_gem_exchange_pays_only_at_step_3_below_50000_coins(int step, int coins, int after, int gems)
    {
        using var game = WithoutIncome(coins);
        var menu = game.Menu;
        menu.Autocraft(true);
        // The step is set after the panel has opened, so it bears on the tap alone.
        menu.tutorialCurrentStep = step;
        game.Tap(menu.button5);
        // The gems are spent either way; at step 3 the tutorial moves on and puts them back to 5.
        Assert.Equal((after, gems), (game.Manager.CoinsCount, game.Manager.GemCount));
    }

    [Fact]
    public void The_coin_video_of_the_exchange_pays_5000_when_its_reward_arrives()
    {
        using var game = WithoutIncome();
        game.Menu.Autocraft(true);
        game.Tap(game.Menu.coinVideo);
        // Unlike the welcome-back panel, this one stays open when its video is asked for.
        Assert.True(game.Menu.autocraftPanel.ActiveSelf);
        Assert.Equal(0, game.Manager.CoinsCount);
        game.Ads.DeliverReward();
        Assert.Equal(5000, game.Manager.CoinsCount);
        Assert.Equal("buy", game.Audio.Heard.Last());
    }

    [Fact]
    public void The_store_pays_3_gems_a_video_and_after_the_third_of_a_run_shows_its_other_offer()
    {
        using var first = TestGame.StartNew();
        var menu = first.Menu;
        first.Tap(first.Main.Canvas.Find("Store")!);
        Assert.True(menu.storePanel.ActiveSelf);
        for (var video = 1; video <= 3; video++)
        {
            Assert.True(menu.storeItem1.ActiveSelf);
            first.Tap(menu.storeVideo);
            first.Ads.DeliverReward();
            // The game starts with 5 gems, so the three videos bring them to 8, 11 and 14.
            Assert.Equal(5 + 3 * video, first.Manager.GemCount);
        }
        Assert.True(menu.storePanel.ActiveSelf);
        Assert.Equal((false, true), (menu.storeItem1.ActiveSelf, menu.storeItem2.ActiveSelf));
        first.LoseFocus();

        using var second = first.Restart();
        // The restarted game keeps the 14 gems but not the run of videos: the first offer is back.
        Assert.Equal((true, false), (second.Menu.storeItem1.ActiveSelf, second.Menu.storeItem2.ActiveSelf));
        Assert.Equal(14, second.Manager.GemCount);
    }

    [Fact]
    public void The_store_neither_opens_nor_closes_during_the_tutorial()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        menu.Store(true);
        // The step is switched in mid-game to try both directions: at step 1 the close control
        // does nothing, step 0 lets the panel close, and at step 1 again the store stays shut.
        menu.tutorialCurrentStep = 1;
        game.Tap(menu.storeClose);
        Assert.True(menu.storePanel.ActiveSelf);
        menu.tutorialCurrentStep = 0;
        game.Tap(menu.storeClose);
        menu.tutorialCurrentStep = 1;
        menu.Store(true);
        Assert.False(menu.storePanel.ActiveSelf);
    }

    private static double FirstPresentAt(int seed)
    {
        // The clock is read at the first step that finds the present showing, so the time can lie
        // slightly past the moment drawn; the upper bound of 400.1 leaves room for that.
        using var game = TestGame.StartNew(seed);
        while (!game.Menu.bonusAnimation.Owner.ActiveSelf) game.Frame(6);
        return game.Scene.Clock.Time;
    }

    [Fact]
    public void The_present_shows_between_180_and_400_seconds_apart_as_the_seeded_random_source_draws()
    {
        var times = new[] { 1, 2, 3, 4, 5 }.Select(FirstPresentAt).ToList();
        Assert.All(times, t => Assert.InRange(t, 180, 400.1));
        // Index 2 holds the time for seed 3, and a second game with that seed must repeat it
        // exactly. The next check asks for at least two different times among the five, so a fixed
        // delay fails.
        Assert.Equal(times[2], FirstPresentAt(3));
        Assert.True(times.Distinct().Count() > 1);

        using var game = TestGame.StartNew(seed: 1);
        var present = game.Menu.bonusAnimation.Owner;
        while (!present.ActiveSelf) game.Frame(6);
        var shownAt = game.Scene.Clock.Time;
        Assert.Equal(1, game.Menu.bonusAnimation.TimesFired("present"));
        // Tapping the present hides it, and without that the loop below would end at once. The
        // second interval is counted from when the first present showed, not from when its panel
        // was closed.
        game.Tap(present);
        game.Tap(game.Menu.welcomebackClose);
        while (!present.ActiveSelf) game.Frame(6);
        Assert.InRange(game.Scene.Clock.Time - shownAt, 180, 400.1);
        Assert.Equal(2, game.Menu.bonusAnimation.TimesFired("present"));
    }
}
