/*
 * Builds the level-up card and stores its parts in MainMenu's fields. MainMenu.LevelUp(true)
 * raises the level, pays the reward and fills the empty texts before showing the card, so the
 * buttons here only add to a reward already paid or close the card.
 */
using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>Lays out the level-up panel: the level reached, the reward already added, and the offers that add it once or twice more.</summary>
public static class LevelUpPanel
{
    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var (panel, card, close) = Panel(scene, canvas, "LevelUpPanel", "LEVEL UP!", 500, Palette.Orange, () => menu.LevelUp(false));
        menu.levelupPanel = panel;
        menu.levelUpClose = close;

        Icon(scene, card, Pictures.Star, 44, 100);
        menu.levelUpLevelTxt = Line(scene, card, "LevelReached", 150, "", 24);
        Picture(Node(scene, card, "RewardCoin", 128, 196, 48, 48), Pictures.Coin);
        menu.levelUpRewardTxt = TextNode(scene, card, "Reward", 186, 186, 200, 66, "", 46, TextAlign.Left, Palette.Gold, outline: true);
        Line(scene, card, "RewardNote", 254, "added to your coins. Want more?", 18, Muted);

        // The headline is the amount to win, known only at opening, so it starts empty and its
        // label is kept; the price below it is fixed.
        var (video, videoHeadline) = Offer(scene, card, "LevelUpVideo", LeftOffer, 294, HalfOffer, VideoFace, "", Pictures.Video, "WATCH",
            () => menu.BuyLevelUp(true));
        menu.levelUpVideo = video;
        menu.levelUpVideoTxt = videoHeadline;
        // The price text uses the same LevelUpGems that BuyLevelUp checks and deducts, so the two
        // stay equal.
        var (gems, gemHeadline) = Offer(scene, card, "LevelUpGems", RightOffer, 294, HalfOffer, GemFace, "", Pictures.Gem,
            MainMenu.LevelUpGems + " gems", () => menu.BuyLevelUp(false));
        menu.levelUpGemBuy = gems;
        menu.levelUpGemTxt = gemHeadline;

        var next = ButtonNode(scene, card, "Continue", (CardWidth - 220) / 2, 420, 220, 56, Palette.PanelLight,
            caption: "CONTINUE", captionSize: 22, radius: 18);
        // Only hides the card, like the close control.
        next.AddClickHandler(() => menu.LevelUp(false));
    }
}
