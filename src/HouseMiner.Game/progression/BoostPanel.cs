using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;

namespace HouseMiner.Game;

/// <summary>Lays out the speed boost's offer: double income per second for 60 seconds, for a video or 5 gems.</summary>
public static class BoostPanel
{
    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var (panel, card, close) = Panel(scene, canvas, "BoostPanel", "SPEED BOOST", 392, Palette.Orange, () => menu.Boost(false));
        menu.boostPanel = panel;
        menu.boostClose = close;
        Icon(scene, card, "boost_speed", 44);
        Line(scene, card, "What", 160, "Income per second ×2", 26, Palette.Gold, bold: true);
        Line(scene, card, "HowLong", 196, "for 60 seconds", 20, Muted);
        menu.boostVideo = Offer(scene, card, "BoostVideo", LeftOffer, 262, HalfOffer, VideoFace, "WATCH", "video", "FREE",
            () => menu.BuyBoost(true)).Button;
        menu.boostGemBuy = Offer(scene, card, "BoostGems", RightOffer, 262, HalfOffer, GemFace, "BUY", "gem",
            MainMenu.BoostGems + " gems", () => menu.BuyBoost(false)).Button;
    }
}
