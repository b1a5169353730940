/*
 * Checks the upgrade rows from the rule for each step to its effect on income, tap amount and
 * level reward. A step is paid with coins or with a watched video, depending on the progress
 * reached, and the row shows the button that fits. Tapping the coin button steps at once, while
 * the video button waits for the ad's reward. Tests that set an item's progress by hand call
 * UpdateSaves afterwards, and UpdateCoef where the income matters, since no tap does it for them.
 * Ads and sound are test doubles that record what the game asked for.
 */
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.upgrades;

[Collection("Scene")]
public class UpgradeTests
{
    /// <summary>
    /// Takes the first entry of the kind, the same one GetCoef counts.
    /// </summary>
    private static ItemsForUpgrade Upgrade(TestGame game, UpgradeType type) =>
        game.Main.Upgrades.itemsForUpgrades.First(u => u.upgradeType == type);

    /// <summary>
    /// The position in the catalogue, which is also the position in the saved list and among the
    /// rows on the screen.
    /// </summary>
    private static int Id(TestGame game, UpgradeType type) => game.Main.Upgrades.itemsForUpgrades.FindIndex(u => u.upgradeType == type);

    /// <summary>
    /// A game with the upgrades tab open and no coins, so the coin buttons start out disabled.
    /// </summary>
    private static TestGame ShowingUpgrades()
    {
        var game = TestGame.StartNew();
        game.Tap(game.Main.UpgradesTabOff);
        game.Manager.CoinsCount = 0; // the first refresh of the rows
        return game;
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(10f, true)]   // 10 leaves 2 when divided by 4
    [InlineData(15f, false)]
    [InlineData(20f, false)]
    [InlineData(25f, false)]
    [InlineData(30f, true)]
    [InlineData(65f, false)]
    [InlineData(69.9f, false)]
    [InlineData(70f, true)]   // from 70 % of the maximum on
    [InlineData(85f, true)]
    [InlineData(100f, true)]
    public void Steps_need_a_video_from_70_percent_and_wherever_the_progress_leaves_2_by_4(float progress, bool video)
    {
        // With a maximum of 100, 30 is a video step because it leaves 2 by 4, and 65 is a coin
        // step because it leaves 1. 85 also leaves 1, but lies above 70 and so needs a video.
        var item = new ItemsForUpgrade { currentProgress = progress, maxProgress = 100, stepProgress = 5 };
        Assert.Equal(video, item.IsVideoZone);
        Assert.Equal(!video, item.IsCoinZone);
    }

    [Fact]
    public void The_coefficient_is_progress_less_5_percent_of_the_amount_from_the_first_entry_of_the_kind()
    {
        // Made by hand, without a game, so the entries and their order are known. The result is
        // (progress - 5) x amount / 100, rounded to a whole number with halves going to the even
        // one.
        var upgrades = new Upgrades();
        Assert.Equal(0, upgrades.GetCoef(UpgradeType.WALL, 1000)); // no entry
        upgrades.itemsForUpgrades.Add(new ItemsForUpgrade { upgradeType = UpgradeType.WALL, currentProgress = 25 });
        upgrades.itemsForUpgrades.Add(new ItemsForUpgrade { upgradeType = UpgradeType.WALL, currentProgress = 95 });
        upgrades.itemsForUpgrades.Add(new ItemsForUpgrade { upgradeType = UpgradeType.ROOF, currentProgress = 5 });
        upgrades.itemsForUpgrades.Add(new ItemsForUpgrade { upgradeType = UpgradeType.DOOR, currentProgress = 0 });
        upgrades.itemsForUpgrades.Add(new ItemsForUpgrade { upgradeType = UpgradeType.FLOOR, currentProgress = 17.5f });
        Assert.Equal(7, upgrades.GetCoef(UpgradeType.WALL, 37));     // 20 x 37 / 100 = 7.4; the second WALL entry does not count
        Assert.Equal(0, upgrades.GetCoef(UpgradeType.ROOF, 12345));  // progress 5 pays nothing
        Assert.Equal(-2, upgrades.GetCoef(UpgradeType.DOOR, 50));    // below 5 the coefficient is negative (-2.5 to even)
        Assert.Equal(2, upgrades.GetCoef(UpgradeType.FLOOR, 20));    // 12.5 x 20 / 100 = 2.5, halves to even
    }

