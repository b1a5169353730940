using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.upgrades;

/// <summary>What an upgrade row tells a player who compares upgrades: the bonus now, the next step's, how far it goes.</summary>
[Collection("Scene")]
public class UpgradeRowReadingTests
{
    [Fact]
    public void An_upgrade_row_shows_the_next_steps_bonus_and_which_step_of_all_it_is()
    {
        using var game = TestGame.StartNew();
        game.Manager.CoinsCount = 1_000_000;
        game.Tap(game.Main.UpgradesTabOff);
        game.Frame();
        var item = game.Main.Upgrades.itemsForUpgrades[0];
        var row = item.temp!;
        Assert.Equal("+0% to coins per tap", row.subtitle.Text);
        Assert.Equal("→ +5% next · step 1 of 19", row.nextStep.Text);

        game.Tap(row.action);
        game.Frame();
        Assert.Equal("+5% to coins per tap", row.subtitle.Text);
        Assert.Equal("→ +10% next · step 2 of 19", row.nextStep.Text);

        // The last step of all says so as well.
        game.Manager.UpgradesSave[0].currentProgress = item.maxProgress - item.stepProgress;
        game.Main.Upgrades.UpdateView();
        Assert.Equal("→ +95% next · step 19 of 19", row.nextStep.Text);
    }
}
