using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>The keys the game answers to, whatever keyboard the front end reads them from.</summary>
public enum GameKey
{
    Space,
    One,
    Two,
    Three,
    Four,
    B,
    X,
    F,
    T,
    A,
    E,
    G,
    P,
    L,
    M,
    S,
    Help,
}

/// <summary>One line of the key sheet: the key as it is written on it, and what it does.</summary>
public sealed record KeyLine(string Key, string What);

/// <summary>
/// The keyboard as a second hand on the screen: each key presses the control a player would click for
/// the same action, and only when a click at that control would reach it. A key over a covered control
/// (an open panel, the daily gift's calendar), a greyed one or one the tutorial holds does nothing, as the
/// click would not; so no rule of the game is reached by a key that a click could not reach.
/// </summary>
public sealed class Hotkeys(MainScene main)
{
    /// <summary>The key sheet's lines, in the order it lists them (Escape is the front end's own, and listed last).</summary>
    public static readonly IReadOnlyList<KeyLine> Lines =
    [
        new("Space", "tap the mining button"),
        new("1  2  3", "show a house"),
        new("4", "show the upgrades"),
        new("1 to 4", "over a panel: take its offers"),
        new("B", "buy on the first row you can afford"),
        new("X", "buy ×1, ×10 or MAX at a time"),
        new("F", "speed boost"),
        new("T", "double coins per tap"),
        new("A", "automatic pickaxe"),
        new("E", "gem exchange"),
        new("G", "free gems"),
        new("P", "open the present"),
        new("L", "level up"),
        new("M", "sound off and on"),
        new("S", "settings"),
        new("?  F1", "this sheet"),
        new("Esc", "close a panel, or quit"),
    ];

    private Scene Scene => main.Scene;
    private MainMenu Menu => main.Menu;

    /// <summary>The key went down: the control it stands for is pressed (and, but for Space, tapped whole).</summary>
    public void Down(GameKey key)
    {
        if (key == GameKey.Space)
        {
            // The mining button earns on its press and lets go on the key's release, as it does for the mouse.
            if (Reachable(main.MiningButton)) main.MiningButton.Press();
            return;
        }
        if (Target(key) is { } button && Reachable(button)) button.Tap();
    }

    /// <summary>The key went up; a mining button the key held lets go, even if something opened over it meanwhile.</summary>
    public void Up(GameKey key)
    {
        if (key == GameKey.Space) main.MiningButton.Release();
    }

    /// <summary>The control a key stands for now, before asking whether a click would reach it.</summary>
    public Button? Target(GameKey key) => key switch
    {
        GameKey.Space => main.MiningButton,
        // Over an open panel the digits take its offers; the tabs lie under it and could not be clicked.
        GameKey.One or GameKey.Two or GameKey.Three or GameKey.Four => Menu.OpenPanel() is { } panel
            ? Offer(panel, key - GameKey.One)
            : Tab(key - GameKey.One),
        GameKey.B => FirstRowToBuy(),
        GameKey.X => Menu.buyAmountBtn,
        GameKey.F => Menu.boostBtn,
        GameKey.T => Menu.x2Btn,
        GameKey.A => Menu.pickaxeBtn,
        GameKey.E => Menu.autocraftBtn,
        GameKey.G => Menu.storeBtn,
        GameKey.P => Menu.bonusAnimation.Owner.GetComponent<Button>(),
        GameKey.L => Menu.levelupBtn.GetComponent<Button>(),
        GameKey.M => (Menu.muteBtn.ActiveSelf ? Menu.muteBtn : Menu.unmuteBtn).GetComponent<Button>(),
        GameKey.S => Menu.settingsBtn,
        // The sheet's own close control while it is open, else the button that opens it.
        GameKey.Help => Menu.keySheetPanel.ActiveSelf ? Menu.keySheetClose : Menu.keySheetBtn,
        _ => null,
    };

    /// <summary>The house tabs in order, then the upgrades tab (whichever of its two looks is shown).</summary>
    private Button? Tab(int index)
    {
        if (index < main.HouseTabs.Count) return main.HouseTabs[index];
        if (index > main.HouseTabs.Count) return null;
        return main.UpgradesTabOn.Owner.ActiveSelf ? main.UpgradesTabOn : main.UpgradesTabOff;
    }

    /// <summary>The offer buttons of a panel that are shown, in reading order (top to bottom, then left to right): the one at <paramref name="index"/>.</summary>
    private static Button? Offer(SceneObject panel, int index)
    {
        var offers = panel.GetComponentsInChildren<OfferLook>()
            .Select(look => look.GetComponent<Button>())
            .OfType<Button>()
            .Where(b => b.IsActiveAndEnabled && b.Owner.GetComponent<RectLayout>() != null)
            .OrderBy(b => b.Owner.GetComponent<RectLayout>()!.Rect.Y)
            .ThenBy(b => b.Owner.GetComponent<RectLayout>()!.Rect.X)
            .ToList();
        return index < offers.Count ? offers[index] : null;
    }

    /// <summary>The coin button of the first row, from the top of the open list, that can be tapped and reached now.</summary>
    private Button? FirstRowToBuy()
    {
        SceneObject? list = Menu.upgradesPanel.ActiveInHierarchy ? main.Upgrades.upgradesContainer
            : Menu.itemsPanel.ActiveInHierarchy && Menu.currentHouse >= 0 ? Menu.housesInf[Menu.currentHouse].houseContainer
            : null;
        if (list == null) return null;
        foreach (var row in list.Children)
        {
            var buy = row.GetComponent<BuildedItem>()?.action ?? row.GetComponent<UpgradeItem>()?.action;
            if (buy != null && buy.CanReceive && Reachable(buy)) return buy;
        }
        return null;
    }

    /// <summary>
    /// Whether a click on the part of the control that can be seen would reach it: the topmost target there
    /// is the control itself (nothing lies over it, the list has not scrolled it out of view, it is shown).
    /// </summary>
    public bool Reachable(Button button)
    {
        if (!button.IsActiveAndEnabled || button.Owner.GetComponent<RectLayout>() is not { } layout) return false;
        var seen = layout.Rect.Intersect(layout.Clip);
        return seen.Width > 0 && seen.Height > 0 && UiLayout.ButtonAt(Scene, seen.Center) == button;
    }
}
