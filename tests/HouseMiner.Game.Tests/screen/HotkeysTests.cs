using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.screen;

[Collection("Scene")]
public class HotkeysTests
{
    public static TheoryData<GameKey> AllKeys => [.. Enum.GetValues<GameKey>()];

    /// <summary>The control a player clicks for what each key does, named from the screen, not from the keys' own table.</summary>
    private static Button Control(TestGame game, GameKey key) => key switch
    {
        GameKey.Space => game.Main.MiningButton,
        GameKey.One => game.Main.HouseTabs[0],
        GameKey.Two => game.Main.HouseTabs[1],
        GameKey.Three => game.Main.HouseTabs[2],
        GameKey.Four => game.Main.UpgradesTabOff,
        GameKey.B => game.Menu.housesInf[1].housesItems[0].temp!.action,
        GameKey.X => game.Menu.buyAmountBtn,
        GameKey.F => game.Menu.boostBtn,
        GameKey.T => game.Menu.x2Btn,
        GameKey.A => game.Menu.pickaxeBtn,
        GameKey.E => game.Menu.autocraftBtn,
        GameKey.G => game.Menu.buttons.Find("Store")!.GetComponent<Button>()!,
        GameKey.P => game.Menu.buttons.Find("Present")!.GetComponent<Button>()!,
        GameKey.L => game.Menu.levelupBtn.GetComponent<Button>()!,
        GameKey.M => game.Menu.muteBtn.GetComponent<Button>()!,
        GameKey.S => game.Menu.header.Find("SettingsButton")!.GetComponent<Button>()!,
        GameKey.Help => game.Menu.header.Find("KeysButton")!.GetComponent<Button>()!,
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    /// <summary>A game where every control a key stands for can be clicked: coins and gems to spend, a full level bar, the present shown, the second house open.</summary>
    private static TestGame Ready(bool tutorial = false)
    {
        var game = TestGame.StartNew(tutorial: tutorial);
        game.Frame();
        if (!tutorial) game.Tap(game.Main.HouseTabs[1]);
        game.Manager.AutoCraftCount = 0;
        game.Manager.CoinsCount = 100_000_000;
        game.Manager.GemCount = 1_000;
        game.Manager.Progress = game.Manager.Level * 100;
        game.Menu.bonusAnimation.Owner.SetActive(true);
        game.Layout();
        return game;
    }

    /// <summary>What a click or a key changes: the save record, the panels and parts shown, the amount to buy, videos asked for, the sounds.</summary>
    private static string Outcome(TestGame game)
    {
        game.Layout();
        var shown = game.Main.Canvas.Children.Concat(game.Menu.buttons.Children).Concat(game.Menu.building.Children)
            .Select(o => o.Name + (o.ActiveSelf ? "+" : "-"));
        return string.Join(" | ", SaveJson.Write(game.Manager.save), game.Manager.CoinsCount, game.Menu.BulkAmount, game.Ads.ShowCalls,
            game.Menu.coinsCountTxt.Text, game.Main.MiningButton.IsHeld, string.Join(",", shown), string.Join(",", game.Audio.Heard));
    }

    private static string AfterKey(GameKey key, Action<TestGame>? cover = null, bool tutorial = false)
    {
        using var game = Ready(tutorial);
        cover?.Invoke(game);
        // Keys come in the next frame, laid out with what opened.
        game.Layout();
        var keys = new Hotkeys(game.Main);
        keys.Down(key);
        keys.Up(key);
        return Outcome(game);
    }

    private static (string Before, string After) AroundClick(GameKey key, Action<TestGame>? cover = null, bool tutorial = false)
    {
        using var game = Ready(tutorial);
        cover?.Invoke(game);
        var before = Outcome(game);
        game.Tap(Control(game, key));
        return (before, Outcome(game));
    }

    [Theory]
    [MemberData(nameof(AllKeys))]
    public void A_key_does_what_a_click_on_its_control_does(GameKey key)
    {
        var (before, clicked) = AroundClick(key);
        Assert.NotEqual(before, clicked);
        Assert.Equal(clicked, AfterKey(key));
    }

    public static TheoryData<GameKey, bool> CoveredKeys()
    {
        var data = new TheoryData<GameKey, bool>();
        foreach (var key in Enum.GetValues<GameKey>())
        {
            // Over a popup panel the digits take its offers (below).
            if (key is < GameKey.One or > GameKey.Four) data.Add(key, false);
            data.Add(key, true);
        }
        return data;
    }

    /// <summary>
    /// A popup panel hides the screen's controls; the daily gift's calendar leaves them shown and lies over
    /// them, so only the hit test keeps a key from reaching them.
    /// </summary>
    [Theory]
    [MemberData(nameof(CoveredKeys))]
    public void Under_an_open_panel_a_key_does_nothing_as_a_click_there_would_not(GameKey key, bool calendar)
    {
        void Covered(TestGame game)
        {
            if (calendar) game.Main.DailyGift.giftPanel.SetActive(true);
            else game.Menu.Autocraft(true);
        }
        var (before, clicked) = AroundClick(key, Covered);
        Assert.Equal(before, clicked);
        Assert.Equal(before, AfterKey(key, Covered));
    }

    [Theory]
    [InlineData(Popup.Autocraft, GameKey.One, "Exchange5")]
    [InlineData(Popup.Autocraft, GameKey.Two, "Exchange25")]
    [InlineData(Popup.Autocraft, GameKey.Three, "Exchange100")]
    [InlineData(Popup.Autocraft, GameKey.Four, "ExchangeVideo")]
    [InlineData(Popup.LevelUp, GameKey.One, "LevelUpVideo")]
    [InlineData(Popup.LevelUp, GameKey.Two, "LevelUpGems")]
    [InlineData(Popup.LevelUp, GameKey.Three, null)]      // two offers only: the tabs under the panel stay out of reach
    [InlineData(Popup.Boost, GameKey.Two, "BoostGems")]
    public void Over_a_panel_a_digit_takes_its_offer_in_reading_order(Popup popup, GameKey key, string? offer)
    {
        void Open(TestGame game)
        {
            if (popup == Popup.LevelUp) game.Tap(game.Menu.levelupBtn);
            else game.Tap(Control(game, popup == Popup.Boost ? GameKey.F : GameKey.E));
        }
        string before, clicked;
        using (var game = Ready())
        {
            Open(game);
            before = Outcome(game);
            if (offer != null) game.Tap(PopupPanels.Of(popup).Panel(game.Menu).Find(offer)!.GetComponent<Button>()!);
            clicked = Outcome(game);
        }
        Assert.Equal(offer == null, before == clicked);
        Assert.Equal(clicked, AfterKey(key, Open));
    }

    [Theory]
    [InlineData(GameKey.One)]
    [InlineData(GameKey.Three)]
    [InlineData(GameKey.Four)]
    [InlineData(GameKey.X)]
    [InlineData(GameKey.T)]
    [InlineData(GameKey.G)]
    public void A_key_whose_control_the_tutorial_holds_does_nothing(GameKey key)
    {
        var (before, clicked) = AroundClick(key, tutorial: true);
        Assert.Equal(before, clicked);
        Assert.Equal(before, AfterKey(key, tutorial: true));
    }

    [Fact]
    public void A_key_on_a_greyed_or_hidden_control_does_nothing()
    {
        static void Greyed(TestGame game)
        {
            game.Manager.CoinsCount = 0;
            game.Manager.Progress = 0;
            game.Menu.bonusAnimation.Owner.SetActive(false);
        }
        foreach (var key in new[] { GameKey.B, GameKey.L, GameKey.P })
        {
            string before;
            using (var game = Ready())
            {
                Greyed(game);
                before = Outcome(game);
            }
            Assert.Equal(before, AfterKey(key, Greyed));
        }
    }

    [Fact]
    public void B_buys_on_the_first_row_that_can_be_bought_in_the_open_list_and_help_opens_and_closes_the_key_sheet()
    {
        using var game = Ready();
        var keys = new Hotkeys(game.Main);
        game.Tap(game.Main.UpgradesTabOff);
        var upgrades = game.Main.Upgrades.itemsForUpgrades;
        // The first row waits for a video and the second costs too much: the third is the first to buy.
        upgrades[0].currentProgress = 10;
        game.Main.Upgrades.UpdateSaves();
        game.Manager.CoinsCount = upgrades[2].price;
        Assert.True(upgrades[1].price > upgrades[2].price);
        game.Layout();
        keys.Down(GameKey.B);
        Assert.Equal([10f, 5f, 10f, 5f], upgrades.Take(4).Select(u => u.currentProgress));

        keys.Down(GameKey.Help);
        Assert.True(game.Menu.keySheetPanel.ActiveSelf);
        Assert.False(game.Menu.header.ActiveSelf);
        game.Layout();
        Assert.Equal(game.Menu.keySheetClose, game.Menu.OpenPanelClose());
        keys.Down(GameKey.Help);
        Assert.False(game.Menu.keySheetPanel.ActiveSelf);
        Assert.True(game.Menu.header.ActiveSelf);
    }
}
