/*
 * Makes the templates for the rows of the construction lists. Each template's function builds the
 * widgets of one row and stores them in its BuildedItem, through which the row is later filled;
 * ConstructionList.Build hands both templates to the menu.
 */
using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.ListRows;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>The two row templates of the construction lists: an element in progress and a completed one.</summary>
public static class ConstructionRows
{
    public static Template BuildProcessed() => new("BuildItemProcessed", scene =>
    {
        var (row, icon, title) = Row(scene, "BuildItem", Palette.Row);
        var item = row.AddComponent<BuildedItem>();
        item.icon = icon;
        item.title = title;

        var bar = Node(scene, row, "Progress", 92, 42, 236, 24);
        Box(bar, BarBack, 12);
        var fill = Box(Stretch(scene, bar, "Fill", 3), BarFill, 9);
        // UpdateItem sets FillAmount to built over total, so 3 of 12 pieces fill 0.25 of the
        // width.
        fill.FillMethod = FillMethod.Horizontal;
        item.progress = fill;
        item.progressTxt = Text(Stretch(scene, bar, "Count"), "", 16, TextAlign.Center, Rgba.White, outline: true);
        item.progressBar = bar;

        var blocked = Node(scene, row, "Blocked", 92, 40, 246, 28);
        Picture(Node(scene, blocked, "Lock", 0, 3, 22, 22), Pictures.Lock);
        item.blockedTxt = TextNode(scene, blocked, "Reason", 28, 0, 218, 28, "", 16, TextAlign.Left, BonusText, bold: false);
        item.blockedLine = blocked;
        // This line overlaps the bar, so a row starts with the bar alone and ShowBlockedBy swaps
        // the two.
        blocked.SetActive(false);

        Picture(Node(scene, row, "IncomeIcon", 92, 71, 22, 22), Pictures.CoinSmall);
        item.persecond = TextNode(scene, row, "Income", 118, 68, 210, 28, "", 18, TextAlign.Left, IncomeText);

        var buy = BuyButton(scene, row, "Buy", "BUY", Palette.Green);
        item.action = buy.Button;
        item.price = buy.Price;
        item.caption = buy.Caption;
        item.particleEffect = Sparkles(scene, buy.Button.Owner);
        return row;
    });

    public static Template BuildCompleted() => new("BuildItemCompleted", scene =>
    {
        var (row, icon, title) = DoneRow(scene, "BuildItemDone", "Built", "✓ COMPLETE");
        // Only the picture and caption are set, all that the short Init touches; UpdateItem,
        // ShowBlockedBy and PlayEffect would meet null fields here.
        var item = row.AddComponent<BuildedItem>();
        item.icon = icon;
        item.title = title;
        return row;
    });
}
