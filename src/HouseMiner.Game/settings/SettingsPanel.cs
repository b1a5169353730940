using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// Lays out the settings panel, opened by the gear in the header: sound and its volume, the interface
/// scale, reduced motion, the number format and the quit question; the statistics; and the save in the
/// player's hands (export, import from the clipboard or a dropped file, and the two backups to restore).
/// Then the question that comes before another game replaces this one.
/// </summary>
public static class SettingsPanel
{
    public const float CardHeight = 670;
    private const float BackupHeight = 58;
    private const float BackupStep = 62;
    private const float RowTop = 62;
    private const float RowStep = 46;
    private const float ControlX = 290;
    private const float ControlWidth = CardWidth - 24 - ControlX;

    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var (panel, card, close) = Panel(scene, canvas, "SettingsPanel", "SETTINGS", CardHeight, Palette.PanelLight, () => menu.Settings(false));
        menu.settingsPanel = panel;
        menu.settingsClose = close;
        var screen = panel.AddComponent<SettingsScreen>();
        screen.menu = menu;
        screen.clipboard = menu.clipboard;
        screen.clock = menu.localClock;
        menu.settingsScreen = screen;

        (screen.sound, screen.soundToggle) = Toggle(scene, card, 0, "Sound", screen.ToggleSound);
        (screen.volume, screen.volumeDown, screen.volumeUp) = Stepper(scene, card, 1, "Volume", screen.StepVolume);
        (screen.scale, screen.scaleDown, screen.scaleUp) = Stepper(scene, card, 2, "Interface scale", screen.StepScale);
        (screen.motion, screen.motionToggle) = Toggle(scene, card, 3, "Reduced motion", screen.ToggleMotion);
        (screen.numbers, screen.numbersToggle) = Toggle(scene, card, 4, "Numbers", screen.ToggleNumbers);
        (screen.quit, screen.quitToggle) = Toggle(scene, card, 5, "Escape asks before quitting", screen.ToggleQuit);

        var y = RowTop + 6 * RowStep + 2;
        menu.statisticsBtn = ButtonNode(scene, card, "StatisticsButton", 24, y, CardWidth - 48, 42, Palette.Violet, caption: "STATISTICS",
            captionSize: 22, radius: 14);
        menu.statisticsBtn.AddClickHandler(() => menu.Statistics(true));

