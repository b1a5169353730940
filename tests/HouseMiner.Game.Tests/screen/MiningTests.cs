/*
 * Checks what a press of the mining button earns and how the power bar rises with presses and
 * sinks with frames. A press pays 100 coins plus 100 times the bar's power, so most expected sums
 * come from pickaxePower. Taps step no frames here, which lets a test raise the bar without its
 * sinking in between.
 */
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.screen;

[Collection("Scene")]
public class MiningTests
{
    [Fact]
    public void The_first_press_raises_the_bar_to_5_percent_and_earns_105()
    {
        using var game = TestGame.StartNew();
        game.Tap(game.Main.MiningButton);
        // The bar rises before the pay is reckoned: 100 + 100 * 0.05 = 105.
        Assert.Equal(105, game.Manager.CoinsCount);
        Assert.Equal("+105", game.Menu.splashCountTxt.Text);
        Assert.Equal(0.05f, game.Menu.pickaxePower);
        Assert.Equal(1, game.Menu.splashAnimation.TimesFired("addscore"));
        Assert.True(game.Menu.pickaxeParticles.IsEmitting);
        Assert.Contains("pick", game.Audio.Heard);
    }

    [Fact]
    public void Holding_the_button_earns_once_on_the_press_and_release_only_resets_the_animation()
    {
        using var game = TestGame.StartNew();
        var button = game.Main.MiningButton;
        game.Press(button);
        Assert.True(game.Menu.craftBtnAnimation.GetBool("click"));
        game.Frame(30);
        Assert.Equal(105, game.Manager.CoinsCount);
        game.Release(button);
        Assert.False(game.Menu.craftBtnAnimation.GetBool("click"));
        Assert.Equal(105, game.Manager.CoinsCount);
    }

    [Fact]
    public void Quick_tapping_keeps_the_bar_just_under_full_where_a_press_earns_nearly_twice()
    {
        using var game = TestGame.StartNew();
        // Forty steps of 0.05 would come to 2, far over full, so the bar must stop by itself below
        // 1.
        for (var i = 0; i < 40; i++) game.Tap(game.Main.MiningButton);
        var power = game.Menu.pickaxePower;
        Assert.InRange(power, 0.95f, 1f);
        game.Manager.CoinsCount = 0;
        game.Tap(game.Main.MiningButton);
        Assert.Equal(power, game.Menu.pickaxePower);
        // At a power of 0.95 this gives 100 + 95 = 195. The rounding has to match the game's, or a
        // half could differ by one coin.
        Assert.Equal(100 + (int)MathF.Round(100 * power, MidpointRounding.ToEven), game.Manager.CoinsCount);
    }

    [Fact]
    public void Without_presses_the_bar_sinks_by_a_share_of_itself_every_frame()
    {
        using var game = TestGame.StartNew();
        game.Menu.pickaxePower = 0.95f;
        var frames = 0;
        while (game.Menu.pickaxePower >= 0.5f) { game.Frame(); frames++; }
        // The share lost grows as the bar sinks: 43 frames from 0.95 to below 0.5 mean about 1.5
        // percent a frame, 23 more to below 0.3 about 2.2 percent, and under that it is 4 percent.
        Assert.Equal(43, frames);
        frames = 0;
        while (game.Menu.pickaxePower >= 0.3f) { game.Frame(); frames++; }
        Assert.Equal(23, frames);
        var before = game.Menu.pickaxePower;
        game.Frame();
        Assert.Equal(before - before * 0.04f, game.Menu.pickaxePower);
        Assert.Equal(game.Menu.pickaxePower, game.Menu.pickaxePowerImg.FillAmount);
        game.Frame(600);
        // Losing a share never quite reaches zero: 600 frames at 4 percent leave roughly 0.3 *
        // 0.96^600, about 7e-12.
        Assert.True(game.Menu.pickaxePower > 0);
    }
}
