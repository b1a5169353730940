using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.UiKit;
using static HouseMiner.Game.ListRows;

namespace HouseMiner.Game;

/// <summary>The two row templates of the upgrade list: an upgrade in progress and a fully upgraded one.</summary>
public static class UpgradeRows
{
    public static Template UpgradeProcessed() => new("UpgradeProcessed", scene =>
    {
        var (row, icon, title) = Row(scene, "UpgradeItem", Palette.Row);
        Picture(Node(scene, row, "UpgradeBadge", 58, 60, 30, 30), "up_badge");
        var item = row.AddComponent<UpgradeItem>();
        item.icon = icon;
        item.title = title;
        item.subtitle = TextNode(scene, row, "Bonus", 92, 44, 246, 44, "", 18, TextAlign.Left, BonusText, bold: false);

        var coin = BuyButton(scene, row, "Upgrade", "UPGRADE", Palette.Green);
        item.action = coin.Button;
        item.price = coin.Price;

        var video = ButtonNode(scene, row, "Video", 344, 14, 170, 72, Palette.Violet);
        Picture(Node(scene, video.Owner, "VideoIcon", 14, 18, 36, 36), "video");
        TextNode(scene, video.Owner, "Caption", 54, 6, 108, 30, "WATCH", 18);
        TextNode(scene, video.Owner, "Free", 54, 34, 108, 30, "FREE", 20, TextAlign.Center, Palette.Gold);
        video.Owner.SetActive(false);
        item.reward = video;

        item.particleEffect = Sparkles(scene, coin.Button.Owner);
        return row;
    });

    public static Template UpgradeCompleted() => new("UpgradeCompleted", scene =>
    {
        var (row, icon, title) = Row(scene, "UpgradeItemDone", DoneBack);
        var item = row.AddComponent<UpgradeItem>();
        item.icon = icon;
        item.title = title;
        TextNode(scene, row, "Done", 92, 48, 236, 36, "Fully upgraded", 18, TextAlign.Left, IncomeText, bold: false);
        Badge(scene, row, "✓ MAX");
        return row;
    });
}
