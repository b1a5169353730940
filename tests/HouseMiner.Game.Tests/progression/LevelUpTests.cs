/*
 * Follows a level-up from the filling bar to the paid reward. Raising the manager's Progress to
 * Level * 100 brings up the button; tapping it raises the level, empties the bar, pays the reward
 * once and opens the panel. The panel's video and gem offers then add to that reward, while its
 * other ways out add nothing. FillBar and AtFullBar bring a game to the point where the button can
 * be tapped, and restarted games show what the save keeps.
 */
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.progression;

[Collection("Scene")]
public class LevelUpTests
{
    /// <summary>Fills the level bar as pieces and upgrade steps do, ten at a time.</summary>
    private static void FillBar(TestGame game)
    {
        while (game.Manager.Progress < game.Manager.Level * 100) game.Manager.Progress += 10;
    }

    /// <summary>
    /// Gives a new game whose level button is showing. The coins are cleared so that CoinsCount
    /// afterwards is the reward itself. The caller owns the game and must dispose of it.
    /// </summary>
    private static TestGame AtFullBar(int gems = 5)
    {
        var game = TestGame.StartNew();
        game.Manager.GemCount = gems;
        game.Manager.CoinsCount = 0;
        FillBar(game);
        return game;
    }

    [Fact]
    public void The_bar_fills_by_tens_and_its_tenth_step_shows_the_button_whose_panel_raises_the_level()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        // Beside the bar: what the next level-up pays.
        Assert.Equal(("1LVL", "15K"), (menu.levelTxt.Text, menu.levelRewardTxt.Text));
        // Level 1 needs 100, so nine tens fill 0.9 of the bar and the button must still be hidden.
        for (var i = 0; i < 9; i++) game.Manager.Progress += 10;
        Assert.Equal(0.9f, menu.progressImg.FillAmount, 3);
        Assert.False(menu.levelupBtn.ActiveSelf);
        game.Manager.Progress += 10;
        Assert.True(menu.levelupBtn.ActiveSelf);
        game.Manager.Progress += 30; // building on past the max changes nothing that shows

        game.Tap(menu.levelupBtn);

