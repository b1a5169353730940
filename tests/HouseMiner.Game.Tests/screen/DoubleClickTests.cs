using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.screen;

/// <summary>Clicks that land on a button which was not there when the player aimed, and quick taps that must all count.</summary>
[Collection("Scene")]
public class DoubleClickTests
{
    private static void ClickAt(TestGame game, Vector2 at)
    {
        game.Input.PointerDown(at);
        game.Input.PointerUp(at);
    }

    [Fact]
    public void A_double_click_on_an_upgrade_takes_its_coin_step_and_never_starts_the_video_that_took_its_place()
    {
        using var game = TestGame.StartNew();
        game.Manager.CoinsCount = 1_000_000;
        game.Tap(game.Main.UpgradesTabOff);
        game.Frame();
        var item = game.Main.Upgrades.itemsForUpgrades[0];
        var row = item.temp!;
        var at = TestGame.CenterOf(row.action.Owner);
        var progress = item.currentProgress;

        ClickAt(game, at);
        game.Frame(6); // 0.1 s later: the second click of a double click
        Assert.True(row.videoOffer.ActiveInHierarchy, "the row did not turn to its video step");
        Assert.Contains(row.videoOffer.GetComponentsInChildren<Label>(), l => l.Text == "FREE");
        Assert.Same(row.reward, UiLayout.ButtonAt(game.Scene, at));
        ClickAt(game, at);
        game.RunFor(0.2f); // and a third, still within the moment
        ClickAt(game, at);
        Assert.Equal(0, game.Ads.ShowCalls);
        Assert.Equal(progress + item.stepProgress, item.currentProgress);

        // Once the moment is over, the player has seen the offer, and a click on it starts the video.
        game.RunFor(0.25f);
        ClickAt(game, at);
        Assert.Equal(1, game.Ads.ShowCalls);
    }

    [Fact]
    public void A_no_video_face_that_turns_into_an_offer_under_the_pointer_takes_no_press_for_a_moment()
    {
        using var game = TestGame.StartNew();
        game.Manager.CoinsCount = 1_000_000;
        game.Ads.Available = false;
        game.Tap(game.Main.UpgradesTabOff);
        game.Frame();
        var row = game.Main.Upgrades.itemsForUpgrades[0].temp!;
        var at = TestGame.CenterOf(row.action.Owner);
        ClickAt(game, at);
        game.RunFor(0.5f);
        Assert.True(row.noVideo.ActiveInHierarchy, "without a video the row says so");

        // A click on "no video"; a video comes in; the second click of the double click finds the offer.
        ClickAt(game, at);
        game.Ads.Available = true;
        game.Frame(6);
        Assert.True(row.videoOffer.ActiveInHierarchy && row.reward.Interactable, "the row does not offer the video it now has");
        ClickAt(game, at);
        Assert.Equal(0, game.Ads.ShowCalls);

        game.RunFor(0.4f);
        ClickAt(game, at);
        Assert.Equal(1, game.Ads.ShowCalls);
    }

    public static TheoryData<string> QuickTapped => ["mining", "piece"];

    /// <summary>
    /// Quick taps through the pointer, five frames apart, do exactly what the same taps made straight on
    /// the button do: every tap earns, raises the power bar or buys a piece.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuickTapped))]
    public void Quick_taps_on_a_button_that_stays_where_it_is_all_reach_it(string which)
    {
        (int Coins, float Power, int Pieces) Play(bool throughThePointer)
        {
            using var game = TestGame.StartNew();
            game.Manager.CoinsCount = 100_000;
            var piece = game.Menu.housesInf[game.Menu.currentHouseTemp].housesItems[0];
            var button = which == "mining" ? game.Main.MiningButton : piece.temp!.action;
            game.Layout();
            var at = TestGame.CenterOf(button.Owner);
            for (var i = 0; i < 8; i++)
            {
                if (throughThePointer) ClickAt(game, at);
                else button.Tap();
                game.Frame(5);
            }
            return (game.Manager.CoinsCount, game.Menu.pickaxePower, piece.currentProgress);
        }

        var made = Play(throughThePointer: true);
        Assert.Equal(Play(throughThePointer: false), made);
        if (which == "mining") Assert.True(made.Power > 0.15f, $"the power bar stands at {made.Power} after eight quick taps");
        else Assert.Equal(8, made.Pieces);
    }
}
