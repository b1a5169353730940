using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;

namespace HouseMiner.Game;

/// <summary>Lays out the speed boost's offer: double income per second for 60 seconds, for a video or 5 gems.</summary>
public static class BoostPanel
{
    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var (panel, card, close) = TimedPanel(scene, canvas, "BoostPanel", "SPEED BOOST", Palette.Orange, () => menu.Boost(false),
            Pictures.BoostSpeed, "Income per second ×2", "for 60 seconds");
        (menu.boostPanel, menu.boostClose) = (panel, close);
        (menu.boostVideo, menu.boostGemBuy) = VideoOrGems(scene, card, "Boost", menu.BuyBoost);
    }

    /// <summary>The two offers of a boost side by side: a video (<paramref name="buy"/> true), or 5 gems (false).</summary>
    internal static (Button Video, Button Gems) VideoOrGems(Scene scene, SceneObject card, string name, Action<bool> buy) =>
        (Offer(scene, card, name + "Video", LeftOffer, TimedOfferTop, HalfOffer, VideoFace, "WATCH", Pictures.Video, "FREE", () => buy(true)).Button,
            Offer(scene, card, name + "Gems", RightOffer, TimedOfferTop, HalfOffer, GemFace, "BUY", Pictures.Gem, MainMenu.BoostGems + " gems",
                () => buy(false)).Button);
}