    [Fact]
    public void The_rows_show_the_bonus_line_price_and_the_button_of_the_zone()
    {
        using var game = ShowingUpgrades();
        var items = game.Main.Upgrades.itemsForUpgrades;
        // One row for each upgrade in the catalogue, no more and no fewer.
        Assert.Equal(items.Count, game.Main.Upgrades.upgradesContainer.Children.Count);
        var pickaxe = Upgrade(game, UpgradeType.PICKAXE).temp!;
        // A new upgrade stands at progress 5, which gives nothing yet: the line shows the bonus applied.
        Assert.Equal("+0% to " + Upgrade(game, UpgradeType.PICKAXE).subtitle, pickaxe.subtitle.Text);
        Assert.Equal(GameManager.ReturnNumber(Upgrade(game, UpgradeType.PICKAXE).price), pickaxe.price.Text);
        Assert.True(pickaxe.action.Owner.ActiveSelf);
        Assert.False(pickaxe.reward.Owner.ActiveSelf);
        Assert.False(pickaxe.action.Interactable);
    }

    [Fact]
    public void A_coin_step_at_exactly_the_price_pays_steps_stores_and_disables_the_dearer_buttons()
    {
        using var game = ShowingUpgrades();
        var item = Upgrade(game, UpgradeType.WALL);
        var price = item.price;
        // Exactly the price must be enough; the button is already usable once the coins are set.
        game.Manager.CoinsCount = price;
        Assert.True(item.temp!.action.Interactable);

        item.temp.action.Tap();

        Assert.Equal(0, game.Manager.CoinsCount);
        // One step moves the progress from 5 to 10 and raises the price by priceStep for the next
        // one.
        Assert.Equal((price + item.priceStep, 10f), (item.price, item.currentProgress));
        // The tap stores the step itself, with no call to UpdateSaves.
        var saved = game.Manager.save.upgrades[Id(game, UpgradeType.WALL)];
        Assert.Equal((item.price, 10f), (saved.currentPrice, saved.currentProgress));
        Assert.Equal(10f, game.Manager.Progress);
        // With 0 coins left no price can be paid, so the other rows must have been refreshed as
        // well as the tapped one.
        Assert.All(game.Main.Upgrades.itemsForUpgrades, u => Assert.False(u.temp!.action.Interactable));
        // Progress 10 leaves 2 by 4: the next step is a video step.
        Assert.True(item.temp.reward.Owner.ActiveSelf);
        Assert.False(item.temp.action.Owner.ActiveSelf);
        Assert.Equal("+5% to walls", item.temp.subtitle.Text); // the bonus of progress 10
        Assert.Equal(5, game.Main.Upgrades.GetCoef(UpgradeType.WALL, 100));
        Assert.Contains("click", game.Audio.Heard);
    }

    [Fact]
    public void An_income_upgrade_raises_the_income_at_once()
    {
        using var game = TestGame.StartNew();
        var house = game.Menu.housesInf[0];
        var element = house.housesItems[0];
        var kind = element.upgradeType;
        var item = Upgrade(game, kind);
        var before = game.Manager.AutoCraftCount;
        // Set straight on the item, so the save and the income have to be brought up to date by
        // the two calls below.
        item.currentProgress = 55; // +50 %
        game.Main.Upgrades.UpdateSaves();
        game.Menu.UpdateCoef();
        var amount = element.persecond + element.currentProgress;
        // The income before held no bonus, as progress 5 gives 0 %. An amount of 5 would add 2.5,
        // which rounds to 2.
        Assert.Equal(before + (int)MathF.Round(amount * 0.5f, MidpointRounding.ToEven), game.Manager.AutoCraftCount);
    }

