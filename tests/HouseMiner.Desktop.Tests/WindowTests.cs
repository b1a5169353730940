using System.Diagnostics;
using System.Text;
using HouseMiner.Engine;
using HouseMiner.Game;
using HouseMiner.Testing;
using Xunit.Abstractions;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// The real program in a real window on a private virtual screen: a click on the mining button
/// changes the coin text, closing the window writes the save file, and the file reads back; every
/// notch of the mouse wheel scrolls the list.
/// </summary>
public sealed class WindowTests(ITestOutputHelper output)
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
            var window = GameWindowOn(display);
            var coinsArea = window.Area(64, 14, 150, 44);

            Thread.Sleep(500);
            var before = Capture(display, window, coinsArea);
            Run(display, "xdotool", "mousemove", "--window", window.Id, window.X(270), window.Y(522), "click", "1");
            var after = WaitForChange(display, window, coinsArea, before);
            Assert.NotEqual(before, after);

            X11.RequestClose(display.Name, ulong.Parse(window.Id));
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
    public void Every_notch_of_a_fast_turned_mouse_wheel_scrolls_the_list()
    {
        using var display = VirtualDisplay.Start();
        display.ExportToThisProcess();
        var data = Directory.CreateTempSubdirectory("houseminer-window-").FullName;
        try
        {
            // A player rich enough for every row, so that no row changes its look while the test looks at
            // the list; and just enough notches to bring that list from its bottom back to its top.
            int notches;
            using (var headless = TestGame.StartIn(data, settings: Save))
            {
                headless.Manager.CoinsCount = 1_000_000_000;
                headless.Frame();
                notches = (int)MathF.Ceiling(headless.Menu.scrollRect.MaxScroll / UiInput.PixelsPerNotch);
                headless.LoseFocus();
            }
            Assert.True(notches >= 3, $"the list scrolls only {notches} notches; too short to show lost ones");

            using var game = StartGame(display, data);
            using var end = new KillAtEnd(game);
            var window = GameWindowOn(display);
            var listArea = window.Area(0, MainSceneBuilder.ListTop, MainSceneBuilder.Width, MainSceneBuilder.Height - MainSceneBuilder.ListTop);
            Thread.Sleep(1500); // the opening animations settle
            Run(display, "xdotool", "mousemove", "--window", window.Id, window.X(270), window.Y(820));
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
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Ends the program when a test is over, whatever happened in it.</summary>
    private sealed class KillAtEnd(Process process) : IDisposable
    {
        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    /// <summary>The game's window and the fit of the 540 × 960 reference layout into it.</summary>
    private sealed record GameWindowGeometry(string Id, int Width, int Height)
    {
        private double Scale => Math.Min(Width / 540.0, Height / 960.0);
        public string X(double x) => ((int)((Width - 540 * Scale) / 2 + x * Scale)).ToString();
        public string Y(double y) => ((int)((Height - 960 * Scale) / 2 + y * Scale)).ToString();
        public string Area(double x, double y, double w, double h) => $"{(int)(w * Scale)}x{(int)(h * Scale)}+{X(x)}+{Y(y)}";
    }

    private static GameWindowGeometry GameWindowOn(VirtualDisplay display)
    {
        var window = Run(display, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^HouseMiner$").Split('\n')[0];
        var (width, height) = Geometry(display, window);
        return new GameWindowGeometry(window, width, height);
    }

    private Process StartGame(VirtualDisplay display, string data)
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

    private static byte[] WaitForChange(VirtualDisplay display, GameWindowGeometry window, string area, byte[] before)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            Thread.Sleep(200);
            var now = Capture(display, window, area);
            if (!now.AsSpan().SequenceEqual(before) || DateTime.UtcNow > deadline) return now;
        }
    }

    private static byte[] Capture(VirtualDisplay display, GameWindowGeometry window, string area)
    {
        var file = Path.GetTempFileName();
        try
        {
            Run(display, "import", "-window", window.Id, "-crop", area, "+repage", "rgb:" + file);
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
