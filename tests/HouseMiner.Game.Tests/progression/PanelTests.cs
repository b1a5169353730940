/*
 * Checks how popup panels open, close and hide one another, both by working the menu of a started
 * game and by comparing the PopupPanels table with a copy of its rules written out here. Panel and
 * Operate turn the same short names into a panel object and a menu operation, and Names is the
 * list the loops run through, so the three have to be changed together. Operate calls the menu
 * directly and needs no opener on screen; the Escape tests go through CloseOpenPanel, whose result
 * says whether a panel was open.
 */
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.progression;

/// <summary>The popup panels: what each operation shows and hides, and closing the open one with Escape.</summary>
[Collection("Scene")]
public class PanelTests
{
    /// <summary>
    /// These are the panels that Panel and Operate know. The away card, the house-complete card,
    /// the settings, the statistics and the replace question are not among them and are checked
    /// through the table.
    /// </summary>
    private static readonly string[] Names = ["levelup", "boost", "timer", "pickaxe", "welcomeback", "autocraft", "store", "keysheet"];

    private static SceneObject Panel(MainMenu menu, string name) => name switch
    {
        "levelup" => menu.levelupPanel,
        "boost" => menu.boostPanel,
        "timer" => menu.timerPanel,
        "pickaxe" => menu.pickaxePanel,
        "welcomeback" => menu.welcomebackPanel,
        "autocraft" => menu.autocraftPanel,
        "store" => menu.storePanel,
        "keysheet" => menu.keySheetPanel,
        _ => throw new ArgumentException(name),
    };

    private static void Operate(TestGame game, string name, bool state)
    {
        var menu = game.Menu;
        // Unlike Panel, this switch has no default, so an unknown name does nothing and shows up
        // only in the assertions that follow.
        switch (name)
        {
            case "levelup":
                // The progress is filled for closing as well as for opening, 100 at level 1,
                // before LevelUp is called.
                game.Manager.Progress = game.Manager.Level * 100;
                menu.LevelUp(state);
                break;
            case "boost": menu.Boost(state); break;
            case "timer": menu.Coins2x(state); break;
            case "pickaxe": menu.Autopickaxe(state); break;
            case "welcomeback": menu.WelcomeBack(state); break;
            case "autocraft": menu.Autocraft(state); break;
            case "store": menu.Store(state); break;
            case "keysheet": menu.KeySheet(state); break;
        }
    }

    // Which other panels each operation hides, opening or closing; the panels it does not list stay as they were.
    [Theory]
    [InlineData("levelup", "store welcomeback boost pickaxe timer autocraft")]
    [InlineData("boost", "welcomeback levelup store pickaxe timer autocraft")]
    [InlineData("timer", "welcomeback levelup store boost pickaxe autocraft")]
    [InlineData("pickaxe", "welcomeback levelup store boost timer autocraft")]
    [InlineData("welcomeback", "levelup store boost pickaxe timer autocraft")]
    [InlineData("autocraft", "levelup store boost pickaxe timer")]
    [InlineData("store", "boost timer autocraft")]
    [InlineData("keysheet", "")]
    public void Each_panel_operation_hides_exactly_the_panels_of_its_rule(string name, string hides)
    {
        var hidden = hides.Split(' ');
        foreach (var state in new[] { true, false })
        {
            using var game = TestGame.StartNew();
            var menu = game.Menu;
            // The panel under test starts in the opposite state to the one asked for, and all the
            // others start shown, so that hiding them can be seen. For boost and true, boost
            // starts hidden and the other seven shown; for boost and false, all eight are shown.
            foreach (var other in Names) Panel(menu, other).SetActive(other != name || !state);
            game.Audio.Played.Clear();

            Operate(game, name, state);

            Assert.Equal(state, Panel(menu, name).ActiveSelf);
            // A panel must be showing exactly when the rule does not list it. After a store
            // operation, boost, timer and autocraft must be off, while levelup, pickaxe,
            // welcomeback and keysheet must still be on.
            foreach (var other in Names.Where(n => n != name))
                Assert.True(Panel(menu, other).ActiveSelf != hidden.Contains(other), $"{name}({state}) left {other} wrong");
            // The four parts of the main screen always take the opposite state of the operation:
            // closing brings them back even while panels outside the rule are still showing.
            Assert.All(new[] { menu.particlesPanel, menu.header, menu.buttons, menu.building }, o => Assert.Equal(!state, o.ActiveSelf));
            // Opening the welcome-back panel is the one case here that sounds "notify"; closing it
            // sounds "click" like the rest.
            Assert.Contains(name == "welcomeback" && state ? "notify" : "click", game.Audio.Heard);
        }
    }

