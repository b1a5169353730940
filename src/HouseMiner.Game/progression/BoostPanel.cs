using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;

namespace HouseMiner.Game;

/// <summary>Lays out the speed boost's offer: double income per second for 60 seconds, for a video or 5 gems.</summary>
public static class BoostPanel
{
    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var (panel, card, close) = Panel(scene, canvas, "BoostPanel", "SPEED BOOST", 410, Palette.Orange, () => menu.Boost(false));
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

/// <summary>Lays out the double-coins offer: every tap and automatic hit earns twice for 60 seconds, for a video or 5 gems.</summary>
public static class DoubleCoinsPanel
{
    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var (panel, card, close) = Panel(scene, canvas, "DoubleCoinsPanel", "DOUBLE COINS", 410, Rgba.FromHex("#e0a81c"),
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

/// <summary>Lays out the automatic pickaxe's offer: 300 hits in 75 seconds for a video; its close control shows after 2 seconds.</summary>
public static class PickaxePanel
{
    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var (panel, card, close) = Panel(scene, canvas, "PickaxePanel", "AUTO PICKAXE", 410, Palette.Green,
            () => menu.Autopickaxe(false));
        menu.pickaxePanel = panel;
        menu.pickaxePanelClose = close.Owner;
        close.Owner.SetActive(false);
        Icon(scene, card, "pickaxe_active", 44);
        Line(scene, card, "What", 160, "The pickaxe mines by itself", 26, Palette.Gold, bold: true);
        Line(scene, card, "HowLong", 196, "300 hits in 75 seconds", 20, Muted);
        menu.pickaxeVideo = Offer(scene, card, "PickaxeVideo", CentredOffer, 262, WideOffer, VideoFace, "WATCH", "video", "FREE",
            menu.BuyAutopickaxe).Button;
    }
}
