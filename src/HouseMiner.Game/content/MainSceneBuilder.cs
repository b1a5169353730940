using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>The objects of the built scene that a front end or a test needs to reach.</summary>
public sealed class MainScene
{
    public required Scene Scene { get; init; }
    public required GameManager Manager { get; init; }
    public required MainMenu Menu { get; init; }

    /// <summary>The root of the user interface.</summary>
    public required SceneObject Canvas { get; init; }

    /// <summary>Where the 3D view is shown, under the user interface.</summary>
    public required RectLayout View { get; init; }

    public required Button MiningButton { get; init; }

    public required OrbitCamera Camera { get; init; }
    public required Upgrades Upgrades { get; init; }

    /// <summary>The tab of each house, in catalogue order, then the two looks of the upgrades tab.</summary>
    public required IReadOnlyList<Button> HouseTabs { get; init; }
    public required Button UpgradesTabOn { get; init; }
    public required Button UpgradesTabOff { get; init; }

    public required DailyGift DailyGift { get; init; }

    /// <summary>The arrangement of the screen (portrait or landscape) and its reference size.</summary>
    public required ScreenLayout Layout { get; init; }

    /// <summary>The coins and gems that fly to the header.</summary>
    public required FlightLauncher Flights { get; init; }

    /// <summary>What the player has done over all their play.</summary>
    public required Statistics Statistics { get; init; }
}

/// <summary>
/// Lays out the game's one screen: what an editor-made scene would hold, built by code from the
/// catalogue data and the settings. Reference size 540 by 960 pixels in portrait; each part also says
/// where it goes in the landscape arrangement (see <see cref="ScreenLayout"/>).
/// </summary>
public static class MainSceneBuilder
{
    public const float Width = ScreenLayout.PortraitWidth;
    public const float Height = ScreenLayout.PortraitHeight;
    public const float ViewBottom = 612;

    public const float ListTop = 676;

    public static MainScene Build(Scene scene, GameServices services, GameContent? content = null)
    {
        content ??= GameContent.LoadBuiltIn();
        RegisterSounds(scene);

        var managerObject = scene.CreateObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();
        manager.connectUrl = services.Save.ConnectUrl;
        manager.key = services.Save.Key;
        manager.salt = services.Save.Salt;
        manager.dataFolder = services.DataFolder;
        manager.limits = SaveLimits.Of(content);
        manager.analytics = services.Analytics;
        manager.social = services.Social;

        var mediation = scene.CreateObject("MediationManager").AddComponent<MediationManager>();
        mediation.appKeyAndroid = services.AdKeys.Android;
        mediation.appKeyIos = services.AdKeys.Ios;
        mediation.ads = services.Ads;

        // The canvas takes the part of the screen the front end can draw on (the inner rectangle of a
        // letterboxed window); the screen's parts are laid out in it.
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<RectLayout>().Stretch();
        canvas.AddComponent<SafeAreaFitter>();
        var layout = new ScreenLayout(canvas);
        var view = Node(scene, canvas, "View", 0, 0, Width, ViewBottom).InLandscape(Landscape.View).GetComponent<RectLayout>()!;
        // The ground under the lists (in landscape the whole column), which stays while a popup panel hides them.
        Box(Node(scene, canvas, "Ground", 0, ViewBottom, Width, Height - ViewBottom)
            .InLandscape(Landscape.ColumnBottom(ScreenLayout.LandscapeHeight)), Palette.Dark);

        var menu = canvas.AddComponent<MainMenu>();
        menu.clipboard = services.Clipboard;
        menu.localClock = services.Clock;
        var statistics = managerObject.AddComponent<Statistics>();
        statistics.menu = menu;
        statistics.mediation = mediation;
        menu.playStatistics = statistics;
        canvas.AddComponent<AudioSource>();
        menu.analytics = services.Analytics;
        menu.pixare = new AudioClip("pick");

        var upgrades = canvas.AddComponent<Upgrades>();
        var gift = canvas.AddComponent<DailyGift>();
        gift.preferences = services.Preferences;
        gift.clock = services.Clock;
        gift.timeService = services.TimeService;
        gift.notifications = services.Notifications;
        var away = canvas.AddComponent<AwayEarnings>();
        away.preferences = services.AwayRecord;
        away.clock = services.WallClock ?? new ZoneWallClock(services.Clock);
        away.rules = content.Idle;
        away.menu = menu;
        menu.awayEarnings = away;
        menu.idleRules = content.Idle;
        var camera = scene.CreateObject("Main Camera").AddComponent<OrbitCamera>();

        HouseViews.Build(scene, menu, content.Houses, camera, () => layout.FreeView);
        var counters = Header.Build(scene, canvas, menu);
        var mining = Mining.Build(scene, canvas, menu);
        var (tabs, tabOn, tabOff) = ConstructionList.Build(scene, canvas, menu, upgrades, content);
        ScreenButtons.Build(scene, canvas, menu);
        // Over the header and the buttons, under the popup panels.
        var flights = CoinFlights.Build(scene, canvas, mining, counters, menu.header);
        // The popup panels; what each one's operation shows and hides is in PopupPanels.
        LevelUpPanel.Build(scene, canvas, menu);
        BoostPanel.Build(scene, canvas, menu);
        DoubleCoinsPanel.Build(scene, canvas, menu);
        PickaxePanel.Build(scene, canvas, menu);
        WelcomeBackPanel.Build(scene, canvas, menu);
        ExchangePanel.Build(scene, canvas, menu);
        StorePanel.Build(scene, canvas, menu);
        AwayPanel.Build(scene, canvas, menu);
        CompletePanel.Build(scene, canvas, menu);
        KeySheetPanel.Build(scene, canvas, menu);
        SettingsPanel.Build(scene, canvas, menu);
        SettingsPanel.BuildQuestion(scene, canvas, menu);
        StatisticsPanel.Build(scene, canvas, menu);
        // With the screen's buttons: over the house, and out of the way while a popup panel is open.
        SaveBanner.Build(scene, menu.buttons, manager);
        // Over every popup panel, so the hand can point into the gem exchange.
        TutorialHints.Build(scene, canvas, menu, mining);
        // Last, so the calendar lies over everything else.
        DailyGiftPanel.Build(scene, canvas, gift, menu, content.GiftDays);
        // Another arrangement frames the house anew for the view's new shape.
        layout.Changed += camera.Reframe;

        return new MainScene
        {
            Scene = scene,
            Manager = manager,
            Menu = menu,
            Canvas = canvas,
            View = view,
            MiningButton = mining,
            Camera = camera,
            Upgrades = upgrades,
            HouseTabs = tabs,
            UpgradesTabOn = tabOn,
            UpgradesTabOff = tabOff,
            DailyGift = gift,
            Layout = layout,
            Flights = flights,
            Statistics = statistics,
        };
    }

    private static void RegisterSounds(Scene scene)
    {
        foreach (var name in new[] { "click", "buy", "notify" })
            scene.Audio.Register(name, new AudioClip(name));
    }
}
