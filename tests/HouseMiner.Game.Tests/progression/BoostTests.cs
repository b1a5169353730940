/*
 * Plays the three timed boosts on a test game: double speed, double coins and the automatic
 * pickaxe, started with gems, by a video reward or by a direct call on the manager. Each test
 * starts its own TestGame, lets game time pass with Frame, RunFor or Step, and compares the
 * manager's numbers with the menu's texts and buttons. Speed and double coins last 60 seconds, the
 * pickaxe 75. Expected incomes are measured on the running game, while tap and pickaxe amounts
 * build on the new game's 100 coins per hit.
 */
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.progression;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so these tests never overlap with the
/// other scene tests.
/// </summary>
[Collection("Scene")]
public class BoostTests
{
    /// <summary>
    /// Measures the income without a speed boost: sets Speed to 1, has UpdateCoef recompute
    /// AutoCraftCount, then puts the old speed back. The second UpdateCoef brings AutoCraftCount in
    /// line with the restored speed, so the caller's game goes on as before.
    /// </summary>
    private static int BaseIncome(TestGame game)
    {
        var speed = game.Manager.Speed;
        game.Manager.Speed = 1;
        game.Menu.UpdateCoef();
        var income = game.Manager.AutoCraftCount;
        game.Manager.Speed = speed;
        game.Menu.UpdateCoef();
        return income;
    }

    [Fact]
    public void A_speed_boost_for_exactly_5_gems_doubles_the_income_for_60_seconds_with_its_countdown()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        var income = BaseIncome(game);
        game.Tap(menu.boostBtn);
        Assert.True(menu.boostPanel.ActiveSelf);
        game.Tap(menu.boostGemBuy);

        Assert.False(menu.boostPanel.ActiveSelf);
        // The purchase leaves 0 gems, so this relies on a new game starting with exactly the price
        // of 5.
        Assert.Equal((0, "SPEED:2X", 2 * income), (game.Manager.GemCount, menu.speedTxt.Text, game.Manager.AutoCraftCount));
        Assert.True(menu.boostTimer.ActiveSelf);
        Assert.False(menu.boostBtn.Interactable);
        // Collects each text once, in the order it appears, so a skipped, repeated or backward
        // second would break the comparison below.
        var shown = new List<string> { menu.boostTimerTxt.Text };
        var doubledAfterTheHalving = false;
        // 61 seconds at 60 frames a second, one second past the end, so the return to normal is
        // covered too.
        for (var frame = 0; frame < 61 * 60; frame++)
        {
            game.Frame();
            if (shown[^1] != menu.boostTimerTxt.Text) shown.Add(menu.boostTimerTxt.Text);
            // Looked at in each frame, because an income that lags behind the speed for a single
            // frame would be gone by the end of the loop.
            if (game.Manager.Speed == 1 && game.Manager.AutoCraftCount != income) doubledAfterTheHalving = true;
        }

