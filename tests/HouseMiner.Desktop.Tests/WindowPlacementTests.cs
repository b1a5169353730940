using System.Diagnostics;
using System.Text.Json.Nodes;
using HouseMiner.Game;
using HouseMiner.Testing;
using Xunit.Abstractions;

namespace HouseMiner.Desktop.Tests;

/// <summary>The window found as it was left: its kept geometry, fitted to the monitors present, across restarts of the real program.</summary>
public sealed class WindowPlacementTests(ITestOutputHelper output)
{
    private static readonly SaveSettings Save = new("PlacementKey--16", "PlacementSalt!!", "placement-test");

    // Two monitors side by side: the primary 1920 × 1080 at the origin, a 1280 × 1024 one to its right.
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    // Wholly on a monitor: kept as it is, on either monitor.
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    [InlineData(2000, 20, 500, 900, 2000, 20, 500, 900)]
    // Partly off the primary's left and top edges: pushed back inside it.
    [InlineData(-200, -30, 540, 960, 0, 0, 540, 960)]
    // Over the border between the two: onto the one that holds more of it.
    [InlineData(1800, 10, 540, 960, 1920, 10, 540, 960)]
    [InlineData(1500, 10, 540, 960, 1380, 10, 540, 960)]
    // Taller than the smaller monitor it lies on: as tall as that monitor.
    [InlineData(2100, 0, 600, 1200, 2100, 0, 600, 1024)]
    // On no monitor (one that is gone): the centre of the primary.
    [InlineData(5000, 100, 540, 960, 690, 60, 540, 960)]
    [InlineData(-3000, -3000, 400, 700, 760, 190, 400, 700)]
    // Smaller than the least size: made that size.
    [InlineData(10, 10, 100, 100, 10, 10, 270, 480)]
    public void The_kept_geometry_is_fitted_to_the_monitors_present(int x, int y, int w, int h, int fx, int fy, int fw, int fh)
    {
        var fitted = new WindowGeometry(x, y, w, h, true).FitTo(TwoMonitors, WindowPlacement.MinWidth, WindowPlacement.MinHeight);

        Assert.Equal(new WindowGeometry(fx, fy, fw, fh, true), fitted);
    }

    [Theory]
    [InlineData("""{ "x": 10, "y": -20, "width": 540, "height": 960, "maximised": true }""", true)]
    [InlineData("""{ "x": 10, "y": 20, "width": 540, "height": 960 }""", false)]
    [InlineData("""{ "x": 10, "y": 20, "width": 0, "height": 960, "maximised": false }""", false)]
    [InlineData("""{ "x": 10.5, "y": 20, "width": 540, "height": 960, "maximised": false }""", false)]
    [InlineData("""{ "x": "10", "y": 20, "width": 540, "height": 960, "maximised": false }""", false)]
    [InlineData("""{ "x": 1e12, "y": 20, "width": 540, "height": 960, "maximised": false }""", false)]
    [InlineData("""{ "x": 10, "y": 20, "width": 540, "height": 960, "maximised": "yes" }""", false)]
    [InlineData("""[10, 20, 540, 960]""", false)]
    public void Only_a_complete_geometry_of_whole_numbers_is_used(string json, bool usable)
    {
        var geometry = WindowGeometry.FromJson(JsonNode.Parse(json), out var problem);

        Assert.Equal(usable, geometry != null);
        Assert.Equal(usable, problem == null);
        if (geometry is { } g) Assert.Equal(g, WindowGeometry.FromJson(JsonNode.Parse(g.ToJson().ToJsonString()), out _));
    }

    [XvfbFact]
    public void The_window_opens_where_it_was_left_and_its_new_place_is_kept_beside_the_other_settings()
    {
        using var display = VirtualDisplay.Start();
        using var folders = new Folders();
        File.WriteAllText(folders.SettingsFile, """
            { "sound": false, "window": { "x": 200, "y": 40, "width": 480, "height": 800, "maximised": false }, "from-later": [1, 2] }
            """);

        using (var game = Start(display, folders))
        {
            var window = display.GameWindow();
            WaitForPlace(display, window, (200, 40, 480, 800));
            display.Run("xdotool", "windowsize", "--sync", window, "600", "700");
            display.Run("xdotool", "windowmove", "--sync", window, "300", "100");
            Thread.Sleep(300);
            game.QuitWithEscapeTwice(display, window);
        }
        var kept = JsonNode.Parse(File.ReadAllText(folders.SettingsFile))!.AsObject();
        Assert.Equal("""{"x":300,"y":100,"width":600,"height":700,"maximised":false}""", kept["window"]!.ToJsonString());
        Assert.False(kept["sound"]!.GetValue<bool>());
        Assert.Equal("[1,2]", kept["from-later"]!.ToJsonString());

        // The next start opens it there again.
        using (var game = Start(display, folders))
        {
            var window = display.GameWindow();
            WaitForPlace(display, window, (300, 100, 600, 700));
            game.QuitWithEscapeTwice(display, window);
        }
    }

