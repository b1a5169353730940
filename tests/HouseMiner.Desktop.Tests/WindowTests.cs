using System.Text;
using HouseMiner.Game;
using HouseMiner.Testing;
using Xunit.Abstractions;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// The real program in a real window on a private virtual screen: a click on the mining button
/// changes the coin text, closing the window writes the save file, and the file reads back; every
/// notch of the mouse wheel scrolls the list.
/// </summary>
public sealed partial class WindowTests(ITestOutputHelper output)
{
    private static readonly SaveSettings Save = new("WindowTestKey-16", "WindowTestSalt!", "window-test");

    [XvfbFact("import")]
    public void A_click_on_the_mining_button_earns_coins_and_closing_the_window_saves_them()
    {
        var (miningX, miningY) = LayoutPoints.MiningButton;
        using var display = VirtualDisplay.Start();
        display.ExportToThisProcess(); // for the close request sent through Xlib below
        var data = Directory.CreateTempSubdirectory("houseminer-window-").FullName;
        try
        {
            using var game = StartGame(display, data);
            var window = display.GameWindow();
            var fit = display.Fit(window);
            var coinsArea = $"{fit.X(150)}x{fit.Y(44)}+{fit.X(64)}+{fit.Y(14)}";

            Thread.Sleep(500);
            var before = display.Capture(window, coinsArea);
            display.Run("xdotool", "mousemove", "--window", window, fit.X(miningX).ToString(), fit.Y(miningY).ToString(), "click", "1");
            var after = WaitForChange(display, window, coinsArea, before);
            Assert.NotEqual(before, after);

            CloseWindow(display, window, game);
            Assert.Equal(0, game.Process.ExitCode);

            var record = ReadSave(Path.Combine(data, "services_version.txt"));
            Assert.True(record.coins >= 105, $"the save holds {record.coins} coins");
            Assert.Equal(1, record.level);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [XvfbFact("import")]
    public void The_daily_gift_opens_over_the_screen_and_its_claim_pays_and_is_stored()
    {
        using var display = VirtualDisplay.Start();
        display.ExportToThisProcess();
        var data = Directory.CreateTempSubdirectory("houseminer-window-").FullName;
        using var server = LoopbackHttpServer.Answering(200, NowAnswer());
        try
        {
            FinishTutorial(data);
            using var game = StartGame(display, data, server.Address);
            var window = display.GameWindow();
            var claim = WaitForClaim(display, window, "the daily gift did not open");
            display.Run("xdotool", "mousemove", "--window", window, claim.X.ToString(), claim.Y.ToString(),
                "mousedown", "1", "sleep", "0.08", "mouseup", "1");
            Thread.Sleep(1500);

            CloseWindow(display, window, game);
            Assert.True(ReadSave(Path.Combine(data, "services_version.txt")).coins >= 5000);
            var preferences = new EncryptedPreferenceStore(data, Settings.DefaultPrefsKey, new HouseMiner.Engine.Log(null));
            Assert.Equal(1, preferences.GetInt(DailyGift.ActivityKey));
            Assert.Equal(DateTime.Now.ToString("dd.MM.yyyy", System.Globalization.CultureInfo.InvariantCulture),
                preferences.GetString(DailyGift.PlayInfoKey)[..10]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [XvfbFact]
    public void Escape_on_the_upgrades_tab_asks_before_quitting_and_a_second_Escape_quits_and_saves()
    {
        var (tabX, tabY) = LayoutPoints.Center(g => g.Main.UpgradesTabOff.Owner);
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("houseminer-window-").FullName;
        try
        {
            FinishTutorial(data); // the tabs switch only after it
            using var game = StartGame(display, data);
            var window = display.GameWindow();
            var fit = display.Fit(window);

            Thread.Sleep(500);
            display.Run("xdotool", "mousemove", "--window", window, fit.X(tabX).ToString(), fit.Y(tabY).ToString(), "click", "1"); // the upgrades tab
            display.Run("xdotool", "windowfocus", "--sync", window);
            display.Run("xdotool", "key", "Escape");
            Assert.False(game.WaitForExit(1500), "Escape on the upgrades tab quit the game at once");
            display.Run("xdotool", "key", "a"); // any other key only dismisses the question
            display.Run("xdotool", "key", "Escape");
            Assert.False(game.WaitForExit(1500), "the question was not dismissed by another key");

            display.Run("xdotool", "key", "Escape");
            Assert.True(game.WaitForExit(20_000), "a second Escape did not quit");
            Assert.Equal(0, game.Process.ExitCode);
            Assert.Equal(1, ReadSave(Path.Combine(data, "services_version.txt")).level);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [XvfbFact("import")]
    public void Keys_of_the_keyboard_press_the_controls_they_stand_for()
    {
        using var display = VirtualDisplay.Start();
        display.ExportToThisProcess(); // for the close request sent through Xlib
        var data = Directory.CreateTempSubdirectory("houseminer-window-").FullName;
        try
        {
            FinishTutorial(data); // the tabs switch only after it
            using var game = StartGame(display, data);
            var window = display.GameWindow();
            var fit = display.Fit(window);
            var tabs = $"{(int)(440 * fit.Scale)}x{(int)(54 * fit.Scale)}+{fit.X(0)}+{fit.Y(620)}";

            // A busy machine may start the window slowly: 3 is pressed until the third house's tab lights up.
            var before = display.Capture(window, tabs);
            var deadline = DateTime.UtcNow.AddSeconds(15);
            do
            {
                display.Run("xdotool", "windowfocus", "--sync", window);
                display.Run("xdotool", "key", "3");
                Thread.Sleep(300);
            }
            while (display.Capture(window, tabs).AsSpan().SequenceEqual(before) && DateTime.UtcNow < deadline);
            // A key held with Ctrl is the desktop's shortcut, not the game's: only the plain m switches the sound.
            display.Run("xdotool", "key", "--delay", "120", "ctrl+m", "m");
            // The key sheet lies over the screen: while it is open, 2 and m reach nothing; F1 closes it.
            display.Run("xdotool", "key", "--delay", "120", "F1", "2", "m", "F1");
            CloseWindow(display, window, game);

            var saved = ReadSave(Path.Combine(data, "services_version.txt"));
            Assert.Equal((3, true), (saved.currentHouse, saved.mute));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [XvfbFact("import")]
    public void Every_notch_of_a_fast_turned_mouse_wheel_scrolls_the_list()
    {
        using var display = VirtualDisplay.Start();
        display.ExportToThisProcess();
        var data = Directory.CreateTempSubdirectory("houseminer-window-").FullName;
        try
        {
            // Past the tutorial (which holds the list still), rich enough for every row, so that no row
            // changes its look while the test looks at the list; and just enough notches to bring that
            // list from its bottom back to its top.
            int notches;
            using (var headless = TestGame.StartIn(data, settings: Save))
            {
                headless.Manager.CoinsCount = 1_000_000_000;
                headless.Frame();
                notches = (int)MathF.Ceiling(headless.Menu.scrollRect.MaxScroll / HouseMiner.Engine.UiInput.PixelsPerNotch);
                headless.LoseFocus();
            }
            Assert.True(notches >= 3, $"the list scrolls only {notches} notches; too short to show lost ones");

            using var game = StartGame(display, data);
            var window = display.GameWindow();
            var fit = display.Fit(window);
            var listTop = MainSceneBuilder.ListTop;
            var listArea = $"{(int)(540 * fit.Scale)}x{(int)((960 - listTop) * fit.Scale)}+{fit.X(0)}+{fit.Y(listTop)}";
            Thread.Sleep(1500); // the opening animations settle
            display.Run("xdotool", "mousemove", "--window", window, fit.X(270).ToString(), fit.Y(820).ToString());
            var top = display.Capture(window, listArea);

            // Slowly to the bottom (a notch every 120 ms arrives in a frame of its own), then quickly back:
            // notches 5 ms apart, so that several land between two frames of the game.
            display.Run("xdotool", "click", "--repeat", (notches + 4).ToString(), "--delay", "120", "5");
            var bottom = WaitForChange(display, window, listArea, top);
            Assert.NotEqual(top, bottom);
            Thread.Sleep(300);
            display.Run("xdotool", "click", "--repeat", notches.ToString(), "--delay", "5", "4");
            Thread.Sleep(500);

            Assert.True(display.Capture(window, listArea).AsSpan().SequenceEqual(top),
                $"{notches} quick notches up did not bring the list back to its top");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The time service's answer: the computer's present moment.</summary>
    private static string NowAnswer() =>
        "{\"datetime\":\"" + DateTimeOffset.Now.ToString("yyyy-MM-ddTHH:mm:ss.ffffffzzz", System.Globalization.CultureInfo.InvariantCulture) + "\"}";

    /// <summary>Asks the window to close, as its close button does, and waits for the program to end.</summary>
    private static void CloseWindow(VirtualDisplay display, string window, GameProgram game)
    {
        X11.RequestClose(display.Name, ulong.Parse(window));
        Assert.True(game.WaitForExit(20_000), "the program did not end after its window was closed");
    }

    /// <summary>Waits (15 s at most) for DAY 1's claim button, once the calendar has come up over the screen; where it is.</summary>
    private static (int X, int Y) WaitForClaim(VirtualDisplay display, string window, string failure)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        (int X, int Y)? claim;
        while ((claim = GreenCentre(display, window)) == null)
        {
            Assert.True(DateTime.UtcNow < deadline, failure);
            Thread.Sleep(100);
        }
        return claim.Value;
    }

    /// <summary>
    /// Where DAY 1's claim button is in the window, once it shows in its green: looked up in the window's
    /// present geometry each time, since the window may still be fitting itself to the screen.
    /// </summary>
    private static (int X, int Y)? GreenCentre(VirtualDisplay display, string window)
    {
        var fit = display.Fit(window);
        var (x, y) = (fit.X(108), fit.Y(373));
        // A strip along the top of the button, above its caption.
        var (w, h, top) = ((int)(70 * fit.Scale), (int)(4 * fit.Scale), fit.Y(355));
        var rgb = display.Capture(window, $"{w}x{h}+{x - w / 2}+{top}");
        var green = 0;
        for (var i = 0; i + 2 < rgb.Length; i += 3)
            if (rgb[i] == 0x4c && rgb[i + 1] == 0xbb && rgb[i + 2] == 0x5a) green++;
        return green * 3 > rgb.Length * 2 / 3 ? (x, y) : null;
    }

    private GameProgram StartGame(VirtualDisplay display, string data, Uri? timeService = null) =>
        GameProgram.Start(output, display.ApplyTo, [
            .. GameProgram.Over(data, Save),
            // Without a time service of the test's own, it refuses: no calendar covers the screen.
            "--time-service", (timeService ?? LoopbackHttpServer.Refusing()).AbsoluteUri,
        ]);

    private static byte[] WaitForChange(VirtualDisplay display, string window, string area, byte[] before)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            Thread.Sleep(200);
            var now = display.Capture(window, area);
            if (!now.AsSpan().SequenceEqual(before) || DateTime.UtcNow > deadline) return now;
        }
    }

    private static Save ReadSave(string file) => GameProgram.ReadSave(file, Save);
}
