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

    public static MainScene Build(Scene scene, GameServices services)
    {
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

        BuildHeader(scene, canvas, menu);
        var mining = BuildMining(scene, canvas, menu);

        return new MainScene
        {
            Scene = scene,
            Manager = manager,
            Menu = menu,
            Canvas = canvas,
            View = view,
            MiningButton = mining,
        };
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

        var buttonObject = Node(scene, canvas, "MiningButton", x, y, size, size);
        var face = Box(buttonObject, Palette.Orange);
        face.Round = true;
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = face;
        Picture(Stretch(scene, buttonObject, "Pickaxe", 22), "pickaxe");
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