        // 60 texts, from 01:00 through 00:59 down to 00:01. 00:00 is not among them: the timer is
        // hidden instead.
        Assert.Equal(Enumerable.Range(1, 59).Reverse().Select(s => $"00:{s:00}").Prepend("01:00"), shown);
        Assert.False(doubledAfterTheHalving);
        Assert.Equal((1, "SPEED:1X", income), (game.Manager.Speed, menu.speedTxt.Text, game.Manager.AutoCraftCount));
        Assert.False(menu.boostTimer.ActiveSelf);
        Assert.True(menu.boostBtn.Interactable);
    }

    [Fact]
    public void The_speed_boost_ends_60_seconds_after_its_start_and_the_income_follows_in_that_frame()
    {
        using var game = TestGame.StartNew();
        var income = BaseIncome(game);
        game.Manager.BoostEnable();
        game.RunFor(59.9f);
        // The countdown rounds up: with 0.1 seconds left it still reads 00:01, and the income is
        // still doubled.
        Assert.Equal((2, 2 * income, "00:01"), (game.Manager.Speed, game.Manager.AutoCraftCount, game.Menu.boostTimerTxt.Text));
        while (game.Manager.Speed == 2) game.Frame();
        Assert.Equal(income, game.Manager.AutoCraftCount);
        // The boost started before any time was run, so the scene clock equals its duration. The
        // 0.05 seconds allow for about three frames of overshoot.
        Assert.InRange(game.Scene.Clock.Time, 60, 60.05);
    }

    [Fact]
    public void A_countdown_runs_on_game_time_through_a_focus_loss_and_a_minimised_window()
    {
        using var game = TestGame.StartNew();
        game.Manager.BoostEnable();
        game.RunFor(10);
        game.LoseFocus();
        game.Scene.NotifyPause(true); // minimised: no frames, the game clock stands still
        game.Scene.NotifyPause(false);
        game.Scene.NotifyFocus(true);
        Assert.Equal("00:50", game.Menu.boostTimerTxt.Text);
        game.RunFor(10);
        Assert.Equal(("00:40", 2), (game.Menu.boostTimerTxt.Text, game.Manager.Speed));
    }

    /// <summary>
    /// Both panels are tried with the same gems, since closing the first one buys nothing. The
    /// price is 5, so 4 gems leave 1 missing.
    /// </summary>
    [Theory]
    [InlineData(5, true, "")]
    [InlineData(4, false, "1 more gem needed")]
    public void The_gem_offers_of_the_boosts_can_be_pressed_from_5_gems(int gems, bool pressable, string reason)
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        game.Manager.GemCount = gems;
        game.Tap(menu.boostBtn);
        Assert.Equal((pressable, reason), (menu.boostGemBuy.Interactable, menu.boostGemBuy.Reason()));
        game.Tap(menu.boostClose);
        game.Tap(menu.x2Btn);
        Assert.Equal((pressable, reason), (menu.timeGemBuy.Interactable, menu.timeGemBuy.Reason()));
        menu.BuyCoins2x(false); // pressed anyway: nothing is paid for, nothing starts, the panel closes
        // With 5 gems the direct call pays all of them and starts the boost; with 4 it must check
        // the price itself, as it bypasses the disabled button.
        Assert.Equal(pressable ? 0 : gems, game.Manager.GemCount);
        Assert.Equal(pressable, game.Manager.Coins2xRunning);
        Assert.False(menu.timerPanel.ActiveSelf);
    }

    [Fact]
    public void Double_coins_doubles_taps_and_automatic_hits_for_60_seconds()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        Assert.Equal(100, game.Manager.TapAmount);
        game.Tap(menu.x2Btn);
        game.Tap(menu.x2Video);
        game.Ads.DeliverReward();
        Assert.Equal((200, "01:00"), (game.Manager.TapAmount, menu.x2TimerTxt.Text));
        Assert.False(menu.x2Btn.Interactable);

        // Starts from zero, and no time is run before the two checks, so only the tap and the
        // automatic hit are counted.
        game.Manager.CoinsCount = 0;
        game.Tap(game.Main.MiningButton);
        Assert.Equal(210, game.Manager.CoinsCount); // 200 and its 5 % power bonus
        game.Manager.CraftCoins();
        // An automatic hit adds the doubled 200 without the power bonus: 210 + 200 = 410.
        Assert.Equal(410, game.Manager.CoinsCount);

        game.RunFor(60.1f);
        Assert.Equal(100, game.Manager.TapAmount);
        Assert.False(menu.x2Timer.ActiveSelf);
        Assert.True(menu.x2Btn.Interactable);
    }

    /// <summary>
    /// The doubling must stay apart from the stored tap amount: the upgrade raises the base from
    /// 100 to 105, shown as 210 while the boost runs. Storing 210, or halving at the wrong moment,
    /// would change the base for good.
    /// </summary>
    [Fact]
    public void A_pickaxe_upgrade_and_a_save_during_double_coins_keep_the_tap_amount_whole()
    {
        using var first = TestGame.StartNew();
        first.Manager.Coin2xEnable();
        first.Manager.PickaxeProgress = 5; // an upgrade step: +5 % of the base
        Assert.Equal(210, first.Manager.TapAmount);
        first.LoseFocus();
        first.RunFor(61);
        Assert.Equal(105, first.Manager.TapAmount);

        first.Manager.Coin2xEnable();
        first.LoseFocus(); // quitting during the boost
        using var second = first.Restart();
        // The save holds the base of 105 although the boost was running, and the new run starts
        // with no boost.
        Assert.Equal((105, 105, 1), (second.Manager.TapAmount, second.Manager.save.minedCount, second.Manager.Speed));
        Assert.False(second.Menu.x2Timer.ActiveSelf || second.Menu.boostTimer.ActiveSelf);
    }

    [Fact]
    public void The_automatic_pickaxe_makes_300_hits_of_100_coins_in_75_seconds_with_the_real_time_left_shown()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        game.Manager.AutoCraftCount = 0; // only the pickaxe earns
        game.Manager.Speed = 0;
        game.Tap(menu.pickaxeBtn);
        game.Tap(menu.pickaxeVideo);
        // Cleared just before the reward, because the first hit falls in the moment the boost
        // starts.
        game.Manager.CoinsCount = 0;
        game.Ads.DeliverReward();

        // One hit is already paid with the full 75 seconds left. Hits come every 0.25 seconds, so
        // the 300th falls at 74.75 seconds.
        Assert.Equal((100, "01:15", "pickaxe_active"), (game.Manager.CoinsCount, menu.pickaxeTimerTxt.Text, menu.pickaxeImg.Sprite!.Name));
        Assert.Equal("+100", menu.splashCountTxt.Text);
        Assert.False(menu.pickaxeBtn.Interactable);
        game.RunFor(1);
        Assert.Equal("01:14", menu.pickaxeTimerTxt.Text);
        game.RunFor(73.5f);
        // 74.5 seconds have passed; the remaining half second is rounded up to 00:01.
        Assert.Equal("00:01", menu.pickaxeTimerTxt.Text);
        while (menu.pickaxeTimer.ActiveSelf) game.Frame();

        Assert.Equal(30000, game.Manager.CoinsCount);
        Assert.InRange(game.Scene.Clock.Time, 75, 75.05);
        Assert.True(menu.pickaxeBtn.Interactable);
        Assert.Equal("pickaxe", menu.pickaxeImg.Sprite!.Name);
        Assert.Equal(300, menu.craftBtnAnimation.TimesFired("auto"));
    }

    [Fact]
    public void The_automatic_pickaxe_keeps_its_time_through_long_frames()
    {
        using var game = TestGame.StartNew();
        game.Manager.AutoCraftCount = 0;
        game.Manager.Speed = 0;
        game.Manager.PickaxeEnable();
        // Each step is as long as the gap between two hits, so a hit lost to a long frame would
        // show in the count.
        for (var i = 0; i < 300; i++) game.Scene.Step(0.25f); // 75 seconds in the longest frames the window lets through
        game.Frame();
        Assert.Equal(300, game.Menu.craftBtnAnimation.TimesFired("auto"));
        Assert.False(game.Menu.pickaxeTimer.ActiveSelf);
    }

    /// <summary>
    /// Starting a running boost again must reset its time and leave its effect as it is. After 30
    /// seconds the speed stays at 2, not 4, and a tap at 200, not 400.
    /// </summary>
    [Fact]
    public void A_boost_started_again_while_it_runs_restarts_its_one_countdown_without_stacking()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        var income = BaseIncome(game);
        game.Manager.BoostEnable();
        game.Manager.Coin2xEnable();
        game.Manager.PickaxeEnable();
        game.RunFor(30);
        var hitsBefore = menu.craftBtnAnimation.TimesFired("auto");
        game.Manager.BoostEnable(); // late video rewards
        game.Manager.Coin2xEnable();
        game.Manager.PickaxeEnable();
        Assert.Equal((2, 2 * income, 200), (game.Manager.Speed, game.Manager.AutoCraftCount, game.Manager.TapAmount));
        Assert.Equal(("01:00", "01:00", "01:15"), (menu.boostTimerTxt.Text, menu.x2TimerTxt.Text, menu.pickaxeTimerTxt.Text));

        // 45 seconds after the restart 60 - 45 = 15 and 75 - 45 = 30 remain. A countdown left over
        // from the first start would have ended the speed and coin boosts by now.
        game.RunFor(45);
        Assert.Equal(("00:15", "00:15", "00:30"), (menu.boostTimerTxt.Text, menu.x2TimerTxt.Text, menu.pickaxeTimerTxt.Text));
        Assert.False(menu.boostBtn.Interactable || menu.x2Btn.Interactable || menu.pickaxeBtn.Interactable);
        // 75.1 seconds after the restart, just past the pickaxe, the longest of the three.
        game.RunFor(30.1f);
        Assert.Equal((1, income, 100), (game.Manager.Speed, game.Manager.AutoCraftCount, game.Manager.TapAmount));
        Assert.True(menu.boostBtn.Interactable && menu.x2Btn.Interactable && menu.pickaxeBtn.Interactable);
        Assert.Equal(300, menu.craftBtnAnimation.TimesFired("auto") - hitsBefore); // one full run from the restart
    }

    [Fact]
    public void The_double_coins_offer_stays_shut_during_the_tutorial_while_the_others_open()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        // Any tutorial state is set directly here, without playing the steps before it.
        menu.tutorialCurrentStep = 2;
        game.Tap(menu.x2Btn);
        Assert.False(menu.timerPanel.ActiveSelf);
        // The header is hidden while a panel is open, so it also tells that the refused tap left
        // the screen alone.
        Assert.True(menu.header.ActiveSelf);
        game.Tap(menu.boostBtn);
        Assert.True(menu.boostPanel.ActiveSelf);
        game.Tap(menu.boostClose);
        game.Tap(menu.pickaxeBtn);
        Assert.True(menu.pickaxePanel.ActiveSelf);
    }

    [Fact]
    public void The_automatic_pickaxe_offer_shows_its_close_control_2_seconds_after_each_opening()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        game.Tap(menu.pickaxeBtn);
        // 1.95 and then 2.05 seconds after opening, just before and just after the control
        // appears.
        game.RunFor(1.95f);
        Assert.False(menu.pickaxePanelClose.ActiveSelf);
        game.RunFor(0.1f);
        Assert.True(menu.pickaxePanelClose.ActiveSelf);

        game.Tap(menu.pickaxePanelClose);
        Assert.False(menu.pickaxePanel.ActiveSelf);
        game.Tap(menu.pickaxeBtn);
        game.RunFor(1);
        // No reward is delivered, so the boost does not start and the offer can be opened again
        // right away.
        game.Tap(menu.pickaxeVideo); // closes at once; the video plays
        game.Tap(menu.pickaxeBtn);
        // 2.5 seconds since the first of these openings but 1.5 since the second: a delay still
        // pending from the first would show the control too early.
        game.RunFor(1.5f);           // the first opening's 2 seconds have passed, not this one's
        Assert.False(menu.pickaxePanelClose.ActiveSelf);
        game.RunFor(0.6f);
        Assert.True(menu.pickaxePanelClose.ActiveSelf);
    }
}