        Assert.True(menu.levelupPanel.ActiveSelf);
        // The 30 beyond the full bar are dropped, not carried over to level 2.
        Assert.Equal((2, 0f), (game.Manager.Level, game.Manager.Progress));
        Assert.Equal(("2LVL", "23.4K", 0f), (menu.levelTxt.Text, menu.levelRewardTxt.Text, menu.progressImg.FillAmount));
        Assert.False(menu.levelupBtn.ActiveSelf);
        Assert.Equal(("You reached level 2", "+15K"), (menu.levelUpLevelTxt.Text, menu.levelUpRewardTxt.Text));
        Assert.Equal("click", game.Audio.Heard.Last());
    }

    /// <summary>
    /// The reward is a base times the level reached, and the base grows by 300, 400, 500 and so on:
    /// 7500 * 2 = 15000, 7800 * 3 = 23400, 8200 * 4 = 32800, up to 10000 * 7 = 70000.
    /// </summary>
    [Fact]
    public void The_rewards_of_levels_2_to_7_are_paid_as_the_panel_opens_and_shown_beside_the_bar_before()
    {
        using var game = TestGame.StartNew();
        var (paid, shown, inPanel) = (new List<int>(), new List<string>(), new List<string>());
        for (var level = 2; level <= 7; level++)
        {
            FillBar(game);
            // Read before the tap, since afterwards the text already names the reward of the
            // following level.
            shown.Add(game.Menu.levelRewardTxt.Text);
            var before = game.Manager.CoinsCount;
            game.Tap(game.Menu.levelupBtn);
            paid.Add(game.Manager.CoinsCount - before);
            inPanel.Add(game.Menu.levelUpRewardTxt.Text);
            game.Tap(game.Menu.levelUpClose);
        }
        Assert.Equal(new[] { 15000, 23400, 32800, 43500, 55800, 70000 }, paid);
        Assert.Equal(paid.Select(GameManager.ReturnNumber), shown);
        Assert.Equal(paid.Select(p => "+" + GameManager.ReturnNumber(p)), inPanel);
    }

    [Fact]
    public void A_level_up_upgrade_step_changes_the_reward_beside_the_bar_at_once_and_the_level_up_pays_it()
    {
        using var game = TestGame.StartNew();
        FillBar(game);
        game.Tap(game.Menu.levelupBtn);
        game.Tap(game.Menu.levelUpClose);
        Assert.Equal("23.4K", game.Menu.levelRewardTxt.Text);

        game.Manager.LevelupProgress += 375; // what one step of the level-up upgrade adds
        // The base of 7500 with the upgrade's 375 and the 300 that come with level 3, times 3, is
        // 24525.
        Assert.Equal(GameManager.ReturnNumber((7500 + 375 + 300) * 3), game.Menu.levelRewardTxt.Text);
        Assert.Equal(15000, game.Manager.currentLvlBonus); // the level reached keeps its reward

        FillBar(game);
        var before = game.Manager.CoinsCount;
        game.Tap(game.Menu.levelupBtn);
        Assert.Equal((7500 + 375 + 300) * 3, game.Manager.CoinsCount - before);
    }

    public enum Way { Close, Continue, VideoWatched, VideoClosedEarly, NoVideoAvailable, Gems }

    /// <summary>
    /// The reward is 15000. A watched video adds it once more and 10 gems add it twice more, which
    /// gives the multiples 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(Way.Close, 5, 1, 5)]
    [InlineData(Way.Continue, 5, 1, 5)]
    [InlineData(Way.VideoWatched, 5, 2, 5)]
    [InlineData(Way.VideoClosedEarly, 5, 1, 5)]
    [InlineData(Way.NoVideoAvailable, 5, 1, 5)]
    [InlineData(Way.Gems, 10, 3, 0)]
    [InlineData(Way.Gems, 9, 1, 9)]   // the gem offer cannot be pressed; the close control is the way out
    public void Each_way_out_of_the_panel_pays_its_multiple_of_the_reward(Way way, int gems, int multiple, int gemsAfter)
    {
        using var game = AtFullBar(gems);
        var menu = game.Menu;
        game.Ads.Available = way != Way.NoVideoAvailable;
        game.Tap(menu.levelupBtn);
        Assert.Equal(15000, game.Manager.CoinsCount); // the reward once, as soon as the panel opens

        switch (way)
        {
            case Way.Close: game.Tap(menu.levelUpClose); break;
            case Way.Continue: game.Tap(menu.levelupPanel.Find("Continue")!); break;
            // Both cases tap alike, and the tap closes the panel at once. They part below, where
            // only the watched video delivers its reward.
            case Way.VideoWatched or Way.VideoClosedEarly:
                game.Tap(menu.levelUpVideo);
                break;
            case Way.NoVideoAvailable:
                Assert.False(menu.levelUpVideo.Interactable);
                Assert.Equal(OfferLook.NoVideo, menu.levelUpVideo.Reason());
                game.Tap(menu.levelUpClose);
                break;
            case Way.Gems:
                game.Tap(menu.levelUpGemBuy);
                game.Tap(menu.levelUpGemBuy); // a second tap finds the panel closed
                // With 9 gems both taps did nothing and the panel is still open; with 10 it closed
                // at the first tap.
                if (menu.levelupPanel.ActiveSelf) game.Tap(menu.levelUpClose);
                break;
        }
        Assert.False(menu.levelupPanel.ActiveSelf);
        // These four are hidden behind the open panel, and each way out must bring them back.
        Assert.True(menu.header.ActiveSelf && menu.buttons.ActiveSelf && menu.building.ActiveSelf && menu.particlesPanel.ActiveSelf);
        if (way == Way.VideoWatched)
        {
            game.Ads.DeliverReward();
            game.Ads.DeliverReward(); // a second notification for the same video pays nothing
        }

        // With 10 gems the count ends at 0 and not below, so the second tap was not charged.
        Assert.Equal(multiple * 15000, game.Manager.CoinsCount);
        Assert.Equal(gemsAfter, game.Manager.GemCount);
    }

    [Theory]
    [InlineData(10, true, "")]
    [InlineData(9, false, "1 more gem needed")]
    [InlineData(3, false, "7 more gems needed")]
    public void The_gem_offer_can_be_pressed_from_10_gems_and_otherwise_says_why_not(int gems, bool pressable, string reason)
    {
        using var game = AtFullBar(gems);
        game.Tap(game.Menu.levelupBtn);
        var offer = game.Menu.levelUpGemBuy;
        Assert.Equal(pressable, offer.Interactable);
        Assert.Equal(reason, offer.Reason());
        // The offers name what they add to the 15K already paid, not the total.
        Assert.Equal(("+15K", "+30K"), (game.Menu.levelUpVideoTxt.Text, game.Menu.levelUpGemTxt.Text));
    }

    /// <summary>
    /// Level and reward are settled when the panel opens, so leaving the game without closing it
    /// loses nothing, and the next start neither reopens it nor pays again.
    /// </summary>
    [Fact]
    public void A_game_left_with_the_panel_open_keeps_the_level_and_the_reward_and_a_full_bar_shows_the_button_again()
    {
        using var first = AtFullBar();
        first.Tap(first.Menu.levelupBtn);
        first.LoseFocus();
        using var second = first.Restart();
        Assert.Equal((2, 0f, 15000), (second.Manager.Level, second.Manager.Progress, second.Manager.CoinsCount));
        Assert.False(second.Menu.levelupPanel.ActiveSelf);
        Assert.False(second.Menu.levelupBtn.ActiveSelf);

        FillBar(second);
        second.LoseFocus();
        using var third = second.Restart();
        // The button is not tied to the moment the bar fills: the start brings it back from the
        // saved progress, here 200 at level 2.
        Assert.True(third.Menu.levelupBtn.ActiveSelf);
    }

    [Fact]
    public void A_saved_game_shows_the_reward_of_its_saved_base()
    {
        using var first = TestGame.StartNew();
        for (var level = 2; level <= 4; level++)
        {
            FillBar(first);
            first.Tap(first.Menu.levelupBtn);
            first.Tap(first.Menu.levelUpClose);
        }
        // Three level-ups took the base from 7500 by 300 and 400 to 8200. The next reward is (8200
        // + 500) * 5 = 43500, the last one was 8200 * 4 = 32800.
        Assert.Equal(8200, first.Manager.LevelupProgress);
        first.LoseFocus();

        using var second = first.Restart();
        Assert.Equal(("4LVL", "43.5K"), (second.Menu.levelTxt.Text, second.Menu.levelRewardTxt.Text));
        Assert.Equal(32800, second.Manager.currentLvlBonus);
    }

    /// <summary>
    /// The first press empties the bar, and LevelUp needs a full one, so the later calls change
    /// nothing. They go to the button and the menu directly, which reaches the method even though
    /// the button is hidden by then.
    /// </summary>
    [Fact]
    public void The_level_rises_once_per_full_bar_however_often_the_button_is_pressed()
    {
        using var game = AtFullBar();
        var button = game.Menu.levelupBtn.GetComponent<HouseMiner.Engine.Button>()!;
        button.Click();
        button.Click();
        game.Menu.LevelUp(true);
        Assert.Equal((2, 15000), (game.Manager.Level, game.Manager.CoinsCount));
    }

    [Fact]
    public void A_level_below_1_from_a_doctored_save_pays_no_negative_reward()
    {
        using var game = AtFullBar();
        // With some coins in hand a negative reward would show as a loss.
        game.Manager.CoinsCount = 500;
        // Set after the bar was filled at level 1, so the button is already there. The level rises
        // to -2, and a base times -2 would take coins away.
        game.Manager.Level = -3;
        game.Tap(game.Menu.levelupBtn);
        Assert.Equal(-2, game.Manager.Level);
        Assert.Equal(500, game.Manager.CoinsCount);
    }
}
