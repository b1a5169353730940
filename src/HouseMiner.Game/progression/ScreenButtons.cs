using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.MainSceneBuilder;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// Lays out the buttons over the 3D view, which hide while a popup panel is open: the level bar with
/// its level-up button under the header, the three boost openers with their countdowns down the left
/// side, and the gem exchange, the store and the present down the right side.
/// </summary>
public static class ScreenButtons
{
    private const float ColumnTop = 166;
    private const float OpenerSize = 76;
    private const float OpenerStep = 106;
    private const float LeftColumn = 10;
    private const float RightColumn = Width - 10 - OpenerSize;

    /// <summary>Where the level bar ends, in reference pixels from the top; houses are framed below it.</summary>
    public const float LevelBarBottom = 106 + 46;

    /// <summary>How far the button columns reach in from each side of the screen; houses are framed between them.</summary>
    public const float ColumnReach = LeftColumn + OpenerSize;

    /// <summary>In landscape the columns stand at the top of the 3D view, which has no header over it.</summary>
    private const float LandscapeColumnTop = 16;

    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var buttons = Stretch(scene, canvas, "Buttons");
        menu.buttons = buttons;
        LevelBar(scene, buttons, menu);
        // The two columns of buttons down the sides of the 3D view, each moved as a whole in landscape.
        var shift = LandscapeColumnTop - ColumnTop;
        Boosts(scene, Stretch(scene, buttons, "LeftSide").InLandscape(Landscape.ViewLeftFrame(shift)), menu);
        Rewards(scene, Stretch(scene, buttons, "RightSide").InLandscape(Landscape.ViewRightFrame(shift)), menu);
    }

    private static void LevelBar(Scene scene, SceneObject parent, MainMenu menu)
    {
        var bar = Node(scene, parent, "LevelBar", 8, 106, Width - 16, LevelBarBottom - 106)
            .InLandscape(Landscape.InColumn(8, 106, Width - 16, LevelBarBottom - 106));
        Box(bar, Palette.Panel, 16, blocks: true);
        menu.levelTxt = TextNode(scene, bar, "Level", 14, 0, 86, 46, "1LVL", 22, TextAlign.Left, Palette.Gold);
        var track = Node(scene, bar, "Track", 104, 14, 282, 18);
        Box(track, Palette.Dark, 9);
        var fill = Box(Stretch(scene, track, "Fill", 3), Palette.Green, 6);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        menu.progressImg = fill;
        Picture(Node(scene, bar, "RewardIcon", 398, 10, 26, 26), Pictures.CoinSmall);
        menu.levelRewardTxt = TextNode(scene, bar, "Reward", 430, 0, 90, 46, "", 22, TextAlign.Left, Palette.Gold);

        // Over the full bar: the button that takes the level-up.
        var up = Node(scene, bar, "LevelUpButton", 100, 3, 290, 40);
        var face = Box(up, Palette.Gold, 20);
        var button = up.AddComponent<Button>();
        button.TargetGraphic = face;
        Text(Stretch(scene, up, "Caption"), "LEVEL UP!", 24, TextAlign.Center, Palette.Dark);
        up.AddComponent<Pulse>();
        button.AddClickHandler(() => menu.LevelUp(true));
        up.SetActive(false);
        menu.levelupBtn = up;
    }

    private static void Boosts(Scene scene, SceneObject parent, MainMenu menu)
    {
        var speed = Opener(scene, parent, "SpeedBoost", LeftColumn, 0, Palette.Orange, Pictures.BoostSpeed, "SPEED ×2");
        speed.Button.AddClickHandler(() => menu.Boost(true));
        (menu.boostBtn, menu.boostTimer, menu.boostTimerTxt) = (speed.Button, speed.Timer, speed.TimerText);

        var coins = Opener(scene, parent, "DoubleCoins", LeftColumn, 1, Rgba.FromHex("#e0a81c"), Pictures.BoostX2, "TAPS ×2");
        coins.Button.AddClickHandler(() => menu.Coins2x(true));
        (menu.x2Btn, menu.x2Timer, menu.x2TimerTxt) = (coins.Button, coins.Timer, coins.TimerText);

        var pickaxe = Opener(scene, parent, "AutoPickaxe", LeftColumn, 2, Palette.Green, Pictures.Pickaxe, "AUTO");
        pickaxe.Button.AddClickHandler(() => menu.Autopickaxe(true));
        (menu.pickaxeBtn, menu.pickaxeTimer, menu.pickaxeTimerTxt) = (pickaxe.Button, pickaxe.Timer, pickaxe.TimerText);
        menu.pickaxeImg = pickaxe.Icon;
        menu.defaultPickaxe = pickaxe.Icon.Sprite!;
        menu.activePickaxe = new Sprite(Pictures.PickaxeActive);
    }

    private static void Rewards(Scene scene, SceneObject parent, MainMenu menu)
    {
        var exchange = Opener(scene, parent, "Exchange", RightColumn, 0, PopupKit.GemFace, Pictures.Exchange, "EXCHANGE");
        exchange.Button.AddClickHandler(() => menu.Autocraft(true));
        menu.autocraftBtn = exchange.Button;
        var store = Opener(scene, parent, "Store", RightColumn, 1, Palette.Violet, Pictures.Store, "FREE GEMS");
        store.Button.AddClickHandler(() => menu.Store(true));
        menu.storeBtn = store.Button;

        // The present: it pops up every few minutes and opens the welcome-back reward when tapped.
        const float size = 84;
        var present = Node(scene, parent, "Present", RightColumn - 4, ColumnTop + 2 * OpenerStep, size, size);
        var presentButton = present.AddComponent<Button>();
        presentButton.AddClickHandler(menu.OpenPresent);
        var picture = Stretch(scene, present, "Picture");
        presentButton.TargetGraphic = Picture(picture, Pictures.Present);
        picture.AddComponent<Pulse>().Amount = 0.08f;
        Text(Node(scene, present, "Caption", -4, size - 2, size + 8, 22), "GIFT!", 16, TextAlign.Center, Palette.Gold, outline: true);
        var animator = present.AddComponent<Animator>();
        // Pops in with a small overshoot.
        animator.BindTrigger("present", new AnimationClip("present", 0.45f, t =>
        {
            var s = t < 0.7f ? 1.15f * t / 0.7f : 1.15f - 0.15f * (t - 0.7f) / 0.3f;
            present.Transform.LocalScale = new Vector3(s, s, 1);
        }));
        present.SetActive(false);
        menu.bonusAnimation = animator;
    }

    private readonly record struct OpenerParts(Button Button, Image Icon, SceneObject Timer, Label TimerText);

    /// <summary>A round opener button with its caption under it; the countdown pill covers the caption while the boost runs.</summary>
    private static OpenerParts Opener(Scene scene, SceneObject parent, string name, float x, int row, Rgba face,
        string sprite, string caption)
    {
        var y = ColumnTop + row * OpenerStep;
        var button = ButtonNode(scene, parent, name, x, y, OpenerSize, OpenerSize, face, radius: 22);
        var icon = Picture(Stretch(scene, button.Owner, "Icon", 10), sprite);
        TextNode(scene, parent, name + "Caption", x - 8, y + OpenerSize + 2, OpenerSize + 16, 22, caption, 15,
            TextAlign.Center, Palette.SoftWhite, outline: true);
        // A dark pill with a gold rim: the time left reads over the lawn and over the greyed button alike.
        var timer = Node(scene, parent, name + "Timer", x - 4, y + OpenerSize - 4, OpenerSize + 8, 28);
        Box(timer, Palette.Gold, 14);
        Box(Stretch(scene, timer, "Fill", 2), Palette.Dark, 12);
        var timerText = Text(Stretch(scene, timer, "Text"), "", 19, TextAlign.Center, Palette.Gold);
        timer.SetActive(false);
        return new OpenerParts(button, icon, timer, timerText);
    }
}
