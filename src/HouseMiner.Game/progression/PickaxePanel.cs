using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;

namespace HouseMiner.Game;

/// <summary>Lays out the automatic pickaxe's offer: 300 hits in 75 seconds for a video; its close control shows after 2 seconds.</summary>
public static class PickaxePanel
{
    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var (panel, card, close) = TimedPanel(scene, canvas, "PickaxePanel", "AUTO PICKAXE", Palette.Green, () => menu.Autopickaxe(false),
            Pictures.PickaxeActive, "The pickaxe mines by itself", "300 hits in 75 seconds");
        menu.pickaxePanel = panel;
        menu.pickaxePanelClose = close.Owner;
        close.Owner.SetActive(false);
        menu.pickaxeVideo = Offer(scene, card, "PickaxeVideo", CentredOffer, TimedOfferTop, WideOffer, VideoFace, "WATCH", Pictures.Video, "FREE",
            menu.BuyAutopickaxe).Button;
    }
}
