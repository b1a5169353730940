using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.MainSceneBuilder;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// Lays out the bottom of the screen: the house tabs, the upgrades tab, the construction list of each
/// house and the message of a finished house; the upgrade list sits in the same place.
/// </summary>
public static class ConstructionList
{
    /// <summary>The height of the bottom part in the landscape arrangement, at the foot of the column.</summary>
    public const float LandscapeHeight = 340;

    /// <summary>Where the lists begin inside the bottom part, under the tabs.</summary>
    public const float ListsTop = ListTop - ViewBottom;

    /// <summary>The bottom of the screen: house tabs, the upgrades tab, the construction lists and the upgrade list.</summary>
    public static (List<Button> Tabs, Button On, Button Off) Build(Scene scene, SceneObject canvas, MainMenu menu,
        Upgrades upgrades, GameContent content)
    {
        var bottom = Node(scene, canvas, "Bottom", 0, ViewBottom, Width, Height - ViewBottom)
            .InLandscape(Landscape.ColumnBottom(LandscapeHeight));
        // Its dark ground is the screen's own (drawn once, and left while a popup panel hides the lists);
        // the part itself only keeps taps from reaching the 3D view behind it.
        Box(bottom, Rgba.Clear, 0, blocks: true);
        menu.building = bottom;

        // Seen when a finished house hides its construction list; its texts come with it.
        var done = Node(scene, bottom, "HouseDone", 20, ListTop - ViewBottom + 40, Width - 40, 160);
        var panel = done.AddComponent<HouseDonePanel>();
        panel.headline = Text(Node(scene, done, "Line1", 0, 0, Width - 40, 50), "", 30, TextAlign.Center, Palette.Gold);
        panel.detail = Text(Node(scene, done, "Line2", 0, 54, Width - 40, 40), "", 19, TextAlign.Center, Palette.SoftWhite, bold: false);
        panel.hint = Text(Node(scene, done, "Line3", 0, 94, Width - 40, 36), "", 17, TextAlign.Center, Palette.Grey, bold: false);
        menu.houseDone = panel;

        menu.activeHouse = new Sprite(Pictures.TabActive);
        menu.disableHouse = new Sprite(Pictures.TabInactive);
        menu.enabledHouse = Rgba.White;
        menu.disabledHouse = new Rgba(0.62f, 0.66f, 0.74f, 0.9f);

        // The tabs share the row with the buy-amount selector at its right end.
        const float tabTop = 8, tabHeight = 54, tabGap = 8, tabLeft = 14;
        var tabWidth = MathF.Floor((SelectorLeft - tabGap - tabLeft - menu.housesInf.Count * tabGap) / (menu.housesInf.Count + 1));
        var tabs = new List<Button>();
        for (var i = 0; i < menu.housesInf.Count; i++)
        {
            var house = menu.housesInf[i];
            var tab = Node(scene, bottom, $"HouseTab_{i}", tabLeft + i * (tabWidth + tabGap), tabTop, tabWidth, tabHeight);
            house.houseBg = Picture(tab, Pictures.TabInactive);
            house.houseBg.SliceBorder = 28;
            // The house's picture above the line of what it stands at and pays, so neither covers the other.
            house.houseSource = Picture(Node(scene, tab, "Picture", 5, 3, tabWidth - 10, tabHeight - StateHeight - 7), Pictures.Coin);
            // What the house stands at and what it pays while shown, across the foot of the tab.
            var state = Node(scene, tab, "State", 4, tabHeight - StateHeight - 3, tabWidth - 8, StateHeight);
            Box(state, Palette.Dark.WithAlpha(0.72f), 6);
            house.tabState = Text(state, "", 15, TextAlign.Center, Palette.SoftWhite, bold: false);
            var button = tab.AddComponent<Button>();
            button.TargetGraphic = house.houseBg;
            var id = i + 1;
            button.AddClickHandler(() => menu.SwitchPanel(id));
            tabs.Add(button);
        }
        var upgradesX = tabLeft + menu.housesInf.Count * (tabWidth + tabGap);
        Button UpgradesTab(string name, string background)
        {
            var tab = Node(scene, bottom, name, upgradesX, tabTop, tabWidth, tabHeight);
            var face = Picture(tab, background);
            face.SliceBorder = 28;
            Picture(Stretch(scene, tab, "Picture", 5), Pictures.TabUpgrades);
            var button = tab.AddComponent<Button>();
            button.TargetGraphic = face;
            button.AddClickHandler(() => menu.SwitchPanel(0));
            return button;
        }
        var on = UpgradesTab("UpgradesTabOn", Pictures.TabActive);
        var off = UpgradesTab("UpgradesTabOff", Pictures.TabInactive);
        menu.upgradeBtnOn = on.Owner;
        menu.upgradeBtnOff = off.Owner;
        BuyAmountSelector(scene, bottom, menu, tabTop, tabHeight);

        // The construction lists: one content object per house inside one scroll view.
        var items = Lists(scene, bottom, "ItemsPanel");
        menu.itemsPanel = items;
        var unlock = Stretch(scene, items, "UnlockPanel");
        menu.unlockPanel = unlock;
        var scroll = Stretch(scene, unlock, "Scroll").AddComponent<ScrollView>();
        menu.scrollRect = scroll;
        foreach (var house in menu.housesInf)
        {
            house.houseContainer = ListContent(scene, scroll.Owner, $"Container_{house.title}");
            house.houseContainer.SetActive(false);
        }
        menu.buildItemProcessed = ConstructionRows.BuildProcessed();
        menu.buildItemCompleted = ConstructionRows.BuildCompleted();

        UpgradeList.Build(scene, bottom, menu, upgrades, content);

        return (tabs, on, off);
    }

    /// <summary>The height of the line across a house tab's foot that says what the house stands at and pays.</summary>
    public const float StateHeight = 19;

    /// <summary>Where the buy-amount selector begins, at the right end of the row of tabs.</summary>
    public const float SelectorLeft = Width - 14 - SelectorWidth;
    public const float SelectorWidth = 84;

    /// <summary>
    /// The selector over both lists of how much a buy button takes: ×1, ×10 or MAX; each tap moves it on
    /// to the next. It reads "BUY" over the amount.
    /// </summary>
    private static void BuyAmountSelector(Scene scene, SceneObject bottom, MainMenu menu, float top, float height)
    {
        var button = ButtonNode(scene, bottom, "BuyAmount", SelectorLeft, top, SelectorWidth, height, Palette.PanelLight, radius: 16);
        TextNode(scene, button.Owner, "Caption", 0, 3, SelectorWidth, 18, "BUY", 15, TextAlign.Center, Palette.SoftWhite);
        menu.buyAmountTxt = TextNode(scene, button.Owner, "Amount", 0, 19, SelectorWidth, 32, BulkPlan.Caption(BuyAmount.One), 24,
            TextAlign.Center, Palette.Gold);
        button.AddClickHandler(menu.NextBuyAmount);
        menu.buyAmountBtn = button;
    }

    /// <summary>The place of a list: under the tabs, down to the foot of the bottom part in either arrangement.</summary>
    public static SceneObject Lists(Scene scene, SceneObject bottom, string name)
    {
        var obj = scene.CreateObject(name, bottom);
        obj.AddComponent<RectLayout>().Stretch(0, ListsTop, 0, 0);
        return obj;
    }
}
