/*
 * Plays whole games through TestGame and watches the flying coins and gems, the splash and the
 * dust by their particle counts, active flags and animation triggers. Each test starts a game of
 * its own, taps real controls, then steps frames or seconds, because the effects start, move and
 * end with the game's clock. Times and frame counts are therefore part of what is checked:
 * changing a clip's length can break a test even if the effect looks right. The flights are
 * reached through game.Main.Flights, which keeps those for taps apart from those for rewards.
 */
using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.screen;

/// <summary>
/// Coins fly from the mining button to the coin counter after a tap and after a reward, gems to the gem
/// counter; the counter swells as the first of them lands; the flight, the splash and the dust put
/// themselves away when their clips end, and nothing of it allocates once it is under way.
/// </summary>
[Collection("Scene")]
public class CoinFlightTests
{
    private static Flight[] TapFlights(TestGame game) => game.Main.Flights.taps;

    /// <summary>
    /// Z is 0 so that a control's centre can be measured against a particle's Vector3 position. The
    /// object must have a RectLayout, or the call throws.
    /// </summary>
    private static Vector3 CenterOf(SceneObject obj) => new(obj.GetComponent<RectLayout>()!.Rect.Center, 0);

    [Theory]
    [InlineData(ScreenShape.Portrait)]
    [InlineData(ScreenShape.Landscape)]
    public void A_tap_sends_coins_from_the_mining_button_to_the_coin_counter_which_swells_as_they_land(ScreenShape shape)
    {
        using var game = TestGame.StartNew(shape: shape);
        // The counter's animation is found through the reward flight's clip, but the coins of a
        // tap must land on it too. Its owner is the icon whose scale is read below.
        var score = game.Main.Flights.rewardCoins.Clip.Owner.GetComponent<AnimEvent>()!.scoreAnimation;
        var icon = score.Owner;
        game.Tap(game.Main.MiningButton);
        game.Frame();
        // Single fails on no active flight as well as on two, so one tap must start exactly one.
        var flight = Assert.Single(TapFlights(game), f => f.Effect.ActiveSelf);
        var coins = flight.Effect.GetComponent<ParticleSystem>()!;
        Assert.Equal(CoinFlights.CoinsPerTap, coins.ParticleCount);
        // Just out of the button, on the line toward the counter.
        var from = CenterOf(game.Main.MiningButton.Owner);
        var to = CenterOf(icon);
        var at = coins.Live[0].Position;
        // One frame has already moved the coin, so a tenth of the way is allowed: with 500 between
        // button and counter it must be less than 50 from the button.
        Assert.True(Vector3.Distance(at, from) < Vector3.Distance(from, to) * 0.1f, $"a coin starts at {at}, the button is at {from}");
        Assert.Equal(0, score.TimesFired(AnimEvent.ScoreTrigger));

        // By now the first coins have landed. The trigger must have fired once for the whole
        // flight, not once for each coin, and the swell must still be under way.
        game.RunFor(0.45f);
        Assert.Equal(1, score.TimesFired(AnimEvent.ScoreTrigger));
        Assert.True(icon.Transform.LocalScale.X > 1, "the coin counter does not swell as the coins land");
        game.RunFor(0.4f);
        Assert.False(flight.Effect.ActiveSelf, "the flight did not put itself away");
        Assert.Equal(0, coins.ParticleCount);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
    }

    [Fact]
    public void Quick_taps_each_fly_and_their_flights_cost_no_allocation()
    {
        using var game = TestGame.StartNew();
        game.Tap(game.Main.MiningButton);
        // Whatever is allocated on first use is spent here, before the measuring starts.
        game.RunFor(1); // everything used once
        for (var i = 0; i < 3; i++)
        {
            game.Tap(game.Main.MiningButton);
            // Three taps eight frames apart make the first flight 24 frames old at the count
            // below, still in the air, so no tap may take over a flight that is in use.
            game.Frame(8);
        }
        Assert.Equal(3, TapFlights(game).Count(f => f.Effect.ActiveSelf));
        // Frames in which the coins change (an income payment) make the coin text anew; the others nothing.
        var quiet = 0;
        for (var i = 0; i < 20; i++)
        {
            var coins = game.Manager.CoinsCount;
            // This counter covers the current thread only, and nothing but the frame stands
            // between the two readings.
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Frame();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (game.Manager.CoinsCount != coins) continue;
            quiet++;
            Assert.Equal(0, used);
        }
        // Without this the test would pass even if every frame had been skipped and nothing
        // measured.
        Assert.True(quiet > 10);
    }

    [Fact]
    public void A_reward_paid_as_a_panel_opens_flies_once_the_panel_has_closed()
    {
        using var game = TestGame.StartNew();
        var reward = game.Main.Flights.rewardCoins;
        game.Manager.Progress = 100;
        game.Tap(game.Menu.levelupBtn);
        Assert.True(game.Menu.levelupPanel.ActiveSelf);
        // Ten frames with the panel open show that the reward is held back, not merely a frame
        // late.
        game.Frame(10);
        Assert.False(reward.Effect.ActiveSelf, "the level's reward flew behind its panel");
        game.Tap(game.Menu.levelUpClose);
        game.Frame(2);
        Assert.True(reward.Effect.ActiveSelf);
        Assert.Equal(CoinFlights.CoinsPerReward, reward.Effect.GetComponent<ParticleSystem>()!.ParticleCount);
    }

    [Fact]
    public void Gems_of_a_reward_fly_to_the_gem_counter()
    {
        using var game = TestGame.StartNew();
        var gems = game.Main.Flights.rewardGems;
        game.Tap(game.Main.Canvas.Find("Store")!);
        game.Tap(game.Menu.storeVideo);
        game.Ads.DeliverReward();
        // The store is closed before looking, since a reward's flight waits for an open panel to
        // close.
        game.Tap(game.Menu.storeClose);
        game.Frame(2);
        Assert.True(gems.Effect.ActiveSelf);
        var steering = gems.Effect.GetComponent<CustomParticles>()!;
        // Same compares references: the gems must steer to the icon's own transform, not to a copy
        // of its position.
        Assert.Same(game.Main.Canvas.Find("GemIcon")!.Transform, steering.Target);
    }

    [Fact]
    public void The_splash_and_the_dust_hide_themselves_when_their_clips_end()
    {
        using var game = TestGame.StartNew();
        var splash = game.Menu.splashCountTxt.Owner;
        var dust = game.Menu.dustParticles.Owner;
        Assert.False(splash.ActiveSelf);
        Assert.False(dust.ActiveSelf);

        game.Tap(game.Main.MiningButton);
        var item = game.Menu.housesInf[0].housesItems[0];
        // Exactly the price of one piece, so the purchase goes through whatever the mining tap
        // earned.
        game.Manager.CoinsCount = item.price;
        game.Tap(item.temp!.action);
        game.Frame();
        Assert.True(splash.ActiveSelf);
        Assert.True(dust.ActiveSelf);
        // The extra 0.05 s carries the game just past the end of the splash's clip; the dust gets
        // another second before it is checked.
        game.RunFor(Mining.SplashSeconds + 0.05f);
        Assert.False(splash.ActiveSelf);
        game.RunFor(1);
        Assert.False(dust.ActiveSelf);
        Assert.Equal(0, game.Menu.dustParticles.ParticleCount);
    }
}
