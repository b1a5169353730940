using System.Diagnostics;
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
        using var display = VirtualDisplay.Start();
        display.ExportToThisProcess(); // for the close request sent through Xlib below
        var data = Directory.CreateTempSubdirectory("houseminer-window-").FullName;
        try
        {
            using var game = StartGame(display, data);
            var window = Run(display, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^HouseMiner$").Split('\n')[0];
            var geometry = Geometry(display, window);
            // Reference layout 540 x 960, fitted into the window.
            var scale = Math.Min(geometry.Width / 540.0, geometry.Height / 960.0);
            var ox = (geometry.Width - 540 * scale) / 2;
            var oy = (geometry.Height - 960 * scale) / 2;
            int X(double x) => (int)(ox + x * scale);
            int Y(double y) => (int)(oy + y * scale);
            var coinsArea = $"{X(150)}x{Y(44)}+{X(64)}+{Y(14)}";

            Thread.Sleep(500);
            var before = Capture(display, window, coinsArea);
            Run(display, "xdotool", "mousemove", "--window", window, X(270).ToString(), Y(522).ToString(), "click", "1");
            var after = WaitForChange(display, window, coinsArea, before);
            Assert.NotEqual(before, after);

            X11.RequestClose(display.Name, ulong.Parse(window));
            Assert.True(game.WaitForExit(20_000), "the program did not end after its window was closed");
            Assert.Equal(0, game.ExitCode);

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
        var answer = "{\"datetime\":\"" + DateTimeOffset.Now.ToString("yyyy-MM-ddTHH:mm:ss.ffffffzzz", System.Globalization.CultureInfo.InvariantCulture) + "\"}";
        using var server = LoopbackHttpServer.Answering(200, answer);
        try
        {
            FinishTutorial(data);
            using var game = StartGame(display, data, server.Address);
            var window = Run(display, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^HouseMiner$").Split('\n')[0];
            // DAY 1's green claim button, once the calendar has come up over the screen.
            var deadline = DateTime.UtcNow.AddSeconds(15);
            (int X, int Y)? claim;
            while ((claim = GreenCentre(display, window)) == null)
            {
                Assert.True(DateTime.UtcNow < deadline, "the daily gift did not open");
                Thread.Sleep(100);
            }
            Run(display, "xdotool", "mousemove", "--window", window, claim.Value.X.ToString(), claim.Value.Y.ToString(),
                "mousedown", "1", "sleep", "0.08", "mouseup", "1");
            Thread.Sleep(1500);

            X11.RequestClose(display.Name, ulong.Parse(window));
            Assert.True(game.WaitForExit(20_000), "the program did not end after its window was closed");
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
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("houseminer-window-").FullName;
        try
        {
            FinishTutorial(data); // the tabs switch only after it
            using var game = StartGame(display, data);
            var window = Run(display, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^HouseMiner$").Split('\n')[0];
            var geometry = Geometry(display, window);
            var scale = Math.Min(geometry.Width / 540.0, geometry.Height / 960.0);
            int X(double x) => (int)((geometry.Width - 540 * scale) / 2 + x * scale);
            int Y(double y) => (int)((geometry.Height - 960 * scale) / 2 + y * scale);

            Thread.Sleep(500);
            Run(display, "xdotool", "mousemove", "--window", window, X(458).ToString(), Y(647).ToString(), "click", "1"); // the upgrades tab
            Run(display, "xdotool", "windowfocus", "--sync", window);
            Run(display, "xdotool", "key", "Escape");
            Assert.False(game.WaitForExit(1500), "Escape on the upgrades tab quit the game at once");
            Run(display, "xdotool", "key", "a"); // any other key only dismisses the question
            Run(display, "xdotool", "key", "Escape");
            Assert.False(game.WaitForExit(1500), "the question was not dismissed by another key");

            Run(display, "xdotool", "key", "Escape");
            Assert.True(game.WaitForExit(20_000), "a second Escape did not quit");
            Assert.Equal(0, game.ExitCode);
            Assert.Equal(1, ReadSave(Path.Combine(data, "services_version.txt")).level);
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
            try
            {
                var window = Run(display, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^HouseMiner$").Split('\n')[0];
                var (width, height) = Geometry(display, window);
                var scale = Math.Min(width / 540.0, height / 960.0);
                int X(double x) => (int)((width - 540 * scale) / 2 + x * scale);
                int Y(double y) => (int)((height - 960 * scale) / 2 + y * scale);
                var listTop = MainSceneBuilder.ListTop;
                var listArea = $"{(int)(540 * scale)}x{(int)((960 - listTop) * scale)}+{X(0)}+{Y(listTop)}";
                Thread.Sleep(1500); // the opening animations settle
                Run(display, "xdotool", "mousemove", "--window", window, X(270).ToString(), Y(820).ToString());
                var top = Capture(display, window, listArea);

                // Slowly to the bottom (a notch every 120 ms arrives in a frame of its own), then quickly back:
                // notches 5 ms apart, so that several land between two frames of the game.
                Run(display, "xdotool", "click", "--repeat", (notches + 4).ToString(), "--delay", "120", "5");
                var bottom = WaitForChange(display, window, listArea, top);
                Assert.NotEqual(top, bottom);
                Thread.Sleep(300);
                Run(display, "xdotool", "click", "--repeat", notches.ToString(), "--delay", "5", "4");
                Thread.Sleep(500);

                Assert.True(Capture(display, window, listArea).AsSpan().SequenceEqual(top),
                    $"{notches} quick notches up did not bring the list back to its top");
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Where DAY 1's claim button is in the window, once it shows in its green: looked up in the window's
    /// present geometry each time, since the window may still be fitting itself to the screen.
    /// </summary>
    private static (int X, int Y)? GreenCentre(VirtualDisplay display, string window)
    {
        var (width, height) = Geometry(display, window);
        var scale = Math.Min(width / 540.0, height / 960.0);
        var (x, y) = ((int)((width - 540 * scale) / 2 + 108 * scale), (int)((height - 960 * scale) / 2 + 373 * scale));
        // A strip along the top of the button, above its caption.
        var (w, h, top) = ((int)(70 * scale), (int)(4 * scale), (int)((height - 960 * scale) / 2 + 355 * scale));
        var rgb = Capture(display, window, $"{w}x{h}+{x - w / 2}+{top}");
        var green = 0;
        for (var i = 0; i + 2 < rgb.Length; i += 3)
            if (rgb[i] == 0x4c && rgb[i + 1] == 0xbb && rgb[i + 2] == 0x5a) green++;
        return green * 3 > rgb.Length * 2 / 3 ? (x, y) : null;
    }

    private Process StartGame(VirtualDisplay display, string data, Uri? timeService = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "HouseMiner.dll"), "--data-dir", data, "--save-key", Save.Key,
                     "--save-salt", Save.Salt, "--connect-url", Save.ConnectUrl,
                     // Without a time service of the test's own, it refuses: no calendar covers the screen.
                     "--time-service", (timeService ?? LoopbackHttpServer.Refusing()).AbsoluteUri,
                 })
            start.ArgumentList.Add(arg);
        display.ApplyTo(start);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) output.WriteLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null && !e.Data.StartsWith("ALSA")) output.WriteLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static byte[] WaitForChange(VirtualDisplay display, string window, string area, byte[] before)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            Thread.Sleep(200);
            var now = Capture(display, window, area);
            if (!now.AsSpan().SequenceEqual(before) || DateTime.UtcNow > deadline) return now;
        }
    }

    private static byte[] Capture(VirtualDisplay display, string window, string area)
    {
        var file = Path.GetTempFileName();
        try
        {
            Run(display, "import", "-window", window, "-crop", area, "+repage", "-depth", "8", "rgb:" + file);
            return File.ReadAllBytes(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static (int Width, int Height) Geometry(VirtualDisplay display, string window)
    {
        var shell = Run(display, "xdotool", "getwindowgeometry", "--shell", window);
        int Value(string key) => int.Parse(shell.Split('\n').First(l => l.StartsWith(key + "=")).Split('=')[1]);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    private static string Run(VirtualDisplay display, string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        display.ApplyTo(start);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {stderr.Result}");
        return stdout.Result.Trim();
    }

    private static Save ReadSave(string file)
    {
        var password = SaveCipher.Encrypt(Encoding.UTF8.GetBytes(Save.ConnectUrl), Save.Key, Save.Key, Save.Salt, 128);
        var text = SaveContainer.Read(File.ReadAllBytes(file));
        return SaveJson.Read(SaveCipher.Decrypt(text, password, Save.Key, Save.Salt, 128));
    }
}