    [Fact]
    public void The_income_after_a_restart_counts_the_saved_upgrades()
    {
        using var first = TestGame.StartNew();
        var kind = first.Menu.housesInf[0].housesItems[0].upgradeType;
        Upgrade(first, kind).currentProgress = 55;
        first.Main.Upgrades.UpdateSaves();
        first.Menu.UpdateCoef();
        var income = first.Manager.AutoCraftCount;
        // Losing focus writes the save that the restart reads. The income must then be worked out
        // with the saved upgrades already loaded, or it would come out without their bonus.
        first.LoseFocus();

        using var second = first.Restart();
        Assert.Equal(income, second.Manager.AutoCraftCount);
    }

    [Fact]
    public void A_video_step_pays_nothing_at_the_tap_and_steps_when_the_reward_arrives()
    {
        using var game = ShowingUpgrades();
        var item = Upgrade(game, UpgradeType.FLOOR);
        // 10 leaves 2 by 4, which makes the next step a video step.
        item.currentProgress = 10;
        game.Main.Upgrades.UpdateSaves();
        game.Manager.CoinsCount = 1_000_000;

        // The tap only asks for the video; progress and coins must stay put until the reward is
        // delivered.
        item.temp!.reward.Tap();
        Assert.Equal(1, game.Ads.ShowCalls);
        Assert.Equal(10f, item.currentProgress);
        Assert.Equal(1_000_000, game.Manager.CoinsCount);

        game.Ads.DeliverReward();
        Assert.Equal(15f, item.currentProgress);
        Assert.Equal(1_000_000, game.Manager.CoinsCount);
        // A video step moves the level progress by 10, just as a coin step does.
        Assert.Equal(10f, game.Manager.Progress);
        Assert.Equal(15f, game.Manager.save.upgrades[Id(game, UpgradeType.FLOOR)].currentProgress);
    }

    [Fact]
    public void Without_a_video_or_without_a_reward_a_video_step_changes_nothing_but_the_click()
    {
        using var game = ShowingUpgrades();
        var item = Upgrade(game, UpgradeType.FLOOR);
        item.currentProgress = 10;
        game.Main.Upgrades.UpdateSaves();

        game.Ads.Available = false;
        // Cleared so that the list below holds this tap's sound and none from the set-up.
        game.Audio.Played.Clear();
        // No frame runs between the ads going away and this tap. The next test lets one pass and
        // finds the button disabled and silent.
        item.temp!.reward.Tap();
        Assert.Equal(0, game.Ads.ShowCalls);
        Assert.Equal(new[] { "click" }, game.Audio.Heard);

        game.Ads.Available = true;
        item.temp.reward.Tap(); // the player closes this video early: no reward ever comes
        game.RunFor(5);
        Assert.Equal(10f, item.currentProgress);
        Assert.Equal(0f, game.Manager.Progress);
    }

    [Fact]
    public void Without_a_video_the_video_button_looks_disabled_and_says_no_video_until_one_can_be_shown()
    {
        using var game = ShowingUpgrades();
        var item = Upgrade(game, UpgradeType.FLOOR);
        item.currentProgress = 10; // a step that needs a video
        game.Main.Upgrades.UpdateSaves();
        var video = item.temp!.reward;
        // Joins the texts of the labels under the button, so the check does not depend on how the
        // caption is split among them.
        static string Captions(Button b) => string.Join(" ", b.Owner.GetComponentsInChildren<Label>().Select(l => l.Text));
        game.Frame();
        Assert.True(video.Owner.ActiveInHierarchy);
        Assert.True(video.Interactable);
        Assert.Equal("WATCH FREE", Captions(video));

        game.Ads.Available = false;
        // The button follows the state of the ads when a frame runs, not at the moment Available
        // changes.
        game.Frame();
        Assert.False(video.Interactable);
        Assert.Equal("NO VIDEO", Captions(video));
        game.Audio.Played.Clear();
        game.Tap(video);
        Assert.Equal(0, game.Ads.ShowCalls);
        // Not even the click is heard, since a disabled button does not take the tap.
        Assert.Empty(game.Audio.Played);

        game.Ads.Available = true;
        game.Frame();
        Assert.True(video.Interactable);
        Assert.Equal("WATCH FREE", Captions(video));
    }

