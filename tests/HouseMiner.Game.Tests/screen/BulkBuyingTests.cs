using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.screen;

[Collection("Scene")]
public class BulkBuyingTests
{
    private static HousesItem Element(TestGame game, int element) => game.Menu.housesInf[0].housesItems[element];

    private static ItemsForUpgrade Wall(TestGame game) =>
        game.Main.Upgrades.itemsForUpgrades.First(u => u.upgradeType == UpgradeType.WALL);

    /// <summary>Everything a purchase changes that a player sees or the save keeps, in one comparable text (the bakes' count too).</summary>
    private static string Outcome(TestGame game) => string.Join(" | ",
        SaveJson.Write(game.Manager.save), game.Manager.CoinsCount, game.Manager.Progress, game.Manager.AutoCraftCount,
        game.Menu.meshBacker.counter,
        game.Menu.coinsCountTxt.Text, game.Menu.autoCountTxt.Text, game.Menu.progressImg.FillAmount, game.Menu.levelupBtn.ActiveSelf,
        string.Join(",", game.Menu.housesInf[0].housesItems.Select(i => $"{i.price}/{i.currentProgress}")),
        string.Join(",", game.Main.Upgrades.itemsForUpgrades.Select(u => $"{u.price}/{u.currentProgress}")));

    private static void Choose(TestGame game, BuyAmount amount)
    {
        while (game.Menu.BulkAmount != amount) game.Tap(game.Menu.buyAmountBtn);
    }

    /// <summary>
    /// Plays a new game (one at a time: the state holder is a single instance) and tells its outcome;
    /// <paramref name="check"/> looks at the game before it closes.
    /// </summary>
    private static string Play(Action<TestGame> setUp, Action<TestGame> buy, Action<TestGame>? check = null)
    {
        using var game = TestGame.StartNew();
        setUp(game);
        buy(game);
        check?.Invoke(game);
        return Outcome(game);
    }

    // The first element costs 100 and 68 more for every piece after: 100, 168, 236, 304, ...
    [Theory]
    [InlineData(BuyAmount.Ten, 1_000_000, 10)]   // ten pieces
    [InlineData(BuyAmount.Ten, 600, 3)]          // 100 + 168 + 236 = 504: stops at the first it cannot afford
    [InlineData(BuyAmount.Max, 2_000, 6)]        // 1,620 for six; a seventh would make 2,128
    [InlineData(BuyAmount.Max, 9_000, 15)]       // 8,640 for fifteen, which call for a bake of the pieces
    [InlineData(BuyAmount.Max, 100_000_000, 35)] // up to the end of the element, and not into the next
    public void A_bulk_purchase_is_the_same_purchases_made_one_at_a_time(BuyAmount amount, int coins, int pieces)
    {
        void Coins(TestGame game) => game.Manager.CoinsCount = coins;
        var bulk = Play(Coins, game =>
        {
            Choose(game, amount);
            game.Tap(Element(game, 0).temp!.action);
            Choose(game, BuyAmount.One);
        }, game =>
        {
            Assert.Equal(pieces, Element(game, 0).currentProgress);
            Assert.Equal(0, Element(game, 1).currentProgress);
            Assert.Equal(pieces == Element(game, 0).elements.Length, Element(game, 0).IsComplete);
            // A bake the purchases called for is made once, at the end, with every piece then standing.
            if (pieces is >= 11 and < 35)
            {
                Assert.Contains(game.Menu.housesInf[0].houseBaked.Children, c => !c.IsDestroyed);
                Assert.All(Element(game, 0).elements.Take(pieces), p => Assert.False(p.GetComponent<MeshRenderer>()!.Enabled));
            }
        });
        var single = Play(Coins, game =>
        {
            for (var i = 0; i < pieces; i++) game.Tap(Element(game, 0).temp!.action);
        });
        Assert.Equal(single, bulk);
    }

    [Theory]
    [InlineData(BuyAmount.Ten, 5f, 1)]   // 5 → 10, where the next step needs a video
    [InlineData(BuyAmount.Max, 15f, 3)]  // 15 → 20 → 25 → 30, a video step again
    [InlineData(BuyAmount.Max, 55f, 3)]  // 55 → 60 → 65 → 70, from where every step needs a video
    public void A_bulk_upgrade_stops_at_a_video_step_as_the_same_steps_taken_one_at_a_time(BuyAmount amount, float progress, int steps)
    {
        void AtProgress(TestGame game)
        {
            game.Tap(game.Main.UpgradesTabOff);
            Wall(game).currentProgress = progress;
            game.Main.Upgrades.UpdateSaves();
            game.Manager.CoinsCount = int.MaxValue / 2;
        }
        var bulk = Play(AtProgress, game =>
        {
            Choose(game, amount);
            Wall(game).temp!.action.Tap();
            Choose(game, BuyAmount.One);
        }, game =>
        {
            Assert.Equal(progress + 5 * steps, Wall(game).currentProgress);
            Assert.True(Wall(game).temp!.reward.Owner.ActiveSelf);
            Assert.Equal(0, game.Ads.ShowCalls);
        });
        var single = Play(AtProgress, game =>
        {
            for (var i = 0; i < steps; i++) Wall(game).temp!.action.Tap();
        });
        Assert.Equal(single, bulk);
    }

