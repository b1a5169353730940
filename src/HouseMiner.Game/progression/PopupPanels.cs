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
    Settings,
    Statistics,
    ReplaceQuestion,
}

/// <summary>
/// One popup panel: where the screen keeps the panel and its close control, and what its operation does
/// besides showing (true) or hiding (false) the panel itself: the other panels it hides (the others stay
/// as they are), opening and, unless <paramref name="HidesOnClose"/> is false, closing; the sound of an
/// opening (a closing always plays "click"); and the main screen's parts, hidden while the panel is open
/// and shown again when it closes. A panel shown <paramref name="InPlaceOf"/> another hides that one while
/// it is open and shows it again when it closes, and the main screen stays hidden.
/// </summary>
public sealed record PopupRule(
    Popup Name,
    Func<MainMenu, SceneObject> Panel,
    Func<MainMenu, Button> Close,
    Popup[] Hides,
    string OpenSound = "click",
    bool HidesOnClose = true,
    Popup? InPlaceOf = null);

/// <summary>
/// The table of the popup panels, bottom to top: Escape closes the topmost open one. To add a panel:
/// write its builder and call it from <see cref="MainSceneBuilder"/> with the others, give the screen its
/// fields and an operation that does its own part and calls <see cref="MainMenu"/>'s <c>Show</c>, and add
/// its row here.
/// </summary>
public static class PopupPanels
{
    private static readonly Popup[] BoostsExchangeAndStore = [Popup.Boost, Popup.Coins2x, Popup.Autocraft, Popup.Store];

    public static readonly IReadOnlyList<PopupRule> All =
    [
        new(Popup.LevelUp, m => m.levelupPanel, m => m.levelUpClose,
            Hides: [Popup.Store, Popup.WelcomeBack, Popup.Boost, Popup.Autopickaxe, Popup.Coins2x, Popup.Autocraft]),
        new(Popup.Boost, m => m.boostPanel, m => m.boostClose,
            Hides: [Popup.WelcomeBack, Popup.LevelUp, Popup.Store, Popup.Autopickaxe, Popup.Coins2x, Popup.Autocraft]),
        new(Popup.Coins2x, m => m.timerPanel, m => m.x2Close,
            Hides: [Popup.WelcomeBack, Popup.LevelUp, Popup.Store, Popup.Boost, Popup.Autopickaxe, Popup.Autocraft]),
        new(Popup.Autopickaxe, m => m.pickaxePanel, m => m.pickaxePanelClose.GetComponent<Button>()!,
            Hides: [Popup.WelcomeBack, Popup.LevelUp, Popup.Store, Popup.Boost, Popup.Coins2x, Popup.Autocraft]),
        new(Popup.WelcomeBack, m => m.welcomebackPanel, m => m.welcomebackClose,
            Hides: [Popup.LevelUp, Popup.Store, Popup.Boost, Popup.Autopickaxe, Popup.Coins2x, Popup.Autocraft], OpenSound: "notify"),
        // The gem exchange opens over the welcome-back panel and leaves it as it was.
        new(Popup.Autocraft, m => m.autocraftPanel, m => m.autocraftClose,
            Hides: [Popup.LevelUp, Popup.Store, Popup.Boost, Popup.Autopickaxe, Popup.Coins2x]),
        // The store hides only the two boost offers and the gem exchange.
        new(Popup.Store, m => m.storePanel, m => m.storeClose, Hides: [Popup.Boost, Popup.Coins2x, Popup.Autocraft]),
        // The welcome-back card of a closed game hides the panels when it opens, and none when it closes.
        new(Popup.AwayCard, m => m.awayPanel, m => m.awayClose,
            Hides: [Popup.LevelUp, Popup.Store, Popup.WelcomeBack, Popup.Boost, Popup.Autopickaxe, Popup.Coins2x, Popup.Autocraft],
            OpenSound: "notify", HidesOnClose: false),
        new(Popup.HouseComplete, m => m.completePanel, m => m.completeClose,
            Hides: [Popup.LevelUp, Popup.Store, Popup.WelcomeBack, Popup.Boost, Popup.Autopickaxe, Popup.Coins2x, Popup.Autocraft]),
        // The key sheet lies over whatever is open and hides nothing.
        new(Popup.KeySheet, m => m.keySheetPanel, m => m.keySheetClose, Hides: []),
        new(Popup.Settings, m => m.settingsPanel, m => m.settingsClose, Hides: [Popup.Statistics, Popup.ReplaceQuestion, .. BoostsExchangeAndStore]),
        // The statistics and the question before a save replaces the game show in the place of the settings.
        new(Popup.Statistics, m => m.statisticsPanel, m => m.statisticsClose, Hides: [], InPlaceOf: Popup.Settings),
        new(Popup.ReplaceQuestion, m => m.replacePanel, m => m.replaceClose, Hides: [Popup.Statistics, .. BoostsExchangeAndStore],
            InPlaceOf: Popup.Settings),
    ];

    public static PopupRule Of(Popup name)
    {
        foreach (var rule in All)
            if (rule.Name == name) return rule;
        throw new ArgumentOutOfRangeException(nameof(name), name, "The popup panel has no row in the table.");
    }
}
