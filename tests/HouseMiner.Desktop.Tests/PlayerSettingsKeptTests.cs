/*
 * Changes settings through the panel of a headless game and checks that they reach the settings
 * file and come back at the next load. Start builds a game and connects its settings changes to
 * the file; the first test taps through the panel, loads the file and starts a second game from
 * the result, while the second gives the loader a file with wrong values. Both tests work in a
 * temporary folder that Dispose deletes, and xUnit makes a new instance for each test, so neither
 * the folder nor the log is shared.
 */
using System.Text.Json.Nodes;
using HouseMiner.Engine;
using HouseMiner.Game;
using HouseMiner.Testing;

namespace HouseMiner.Desktop.Tests;

/// <summary>The settings panel's changes kept in the settings file, and the next start with them.</summary>
public sealed class PlayerSettingsKeptTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("houseminer-kept-").FullName;
    private readonly RecordingLogSink log = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each call makes a new SettingsFile over the same path. Inside this class the name hides
    /// System.IO.File, so file calls need the namespace written out.
    /// </summary>
    private SettingsFile File() => new(Path.Combine(folder, "config", SettingsFile.FileName), new Log(log));

    private TestGame Start(string data, PlayerSettings settings)
    {
        var game = TestGame.Create(data);
        // Set between Create and Start, so the game already has the settings when it starts.
        game.Manager.initialSettings = settings;
        game.Start();
        // As the window does: every change from now on goes to the file.
        var file = File();
        game.Manager.SettingsChanged += changed => GameWindow.KeepPlayerSettings(file, changed);
        return game;
    }

    [Fact]
    public void Every_setting_changed_in_the_panel_is_kept_and_in_force_after_a_restart()
    {
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(File().Path)!);
        // The window key is not one the panel changes; it is there to show that saving merges into
        // the file instead of replacing it.
        System.IO.File.WriteAllText(File().Path, """{"window": {"width": 700}, "volume": 100}""");
        var data = Path.Combine(folder, "data");
        // The block disposes of this game before the second one opens the same data folder.
        using (var game = Start(data, GameWindow.LoadPlayerSettings(File(), new Log(log))))
        {
            var screen = game.Menu.settingsScreen;
            game.Tap(game.Menu.settingsBtn);
            game.Tap(screen.soundToggle);
            // From the file's 100, two taps down give 80, so a step is 10.
            game.Tap(screen.volumeDown);
            game.Tap(screen.volumeDown);
            game.Tap(screen.scaleUp);
            game.Tap(screen.motionToggle);
            game.Tap(screen.numbersToggle);
            game.Tap(screen.quitToggle);
            Assert.Equal("80 %", screen.volume.Text);
            Assert.Equal("125 %", screen.scale.Text);
            game.Tap(game.Menu.settingsClose);
        }

        var kept = GameWindow.LoadPlayerSettings(File(), new Log(log));
        Assert.Equal(new PlayerSettings
        {
            Sound = false,
            Volume = 80,
            Scale = 125,
            ReducedMotion = true,
            Numbers = NumberStyle.Full,
            AskBeforeQuit = false,
        }, kept);
        // The other writer's key is still there.
        Assert.Equal(700, (int)File().Load()["window"]!["width"]!);

        using var next = Start(data, kept);
        // Mute is the opposite of the saved Sound, and reduced motion stops the camera's own
        // turning.
        Assert.True(next.Manager.Mute);
        Assert.False(next.Main.Camera.AutoRotateAllowed);
        next.Manager.CoinsCount = 1234;
        Assert.Equal("1,234", next.Menu.coinsCountTxt.Text);
        next.Tap(next.Menu.settingsBtn);
        var screen2 = next.Menu.settingsScreen;
        Assert.Equal(("OFF", "80 %", "125 %", "ON", "1,234,567", "OFF"),
            (screen2.sound.Text, screen2.volume.Text, screen2.scale.Text, screen2.motion.Text, screen2.numbers.Text, screen2.quit.Text));
    }

    [Fact]
    public void A_settings_file_with_wrong_values_keeps_the_good_ones_and_says_what_was_wrong()
    {
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(File().Path)!);
        System.IO.File.WriteAllText(File().Path, """{"interfaceScale": 10000, "volume": "loud", "reducedMotion": true, "surprise": {"a": 1}}""");

        var settings = GameWindow.LoadPlayerSettings(File(), new Log(log));

        // The values 10000 and "loud" each fall back to the default, with one warning apiece; the
        // unknown key must not add a third.
        Assert.Equal(PlayerSettings.Defaults with { ReducedMotion = true }, settings);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(File().Path)));
        // Writing the settings back keeps the unknown key; the wrong ones now hold good values.
        GameWindow.KeepPlayerSettings(File(), settings);
        var back = File().Load();
        Assert.Equal(1, (int)back["surprise"]!["a"]!);
        Assert.Equal(100, (int)back["interfaceScale"]!);
        Assert.Equal(100, (int)back["volume"]!);
    }
}