    [Theory]
    [InlineData(BuyAmount.One, 1_000_000, "BUY", 100)]
    [InlineData(BuyAmount.Ten, 1_000_000, "BUY ×10", 4_060)] // 10 × 100 + 68 × (0 + 1 + ... + 9)
    [InlineData(BuyAmount.Ten, 0, "BUY ×10", 4_060)]         // the cost of ten, greyed
    [InlineData(BuyAmount.Max, 800, "BUY ×3", 504)]          // a fourth piece would make 808
    [InlineData(BuyAmount.Max, 99, "BUY ×1", 100)]           // too few coins for one: one piece's price, greyed
    public void The_buy_button_shows_what_the_chosen_amount_costs(BuyAmount amount, int coins, string caption, int cost)
    {
        using var game = TestGame.StartNew();
        var item = Element(game, 0);
        Assert.Equal((100, 68), (item.price, item.priceStep));
        Choose(game, amount);
        game.Manager.CoinsCount = coins;

        Assert.Equal((caption, GameManager.ReturnNumber(cost)), (item.temp!.caption.Text, item.temp.price.Text));
        Assert.Equal(coins >= 100, item.temp.action.Interactable);
    }

    [Fact]
    public void Max_with_too_few_coins_for_one_buys_nothing()
    {
        using var game = TestGame.StartNew();
        game.Tap(game.Main.UpgradesTabOff);
        Choose(game, BuyAmount.Max);
        var wall = Wall(game);
        game.Manager.CoinsCount = Element(game, 0).price - 1;
        Assert.Equal("UPGRADE ×1", wall.temp!.caption.Text);
        Assert.False(wall.temp.action.Interactable);
        var before = Outcome(game);

        wall.temp.action.Tap();
        game.Tap(game.Main.HouseTabs[0]);
        game.Tap(Element(game, 0).temp!.action);

        Assert.Equal(before, Outcome(game));
    }

    [Fact]
    public void A_bulk_purchase_changes_the_header_once()
    {
        using var game = TestGame.StartNew();
        game.Manager.CoinsCount = 100_000_000;
        Choose(game, BuyAmount.Max);
        var coins = game.Menu.coinsCountTxt.Version;
        var income = game.Menu.autoCountTxt.Version;

        game.Tap(Element(game, 0).temp!.action);

        Assert.Equal(35, Element(game, 0).currentProgress);
        Assert.Equal((coins + 1, income + 1), (game.Menu.coinsCountTxt.Version, game.Menu.autoCountTxt.Version));
        Assert.Equal(GameManager.ReturnNumber(game.Manager.CoinsCount), game.Menu.coinsCountTxt.Text);
        Assert.Equal(GameManager.ReturnNumber(game.Manager.AutoCraftCount) + "/SEC", game.Menu.autoCountTxt.Text);
        Assert.Equal(350f, game.Manager.Progress);
        Assert.True(game.Menu.levelupBtn.ActiveSelf);
    }

    [Fact]
    public void The_selector_goes_round_one_ten_max_and_waits_for_the_end_of_the_tutorial()
    {
        using var game = TestGame.StartNew();
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            seen.Add(game.Menu.buyAmountTxt.Text);
            game.Tap(game.Menu.buyAmountBtn);
        }
        Assert.Equal(["×1", "×10", "MAX", "×1"], seen);

        using var tutorial = TestGame.StartNew(tutorial: true);
        tutorial.Frame();
        tutorial.Tap(tutorial.Menu.buyAmountBtn);
        Assert.Equal(BuyAmount.One, tutorial.Menu.BulkAmount);
    }

    [Fact]
    public void Holding_a_buy_button_repeats_single_purchases_slowly_at_first_then_faster()
    {
        using var game = TestGame.StartNew();
        game.Manager.CoinsCount = 100_000_000;
        Choose(game, BuyAmount.Ten);
        var item = Element(game, 0);
        var bought = new List<int>();

        game.Press(item.temp!.action);
        for (var tenth = 1; tenth <= 20; tenth++)
        {
            game.RunFor(0.1f);
            bought.Add(item.currentProgress);
        }
        game.Release(item.temp.action);

        Assert.Equal(0, bought[3]);                  // nothing in the first 0.4 s: a click stays one tap
        Assert.Equal(1, bought[5]);                  // the first repeat, half a second in: one piece, not ten
        var early = bought[9] - bought[4];           // from 0.5 s to 1 s
        var late = bought[19] - bought[14];          // from 1.5 s to 2 s
        Assert.True(late > 2 * early, $"{early} pieces early, {late} late");
        // Letting go after repeating buys nothing more.
        Assert.Equal(bought[^1], item.currentProgress);
    }

    [Fact]
    public void Holding_stops_at_the_first_piece_it_cannot_afford_and_a_drag_over_the_list_buys_nothing()
    {
        using var game = TestGame.StartNew();
        var item = Element(game, 0);
        game.Manager.CoinsCount = 100 + 168 + 236;
        game.Press(item.temp!.action);
        game.RunFor(3);
        Assert.Equal(3, item.currentProgress);
        game.Manager.CoinsCount = 100_000_000;
        game.RunFor(1);
        game.Release(item.temp.action);
        Assert.Equal(3, item.currentProgress);

        // A press that turns into a scroll of the list lets go of the button.
        var at = TestGame.CenterOf(item.temp.action.Owner);
        game.Input.PointerDown(at);
        game.Input.PointerMove(at - new System.Numerics.Vector2(0, 40));
        game.RunFor(2);
        game.Input.PointerUp(at - new System.Numerics.Vector2(0, 40));
        Assert.Equal(3, item.currentProgress);
    }
}
