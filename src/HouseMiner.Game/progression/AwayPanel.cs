/*
 * Builds the welcome-back card once and hands its parts to MainMenu's away fields. Time, house and
 * amounts start empty; MainMenu.AwayCard(true) writes them from the pending earnings before it
 * shows the card, so Build has to run before that.
 */
using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>Lays out the welcome-back card of a closed game: the time away, the house, the coins, COLLECT and the doubled collect.</summary>
public static class AwayPanel
{
    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        // The close control runs AwayCard(false), the same path as COLLECT, so closing also
        // collects the plain amount.
        var (panel, card, close) = Panel(scene, canvas, "AwayPanel", "WELCOME BACK!", 420, Palette.Green, () => menu.AwayCard(false));
        menu.awayPanel = panel;
        menu.awayClose = close;
        PanelWallet.Build(scene, card);
        Icon(scene, card, Pictures.Coin, 46, 88);
        menu.awayTimeTxt = Line(scene, card, "AwayTime", 142, "", 22, Palette.SoftWhite, bold: true);
        menu.awayHouseTxt = Line(scene, card, "House", 172, "", 19, Muted);
        Picture(Node(scene, card, "Coin", 120, 210, 48, 48), Pictures.Coin);
        menu.awayRewardTxt = TextNode(scene, card, "Reward", 178, 200, 240, 66, "", 46, TextAlign.Left, Palette.Gold, outline: true);
        menu.awayCollect = Offer(scene, card, "Collect", LeftOffer, 296, HalfOffer, Palette.Green, "COLLECT", Pictures.Coin, "", menu.CollectAway).Button;
        var doubled = Offer(scene, card, "CollectDoubled", RightOffer, 296, HalfOffer, VideoFace, "×2", Pictures.Video, "", menu.CollectAwayDoubled);
        menu.awayDouble = doubled.Button;
        // The amount goes in each offer's price label, reached by the child name "Price"; renaming
        // that child breaks this lookup while the card is being built.
        menu.awayDoubleTxt = doubled.Button.Owner.Find("Price")!.GetComponent<Label>()!;
        menu.awayCollectTxt = menu.awayCollect.Owner.Find("Price")!.GetComponent<Label>()!;
    }
}
