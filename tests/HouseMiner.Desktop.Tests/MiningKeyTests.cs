/*
 * Presses Space in a headless game and reads the coins it brings, first with the daily gift's
 * calendar open, then after the gift is taken, then under a popup. The steps build on each other
 * in one game, so their order matters.
 */
using HouseMiner.Game;
using HouseMiner.Testing;

namespace HouseMiner.Desktop.Tests;

/// <summary>Space mines only where a click would: not under the daily gift's calendar nor under a popup panel.</summary>
public sealed class MiningKeyTests
{
    [Fact]
    public void Space_mines_only_while_nothing_lies_over_the_mining_button()
    {
        var device = new TestDevice();
        device.TimeService.AnswerAt(new DateTime(2024, 3, 7, 9, 0, 0));
        using var game = TestGame.StartNew(device: device);
        var keys = new Hotkeys(game.Main);
        game.Manager.AutoCraftCount = 0;
        int Mined()
        {
            // Zeroing first makes the result the yield of this one press, whatever was earned
            // before.
            game.Manager.CoinsCount = 0;
            keys.Down(GameKey.Space);
            keys.Up(GameKey.Space);
            return game.Manager.CoinsCount;
        }

        game.Frame();
        game.RunFor(1.05f);
        Assert.True(game.Main.DailyGift.giftPanel.ActiveSelf);
        Assert.Equal(0, Mined());

        game.Tap(game.Main.DailyGift.giftDays[0].takeReward);
        // Gives the calendar time to go away after the tap; only then does the key reach the
        // mining button.
        game.RunFor(0.55f);
        Assert.Equal(105, Mined());

        game.Menu.Autocraft(true);
        game.Layout();
        Assert.Equal(0, Mined());
    }
}
