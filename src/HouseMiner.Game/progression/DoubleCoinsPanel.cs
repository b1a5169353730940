using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;

namespace HouseMiner.Game;

/// <summary>Lays out the double-coins offer: every tap and automatic hit earns twice for 60 seconds, for a video or 5 gems.</summary>
public static class DoubleCoinsPanel
{
    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var (panel, card, close) = TimedPanel(scene, canvas, "DoubleCoinsPanel", "DOUBLE COINS", Rgba.FromHex("#e0a81c"),
            () => menu.Coins2x(false), Pictures.BoostX2, "Coins per tap ×2", "for 60 seconds");
        (menu.timerPanel, menu.x2Close) = (panel, close);
        (menu.x2Video, menu.timeGemBuy) = BoostPanel.VideoOrGems(scene, card, "DoubleCoins", menu.BuyCoins2x);
    }
}
