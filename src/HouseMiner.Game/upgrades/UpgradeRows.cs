using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.ListRows;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>The two row templates of the upgrade list: an upgrade in progress and a fully upgraded one.</summary>
public static class UpgradeRows
{
    public static Template UpgradeProcessed() => new("UpgradeProcessed", scene =>
    {
        var (row, icon, title) = Row(scene, "UpgradeItem", Palette.Row);
        Picture(Node(scene, row, "UpgradeBadge", 58, 60, 30, 30), Pictures.UpBadge);
        var item = row.AddComponent<UpgradeItem>();
        item.icon = icon;
        item.title = title;
        item.subtitle = TextNode(scene, row, "Bonus", 92, 40, 246, 28, "", 18, TextAlign.Left, BonusText, bold: false);
        // What the next step brings and how far the upgrade goes, so upgrades can be compared.
        item.nextStep = TextNode(scene, row, "NextStep", 92, 66, 246, 24, "", 16, TextAlign.Left, Palette.RowText.WithAlpha(0.75f), bold: false);

        var coin = BuyButton(scene, row, "Upgrade", "UPGRADE", Palette.Green);
        item.action = coin.Button;
        item.price = coin.Price;
        item.caption = coin.Caption;

        var video = ButtonNode(scene, row, "Video", 344, 14, 170, 72, Palette.Violet);
        // Two faces: the offer of a video, and the reason it cannot be taken when none can be shown.
        var offer = Stretch(scene, video.Owner, "Offer");
        Picture(Node(scene, offer, "VideoIcon", 14, 18, 36, 36), Pictures.Video);
        TextNode(scene, offer, "Caption", 54, 6, 108, 30, "WATCH", 18);
        TextNode(scene, offer, "Free", 54, 34, 108, 30, "FREE", 20, TextAlign.Center, Palette.Gold);
        var none = Stretch(scene, video.Owner, "NoVideo");
        Picture(Node(scene, none, "VideoIcon", 14, 18, 36, 36), Pictures.Video, Rgba.White.WithAlpha(0.45f));
        TextNode(scene, none, "Caption", 54, 6, 108, 60, "NO VIDEO", 18, TextAlign.Center, Palette.SoftWhite);
        none.SetActive(false);
        video.Owner.SetActive(false);
        item.reward = video;
        item.videoOffer = offer;
        item.noVideo = none;

        item.particleEffect = Sparkles(scene, coin.Button.Owner);
        return row;
    });

    public static Template UpgradeCompleted() => new("UpgradeCompleted", scene =>
    {
        var (row, icon, title) = DoneRow(scene, "UpgradeItemDone", "Fully upgraded", "✓ MAX");
        var item = row.AddComponent<UpgradeItem>();
        item.icon = icon;
        item.title = title;
        return row;
    });
}
