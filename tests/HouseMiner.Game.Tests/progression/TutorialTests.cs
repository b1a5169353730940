/*
 * Plays the tutorial by tapping and checks its step counter, rewards, analytics and the parts of
 * the screen it holds still. The steps go from 1 to 4: the mining button leads to 2, opening the
 * exchange to 3, the 5 gem trade to 4, and a bought piece ends it with step 0 and the Tutorial
 * flag off. An action out of this order leaves the step alone. The constructor brings each test to
 * step 1. A restart replaces the game but keeps the device, so the time requests add up over both
 * runs.
 */
using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.progression;

[Collection("Scene")]
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// A fixed answer keeps the daily gift's check independent of the real clock.
    /// </summary>
    private static readonly DateTime Thursday = new(2024, 3, 7, 9, 0, 0);
    private readonly TestDevice device = new();
    private TestGame game;

    public TutorialTests()
    {
        // Set before the game starts, because a game without a running tutorial asks for the time
        // right at its start.
        device.TimeService.AnswerAt(Thursday);
        game = TestGame.StartNew(device: device, tutorial: true);
        game.Frame();
    }

    public void Dispose() => game.Dispose();

    private MainMenu Menu => game.Menu;
    private TutorialHand Hand => Menu.hand.GetComponent<TutorialHand>()!;
    /// <summary>
    /// Searched anew at each use, so it moves to the next row once an element is complete. With the
    /// whole house built, First throws.
    /// </summary>
    private Button FirstRowBuy => Menu.housesInf[0].housesItems.First(i => !i.IsComplete).temp!.action;
    /// <summary>The tutorial's analytics events, each as its status and names.</summary>
    private static string[] TutorialEvents(TestGame run) =>
        run.Analytics.Events.Where(e => e.Names[0] == "tutorial").Select(e => $"{e.Status}: {string.Join(", ", e.Names)}").ToArray();

    /// <summary>What the hand points at, once it has had a second to glide there (laid out every frame, as the window does).</summary>
    private SceneObject? PointedAt()
    {
        for (var i = 0; i < 60; i++) game.Frame();
        return Hand.Shown?.Target();
    }

    /// <summary>
    /// Makes every tap from the beginning, so it must be called at step 1 with the exchange closed.
    /// StepTo(3) taps the mining button and the opener, and leaves the exchange open; so does
    /// StepTo(4).
    /// </summary>
    private void StepTo(int step)
    {
        if (step >= 2) game.Tap(game.Main.MiningButton);
        if (step >= 3) game.Tap(Menu.autocraftBtn);
        if (step >= 4) game.Tap(Menu.button5);
        Assert.Equal(step, Menu.tutorialCurrentStep);
    }

    [Fact]
    public void A_new_game_is_walked_through_tap_exchange_trade_and_a_piece_and_then_the_screen_is_free()
    {
        Assert.Equal((1, 1f), (Menu.tutorialCurrentStep, Menu.tutorialAnimation.GetFloat("tutorial")));
        Assert.True(Menu.hand.ActiveSelf && Menu.tutorialAnimation.Enabled);
        Assert.False(game.Main.Camera.Enabled || Menu.scrollRectBuilds.Vertical || game.Main.DailyGift.Enabled);
        Assert.Same(game.Main.MiningButton.Owner, PointedAt());

        game.Tap(game.Main.MiningButton);
        Assert.Equal((2, 5), (Menu.tutorialCurrentStep, game.Manager.GemCount));
        Assert.Same(Menu.autocraftBtn.Owner, PointedAt());

        game.Tap(Menu.autocraftBtn);
        Assert.Equal(3, Menu.tutorialCurrentStep);
        Assert.Same(Menu.button5.Owner, PointedAt());

        // Without income per second, the coins after the trade are exactly the earlier count plus
        // 25000.
        game.Manager.AutoCraftCount = 0;
        var coins = game.Manager.CoinsCount;
        game.Tap(Menu.button5);
        Assert.Equal((4, coins + 25000, 5), (Menu.tutorialCurrentStep, game.Manager.CoinsCount, game.Manager.GemCount));
        // The exchange stays open over the construction list: the hand asks to close it first.
        Assert.Same(Menu.autocraftClose.Owner, PointedAt());
        game.Tap(Menu.autocraftClose);
        Assert.Same(FirstRowBuy.Owner, PointedAt());
        // Nothing is reported while the steps go on, and the daily gift has not yet asked for the
        // time.
        Assert.Empty(TutorialEvents(game));
        Assert.Empty(device.TimeService.Requests);

        game.Tap(FirstRowBuy);
        Assert.Equal((0, false, 5), (Menu.tutorialCurrentStep, game.Manager.Tutorial, game.Manager.GemCount));
        Assert.Equal(0f, Menu.tutorialAnimation.GetFloat("tutorial"));
        Assert.False(Menu.hand.ActiveSelf || Menu.tutorialAnimation.Enabled);
        Assert.True(Menu.header.ActiveSelf && game.Main.Camera.Enabled && Menu.scrollRectBuilds.Vertical && game.Main.DailyGift.Enabled);
        // The event names step 0 because the counter is already reset when the report is made; the
        // true in it marks a finished tutorial.
        Assert.Equal(new[] { "Complete: tutorial, true, Current step: 0" }, TutorialEvents(game));

        // The daily gift makes its check in the next frame and opens a second later.
        game.Frame();
        Assert.Single(device.TimeService.Requests);
        game.RunFor(1.05f);
        Assert.True(game.Main.DailyGift.giftPanel.ActiveSelf);

        // Losing focus writes the save, so the file can be read while the game is still open.
        game.LoseFocus();
        Assert.False(TestGame.ReadSaveFile(game.SavePath).tutorial);
        game = game.Restart();
        Assert.Empty(TutorialEvents(game));
        Assert.Equal(0, Menu.tutorialCurrentStep);
        Assert.False(Menu.hand.ActiveSelf);
        Assert.True(game.Main.Camera.Enabled && Menu.scrollRectBuilds.Vertical);
        Assert.Equal(2, device.TimeService.Requests.Count); // a loaded game makes its check at start
    }

    [Fact]
    public void While_the_tutorial_runs_camera_list_store_double_coins_tabs_and_daily_gift_hold_still()
    {
        var camera = game.Main.Camera;
        var yaw = camera.Yaw;
        camera.Drag(new Vector2(120, 40));
        game.Input.Wheel(TestGame.CenterOf(FirstRowBuy.Owner), -3);
        game.Tap(Menu.buttons.GetComponentsInChildren<Button>().First(b => b.Owner.Name == "Store"));
        game.Tap(Menu.x2Btn);
        game.Tap(game.Main.HouseTabs[1]);
        // Long enough for a delayed effect to show: the gift panel, for one, opens about a second
        // after its check.
        game.RunFor(5);

        Assert.Equal(yaw, camera.Yaw);
        Assert.Equal(0, Menu.scrollRectBuilds.Position);
        Assert.False(Menu.storePanel.ActiveSelf || Menu.timerPanel.ActiveSelf);
        Assert.Equal(1, game.Manager.CurrentHouse);
        Assert.Empty(device.TimeService.Requests);
        Assert.False(game.Main.DailyGift.giftPanel.ActiveSelf);
        Assert.Equal(1, Menu.tutorialCurrentStep);
    }

    [Fact]
    public void Reports_out_of_order_are_ignored()
    {
        // The exchange opened at step 1: the step stays, and the 5 gems traded there pay nothing.
        game.Manager.AutoCraftCount = 0;
        game.Tap(Menu.autocraftBtn);
        var coins = game.Manager.CoinsCount;
        game.Tap(Menu.button5);
        Assert.Equal((1, coins, 0), (Menu.tutorialCurrentStep, game.Manager.CoinsCount, game.Manager.GemCount));
        Assert.Same(Menu.autocraftClose.Owner, PointedAt());
        game.Tap(Menu.autocraftClose);

        // The first accepted report puts the gems back.
        StepTo(3);
        // StepTo passes through step 2, and that report sets the gems to 5 again.
        Assert.Equal(5, game.Manager.GemCount);

        // A piece bought at step 3 reports the end, which skips step 4.
        game.Tap(Menu.autocraftClose);
        Assert.Same(Menu.autocraftBtn.Owner, PointedAt());
        game.Manager.CoinsCount = 1000;
        var built = Menu.housesInf[0].housesItems[0].currentProgress;
        game.Tap(FirstRowBuy);
        // The purchase itself goes through; only its report to the tutorial is ignored.
        Assert.Equal(built + 1, Menu.housesInf[0].housesItems[0].currentProgress);
        Assert.Equal((3, true), (Menu.tutorialCurrentStep, game.Manager.Tutorial));
        Assert.True(Menu.hand.ActiveSelf);
    }

    [Fact]
    public void Every_release_of_the_mining_button_at_step_2_puts_the_gems_back_to_5()
    {
        StepTo(2);
        // Two rounds, because the first release alone would not show that the gems come back each
        // time. The step is already 2 and stays there.
        for (var i = 0; i < 2; i++)
        {
            // Gems spent on a speed boost, which the tutorial lets the player take.
            game.Tap(Menu.boostBtn);
            game.Tap(Menu.boostGemBuy);
            Assert.Equal(0, game.Manager.GemCount);
            game.RunFor(61);
            game.Tap(game.Main.MiningButton);
            Assert.Equal((2, 5), (Menu.tutorialCurrentStep, game.Manager.GemCount));
        }
    }

    /// <summary>
    /// Below the limit the reward is added, 30000 + 25000 = 55000; at 60000 the coins stay as they
    /// are. Both rows still reach step 4.
    /// </summary>
    [Theory]
    [InlineData(30000, 55000)]
    [InlineData(60000, 60000)]
    public void The_5_gem_trade_at_step_3_pays_25000_coins_only_below_50000_and_moves_on_either_way(int coins, int after)
    {
        StepTo(3);
        game.Manager.AutoCraftCount = 0;
        // Set after StepTo, so that coins earned by the tap on the way do not count.
        game.Manager.CoinsCount = coins;
        game.Tap(Menu.button5);
        Assert.Equal((4, after, 5), (Menu.tutorialCurrentStep, game.Manager.CoinsCount, game.Manager.GemCount));
    }

    [Fact]
    public void The_last_piece_of_an_element_does_not_end_the_tutorial_the_next_piece_does()
    {
        game.Manager.AutoCraftCount = 0;
        game.Manager.CoinsCount = 10_000_000;
        var footing = Menu.housesInf[0].housesItems[0];
        while (footing.currentProgress < footing.elements.Length - 1) game.Tap(footing.temp!.action);
        // The pieces bought so far were reported at step 1 and ignored, so StepTo still finds the
        // step it starts from.
        StepTo(4);
        game.Tap(Menu.autocraftClose);

        game.Tap(footing.temp!.action);
        Assert.True(footing.IsComplete);
        Assert.Equal((4, true), (Menu.tutorialCurrentStep, game.Manager.Tutorial));
        game.Frame();
        // The finished row has nothing left to buy, so the hand must move to the next element's
        // button.
        Assert.Same(Menu.housesInf[0].housesItems[1].temp!.action.Owner, PointedAt());

        game.Tap(Menu.housesInf[0].housesItems[1].temp!.action);
        Assert.Equal((0, false), (Menu.tutorialCurrentStep, game.Manager.Tutorial));
    }

    [Fact]
    public void Quitting_at_step_3_reports_the_step_and_the_next_start_begins_at_step_1_again()
    {
        StepTo(3);
        // Kept because the report of quitting is in the analytics of the closed run, which the
        // field no longer holds after the restart.
        var first = game;
        game = game.Restart();
        Assert.Equal(new[] { "Complete: tutorial, false, Current step: 3" }, TutorialEvents(first));

        // The save keeps that the tutorial is unfinished, but not the step it had reached.
        Assert.True(game.Manager.Tutorial);
        Assert.Equal((1, 1f), (Menu.tutorialCurrentStep, Menu.tutorialAnimation.GetFloat("tutorial")));
        Assert.True(Menu.hand.ActiveSelf);
        Assert.False(game.Main.Camera.Enabled || Menu.scrollRectBuilds.Vertical || game.Main.DailyGift.Enabled);
        // The report is made on closing, so the game is closed here, before its events are read.
        game.Close();
        Assert.Equal(new[] { "Complete: tutorial, false, Current step: 1" }, TutorialEvents(game));
    }

    /// <summary>Buys pieces of the first house through its rows until only <paramref name="left"/> are left.</summary>
    private void BuildFirstHouse(int left)
    {
        game.Manager.AutoCraftCount = 0;
        var items = Menu.housesInf[0].housesItems;
        while (items.Sum(i => i.elements.Length - i.currentProgress) > left)
        {
            // Filled up in every round, so that no piece fails for want of coins, which would keep
            // the loop from ending.
            game.Manager.CoinsCount = 10_000_000;
            var row = items.First(i => !i.IsComplete);
            game.Tap(row.temp!.action);
            // The list brings the next row into view a moment after the player's last click.
            if (row.IsComplete) game.RunFor((float)Engine.ScrollView.HoldAfterRelease + 0.1f);
        }
    }

    [Fact]
    public void A_house_finished_before_the_last_step_ends_the_tutorial_with_that_step_instead_of_never()
    {
        BuildFirstHouse(left: 0);
        Assert.Equal(1, Menu.tutorialCurrentStep);
        StepTo(3);
        // Tapped here and not through StepTo(4), which would fail its own check: with no piece
        // left to buy, the trade leads straight from step 3 to 0.
        game.Tap(Menu.button5);
        Assert.Equal((0, false), (Menu.tutorialCurrentStep, game.Manager.Tutorial));
        Assert.Equal(new[] { "Complete: tutorial, true, Current step: 0" }, TutorialEvents(game));
    }

    [Fact]
    public void The_piece_that_finishes_the_house_at_the_last_step_ends_the_tutorial()
    {
        // One piece is left, in the last element. It completes that element, which elsewhere does
        // not end the tutorial, but here no later piece could do it.
        BuildFirstHouse(left: 1);
        StepTo(4);
        game.Tap(Menu.autocraftClose);
        game.Tap(FirstRowBuy);
        Assert.True(Menu.housesInf[0].housesItems[^1].IsComplete);
        Assert.Equal((0, false), (Menu.tutorialCurrentStep, game.Manager.Tutorial));
    }
}
