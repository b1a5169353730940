using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.progression;

/// <summary>What a player reads in the popup panels: what they hold, what a reward paid, what a panel is.</summary>
[Collection("Scene")]
public class PanelReadingTests
{
    /// <summary>Opens a panel as a player does, through the screen's button that opens it.</summary>
    internal static SceneObject OpenByTap(TestGame game, string panel)
    {
        var menu = game.Menu;
        switch (panel)
        {
            case "levelup":
                game.Manager.Progress = game.Manager.Level * 100;
                game.Tap(menu.levelupBtn);
                return menu.levelupPanel;
            case "boost":
                game.Tap(menu.boostBtn);
                return menu.boostPanel;
            case "timer":
                game.Tap(menu.x2Btn);
                return menu.timerPanel;
            case "welcomeback":
                game.RunFor(MainMenu.PresentMaxSeconds + 1);
                game.Tap(menu.bonusAnimation.Owner);
                return menu.welcomebackPanel;
            case "autocraft":
                game.Tap(menu.autocraftBtn);
                return menu.autocraftPanel;
            case "store":
                game.Tap(menu.buttons.Find("Store")!);
                return menu.storePanel;
            case "gift":
                game.Main.DailyGift.CheckGift();
                game.RunFor(1.1f);
                return game.Main.DailyGift.giftPanel;
        }
        throw new ArgumentException(panel);
    }

    [Theory]
    [InlineData("levelup")]
    [InlineData("boost")]
    [InlineData("timer")]
    [InlineData("welcomeback")]
    [InlineData("autocraft")]
    [InlineData("store")]
    [InlineData("gift")]
    public void A_panel_that_spends_or_pays_coins_or_gems_shows_what_the_player_holds_in_its_corner(string name)
    {
        using var game = TestGame.StartNew();
        game.Manager.CoinsCount = 12_345;
        game.Manager.GemCount = 7;
        var panel = OpenByTap(game, name);
        game.Frame();
        Assert.False(game.Menu.header.ActiveInHierarchy);
        var wallet = Assert.Single(panel.GetComponentsInChildren<PanelWallet>());
        Assert.True(wallet.Owner.ActiveInHierarchy);
        Assert.Equal((GameManager.ReturnNumber(game.Manager.CoinsCount), "7"), (wallet.coinsTxt.Text, wallet.gemsTxt.Text));

        // It follows the counts while the panel is open, whatever changed them.
        game.Manager.AddCoins(1_000_000);
        game.Manager.GemCount = 30;
        game.Frame();
        Assert.Equal((GameManager.ReturnNumber(game.Manager.CoinsCount), "30"), (wallet.coinsTxt.Text, wallet.gemsTxt.Text));

        // In the card's top left corner, clear of its title and of every button.
        var at = wallet.Owner.GetComponent<RectLayout>()!.Rect;
        var card = wallet.Owner.Parent!.GetComponent<RectLayout>()!.Rect;
        Assert.True(card.Covers(at), $"{name}: the wallet leaves its card");
        Assert.True(at.X - card.X < 40 && at.Y - card.Y < 40, $"{name}: the wallet is not in the card's corner");
        foreach (var button in panel.GetComponentsInChildren<Button>())
            Assert.False(button.Owner.GetComponent<RectLayout>()!.Rect.Overlaps(at), $"{name}: {button.Owner.Name} lies over the wallet");
        // A popup's title ribbon reaches into its card.
        if (wallet.Owner.Parent!.Find("Title") is { } title && title.GetComponent<Image>() != null)
            Assert.False(title.GetComponent<RectLayout>()!.Rect.Overlaps(at), $"{name}: the title lies over the wallet");
    }
}