    [Fact]
    public void The_table_has_one_row_per_panel_each_built_hidden_with_its_close_control_on_it()
    {
        // Both sides are sorted, so the order of the rows is free, but a missing row or a second
        // row for the same panel fails.
        Assert.Equal(Enum.GetValues<Popup>().Order(), PopupPanels.All.Select(r => r.Name).Order());
        using var game = TestGame.StartNew();
        foreach (var rule in PopupPanels.All)
        {
            var panel = rule.Panel(game.Menu);
            Assert.False(panel.ActiveSelf, $"{rule.Name} shows before it is opened");
            // The walk goes up from the close control until it meets the panel or runs out of
            // parents, so the control may sit at any depth; null at the end means it belongs
            // elsewhere.
            var owner = rule.Close(game.Menu).Owner;
            while (owner != null && owner != panel) owner = owner.Parent;
            Assert.True(owner == panel, $"the close control of {rule.Name} is not on its panel");
        }
    }

    // The tests' own copy of every panel's rule: the panels its operation hides, whether closing hides them
    // too, the panel it shows in the place of (none: it hides the main screen instead), and its opening sound.
    [Theory]
    [InlineData(Popup.LevelUp, "Store WelcomeBack Boost Autopickaxe Coins2x Autocraft", true, null, "click")]
    [InlineData(Popup.Boost, "WelcomeBack LevelUp Store Autopickaxe Coins2x Autocraft", true, null, "click")]
    [InlineData(Popup.Coins2x, "WelcomeBack LevelUp Store Boost Autopickaxe Autocraft", true, null, "click")]
    [InlineData(Popup.Autopickaxe, "WelcomeBack LevelUp Store Boost Coins2x Autocraft", true, null, "click")]
    [InlineData(Popup.WelcomeBack, "LevelUp Store Boost Autopickaxe Coins2x Autocraft", true, null, "notify")]
    [InlineData(Popup.Autocraft, "LevelUp Store Boost Autopickaxe Coins2x", true, null, "click")]
    [InlineData(Popup.Store, "Boost Coins2x Autocraft", true, null, "click")]
    [InlineData(Popup.AwayCard, "LevelUp Store WelcomeBack Boost Autopickaxe Coins2x Autocraft", false, null, "notify")]
    [InlineData(Popup.HouseComplete, "LevelUp Store WelcomeBack Boost Autopickaxe Coins2x Autocraft", true, null, "click")]
    [InlineData(Popup.KeySheet, "", true, null, "click")]
    [InlineData(Popup.Settings, "Statistics ReplaceQuestion Boost Coins2x Autocraft Store", true, null, "click")]
    [InlineData(Popup.Statistics, "", true, Popup.Settings, "click")]
    [InlineData(Popup.ReplaceQuestion, "Statistics Boost Coins2x Autocraft Store", true, Popup.Settings, "click")]
    public void The_table_holds_the_rule_of_each_panel(Popup name, string hides, bool closingHides, Popup? inPlaceOf, string openSound)
    {
        var rule = PopupPanels.Of(name);
        // Both lists are sorted before they are compared, so a rule may name its panels in any
        // order.
        Assert.Equal(hides.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), rule.Hides.Select(p => p.ToString()).Order());
        Assert.Equal((closingHides, inPlaceOf, openSound), (rule.HidesOnClose, rule.InPlaceOf, rule.OpenSound));
    }

    [Fact]
    public void An_open_panel_dims_the_screen_and_takes_every_tap()
    {
        using var game = TestGame.StartNew();
        game.Tap(game.Menu.boostBtn);
        var backdrop = game.Menu.boostPanel.Find("Backdrop")!.GetComponent<Image>()!;
        Assert.True(backdrop.BlocksPointer);
        Assert.True(backdrop.Tint.A > 0.5f);
        // No frame is run between the two readings of the coins, so automatic income cannot
        // account for a difference: a tap that reached the mining button would.
        var coins = game.Manager.CoinsCount;
        game.Input.PointerDown(new System.Numerics.Vector2(270, 900));
        game.Input.PointerUp(new System.Numerics.Vector2(270, 900));
        Assert.True(game.Menu.boostPanel.ActiveSelf);
        Assert.Equal(coins, game.Manager.CoinsCount);
    }

    [Fact]
    public void Escape_closes_the_topmost_panel_as_its_close_control_does_and_says_when_none_was_open()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        Assert.False(menu.CloseOpenPanel());

        // With the coins at zero, the balance after closing shows the reward alone. Progress 100
        // is a full bar at level 1.
        game.Manager.CoinsCount = 0;
        game.Manager.Progress = 100;
        game.Tap(menu.levelupBtn);
        Assert.True(menu.CloseOpenPanel());
        Assert.False(menu.levelupPanel.ActiveSelf);
        Assert.True(menu.header.ActiveSelf);
        Assert.Equal(15000, game.Manager.CoinsCount); // the reward, paid once: nothing lost, nothing twice

        menu.WelcomeBack(true);
        menu.Autocraft(true); // opens over the welcome-back panel, which it leaves alone
        Assert.True(menu.CloseOpenPanel());
        // The autocraft rule does not name the welcome-back panel, so closing the upper one must
        // leave the lower one showing for the next call.
        Assert.Equal((false, true), (menu.autocraftPanel.ActiveSelf, menu.welcomebackPanel.ActiveSelf));
        Assert.True(menu.CloseOpenPanel());
        Assert.False(menu.welcomebackPanel.ActiveSelf);
        // Closing this way also drops the amount on offer, just as the panel's close control does.
        Assert.Equal(0, menu.welcomebackReward);
        Assert.False(menu.CloseOpenPanel());
    }

    [Fact]
    public void Escape_leaves_the_automatic_pickaxe_offer_open_while_its_close_control_is_hidden()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        game.Tap(menu.pickaxeBtn);
        // True means here that a panel was open, not that it closed: the key is answered, but the
        // offer stays until its close control has appeared, which it has after the 2.1 seconds
        // below.
        Assert.True(menu.CloseOpenPanel());
        Assert.True(menu.pickaxePanel.ActiveSelf);
        game.RunFor(2.1f);
        Assert.True(menu.CloseOpenPanel());
        Assert.False(menu.pickaxePanel.ActiveSelf);
    }

    [Fact]
    public void Every_offer_button_of_the_panels_is_reached_by_a_tap_at_its_place()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        // 200 gems are more than the 100 of the dearest exchange.
        game.Manager.GemCount = 200;
        foreach (var name in Names)
        {
            // Each panel is opened, measured after a layout pass and closed again before the next,
            // so that one panel's buttons are not covered by another panel.
            Operate(game, name, true);
            game.Layout();
            var panel = Panel(menu, name);
            foreach (var button in panel.GetComponentsInChildren<Button>())
            {
                var at = TestGame.CenterOf(button.Owner);
                // The same button object must come back from the hit test at its own centre; a
                // label, picture or neighbour that takes the pointer there fails it.
                Assert.Same(button, UiLayout.ButtonAt(game.Scene, at));
            }
            Operate(game, name, false);
        }
    }
}
