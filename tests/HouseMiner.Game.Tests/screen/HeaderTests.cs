/*
 * Checks the header's texts and sound buttons against the game manager's values, and the analytics
 * events sent at the start and on quitting. Most tests set a manager property and read the label
 * at once, without stepping a frame, so the header has to follow changes immediately. The saved
 * mute is tested over two games, the second made from the first by Restart.
 */
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.screen;

[Collection("Scene")]
public class HeaderTests
{
    [Fact]
    public void A_new_game_shows_coins_gems_speed_and_the_income_of_the_first_house()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        // Summed from the house's own items, so the expected text follows the data when incomes
        // are changed.
        var income = menu.housesInf[0].housesItems.Sum(i => i.persecond);
        Assert.Equal(("0", "5", "SPEED:1X", GameManager.ReturnNumber(income) + "/SEC"),
            (menu.coinsCountTxt.Text, menu.gemsCountTxt.Text, menu.speedTxt.Text, menu.autoCountTxt.Text));
        Assert.True(menu.muteBtn.ActiveSelf);
        Assert.False(menu.unmuteBtn.ActiveSelf);
        // Single throws unless there is exactly one event, so this also proves that starting sends
        // nothing else.
        Assert.Equal(ProgressionStatus.Start, game.Analytics.Events.Single().Status);
        Assert.Equal(new[] { "game_start" }, game.Analytics.Events.Single().Names);
    }

    [Fact]
    public void The_header_follows_the_counters()
    {
        using var game = TestGame.StartNew();
        game.Manager.CoinsCount = 1250;
        game.Manager.GemCount = 12;
        game.Manager.Speed = 2;
        game.Manager.AutoCraftCount = 1500;
        // 1250 is shown rounded to one decimal as 1.3K; the income is multiplied by the speed,
        // 1500 * 2 = 3000, hence 3K.
        Assert.Equal(("1.3K", "12", "SPEED:2X", "3K/SEC"),
            (game.Menu.coinsCountTxt.Text, game.Menu.gemsCountTxt.Text, game.Menu.speedTxt.Text, game.Menu.autoCountTxt.Text));
    }

    [Fact]
    public void A_game_saved_muted_starts_silent_and_the_sound_buttons_switch_it()
    {
        using var first = TestGame.StartNew();
        first.Tap(first.Menu.muteBtn);
        Assert.True(first.Manager.Mute);
        // Losing focus comes before Restart so that the mute is in the save the second game starts
        // from.
        first.LoseFocus();

        using var second = first.Restart();
        var menu = second.Menu;
        Assert.False(menu.muteBtn.ActiveSelf);
        Assert.True(menu.unmuteBtn.ActiveSelf);
        Assert.Equal(0f, second.Audio.Volume);
        Assert.Empty(second.Audio.Heard);

        second.Tap(menu.unmuteBtn);
        Assert.Equal(1f, second.Audio.Volume);
        Assert.Equal(new[] { "click" }, second.Audio.Heard);
        Assert.True(menu.muteBtn.ActiveSelf);

        // Played still holds the earlier sounds; it is emptied so that the check below sees only
        // what the muting tap plays.
        second.Audio.Played.Clear();
        second.Tap(menu.muteBtn);
        Assert.Empty(second.Audio.Played);
    }

    [Fact]
    public void After_teardown_a_coin_change_no_longer_reaches_the_screen()
    {
        // No using here: the game is disposed midway, and the manager and label are fetched first
        // so that they can be used afterwards.
        var game = TestGame.StartNew();
        var manager = game.Manager;
        var label = game.Menu.coinsCountTxt;
        game.Dispose();
        manager.CoinsCount = 4242;
        Assert.Equal("0", label.Text);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 1)]
    public void Quitting_during_the_tutorial_reports_the_step_reached(int step, int reports)
    {
        using var game = TestGame.StartNew();
        game.Menu.tutorialCurrentStep = step;
        game.Close();
        // The list also holds the game_start event, so the tutorial's are picked by their first
        // name. Step 0 must give none, step 3 exactly one.
        var tutorial = game.Analytics.Events.Where(e => e.Names[0] == "tutorial").ToList();
        Assert.Equal(reports, tutorial.Count);
        if (reports == 0) return;
        Assert.Equal(ProgressionStatus.Complete, tutorial[0].Status);
        Assert.Equal(new[] { "tutorial", "false", "Current step: 3" }, tutorial[0].Names);
    }
}
