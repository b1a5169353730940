using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// Lays out the celebration of a finished house: the see-through layer over the screen that skips the
/// replay with a tap, and the panel that follows it with the completion reward and the next house.
/// </summary>
public static class CompletePanel
{
    private const float BannerTop = ScreenButtons.LevelBarBottom + 12;
    private const float BannerHeight = 58;
    private const float HintTop = BannerTop + BannerHeight + 6;
    private const float HintHeight = 28;
    private const float LandscapeTop = 16;

    /// <summary>In from each side past the button columns and the captions under their buttons.</summary>
    private const float Inset = ScreenButtons.ColumnReach + 14;

    /// <summary>A strip across the landscape 3D view (all but the right-hand column), between its button columns.</summary>
    private static Placement InView(float y, float height) =>
        new(Vector2.Zero, Vector2.UnitX, new Vector2(Inset, y), new Vector2(-ScreenLayout.ColumnWidth - Inset, y + height));

    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var skip = Stretch(scene, canvas, "ReplaySkip");
        var skipButton = skip.AddComponent<Button>();
        Box(skip, Rgba.White.WithAlpha(0), blocks: true);
        skipButton.AddClickHandler(menu.SkipReplay);
        // Over the 3D view, between the button columns down its sides: in portrait under the level bar, in
        // landscape (no header over the view) at the view's top.
        var banner = Across(scene, skip, "Banner", BannerTop, BannerHeight, Inset).InLandscape(InView(LandscapeTop, BannerHeight));
        Box(banner, Palette.Green, 22);
        menu.replayTxt = Text(Stretch(scene, banner, "Text"), "", 26, TextAlign.Center, Rgba.White, outline: true);
        Text(Across(scene, skip, "Hint", HintTop, HintHeight, Inset).InLandscape(InView(LandscapeTop + HintTop - BannerTop, HintHeight)),
            "Click to skip", 18, TextAlign.Center, Palette.SoftWhite, bold: false);
        skip.SetActive(false);
        menu.replaySkip = skipButton;

        var (panel, card, close) = Panel(scene, canvas, "CompletePanel", "HOUSE COMPLETE!", 400, Palette.Green, () => menu.HouseComplete(false));
        menu.completePanel = panel;
        menu.completeClose = close;
        Icon(scene, card, Pictures.Star, 44, 96);
        menu.completeTitleTxt = Line(scene, card, "House", 150, "", 24, Palette.SoftWhite, bold: true);
        Line(scene, card, "What", 184, "Your completion reward:", 19, Muted);
        Picture(Node(scene, card, "Coin", 120, 216, 48, 48), Pictures.Coin);
        menu.completeRewardTxt = TextNode(scene, card, "Reward", 178, 206, 240, 66, "", 44, TextAlign.Left, Palette.Gold, outline: true);
        var next = ButtonNode(scene, card, "Next", (CardWidth - 300) / 2, 292, 300, OfferHeight, Palette.Green, radius: 18);
        next.AddClickHandler(menu.GoToNextHouse);
        menu.completeNext = next;
        menu.completeNextTxt = TextNode(scene, next.Owner, "Caption", 8, 8, 284, OfferHeight - 16, "", 24, TextAlign.Center, Rgba.White, outline: true);
    }
}
