/*
 * Turns each entry of Hotkeys.Lines into a row, then stores the panel and its close button on the
 * menu, where Hotkeys reads them to decide whether the help key opens or closes the sheet.
 */
using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>Lays out the key sheet: a card that lists every key and what it does, one line each.</summary>
public static class KeySheetPanel
{
    private const float LineHeight = 31;
    private const float FirstLine = 58;
    private const float KeyWidth = 104;

    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var lines = Hotkeys.Lines;
        // The card grows with the list: 17 lines give 58 + 17 × 31 + 22 = 607.
        var height = FirstLine + lines.Count * LineHeight + 22;
        var (panel, card, close) = Panel(scene, canvas, "KeySheetPanel", "KEYS", height, Palette.PanelLight, () => menu.KeySheet(false));
        for (var i = 0; i < lines.Count; i++)
        {
            var y = FirstLine + i * LineHeight;
            var key = Node(scene, card, "Key" + i, 24, y + 2, KeyWidth, LineHeight - 5);
            Box(key, Palette.Dark, 8);
            Text(Stretch(scene, key, "Text"), lines[i].Key, 17, TextAlign.Center, Palette.Gold);
            // Starts at 142 and ends 24 before the card's right edge, mirroring the left margin.
            TextNode(scene, card, "What" + i, 24 + KeyWidth + 14, y, CardWidth - 48 - KeyWidth - 14, LineHeight, lines[i].What, 18,
                TextAlign.Left, Palette.SoftWhite, bold: false);
        }
        menu.keySheetPanel = panel;
        menu.keySheetClose = close;
    }
}
