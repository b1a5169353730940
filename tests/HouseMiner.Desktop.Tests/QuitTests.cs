using System.Diagnostics;
using System.Text;
using HouseMiner.Game;
using Xunit.Abstractions;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// The real program ending: on a quit signal, on a display it cannot use, and with a save it cannot
/// write. Each run is a separate process over its own data folder.
/// </summary>
public sealed class QuitTests(ITestOutputHelper output)
{
    private static readonly SaveSettings Save = new("QuitTestKey-16ch", "QuitTestSalt15!", "quit-test");

    /// <summary>Long enough for at least one income payment of game time, with room for a slow start.</summary>
    private const int IncomeWait = 4500;

    [XvfbTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_quit_signal_saves_reports_and_ends_the_game_as_closing_the_window_does(string signal)
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("houseminer-quit-").FullName;
        try
        {
            using var game = GameProgram.Start(output, display.ApplyTo, GameProgram.Over(data, Save));
            display.GameWindow();
            // The houses pay every 1.5 s of game time; only the quit can have written what they paid. The
            // first frames (shaders, meshes going to the graphics card) are long and count at most a
            // quarter second each, so on a busy machine the game's clock lags the wall clock at first.
            Thread.Sleep(IncomeWait);

            var sent = Stopwatch.StartNew();
            game.Signal(signal);
            Assert.True(game.WaitForExit(10_000), $"SIG{signal} did not end the program");
            output.WriteLine($"SIG{signal}: the program ended {sent.ElapsedMilliseconds} ms after the signal");

            Assert.Equal(0, game.Process.ExitCode);
            Assert.Contains(game.Errors, l => l.Contains($"SIG{signal} received"));
            Assert.Contains(game.Errors, l => l.Contains(" frames")); // the closing report of the session
            // The sound libraries keep their complaints to themselves; without a device the game says it once.
            Assert.DoesNotContain(game.Errors, l => l.StartsWith("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
            Assert.True(game.Errors.Count(l => l.Contains("No sound device")) <= 1);
            var record = ReadSave(Path.Combine(data, "services_version.txt"));
            Assert.True(record.coins >= 90, $"the save holds {record.coins} coins");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Minimises the game's window and waits up to 10 s for the save that minimising writes.</summary>
    private static string MinimiseAndWaitForSave(VirtualDisplay display, string window, string data)
    {
        display.Run("xdotool", "windowminimize", "--sync", window);
        var save = Path.Combine(data, "services_version.txt");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(save) && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Assert.True(File.Exists(save), "minimising did not save");
        return save;
    }

    [XvfbFact("openbox")]
    public void Minimising_under_a_window_manager_saves_and_a_quit_signal_still_ends_the_minimised_game()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("houseminer-quit-").FullName;
        using var windowManager = display.StartWindowManager();
        try
        {
            using var game = GameProgram.Start(output, display.ApplyTo, GameProgram.Over(data, Save));
            var window = display.GameWindow();
            Thread.Sleep(IncomeWait); // an income payment or more, held only in memory so far

            var save = MinimiseAndWaitForSave(display, window, data);
            Assert.True(ReadSave(save).coins >= 90, "the save at minimising does not hold the income paid");

            var sent = Stopwatch.StartNew();
            game.Signal("TERM");
            Assert.True(game.WaitForExit(10_000), "SIGTERM did not end the minimised game");
            output.WriteLine($"minimised: the program ended {sent.ElapsedMilliseconds} ms after SIGTERM");
            Assert.Equal(0, game.Process.ExitCode);
            Assert.Contains(game.Errors, l => l.Contains("SIGTERM received"));
        }
        finally
        {
            windowManager.Kill();
            Directory.Delete(data, recursive: true);
        }
    }

    [XvfbFact("openbox")]
    public void A_minimised_game_keeps_earning_its_income_and_draws_nothing()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("houseminer-quit-").FullName;
        using var windowManager = display.StartWindowManager();
        try
        {
            using var game = GameProgram.Start(output, display.ApplyTo, GameProgram.Over(data, Save));
            var window = display.GameWindow();
            Thread.Sleep(IncomeWait);

            var save = MinimiseAndWaitForSave(display, window, data);
            var atMinimise = ReadSave(save);
            var minimised = Stopwatch.StartNew();
            Thread.Sleep(10_000);
            game.Signal("TERM");
            Assert.True(game.WaitForExit(10_000), "SIGTERM did not end the minimised game");
            var seconds = minimised.Elapsed.TotalSeconds;

            // The income is paid every 1.5 s of game time, which runs on while minimised: ten seconds pay six
            // or seven times what the house earns per second (none of it from taps: nobody taps).
            var atQuit = ReadSave(save);
            var payments = (atQuit.coins - atMinimise.coins) / (double)atMinimise.autocraft;
            output.WriteLine($"minimised {seconds:F1} s: {atMinimise.coins} → {atQuit.coins} coins at {atMinimise.autocraft} a payment");
            Assert.InRange(payments, Math.Floor(10 / 1.5) - 1, Math.Ceiling(seconds / 1.5) + 1);
            Assert.Contains(game.Errors, l => l.Contains("Minimised: the game runs on"));
            Assert.Contains(game.Errors, l => l.Contains("frames while minimised") && l.Contains(" 0.0 frames drawn/s"));
        }
        finally
        {
            windowManager.Kill();
            Directory.Delete(data, recursive: true);
        }
    }

    [XvfbFact("import")]
    public void A_save_that_cannot_be_written_shows_a_banner_and_the_program_ends_with_exit_code_5()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("houseminer-quit-").FullName;
        Directory.CreateDirectory(Path.Combine(data, "services_version.txt"));
        try
        {
            using var game = GameProgram.Start(output, display.ApplyTo, GameProgram.Over(data, Save));
            var window = display.GameWindow();
            Thread.Sleep(500);
            // Focus moves to the desktop: the save moment that cannot write.
            var root = display.Run("xdotool", "search", "--maxdepth", "0", "--name", "").Split('\n')[0];
            display.Run("xdotool", "windowfocus", root);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!game.Errors.Any(l => l.Contains("could not be written")) && DateTime.UtcNow < deadline) Thread.Sleep(100);
            Thread.Sleep(300);
            Assert.True(BannerShows(display, window), "no banner over the house after the failed write");

            game.Signal("TERM");
            Assert.True(game.WaitForExit(10_000), "the program did not end");
            Assert.Equal(Program.ExitSaveFailed, game.Process.ExitCode);
            Assert.Contains(game.Errors, l => l.Contains($"could not be saved in {data}: services_version.txt is a folder"));
            Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(":219", "cannot open the display DISPLAY=:219")]
    [InlineData("nonsense", "cannot open the display DISPLAY=nonsense")]
    [InlineData("", "DISPLAY is not set")]
    public void A_display_that_cannot_be_opened_ends_the_program_with_exit_code_3_and_creates_nothing(string value, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        var parent = Directory.CreateTempSubdirectory("houseminer-quit-").FullName;
        var data = Path.Combine(parent, "never-made");
        try
        {
            using var game = GameProgram.Start(output, start => start.Environment["DISPLAY"] = value, GameProgram.Over(data, Save));
            Assert.True(game.WaitForExit(20_000), "the program did not end");
            Assert.Equal(Program.ExitNoDisplay, game.Process.ExitCode);
            Assert.Contains(game.Errors, l => l.Contains(message));
            Assert.False(Directory.Exists(data));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    /// <summary>Whether the banner's red shows over the house (the card's left margin, reference x 98 to 104, y 190 to 260).</summary>
    private static bool BannerShows(VirtualDisplay display, string window)
    {
        var fit = display.Fit(window);
        var rgb = display.Capture(window, $"{(int)(6 * fit.Scale)}x{(int)(70 * fit.Scale)}+{fit.X(98)}+{fit.Y(190)}");
        var red = 0;
        for (var i = 0; i + 2 < rgb.Length; i += 3)
            if (rgb[i] > 110 && rgb[i + 1] < 70 && rgb[i + 2] < 70) red++;
        return red > rgb.Length / 3 * 3 / 4;
    }

    private static Save ReadSave(string file)
    {
        var password = SaveCipher.Encrypt(Encoding.UTF8.GetBytes(Save.ConnectUrl), Save.Key, Save.Key, Save.Salt, 128);
        return GameManager.ReadFile(File.ReadAllBytes(file), password, Save.Key, Save.Salt, 128);
    }
}
