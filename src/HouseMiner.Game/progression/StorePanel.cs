/*
 * Builds the store popup and hands its parts to the menu's fields, keeping no state of its own.
 * The card carries two layers stretched over the same area, the offer and the closing note, and
 * only the offer starts active.
 */
using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>Lays out the store: 3 gems for each video; after the third of a run, a note in its place.</summary>
public static class StorePanel
{
    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        // The close action calls the same menu method as the store's opener button, with false
        // instead of true.
        var (panel, card, close) = Panel(scene, canvas, "StorePanel", "FREE GEMS", 400, Palette.Violet, () => menu.Store(false));
        menu.storePanel = panel;
        menu.storeClose = close;

        var offer = Stretch(scene, card, "Offer");
        Icon(scene, offer, Pictures.Gem, 46, 96);
        Line(scene, offer, "What", 152, "+" + MainMenu.StoreGems + " gems", 34, Palette.GemBlue, bold: true, height: 44);
        Line(scene, offer, "How", 198, "for every video you watch", 20, Muted);
        menu.storeVideo = Offer(scene, offer, "StoreVideo", CentredOffer, 262, WideOffer, VideoFace, "WATCH", Pictures.Video, "FREE",
            menu.TakeGem).Button;
        menu.storeItem1 = offer;

        var done = Stretch(scene, card, "Done");
        Icon(scene, done, Pictures.Gem, 46, 96);
        Line(scene, done, "Line1", 170, "That's all for now!", 28, Palette.Gold, bold: true, height: 40);
        Line(scene, done, "Line2", 216, "More free gems the next time you play.", 20, Muted);
        // Both layers put their icon and text in the same places, so showing this one means hiding
        // the offer, or they overlap.
        done.SetActive(false);
        menu.storeItem2 = done;
    }
}