        y += 52;
        TextNode(scene, card, "SaveTitle", 24, y, CardWidth - 48, 24, "YOUR SAVE", 18, TextAlign.Left, Palette.Gold);
        y += 26;
        const float half = (CardWidth - 48 - 12) / 2;
        screen.exportBtn = ButtonNode(scene, card, "ExportButton", 24, y, half, 42, Palette.Green, caption: "EXPORT", captionSize: 20, radius: 14);
        screen.exportBtn.AddClickHandler(screen.Export);
        screen.pasteBtn = ButtonNode(scene, card, "PasteButton", 24 + half + 12, y, half, 42, GemFace, caption: "IMPORT PASTED", captionSize: 20,
            radius: 14);
        screen.pasteBtn.AddClickHandler(screen.ImportPasted);
        y += 44;
        TextNode(scene, card, "DropHint", 24, y, CardWidth - 48, 22, "or drop a save file on the window", 16, TextAlign.Center, Muted, bold: false);
        y += 26;
        screen.backups = new BackupRow[2];
        // Two lines a backup: when it was written beside its button, then what it holds across the whole
        // row, so the line keeps its size in the smallest window.
        for (var i = 0; i < 2; i++)
        {
            var row = Node(scene, card, "Backup" + (i + 1), 24, y + i * BackupStep, CardWidth - 48, BackupHeight);
            Box(row, Palette.Dark, 12);
            var text = TextNode(scene, row, "Text", 10, 4, CardWidth - 48 - 126, 28, "", 15, TextAlign.Left, Palette.SoftWhite, bold: false);
            var detail = TextNode(scene, row, "Detail", 10, 32, CardWidth - 48 - 20, 22, "", 15, TextAlign.Left, Muted, bold: false);
            var index = i;
            var restore = ButtonNode(scene, row, "Restore", CardWidth - 48 - 108, 4, 102, 28, Palette.Orange, caption: "RESTORE", captionSize: 16,
                radius: 10);
            restore.AddClickHandler(() => screen.Restore(index));
            screen.backups[i] = new BackupRow(text, detail, restore);
        }
        y += 2 * BackupStep + 2;
        // What happened, or why not, on up to two lines.
        screen.message = TextNode(scene, card, "Message", 16, y, CardWidth - 32, 24, "", 17, TextAlign.Center, Reason, bold: false);
        screen.message2 = TextNode(scene, card, "Message2", 16, y + 24, CardWidth - 32, 24, "", 17, TextAlign.Center, Reason, bold: false);
    }

    private static (Label Value, Button Toggle) Toggle(Scene scene, SceneObject card, int row, string title, Action tap)
    {
        var y = RowTop + row * RowStep;
        TextNode(scene, card, title.Replace(" ", "") + "Title", 24, y, ControlX - 30, 40, title, 20, TextAlign.Left, Palette.SoftWhite);
        var button = ButtonNode(scene, card, title.Replace(" ", "") + "Toggle", ControlX, y + 2, ControlWidth, 38, Palette.PanelLight, radius: 12);
        button.AddClickHandler(tap);
        Box(Node(scene, button.Owner, "Edge", 0, 0, ControlWidth, 38), Palette.Grey.WithAlpha(0.35f), 12);
        return (Text(Stretch(scene, button.Owner, "Value"), "", 19, TextAlign.Center, Palette.Gold), button);
    }

    private static (Label Value, Button Down, Button Up) Stepper(Scene scene, SceneObject card, int row, string title, Action<int> step)
    {
        var y = RowTop + row * RowStep;
        var name = title.Replace(" ", "");
        TextNode(scene, card, name + "Title", 24, y, ControlX - 30, 40, title, 20, TextAlign.Left, Palette.SoftWhite);
        var down = ButtonNode(scene, card, name + "Down", ControlX, y + 2, 40, 38, Palette.PanelLight, caption: "-", captionSize: 24, radius: 12);
        down.AddClickHandler(() => step(-1));
        var value = TextNode(scene, card, name + "Value", ControlX + 42, y, ControlWidth - 84, 42, "", 19, TextAlign.Center, Palette.Gold);
        var up = ButtonNode(scene, card, name + "Up", ControlX + ControlWidth - 40, y + 2, 40, 38, Palette.PanelLight, caption: "+", captionSize: 24,
            radius: 12);
        up.AddClickHandler(() => step(1));
        return (value, down, up);
    }

    /// <summary>The question before a save replaces the game: what it holds, and the two answers.</summary>
    public static void BuildQuestion(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var screen = menu.settingsScreen;
        var (panel, card, close) = Panel(scene, canvas, "ReplacePanel", "REPLACE GAME?", 330, Palette.Orange, () => menu.ReplaceQuestion(false));
        menu.replacePanel = panel;
        menu.replaceClose = close;
        screen.offerFrom = Line(scene, card, "From", 62, "", 18, Muted);
        screen.offerContents = Line(scene, card, "Contents", 100, "", 24, Palette.Gold, bold: true, height: 40);
        Line(scene, card, "Now", 150, "Your game now:", 18, Muted);
        screen.currentContents = Line(scene, card, "Current", 176, "", 20, Palette.SoftWhite);
        Line(scene, card, "Kept", 206, "It is kept as the first backup.", 17, Muted);
        var replace = ButtonNode(scene, card, "Replace", LeftOffer, 250, HalfOffer, 56, Palette.Orange, caption: "REPLACE", captionSize: 24, radius: 16);
        replace.AddClickHandler(screen.ConfirmReplace);
        menu.replaceBtn = replace;
        var cancel = ButtonNode(scene, card, "Cancel", RightOffer, 250, HalfOffer, 56, Palette.PanelLight, caption: "CANCEL", captionSize: 24,
            radius: 16);
        cancel.AddClickHandler(() => menu.ReplaceQuestion(false));
    }
}

/// <summary>A backup's line in the settings panel: what it holds, and its restore button.</summary>
/// <summary>A backup's row: when it was written (or that there is none), what it holds, and its restore button.</summary>
public sealed record BackupRow(Label Text, Label Detail, Button Restore);
