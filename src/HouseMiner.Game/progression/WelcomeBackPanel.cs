/*
 * Lays out the popup and leaves its panel, close button, reward label and video button in the
 * menu's fields for MainMenu to work with. The reward label starts empty, since no amount is known
 * at layout time.
 */
using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>Lays out the welcome-back panel that the present opens: a random amount of coins for a video.</summary>
public static class WelcomeBackPanel
{
    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        // Closing is routed through the menu, which also holds the panel.
        var (panel, card, close) = Panel(scene, canvas, "WelcomeBackPanel", "WELCOME BACK!", 402, Palette.Violet,
            () => menu.WelcomeBack(false));
        menu.welcomebackPanel = panel;
        menu.welcomebackClose = close;
        Icon(scene, card, Pictures.Present, 44);
        Line(scene, card, "What", 154, "A gift for you:", 22, Muted);
        Picture(Node(scene, card, "Coin", 120, 194, 48, 48), Pictures.Coin);
        menu.welcomebackRewardTxt = TextNode(scene, card, "Reward", 178, 184, 220, 66, "", 46, TextAlign.Left, Palette.Gold, outline: true);
        // Only the offer's button is kept.
        menu.welcomebackVideo = Offer(scene, card, "WelcomeBackVideo", CentredOffer, 276, WideOffer, VideoFace, "CLAIM", Pictures.Video,
            "WATCH", menu.BuyWelcomeback).Button;
    }
}
