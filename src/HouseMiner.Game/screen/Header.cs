using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.MainSceneBuilder;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>The counters of the header that flying coins and gems land on, each with its score animation.</summary>
public sealed record HeaderCounters(SceneObject CoinIcon, Animator CoinScore, SceneObject GemIcon, Animator GemScore);

/// <summary>Lays out the header: coins, gems, speed, income per second, the settings gear, the key sheet's button and the sound toggle.</summary>
public static class Header
{
    /// <summary>How long a counter's score animation lasts: its picture swells and its figure flashes.</summary>
    public const float ScoreSeconds = 0.35f;

    public static HeaderCounters Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var header = Node(scene, canvas, "Header", 8, 8, Width - 16, 92).InLandscape(Landscape.InColumn(8, 8, Width - 16, 92));
        Box(header, Palette.Panel, 18, blocks: true);
        menu.header = header;

        var coinIcon = Node(scene, header, "CoinIcon", 14, 10, 36, 36);
        Picture(coinIcon, Pictures.Coin);
        menu.coinsCountTxt = TextNode(scene, header, "Coins", 56, 6, 150, 44, "0", 32, TextAlign.Left, Palette.Gold);

        var gemIcon = Node(scene, header, "GemIcon", 214, 12, 32, 32);
        Picture(gemIcon, Pictures.Gem);
        menu.gemsCountTxt = TextNode(scene, header, "Gems", 252, 6, 90, 44, "0", 32, TextAlign.Left, Palette.GemBlue);

        menu.speedTxt = TextNode(scene, header, "Speed", 16, 54, 130, 30, "SPEED:1X", 20, TextAlign.Left, Palette.SoftWhite);
        Picture(Node(scene, header, "IncomeIcon", 150, 56, 26, 26), Pictures.CoinSmall);
        menu.autoCountTxt = TextNode(scene, header, "Income", 180, 54, 160, 30, "0/SEC", 22, TextAlign.Left, Palette.Gold);

        var mute = ButtonNode(scene, header, "MuteButton", Width - 16 - 62, 14, 50, 50, Palette.PanelLight, Pictures.SoundOn);
        mute.AddClickHandler(() => menu.Mute(true));
        var unmute = ButtonNode(scene, header, "UnmuteButton", Width - 16 - 62, 14, 50, 50, Palette.PanelLight, Pictures.SoundOff);
        unmute.AddClickHandler(() => menu.Mute(false));
        menu.muteBtn = mute.Owner;
        menu.unmuteBtn = unmute.Owner;
        // Left of the sound toggle: the sheet of keys.
        var keys = ButtonNode(scene, header, "KeysButton", Width - 16 - 62 - 58, 14, 50, 50, Palette.PanelLight, caption: "?", captionSize: 28);
        keys.AddClickHandler(() => menu.KeySheet(true));
        menu.keySheetBtn = keys;
        // Left of the key sheet's button: the gear that opens the settings.
        menu.settingsBtn = ButtonNode(scene, header, "SettingsButton", Width - 16 - 62 - 58 - 58, 14, 50, 50, Palette.PanelLight, caption: "⚙",
            captionSize: 34);
        menu.settingsBtn.AddClickHandler(() => menu.Settings(true));

        return new HeaderCounters(coinIcon, ScoreAnimation(coinIcon, menu.coinsCountTxt, Palette.Gold),
            gemIcon, ScoreAnimation(gemIcon, menu.gemsCountTxt, Palette.GemBlue));
    }

    /// <summary>The score animation of a counter, played by its trigger "scoreadd": the picture swells and the figure flashes white.</summary>
    private static Animator ScoreAnimation(SceneObject icon, Label figure, Rgba color)
    {
        var animator = icon.AddComponent<Animator>();
        animator.BindTrigger(AnimEvent.ScoreTrigger, new AnimationClip(AnimEvent.ScoreTrigger, ScoreSeconds, t =>
        {
            var swell = t >= 1 ? 0 : MathF.Sin(MathF.PI * t);
            icon.Transform.LocalScale = new Vector3(1 + 0.35f * swell, 1 + 0.35f * swell, 1);
            figure.Color = Rgba.Lerp(color, Rgba.White, 0.7f * swell);
        }));
        return animator;
    }
}
