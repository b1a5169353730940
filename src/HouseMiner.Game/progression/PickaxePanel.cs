using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;

namespace HouseMiner.Game;

/// <summary>Lays out the automatic pickaxe's offer: 300 hits in 75 seconds for a video; its close control shows after 2 seconds.</summary>
public static class PickaxePanel
{
    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var (panel, card, close) = Panel(scene, canvas, "PickaxePanel", "AUTO PICKAXE", 392, Palette.Green,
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
