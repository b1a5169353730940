using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;

namespace HouseMiner.Game;

/// <summary>Lays out the double-coins offer: every tap and automatic hit earns twice for 60 seconds, for a video or 5 gems.</summary>
public static class DoubleCoinsPanel
{
    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var (panel, card, close) = Panel(scene, canvas, "DoubleCoinsPanel", "DOUBLE COINS", 392, Rgba.FromHex("#e0a81c"),
            () => menu.Coins2x(false));
        menu.timerPanel = panel;
        menu.x2Close = close;
        Icon(scene, card, "boost_x2", 44);
        Line(scene, card, "What", 160, "Coins per tap ×2", 26, Palette.Gold, bold: true);
        Line(scene, card, "HowLong", 196, "for 60 seconds", 20, Muted);
        menu.x2Video = Offer(scene, card, "DoubleCoinsVideo", LeftOffer, 262, HalfOffer, VideoFace, "WATCH", "video", "FREE",
            () => menu.BuyCoins2x(true)).Button;
        menu.timeGemBuy = Offer(scene, card, "DoubleCoinsGems", RightOffer, 262, HalfOffer, GemFace, "BUY", "gem",
            MainMenu.BoostGems + " gems", () => menu.BuyCoins2x(false)).Button;
    }
}
