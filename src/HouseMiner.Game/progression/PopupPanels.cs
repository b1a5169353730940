using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>The popup panels, each named after the operation of <see cref="MainMenu"/> that opens and closes it.</summary>
public enum Popup
{
    LevelUp,
    Boost,
    Coins2x,
    Autopickaxe,
    WelcomeBack,
    Autocraft,
    Store,
    AwayCard,
    HouseComplete,
    KeySheet,
}

/// <summary>
/// One popup panel: its builder, where the screen keeps the panel and its close control, and what its
/// operation does besides showing (true) or hiding (false) the panel itself: the other panels it hides
/// (the others stay as they are), opening and, unless <paramref name="HidesOnClose"/> is false, closing;
/// and the sound of an opening (a closing always plays "click"). Every operation also hides the main screen's parts while its panel is open and shows them
/// again when it closes.
/// </summary>
public sealed record PopupRule(
    Popup Name,
    Action<Scene, SceneObject, MainMenu> Build,
    Func<MainMenu, SceneObject> Panel,
    Func<MainMenu, Button> Close,
    Popup[] Hides,
    string OpenSound = "click",
    bool HidesOnClose = true);

/// <summary>
/// The table of the popup panels. The scene builder builds them in this order, so a later panel lies over
/// the earlier ones; Escape closes the topmost open one. To add a panel: write its builder, give the screen
/// its fields and an operation that calls <see cref="MainMenu"/>'s <c>Show</c>, and add its row here.
/// </summary>
public static class PopupPanels
{
    public static readonly IReadOnlyList<PopupRule> All =
    [
        new(Popup.LevelUp, LevelUpPanel.Build, m => m.levelupPanel, m => m.levelUpClose,
            Hides: [Popup.Store, Popup.WelcomeBack, Popup.Boost, Popup.Autopickaxe, Popup.Coins2x, Popup.Autocraft]),
        new(Popup.Boost, BoostPanel.Build, m => m.boostPanel, m => m.boostClose,
            Hides: [Popup.WelcomeBack, Popup.LevelUp, Popup.Store, Popup.Autopickaxe, Popup.Coins2x, Popup.Autocraft]),
        new(Popup.Coins2x, DoubleCoinsPanel.Build, m => m.timerPanel, m => m.x2Close,
            Hides: [Popup.WelcomeBack, Popup.LevelUp, Popup.Store, Popup.Boost, Popup.Autopickaxe, Popup.Autocraft]),
        new(Popup.Autopickaxe, PickaxePanel.Build, m => m.pickaxePanel, m => m.pickaxePanelClose.GetComponent<Button>()!,
            Hides: [Popup.WelcomeBack, Popup.LevelUp, Popup.Store, Popup.Boost, Popup.Coins2x, Popup.Autocraft]),
        new(Popup.WelcomeBack, WelcomeBackPanel.Build, m => m.welcomebackPanel, m => m.welcomebackClose,
            Hides: [Popup.LevelUp, Popup.Store, Popup.Boost, Popup.Autopickaxe, Popup.Coins2x, Popup.Autocraft], OpenSound: "notify"),
        // The gem exchange opens over the welcome-back panel and leaves it as it was.
        new(Popup.Autocraft, ExchangePanel.Build, m => m.autocraftPanel, m => m.autocraftClose,
            Hides: [Popup.LevelUp, Popup.Store, Popup.Boost, Popup.Autopickaxe, Popup.Coins2x]),
        // The store hides only the two boost offers and the gem exchange.
        new(Popup.Store, StorePanel.Build, m => m.storePanel, m => m.storeClose, Hides: [Popup.Boost, Popup.Coins2x, Popup.Autocraft]),
        // The welcome-back card of a closed game hides the panels when it opens, and none when it closes.
        new(Popup.AwayCard, AwayPanel.Build, m => m.awayPanel, m => m.awayClose,
            Hides: [Popup.LevelUp, Popup.Store, Popup.WelcomeBack, Popup.Boost, Popup.Autopickaxe, Popup.Coins2x, Popup.Autocraft],
            OpenSound: "notify", HidesOnClose: false),
        new(Popup.HouseComplete, CompletePanel.Build, m => m.completePanel, m => m.completeClose,
            Hides: [Popup.LevelUp, Popup.Store, Popup.WelcomeBack, Popup.Boost, Popup.Autopickaxe, Popup.Coins2x, Popup.Autocraft]),
        // The key sheet lies over whatever is open and hides nothing.
        new(Popup.KeySheet, KeySheetPanel.Build, m => m.keySheetPanel, m => m.keySheetClose, Hides: []),
    ];

    public static PopupRule Of(Popup name)
    {
        foreach (var rule in All)
            if (rule.Name == name) return rule;
        throw new ArgumentOutOfRangeException(nameof(name), name, "The popup panel has no row in the table.");
    }

    /// <summary>Builds every popup panel in the table's order.</summary>
    public static void BuildAll(Scene scene, SceneObject canvas, MainMenu menu)
    {
        foreach (var rule in All) rule.Build(scene, canvas, menu);
    }
}
