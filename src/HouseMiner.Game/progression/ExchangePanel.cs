/*
 * Builds the exchange card as four stacked rows and stores their buttons in MainMenu's fields.
 * Each tap passes a number to MainMenu.GetCoin, which handles the trade; nothing is paid or
 * checked here.
 */
using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>Lays out the gem exchange: 5, 25 or 100 gems for coins, and 5000 coins for a video.</summary>
public static class ExchangePanel
{
    private const float RowWidth = 408;
    private const float RowHeight = 64;
    /// <summary>
    /// Button height, the reason line beneath it and a gap of 12, so one row's reason never
    /// overlaps the next row.
    /// </summary>
    private const float RowStep = RowHeight + ReasonHeight + 12;

    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var (panel, card, close) = Panel(scene, canvas, "ExchangePanel", "GEM EXCHANGE", 470, GemFace, () => menu.Autocraft(false));
        menu.autocraftPanel = panel;
        menu.autocraftClose = close;
        const float top = 70;
        // GetCoin's argument picks the exchange: 1 to 3 for the gem rows, 0 for the video. The gem
        // rows' prices and payouts are fixed text, so a change to the amounts must be repeated
        // here.
        menu.button5 = Row(scene, card, "Exchange5", top, Pictures.Gem, "5 gems", "25K", () => menu.GetCoin(1));
        menu.button25 = Row(scene, card, "Exchange25", top + RowStep, Pictures.Gem, "25 gems", "200K", () => menu.GetCoin(2));
        menu.button100 = Row(scene, card, "Exchange100", top + 2 * RowStep, Pictures.Gem, "100 gems", "1M", () => menu.GetCoin(3));
        menu.coinVideo = Row(scene, card, "ExchangeVideo", top + 3 * RowStep, Pictures.Video, "1 video",
            GameManager.ReturnNumber(MainMenu.CoinVideoReward), () => menu.GetCoin(0));
    }

    /// <summary>One exchange: what it costs on the left, the coins it pays on the right, the reason line under it.</summary>
    private static Button Row(Scene scene, SceneObject card, string name, float y, string icon, string price, string coins, Action tap)
    {
        var x = (CardWidth - RowWidth) / 2;
        // The price icon also decides the button's face: Pictures.Video gives VideoFace, any other
        // icon GemFace.
        var (button, look) = OfferButton(scene, card, name, x, y, RowWidth, RowHeight, icon == Pictures.Video ? VideoFace : GemFace, tap);
        look.AddIcon(Picture(Node(scene, button.Owner, "PriceIcon", 18, 14, 36, 36), icon));
        look.AddCaption(TextNode(scene, button.Owner, "Price", 62, 0, 124, RowHeight, price, 24, TextAlign.Left, Palette.SoftWhite));
        look.AddCaption(TextNode(scene, button.Owner, "Arrow", 186, 0, 40, RowHeight, "→", 28, TextAlign.Center, Muted));
        look.AddIcon(Picture(Node(scene, button.Owner, "CoinIcon", 236, 14, 36, 36), Pictures.Coin));
        // Positions count from the button's left edge: the price ends at 62 + 124 = 186, where the
        // arrow starts, and the coins end at 280 + 116 = 396, 12 short of RowWidth.
        look.AddCaption(TextNode(scene, button.Owner, "Coins", 280, 0, 116, RowHeight, coins, 28, TextAlign.Left, Palette.Gold));
        return button;
    }
}
