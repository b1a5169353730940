using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.MainSceneBuilder;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>Lays out the header: coins, gems, speed, income per second and the sound toggle.</summary>
public static class Header
{
    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var header = Node(scene, canvas, "Header", 8, 8, Width - 16, 92);
        Box(header, Palette.Panel, 18, blocks: true);
        menu.header = header;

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
}
