/*
 * Makes the rows of the construction and upgrade lists in code. Each public method returns a
 * template that pairs a name with a function; that function builds one row in the scene it is
 * handed and returns the row's root object. The shared helper first makes the background, icon and
 * title, then the method adds the component that keeps references to the parts that change, the
 * texts in the middle, and a buy button or a badge on the right. Labels created with empty text
 * are the ones handed to that component.
 */
using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// The four row templates of the lists: a construction row in progress and completed, an upgrade row
/// in progress and completed. Rows are 524 by 100 reference pixels.
/// </summary>
public static class RowTemplates
{
    /// <summary>
    /// Only the row's own height follows this value. The children stand at fixed positions worked
    /// out for 100, such as the buttons at 14 with a height of 72, which leaves 14 above and below.
    /// </summary>
    public const float RowHeight = 100;
    private static readonly Rgba IconBack = Rgba.FromHex("#e4d8c0");
    private static readonly Rgba BarBack = Rgba.FromHex("#d8ccb3");
    private static readonly Rgba BarFill = Rgba.FromHex("#f0a430");
    private static readonly Rgba IncomeText = Rgba.FromHex("#3d8a36");
    private static readonly Rgba BonusText = Rgba.FromHex("#6b5a40");
    private static readonly Rgba DoneBack = Rgba.FromHex("#e3f1da");

    public static Template BuildProcessed() => new("BuildItemProcessed", scene =>
    {
        var (row, icon, title) = Row(scene, "BuildItem", Palette.Row);
        var item = row.AddComponent<BuildedItem>();
        item.icon = icon;
        item.title = title;

        var bar = Node(scene, row, "Progress", 92, 42, 236, 24);
        Box(bar, BarBack, 12);
        // With an inset of 3 the fill is 18 high inside the bar's 24, so a radius of 9 rounds its
        // ends fully, as 12 does for the bar; the three numbers change together.
        var fill = Box(Stretch(scene, bar, "Fill", 3), BarFill, 9);
        fill.FillMethod = FillMethod.Horizontal;
        item.progress = fill;
        // Made after the fill, so the count lies over it.
        item.progressTxt = Text(Stretch(scene, bar, "Count"), "", 16, TextAlign.Center, Rgba.White, outline: true);

        Picture(Node(scene, row, "IncomeIcon", 92, 71, 22, 22), "coin_small");
        item.persecond = TextNode(scene, row, "Income", 118, 68, 210, 28, "", 18, TextAlign.Left, IncomeText);

        var buy = BuyButton(scene, row, "Buy", "BUY", Palette.Green);
        item.action = buy.Button;
        item.price = buy.Price;
        item.particleEffect = Sparkles(scene, buy.Button.Owner);
        return row;
    });

    /// <summary>
    /// Nothing is left to buy here, so the component gets only its icon and title. Its action,
    /// price, progress, progressTxt, persecond and particleEffect are not assigned, and code that
    /// handles a completed row must not count on them.
    /// </summary>
    public static Template BuildCompleted() => new("BuildItemCompleted", scene =>
    {
        var (row, icon, title) = Row(scene, "BuildItemDone", DoneBack);
        var item = row.AddComponent<BuildedItem>();
        item.icon = icon;
        item.title = title;
        TextNode(scene, row, "Done", 92, 48, 236, 36, "Built", 18, TextAlign.Left, IncomeText, bold: false);
        Badge(scene, row, "✓ COMPLETE");
        return row;
    });

    public static Template UpgradeProcessed() => new("UpgradeProcessed", scene =>
    {
        var (row, icon, title) = Row(scene, "UpgradeItem", Palette.Row);
        // Made after the icon so that it lies on top. It spans 58 to 88 across and 60 to 90 down,
        // covering the lower right corner of the icon's back, which ends at 82 and 86.
        Picture(Node(scene, row, "UpgradeBadge", 58, 60, 30, 30), "up_badge");
        var item = row.AddComponent<UpgradeItem>();
        item.icon = icon;
        item.title = title;
        item.subtitle = TextNode(scene, row, "Bonus", 92, 44, 246, 44, "", 18, TextAlign.Left, BonusText, bold: false);

        var coin = BuyButton(scene, row, "Upgrade", "UPGRADE", Palette.Green);
        item.action = coin.Button;
        item.price = coin.Price;

        // Takes exactly the same place as the coin button, so only one of the two can be shown at
        // a time. This one starts hidden; code that shows it through reward has to hide action.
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

    /// <summary>
    /// Sets the columns the other parts rely on: the icon's back ends at 82, texts start at 92, and
    /// the title ends at 338, just short of the button or badge at 344.
    /// </summary>
    private static (SceneObject Row, Image Icon, Label Title) Row(Scene scene, string name, Rgba back)
    {
        var row = scene.CreateObject(name);
        row.AddComponent<RectLayout>().PreferredHeight = RowHeight;
        Box(row, back, 16);
        var iconBack = Node(scene, row, "IconBack", 10, 14, 72, 72);
        Box(iconBack, IconBack, 16);
        var icon = Picture(Stretch(scene, iconBack, "Icon", 6), "coin");
        var title = TextNode(scene, row, "Title", 92, 8, 246, 32, "", 21, TextAlign.Left, Palette.RowText);
        return (row, icon, title);
    }

    private static (Button Button, Label Price) BuyButton(Scene scene, SceneObject row, string name, string caption, Rgba face)
    {
        var button = ButtonNode(scene, row, name, 344, 14, 170, 72, face, radius: 16);
        TextNode(scene, button.Owner, "Caption", 0, 4, 170, 28, caption, 17);
        Picture(Node(scene, button.Owner, "Coin", 22, 36, 28, 28), "coin_small");
        var price = TextNode(scene, button.Owner, "Price", 54, 32, 108, 36, "", 24, TextAlign.Left);
        return (button, price);
    }

    private static void Badge(Scene scene, SceneObject row, string text)
    {
        var badge = Node(scene, row, "Badge", 344, 26, 170, 48);
        Box(badge, Palette.Green.WithAlpha(0.18f), 24);
        Text(Stretch(scene, badge, "Text"), text, 19, TextAlign.Center, IncomeText);
    }

    /// <summary>
    /// A child of the button, so it moves and hides with it. The limit of 40 particles leaves room
    /// for two whole bursts at once (36), but not for a third.
    /// </summary>
    private static ParticleSystem Sparkles(Scene scene, SceneObject button)
    {
        var p = Stretch(scene, button, "Sparkles").AddComponent<ParticleSystem>();
        p.Settings = new ParticleSettings
        {
            Duration = 0.2f, Burst = 18, LifetimeMin = 0.3f, LifetimeMax = 0.6f, SpeedMin = 60, SpeedMax = 160,
            SizeMin = 3, SizeMax = 6, Radius = 30, Gravity = new Vector3(0, 200, 0),
            ColorStart = Palette.Gold, ColorEnd = Rgba.White.WithAlpha(0), MaxParticles = 40,
        };
        return p;
    }
}
