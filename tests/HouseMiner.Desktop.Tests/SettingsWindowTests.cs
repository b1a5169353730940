using HouseMiner.Game;
using HouseMiner.Testing;
using Xunit.Abstractions;

namespace HouseMiner.Desktop.Tests;

/// <summary>The player's settings and save in the real window: the settings file read at start, a backup restored through the panel.</summary>
public sealed class SettingsWindowTests(ITestOutputHelper output)
{
    private static readonly SaveSettings Save = new("SettingsWinKey16", "SettingsSalt15!", "settings-window-test");

    [XvfbFact]
    public void The_settings_file_sizes_the_window_and_a_backup_restored_in_the_panel_restarts_the_game_in_it()
    {
        var (gearX, gearY) = LayoutPoints.Center(g => g.Menu.settingsBtn.Owner);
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
            Assert.Equal(GameWindow.NaturalSize(75), display.Geometry(window));
            var fit = display.Fit(window);
            Thread.Sleep(1500);

            // The gear, the first backup's restore button, then the question's answer.
            Click(display, window, fit, gearX, gearY);
            Thread.Sleep(700);
            Click(display, window, fit, 419, 676);
            Thread.Sleep(700);
            Click(display, window, fit, 164, 605);
            Thread.Sleep(2500);
            Assert.False(game.Process.HasExited, "the game ended instead of starting again");

            // One Escape quits: the settings file says not to ask.
            display.Run("xdotool", "key", "--window", window, "--delay", "80", "Escape");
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

    private static void Click(VirtualDisplay display, string window, LayoutFit fit, double x, double y) =>
        display.Run("xdotool", "mousemove", "--window", window, fit.X(x).ToString(), fit.Y(y).ToString(),
            "mousedown", "1", "sleep", "0.08", "mouseup", "1");
}
