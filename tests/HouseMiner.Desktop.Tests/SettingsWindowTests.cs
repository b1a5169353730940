using HouseMiner.Game;
using HouseMiner.Testing;
using Xunit.Abstractions;

namespace HouseMiner.Desktop.Tests;

/// <summary>The player's settings and save in the real window: the settings file read at start, a backup restored through the panel.</summary>
public sealed class SettingsWindowTests(ITestOutputHelper output)
{
    private static readonly SaveSettings Save = new("SettingsWinKey16", "SettingsSalt15!", "settings-window-test");

    [XvfbFact("import")]
    public void The_settings_file_sizes_the_window_and_a_backup_restored_in_the_panel_restarts_the_game_in_it()
    {
        // Where the gear, the first backup's restore button and the question's answer are, from the game's layout.
        var (gearX, gearY) = LayoutPoints.Center(g => g.Menu.settingsBtn.Owner);
        var (restoreX, restoreY) = LayoutPoints.Center(g => g.Menu.settingsScreen.backups[0].Restore.Owner, g => g.Menu.Settings(true));
        var (answerX, answerY) = LayoutPoints.Center(g => g.Menu.replaceBtn.Owner, g =>
        {
            g.Menu.Settings(true);
            g.Menu.ReplaceQuestion(true);
        });
        using var display = VirtualDisplay.Start();
        var folder = Directory.CreateTempSubdirectory("houseminer-settings-window-").FullName;
        var data = Path.Combine(folder, "data");
        var config = Path.Combine(folder, "config");
        try
        {
            Directory.CreateDirectory(Path.Combine(config, "HouseMiner"));
            File.WriteAllText(Path.Combine(config, "HouseMiner", SettingsFile.FileName),
                """{"interfaceScale": 75, "askBeforeQuit": false, "surprise": [1]}""");
            // A save at level 2 whose first backup is a game at level 3.
            using (var before = TestGame.StartIn(data, settings: Save))
            {
                before.Manager.Level = 3;
                before.LoseFocus();
                before.Manager.Level = 2;
                before.LoseFocus();
            }

            using var game = GameProgram.Start(output, start =>
            {
                display.ApplyTo(start);
                start.Environment["XDG_CONFIG_HOME"] = config;
            }, [.. GameProgram.Over(data, Save), "--time-service", LoopbackHttpServer.Refusing().AbsoluteUri]);
            var window = display.GameWindow();
            // The window opens, then takes the size of the interface scale.
            var sized = DateTime.UtcNow.AddSeconds(15);
            while (display.Geometry(window) != GameWindow.NaturalSize(75) && DateTime.UtcNow < sized) Thread.Sleep(100);
            Assert.Equal(GameWindow.NaturalSize(75), display.Geometry(window));
            var fit = display.Fit(window);
            // Where the settings card and the question's card are drawn.
            var card = Area(fit, 60, 200, 420, 120);
            var question = Area(fit, 60, 380, 420, 120);

            // The gear (tapped again while the window is still starting), the first backup's restore
            // button, then the question's answer: each is waited for on the screen.
            ClickUntilChanged(display, window, fit, gearX, gearY, card, "the gear did not open the settings");
            Thread.Sleep(400);
            ClickUntilChanged(display, window, fit, restoreX, restoreY, question, "the restore button did not ask");
            Thread.Sleep(400);
            Click(display, window, fit, answerX, answerY);
            var save = Path.Combine(data, "services_version.txt");
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (GameProgram.ReadSave(save, Save).level != 3)
            {
                Assert.True(DateTime.UtcNow < deadline, "the backup did not replace the save");
                Thread.Sleep(200);
            }
            Thread.Sleep(2000);
            Assert.False(game.Process.HasExited, "the game ended instead of starting again");

            // One Escape quits: the settings file says not to ask.
            display.Run("xdotool", "key", "Escape");
            Assert.True(game.WaitForExit(20_000), "one Escape did not end the game");
            Assert.Equal(0, game.Process.ExitCode);

            Assert.Equal(3, GameProgram.ReadSave(Path.Combine(data, "services_version.txt"), Save).level);
            var backups = new[] { "bak1", "bak2" }.Select(b => GameProgram.ReadSave(Path.Combine(data, $"services_version.{b}.txt"), Save).level);
            Assert.Contains(2, backups);
            // The window's place was kept beside the settings, and the unknown key stayed.
            var kept = File.ReadAllText(Path.Combine(config, "HouseMiner", SettingsFile.FileName));
            Assert.Contains("\"surprise\"", kept);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Area(LayoutFit fit, double x, double y, double w, double h) =>
        $"{fit.X(x + w) - fit.X(x)}x{fit.Y(y + h) - fit.Y(y)}+{fit.X(x)}+{fit.Y(y)}";

    /// <summary>Clicks until the area changes (15 s at most), again every 3 s while it does not.</summary>
    private static void ClickUntilChanged(VirtualDisplay display, string window, LayoutFit fit, double x, double y, string area, string failure)
    {
        var before = display.Capture(window, area);
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (true)
        {
            Click(display, window, fit, x, y);
            var clicked = DateTime.UtcNow;
            while (DateTime.UtcNow - clicked < TimeSpan.FromSeconds(3))
            {
                Thread.Sleep(150);
                if (!display.Capture(window, area).AsSpan().SequenceEqual(before)) return;
            }
            Assert.True(DateTime.UtcNow < deadline, failure);
        }
    }

    private static void Click(VirtualDisplay display, string window, LayoutFit fit, double x, double y) =>
        display.Run("xdotool", "mousemove", "--window", window, fit.X(x).ToString(), fit.Y(y).ToString(),
            "mousedown", "1", "sleep", "0.08", "mouseup", "1");
}