    [Fact]
    public void The_step_that_reaches_the_maximum_swaps_in_the_completed_row_and_applies_the_effect_with_the_final_progress()
    {
        using var game = ShowingUpgrades();
        var id = Id(game, UpgradeType.PICKAXE);
        var item = Upgrade(game, UpgradeType.PICKAXE);
        // One step short of the maximum, so a single reward finishes the upgrade.
        item.currentProgress = item.maxProgress - item.stepProgress;
        game.Main.Upgrades.UpdateSaves();
        // Read before the last step, while the tap amount does not yet hold the bonus set by hand.
        var tapBefore = game.Manager.minedCountTemp;

        item.temp!.reward.Tap();
        game.Ads.DeliverReward();
        game.Frame();

        var rows = game.Main.Upgrades.upgradesContainer.Children;
        // The finished row takes the old one's place: the count is the same, it stands at the same
        // index, and the item's temp now points to it.
        Assert.Equal(game.Main.Upgrades.itemsForUpgrades.Count, rows.Count);
        Assert.Equal("UpgradeItemDone", rows[id].Name);
        Assert.Same(item.temp.Owner, rows[id]);
        // Marked by text alone: nothing on a finished row looks like a button.
        var mark = rows[id].Children.Single(c => c.Name == "DoneMark");
        Assert.Equal("✓ MAX", mark.GetComponent<Label>()!.Text);
        Assert.Empty(mark.GetComponentsInChildren<Image>());
        Assert.Empty(rows[id].GetComponentsInChildren<Button>());
        // The bonus comes from the progress after the step. With a maximum of 100 that is 95 %,
        // where the progress before the step would give 90 % with a step of 5.
        var percent = (int)MathF.Round(item.maxProgress - 5, MidpointRounding.ToEven);
        Assert.Equal(tapBefore + percent * game.Manager.minedCount / 100, game.Manager.minedCountTemp);
    }

    [Fact]
    public void Level_up_steps_add_375_to_the_level_reward_and_pickaxe_steps_add_to_the_tap_amount()
    {
        using var game = ShowingUpgrades();
        var level = Upgrade(game, UpgradeType.LEVELUP);
        game.Manager.CoinsCount = level.price;
        level.temp!.action.Tap();
        // 375 is 5 % of the starting 7500. It is a fixed amount for each step, so the jump to 14
        // below does not change what the second step adds.
        Assert.Equal(7500 + 375, game.Manager.LevelupProgress);
        level.currentProgress = 14; // a video step (14 leaves 2 by 4)
        game.Main.Upgrades.UpdateSaves();
        level.temp.reward.Tap();
        game.Ads.DeliverReward();
        Assert.Equal(7500 + 750, game.Manager.LevelupProgress);

        var pickaxe = Upgrade(game, UpgradeType.PICKAXE);
        game.Manager.CoinsCount = pickaxe.price;
        pickaxe.temp!.action.Tap(); // progress 5 -> 10 adds 5 % of 100
        Assert.Equal(105, game.Manager.minedCountTemp);
        // The save's minedCount takes the raised amount, which the running game holds in
        // minedCountTemp.
        Assert.Equal(105, game.Manager.save.minedCount);
    }

    [Fact]
    public void Upgrades_are_restored_at_the_next_start_and_a_shorter_saved_list_keeps_the_catalogue_values()
    {
        using var first = ShowingUpgrades();
        var wall = Upgrade(first, UpgradeType.WALL);
        first.Manager.CoinsCount = wall.price;
        wall.temp!.action.Tap();
        var saved = first.Manager.save.upgrades;
        // Cuts off what follows WALL: if it stood at index 2 of 8, the 5 entries from index 3
        // would go. The list belongs to the live save, so losing focus writes the shorter one.
        saved.RemoveRange(Id(first, UpgradeType.WALL) + 1, saved.Count - Id(first, UpgradeType.WALL) - 1);
        first.LoseFocus();

        using var second = first.Restart();
        Assert.Equal(10f, Upgrade(second, UpgradeType.WALL).currentProgress);
        // An upgrade the saved list does not reach starts at the catalogue's progress of 5.
        Assert.Equal(5f, Upgrade(second, UpgradeType.DOOR).currentProgress);
    }
}
