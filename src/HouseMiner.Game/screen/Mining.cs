using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.MainSceneBuilder;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>Lays out the mining button with its splash text, pickaxe particles and power bar.</summary>
public static class Mining
{
    /// <summary>The top of the mining button, in reference pixels; the 3D view shows the house above it.</summary>
    public const float Top = 456;

    /// <summary>The top of the mining button in the landscape arrangement, in the column under the level bar.</summary>
    public const float LandscapeTop = 212;

    /// <summary>How long the splash of the coins earned rises and fades before it hides itself.</summary>
    public const float SplashSeconds = 0.7f;

    /// <summary>The colour of the lawn the house stands on, as the 3D view shows it in daylight.</summary>
    public static readonly Rgba Lawn = Rgba.FromHex("#92bf5b");

    public static Button Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        const float size = 132;
        var x = (Width - size) / 2;
        const float y = Top;
        // One group, so that a popup panel hides the whole mining area; in landscape it moves as a whole
        // into the column under the level bar.
        var area = Stretch(scene, canvas, "MiningArea").InLandscape(Landscape.ColumnFrame(LandscapeTop - Top));
        menu.particlesPanel = area;

        // The splash text rises and fades after every press, then hides itself until the next one.
        var splash = Node(scene, area, "Splash", x - 60, y - 56, size + 120, 48);
        var splashObject = Stretch(scene, splash, "Text");
        var splashText = Text(splashObject, "", 36, TextAlign.Center, Palette.Gold, outline: true);
        var splashLayout = splash.GetComponent<RectLayout>()!;
        var splashAnimator = splash.AddComponent<Animator>();
        var splashRest = splashLayout.OffsetMin;
        var hide = splash.AddComponent<DisableObject>();
        hide.obj = splashObject;
        splashAnimator.BindTrigger("addscore", new AnimationClip("addscore", SplashSeconds, t =>
        {
            var lift = new Vector2(0, -46 * t);
            splashLayout.OffsetMin = splashRest + lift;
            splashLayout.OffsetMax = splashRest + new Vector2(size + 120, 48) + lift;
            splashText.Color = Palette.Gold.WithAlpha(t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
        }).AddEvent(0, () => splashObject.SetActive(true)).AddEvent(SplashSeconds, hide.DisableObj));
        splashObject.SetActive(false);
        menu.splashCountTxt = splashText;
        menu.splashAnimation = splashAnimator;

        // In landscape the rock stands in the dark column, away from the 3D lawn: a patch of that lawn goes
        // under it there (in portrait it has no size, the lawn of the view lies under the rock).
        var rim = Node(scene, area, "LawnRim", x, y, 0, 0).InLandscape(Placement.Box(TopLeft, x - 94, y - 30, size + 188, size + 70));
        Box(rim, Lawn.Scale(0.82f), 44);
        var lawn = Node(scene, rim, "Lawn", 0, 0, 0, 0).InLandscape(Placement.Box(TopLeft, 4, 4, size + 180, size + 62));
        Box(lawn, Lawn, 40);

        // A soft glow behind the rock, then the rock itself as the button's face, the pickaxe over it.
        var glow = Box(Node(scene, area, "MiningGlow", x - 8, y - 4, size + 16, size + 16), Palette.Gold.WithAlpha(0.25f));
        glow.Round = true;
        var buttonObject = Node(scene, area, "MiningButton", x, y, size, size);
        var face = Picture(buttonObject, Pictures.Ore);
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = face;
        Picture(Node(scene, buttonObject, "Pickaxe", 52, -14, 92, 92), Pictures.Pickaxe);
        button.AddPressHandler(menu.CraftDown);
        button.AddReleaseHandler(menu.CraftUp);

        var animator = buttonObject.AddComponent<Animator>();
        animator.BindBool("click", 14f, w => buttonObject.Transform.LocalScale = new Vector3(1 - 0.08f * w));
        menu.craftBtnAnimation = animator;

        var particles = Node(scene, buttonObject, "PickParticles", 0, 0, size, size).AddComponent<ParticleSystem>();
        particles.Settings = new ParticleSettings
        {
            Duration = 0.3f,
            Burst = 14,
            LifetimeMin = 0.35f,
            LifetimeMax = 0.7f,
            SpeedMin = 90,
            SpeedMax = 220,
            SizeMin = 3,
            SizeMax = 7,
            Radius = 40,
            Gravity = new Vector3(0, 420, 0),
            ColorStart = Palette.Gold,
            ColorEnd = Palette.Orange.WithAlpha(0),
            MaxParticles = 120,
        };
        menu.pickaxeParticles = particles;

        // The power bar under the button.
        var barBack = Node(scene, area, "PowerBar", x - 24, y + size + 8, size + 48, 16);
        // A track that shows over the lawn and over the dark column of the landscape arrangement alike.
        Box(barBack, Palette.PanelLight.WithAlpha(0.9f), 8);
        var fill = Stretch(scene, barBack, "Fill", 3);
        var fillImage = Box(fill, Palette.Gold, 5);
        fillImage.FillMethod = FillMethod.Horizontal;
        menu.pickaxePowerImg = fillImage;

        return button;
    }
}
