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
}

/// <summary>
/// Lays out the game's one screen: what an editor-made scene would hold, built by code from the
/// catalogue data and the settings. Reference size 540 by 960 pixels, portrait.
/// </summary>
public static class MainSceneBuilder
{
    public const float Width = 540;
    public const float Height = 960;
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
        manager.analytics = services.Analytics;
        manager.social = services.Social;

        var mediation = scene.CreateObject("MediationManager").AddComponent<MediationManager>();
        mediation.appKeyAndroid = services.AdKeys.Android;
        mediation.appKeyIos = services.AdKeys.Ios;
        mediation.ads = services.Ads;

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<RectLayout>().Stretch();
        var view = Node(scene, canvas, "View", 0, 0, Width, ViewBottom).GetComponent<RectLayout>()!;

        var menu = canvas.AddComponent<MainMenu>();
        canvas.AddComponent<AudioSource>();
        menu.analytics = services.Analytics;
        menu.pixare = new AudioClip("pick");

        var upgrades = canvas.AddComponent<Upgrades>();
        var camera = scene.CreateObject("Main Camera").AddComponent<OrbitCamera>();

        BuildHouses(scene, menu, content.Houses, camera);
        BuildHeader(scene, canvas, menu);
        var mining = BuildMining(scene, canvas, menu);
        var (tabs, tabOn, tabOff) = BuildLists(scene, canvas, menu, upgrades, content);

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
        };
    }

    /// <summary>The 3D houses under the object tagged "Houses", which also carries the mesh baker, and the dust.</summary>
    private static void BuildHouses(Scene scene, MainMenu menu, IReadOnlyList<HouseDefinition> houses, OrbitCamera camera)
    {
        var root = scene.CreateObject("Houses");
        root.Tag = "Houses";
        root.AddComponent<MeshCombine>();
        for (var i = 0; i < houses.Count; i++)
        {
            var def = houses[i];
            var built = HouseSceneFactory.Build(scene, root, def, i);
            built.HouseScene.SetActive(false);
            Frame(camera, built);
            var info = new HousesInfo
            {
                title = def.Title,
                houseSprite = new Sprite(def.HouseSprite),
                houseScene = built.HouseScene,
                houseBaked = built.HouseBaked,
                ambientColor = def.AmbientColor,
            };
            for (var j = 0; j < def.Elements.Count; j++)
            {
                var e = def.Elements[j];
                var element = built.Elements[j];
                info.housesItems.Add(new HousesItem
                {
                    title = e.Title,
                    icon = new Sprite(e.Icon),
                    price = e.Price,
                    startPrice = e.Price,
                    priceStep = e.PriceStep,
                    persecond = e.PerSecond,
                    currentProgress = 0,
                    startProgress = 0,
                    elementsParent = element.ElementsParent,
                    backedMesh = element.BackedMesh,
                    elements = element.Pieces.ToArray(),
                    upgradeType = e.UpgradeType,
                });
            }
            menu.housesInf.Add(info);
        }

        var dust = scene.CreateObject("Dust", root);
        var particles = dust.AddComponent<ParticleSystem>();
        particles.IsInterface = false;
        particles.Settings = new ParticleSettings
        {
            Duration = 0.3f, Burst = 26, LifetimeMin = 0.5f, LifetimeMax = 1.1f, SpeedMin = 0.6f, SpeedMax = 1.8f,
            SizeMin = 0.08f, SizeMax = 0.2f, Radius = 0.25f, Flat = false, Upward = true, Gravity = new Vector3(0, -1.2f, 0),
            ColorStart = Rgba.FromHex("#d9c6a3d0"), ColorEnd = Rgba.FromHex("#f2e8d600"), MaxParticles = 120,
        };
        menu.dustParticles = particles;
        menu.build = new AudioClip("build");
        menu.completed = new AudioClip("completed");
    }

    /// <summary>
    /// Chooses the camera's distance so the whole finished house fits between the header and the mining
    /// button: its bounding sphere within the band of the view that the interface leaves free.
    /// </summary>
    private static void Frame(OrbitCamera camera, BuiltHouse house)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var filter in house.Elements[^1].BackedMesh.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (filter.SharedMesh == null) continue;
            var m = filter.Owner.Transform.LocalToWorld;
            foreach (var v in filter.SharedMesh.Vertices)
            {
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        if (min.X > max.X) return;
        var baked = house.HouseBaked.Transform.WorldPosition;
        var halfWidth = MathF.Max(MathF.Max(MathF.Abs(min.X - baked.X), MathF.Abs(max.X - baked.X)),
            MathF.Max(MathF.Abs(min.Z - baked.Z), MathF.Abs(max.Z - baked.Z)));
        var height = max.Y - baked.Y;
        var radius = MathF.Sqrt(halfWidth * halfWidth + height * height / 4);
        const float freeBand = 0.22f; // tangent of the half-angle of the band between header and mining button
        var distance = radius / freeBand;
        // Looking a little below the middle lifts the house above the mining button.
        camera.SetFraming(house.HouseBaked, distance, height / 2 - 0.05f * distance);
    }

    /// <summary>The bottom of the screen: house tabs, the upgrades tab, the construction lists and the upgrade list.</summary>
    private static (List<Button> Tabs, Button On, Button Off) BuildLists(Scene scene, SceneObject canvas, MainMenu menu,
        Upgrades upgrades, GameContent content)
    {
        var bottom = Node(scene, canvas, "Bottom", 0, ViewBottom, Width, Height - ViewBottom);
        Box(bottom, Palette.Dark, 0, blocks: true);

        // Seen when a finished house hides its construction list.
        var done = Node(scene, bottom, "HouseDone", 20, ListTop - ViewBottom + 40, Width - 40, 120);
        Text(Node(scene, done, "Line1", 0, 0, Width - 40, 50), "House complete!", 30, TextAlign.Center, Palette.Gold);
        Text(Node(scene, done, "Line2", 0, 54, Width - 40, 40), "It turns on its own. Pick another house to build.", 19,
            TextAlign.Center, Palette.SoftWhite, bold: false);

        menu.activeHouse = new Sprite("tab_active");
        menu.disableHouse = new Sprite("tab_inactive");
        menu.enabledHouse = Rgba.White;
        menu.disabledHouse = new Rgba(0.62f, 0.66f, 0.74f, 0.9f);

        const float tabTop = 8, tabWidth = 120, tabHeight = 54, tabGap = 8, tabLeft = 14;
        var tabs = new List<Button>();
        for (var i = 0; i < menu.housesInf.Count; i++)
        {
            var house = menu.housesInf[i];
            var tab = Node(scene, bottom, $"HouseTab_{i}", tabLeft + i * (tabWidth + tabGap), tabTop, tabWidth, tabHeight);
            house.houseBg = Picture(tab, "tab_inactive");
            house.houseBg.SliceBorder = 28;
            house.houseSource = Picture(Stretch(scene, tab, "Picture", 5), "coin");
            var button = tab.AddComponent<Button>();
            var id = i + 1;
            button.AddClickHandler(() => menu.SwitchPanel(id));
            tabs.Add(button);
        }
        var upgradesX = tabLeft + menu.housesInf.Count * (tabWidth + tabGap);
        Button UpgradesTab(string name, string background)
        {
            var tab = Node(scene, bottom, name, upgradesX, tabTop, tabWidth, tabHeight);
            Picture(tab, background).SliceBorder = 28;
            Picture(Stretch(scene, tab, "Picture", 5), "tab_upgrades");
            var button = tab.AddComponent<Button>();
            button.AddClickHandler(() => menu.SwitchPanel(0));
            return button;
        }
        var on = UpgradesTab("UpgradesTabOn", "tab_active");
        var off = UpgradesTab("UpgradesTabOff", "tab_inactive");
        menu.upgradeBtnOn = on.Owner;
        menu.upgradeBtnOff = off.Owner;

        // The construction lists: one content object per house inside one scroll view.
        var items = Node(scene, bottom, "ItemsPanel", 0, ListTop - ViewBottom, Width, Height - ListTop);
        Box(items, Palette.Dark, 0);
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
        menu.buildItemProcessed = RowTemplates.BuildProcessed();
        menu.buildItemCompleted = RowTemplates.BuildCompleted();

        // The upgrade list.
        var upgradesPanel = Node(scene, bottom, "UpgradesPanel", 0, ListTop - ViewBottom, Width, Height - ListTop);
        Box(upgradesPanel, Palette.Dark, 0);
        var upgradesScroll = Stretch(scene, upgradesPanel, "Scroll").AddComponent<ScrollView>();
        upgradesScroll.Content = ListContent(scene, upgradesScroll.Owner, "UpgradesContainer");
        upgradesPanel.SetActive(false);
        menu.upgradesPanel = upgradesPanel;
        upgrades.upgradesContainer = upgradesScroll.Content;
        upgrades.upgradeProcessed = RowTemplates.UpgradeProcessed();
        upgrades.upgradeCompleted = RowTemplates.UpgradeCompleted();
        foreach (var def in content.Upgrades) upgrades.itemsForUpgrades.Add(def.ToItem());

        return (tabs, on, off);
    }

    private static SceneObject ListContent(Scene scene, SceneObject scroll, string name)
    {
        var content = scene.CreateObject(name, scroll);
        var layout = content.AddComponent<RectLayout>();
        layout.AnchorMin = Vector2.Zero;
        layout.AnchorMax = new Vector2(1, 0);
        var stack = content.AddComponent<VerticalLayout>();
        stack.Padding = 8;
        stack.Spacing = 8;
        return content;
    }

    private static void RegisterSounds(Scene scene)
    {
        foreach (var name in new[] { "click", "buy", "notify" })
            scene.Audio.Register(name, new AudioClip(name));
    }

    private static void BuildHeader(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var header = Node(scene, canvas, "Header", 8, 8, Width - 16, 92);
        Box(header, Palette.Panel, 18, blocks: true);

        Picture(Node(scene, header, "CoinIcon", 14, 10, 36, 36), "coin");
        menu.coinsCountTxt = TextNode(scene, header, "Coins", 56, 6, 150, 44, "0", 32, TextAlign.Left, Palette.Gold);

        Picture(Node(scene, header, "GemIcon", 214, 12, 32, 32), "gem");
        menu.gemsCountTxt = TextNode(scene, header, "Gems", 252, 6, 110, 44, "0", 32, TextAlign.Left, Palette.GemBlue);

        menu.speedTxt = TextNode(scene, header, "Speed", 16, 54, 130, 30, "SPEED:1X", 20, TextAlign.Left, Palette.SoftWhite);
        Picture(Node(scene, header, "IncomeIcon", 150, 56, 26, 26), "coin_small");
        menu.autoCountTxt = TextNode(scene, header, "Income", 180, 54, 190, 30, "0/SEC", 22, TextAlign.Left, Palette.Gold);

        var mute = ButtonNode(scene, header, "MuteButton", Width - 16 - 62, 14, 50, 50, Palette.PanelLight, "sound_on");
        mute.AddClickHandler(() => menu.Mute(true));
        var unmute = ButtonNode(scene, header, "UnmuteButton", Width - 16 - 62, 14, 50, 50, Palette.PanelLight, "sound_off");
        unmute.AddClickHandler(() => menu.Mute(false));
        menu.muteBtn = mute.Owner;
        menu.unmuteBtn = unmute.Owner;
    }

    private static Button BuildMining(Scene scene, SceneObject canvas, MainMenu menu)
    {
        const float size = 132;
        var x = (Width - size) / 2;
        const float y = 456;

        // The splash text rises and fades after every press.
        var splash = Node(scene, canvas, "Splash", x - 60, y - 56, size + 120, 48);
        var splashText = Text(splash, "", 36, TextAlign.Center, Palette.Gold, outline: true);
        var splashLayout = splash.GetComponent<RectLayout>()!;
        var splashAnimator = splash.AddComponent<Animator>();
        var splashRest = splashLayout.OffsetMin;
        splashAnimator.BindTrigger("addscore", new AnimationClip("addscore", 0.7f, t =>
        {
            var lift = new Vector2(0, -46 * t);
            splashLayout.OffsetMin = splashRest + lift;
            splashLayout.OffsetMax = splashRest + new Vector2(size + 120, 48) + lift;
            splashText.Color = Palette.Gold.WithAlpha(t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
        }));
        splashText.Color = Palette.Gold.WithAlpha(0);
        menu.splashCountTxt = splashText;
        menu.splashAnimation = splashAnimator;

        // A soft glow behind the rock, then the rock itself as the button's face, the pickaxe over it.
        var glow = Box(Node(scene, canvas, "MiningGlow", x - 8, y - 4, size + 16, size + 16), Palette.Gold.WithAlpha(0.25f));
        glow.Round = true;
        var buttonObject = Node(scene, canvas, "MiningButton", x, y, size, size);
        var face = Picture(buttonObject, "ore");
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = face;
        Picture(Node(scene, buttonObject, "Pickaxe", 52, -14, 92, 92), "pickaxe");
        button.AddPressHandler(menu.CraftDown);
        button.AddReleaseHandler(menu.CraftUp);

        var animator = buttonObject.AddComponent<Animator>();
        animator.BindBool("click", 14f, w => buttonObject.Transform.LocalScale = new Vector3(1 - 0.08f * w));
        menu.craftBtnAnimation = animator;

        var particles = Node(scene, buttonObject, "PickParticles", 0, 0, size, size).AddComponent<ParticleSystem>();
        particles.Settings = new ParticleSettings
        {
            Duration = 0.3f, Burst = 14, LifetimeMin = 0.35f, LifetimeMax = 0.7f, SpeedMin = 90, SpeedMax = 220,
            SizeMin = 3, SizeMax = 7, Radius = 40, Gravity = new Vector3(0, 420, 0),
            ColorStart = Palette.Gold, ColorEnd = Palette.Orange.WithAlpha(0), MaxParticles = 120,
        };
        menu.pickaxeParticles = particles;

        // The power bar under the button.
        var barBack = Node(scene, canvas, "PowerBar", x - 24, y + size + 8, size + 48, 16);
        Box(barBack, Palette.Dark.WithAlpha(0.8f), 8);
        var fill = Stretch(scene, barBack, "Fill", 3);
        var fillImage = Box(fill, Palette.Gold, 5);
        fillImage.FillMethod = FillMethod.Horizontal;
        menu.pickaxePowerImg = fillImage;

        return button;
    }
}
