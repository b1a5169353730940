/*
 * Drives a started game through its tabs and buy actions and checks what each changes: the visible
 * house, its list, lighting, camera, income and baked meshes. Each test owns a TestGame, acts on
 * game.Main or a row's action, and reads the outcome from game.Menu and game.Manager. House
 * numbers differ between the two: the menu counts from 0 and uses -1 while the upgrades are shown,
 * the manager counts from 1. Bakes are checked after a Frame, so that objects replaced by a bake
 * are gone from the child list.
 */
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.houses;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// other scene tests.
/// </summary>
[Collection("Scene")]
public class SwitchingTests
{
    [Fact]
    public void A_house_tab_shows_that_house_its_list_and_lighting_and_makes_it_the_earning_house()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        game.Tap(game.Main.HouseTabs[1]);

        var house = menu.housesInf[1];
        // The second tab is index 1 for both menu fields and house 2 for the manager.
        Assert.Equal((1, 1, 2), (menu.currentHouse, menu.currentHouseTemp, game.Manager.CurrentHouse));
        Assert.True(house.houseScene.ActiveSelf);
        Assert.False(menu.housesInf[0].houseScene.ActiveSelf);
        Assert.True(house.houseContainer.ActiveSelf);
        Assert.False(menu.housesInf[0].houseContainer.ActiveSelf);
        Assert.Same(house.houseContainer, menu.scrollRect.Content);
        Assert.Equal("tab_active", house.houseBg.Sprite!.Name);
        Assert.Equal("tab_inactive", menu.housesInf[0].houseBg.Sprite!.Name);
        Assert.Equal(house.ambientColor, game.Scene.AmbientColor);
        // Income is the sum over the house's elements of their base rate plus their progress, so
        // each step of progress adds one.
        Assert.Equal(house.housesItems.Sum(i => i.persecond + i.currentProgress), game.Manager.AutoCraftCount);
        Assert.Same(house.houseBaked, game.Main.Camera.Center);
        Assert.False(game.Main.Camera.AutoRotate);
        Assert.Contains("click", game.Audio.Heard);
    }

    [Fact]
    public void The_upgrades_tab_keeps_the_house_in_view_and_its_income_and_the_next_start_opens_the_house()
    {
        using var game = TestGame.StartNew();
        game.Tap(game.Main.HouseTabs[1]);
        // Read before the upgrades tab is tapped, to prove below that the tap leaves the income
        // alone.
        var income = game.Manager.AutoCraftCount;
        game.Tap(game.Main.UpgradesTabOff);

        var menu = game.Menu;
        // No construction list is current now; currentHouseTemp still remembers the house in view,
        // as checked below.
        Assert.Equal(-1, menu.currentHouse);
        Assert.True(menu.upgradesPanel.ActiveSelf);
        Assert.False(menu.itemsPanel.ActiveSelf);
        Assert.True(game.Main.UpgradesTabOn.Owner.ActiveSelf);
        Assert.False(game.Main.UpgradesTabOff.Owner.ActiveSelf);
        Assert.True(menu.housesInf[1].houseScene.ActiveSelf);
        Assert.All(menu.housesInf, h => Assert.False(h.houseContainer.ActiveSelf));
        Assert.Equal((2, 1, income), (game.Manager.CurrentHouse, menu.currentHouseTemp, game.Manager.AutoCraftCount));

        // A coin change does not refresh any construction row while the upgrade list is shown.
        game.Manager.CoinsCount = 1_000_000;
        Assert.False(menu.housesInf[1].housesItems[0].temp!.action.Interactable);

        using var next = game.Restart();
        // The new start opens index 1, the house last earning, and not the -1 the menu held when
        // the upgrades were showing.
        Assert.Equal(1, next.Menu.currentHouse);
        Assert.True(next.Menu.housesInf[1].houseScene.ActiveSelf);
    }

    [Theory]
    [InlineData(5f)]    // no upgrade bonus yet
    [InlineData(55f)]
    [InlineData(100f)]  // every upgrade at its maximum
    public void Switching_to_an_unbuilt_later_house_never_raises_the_income(float upgradeProgress)
    {
        using var game = TestGame.StartNew();
        foreach (var upgrade in game.Main.Upgrades.itemsForUpgrades) upgrade.currentProgress = upgradeProgress;
        game.Main.Upgrades.UpdateSaves();

        // An unbuilt house pays least: every piece built adds to its income, so the house before it at any
        // point of its construction pays at least what it pays empty.
        var incomes = game.Main.HouseTabs.Select(tab =>
        {
            // The tap makes this house the earning one, so the rate read next is its own. ToList
            // runs the lazy query once, in tab order; without it the taps would not happen here.
            game.Tap(tab);
            return game.Manager.AutoCraftCount;
        }).ToList();
        // Compares neighbours only, which is enough for the whole row; equal incomes are allowed.
        for (var i = 1; i < incomes.Count; i++)
            Assert.True(incomes[i] <= incomes[i - 1],
                $"unbuilt, {game.Menu.housesInf[i].title} pays {incomes[i]}/sec, more than the {incomes[i - 1]}/sec of an unbuilt {game.Menu.housesInf[i - 1].title}");
    }

    [Fact]
    public void While_a_tutorial_runs_the_tabs_change_nothing_and_play_no_sound()
    {
        using var game = TestGame.StartNew();
        game.Menu.tutorialCurrentStep = 2;
        // Drops the sounds played since the start, so the final check sees only what the taps
        // cause.
        game.Audio.Played.Clear();
        game.Tap(game.Main.HouseTabs[2]);
        game.Tap(game.Main.UpgradesTabOff);
        Assert.Equal(0, game.Menu.currentHouse);
        Assert.Empty(game.Audio.Played);
    }

    [Fact]
    public void Showing_a_house_bakes_its_element_under_construction_without_counting_a_purchase()
    {
        using var game = TestGame.StartNew();
        var house = game.Menu.housesInf[0];
        var item = house.housesItems[0];
        // Three purchases stay below the eleven that trigger a counted bake, so the combined
        // pieces checked below do not come from buying.
        for (var k = 0; k < 3; k++)
        {
            // Set before each tap to exactly the current price, so every purchase can be paid
            // whatever the last one did to price and coins.
            game.Manager.CoinsCount = item.price;
            item.temp!.action.Tap();
        }
        var counter = game.Menu.meshBacker.counter;
        // This house is already the one shown; tapping its tab again still bakes.
        game.Tap(game.Main.HouseTabs[0]);
        game.Frame();
        Assert.Equal(counter, game.Menu.meshBacker.counter);
        var combined = house.houseBaked.Children;
        Assert.NotEmpty(combined);
        Assert.All(combined, c => Assert.StartsWith("CombinedMeshes_", c.Name));
        // The bought pieces stay active but stop drawing themselves, since the combined mesh now
        // shows them.
        Assert.All(item.elements.Take(3), p => Assert.False(p.GetComponent<MeshRenderer>()!.Enabled));
        Assert.All(item.elements.Take(3), p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void Every_eleventh_purchase_bakes_the_element()
    {
        using var game = TestGame.StartNew();
        var house = game.Menu.housesInf[0];
        var item = house.housesItems[0];
        // Lets a frame end first, so the snapshot holds no object that is about to be removed.
        game.Frame();
        // A copy, so later changes to the child list cannot alter what is compared.
        var bakedAfterSwitch = house.houseBaked.Children.ToList();
        void BuyOne()
        {
            game.Manager.CoinsCount = item.price;
            item.temp!.action.Tap();
            game.Frame();
        }
        for (var k = 0; k < 10; k++) BuyOne();
        // The very same objects are still there, so none of the ten purchases baked.
        Assert.Equal(bakedAfterSwitch, house.houseBaked.Children);
        BuyOne();
        Assert.NotEqual(bakedAfterSwitch, house.houseBaked.Children);
        // Includes the piece just bought: the eleventh purchase is part of the bake it triggers.
        Assert.All(item.elements.Take(11), p => Assert.False(p.GetComponent<MeshRenderer>()!.Enabled));
    }
}