    [XvfbFact("openbox", "xprop")]
    public void A_window_left_maximised_opens_maximised_and_keeps_its_size_from_before()
    {
        using var display = VirtualDisplay.Start();
        using var folders = new Folders();
        using var windowManager = display.StartWindowManager();
        try
        {
            File.WriteAllText(folders.SettingsFile, """{ "window": { "x": 150, "y": 60, "width": 480, "height": 800, "maximised": true } }""");
            using var game = Start(display, folders);
            var window = display.GameWindow();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            string state;
            while (!(state = display.Run("xprop", "-id", window, "_NET_WM_STATE")).Contains("_NET_WM_STATE_MAXIMIZED_HORZ") && DateTime.UtcNow < deadline)
                Thread.Sleep(100);
            Assert.Contains("_NET_WM_STATE_MAXIMIZED_VERT", state);
            Assert.True(display.Geometry(window).Width > 1000, "the maximised window does not fill the screen");

            game.Signal("TERM");
            Assert.True(game.WaitForExit(10_000), "SIGTERM did not end the game");
            Assert.Equal("""{"x":150,"y":60,"width":480,"height":800,"maximised":true}""",
                JsonNode.Parse(File.ReadAllText(folders.SettingsFile))!["window"]!.ToJsonString());
        }
        finally
        {
            windowManager.Kill();
        }
    }

    [XvfbTheory]
    // A place on a monitor that is gone: the centre of the one present (1280 × 1024), at the kept size.
    [InlineData("""{ "window": { "x": 4000, "y": 3000, "width": 500, "height": 800, "maximised": false } }""", 390, 112, null)]
    // A damaged file, or a window entry it cannot use: the first window, and a line in the log.
    [InlineData("""{ "window": { "x": 100, "y": 100, "width": 500, """, null, null, "is damaged")]
    [InlineData("""{ "window": "where I left it" }""", null, null, "cannot be used")]
    public void A_place_off_every_monitor_is_centred_and_a_damaged_file_gives_the_first_window(string settings, int? x, int? y, string? logged)
    {
        using var display = VirtualDisplay.Start();
        using var folders = new Folders();
        File.WriteAllText(folders.SettingsFile, settings);

        using var game = Start(display, folders);
        var window = display.GameWindow();
        if (x is { } left && y is { } top) WaitForPlace(display, window, (left, top, 500, 800));
        else Assert.NotEqual(500, display.Geometry(window).Width);
        // The first window's size is set before the first frame; by then the screen has it too.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!game.Errors.Any(l => l.Contains("first frame")) && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Thread.Sleep(200);
        var last = display.Place(window);
        game.QuitWithEscapeTwice(display, window);

        if (logged != null) Assert.Contains(game.Errors, l => l.Contains("warning") && l.Contains(folders.SettingsFile) && l.Contains(logged));
        // Whatever was found, the window's place at the end is written, as a file the next start can read.
        var kept = WindowGeometry.FromJson(JsonNode.Parse(File.ReadAllText(folders.SettingsFile))!["window"], out var problem);
        Assert.Null(problem);
        Assert.Equal(new WindowGeometry(last.X, last.Y, last.Width, last.Height, false), kept);
    }

    private GameProgram Start(VirtualDisplay display, Folders folders) =>
        GameProgram.Start(output, start =>
        {
            display.ApplyTo(start);
            start.Environment["XDG_CONFIG_HOME"] = folders.Config;
        }, [.. GameProgram.Over(folders.Data, Save), "--time-service", LoopbackHttpServer.Refusing().AbsoluteUri]);

    private static void WaitForPlace(VirtualDisplay display, string window, (int X, int Y, int Width, int Height) expected)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        var place = display.Place(window);
        while (place != expected && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(100);
            place = display.Place(window);
        }
        Assert.Equal(expected, place);
    }

    /// <summary>A data folder and a configuration home of the test's own.</summary>
    private sealed class Folders : IDisposable
    {
        private readonly string root = Directory.CreateTempSubdirectory("houseminer-placement-").FullName;

        public Folders() => Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);

        public string Data => Path.Combine(root, "data");
        public string Config => Path.Combine(root, "config");
        public string SettingsFile => Path.Combine(Config, "HouseMiner", "settings.json");

        public void Dispose() => Directory.Delete(root, recursive: true);
    }
}
