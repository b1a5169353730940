/*
 * Runs the program in its screenshot mode as a separate process and judges the PNG files it
 * leaves. AssertNotBlank measures the variety of colour and brightness in a whole picture. For the
 * pictures in Views, the test also lays out the same screen in its own process, takes the
 * rectangles of three labels from it, and has Ink measure how much of each rectangle stands out.
 * Both read files through Pixels, which keeps decoded pictures in Loaded. A second test checks
 * that a blank folder name ends the program with the bad-setting exit code.
 */
using HouseMiner.Engine;
using HouseMiner.Game;
using HouseMiner.Testing;
using Raylib_cs;
using Xunit.Abstractions;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// <c>--screenshot DIR</c> run as the README says, on a private virtual screen: it writes a picture of
/// each main view in both layouts and quits; no picture is blank, the header and the list hold text
/// where the layout puts them, and the player's data folder is never made.
/// </summary>
public sealed class ScreenshotTests(ITestOutputHelper output)
{
    /// <summary>The pictures whose header and list are in view, with the layout each is drawn in.</summary>
    public static TheoryData<string, ScreenShape, bool> Views => new()
    {
        { "main", ScreenShape.Portrait, false },
        { "upgrades", ScreenShape.Portrait, true },
        { "landscape", ScreenShape.Landscape, false },
        { "landscape-upgrades", ScreenShape.Landscape, true },
    };

    /// <summary>
    /// These pictures are only checked for not being blank; the ones in Views are also searched for
    /// text.
    /// </summary>
    private static readonly string[] Panels = ["building", "finished", "popup", "gift", "settings", "statistics", "landscape-popup", "landscape-gift"];

    [XvfbFact]
    public void The_pictures_of_every_main_view_in_both_layouts_are_written_and_hold_what_a_player_sees()
    {
        using var display = VirtualDisplay.Start();
        var folder = Directory.CreateTempSubdirectory("houseminer-shots-").FullName;
        // Only a path: nothing here creates it, so if the folder exists after the run, the program
        // made it.
        var data = Path.Combine(folder, "never-made");
        try
        {
            Assert.Equal(0, Run(display, "--screenshot", Path.Combine(folder, "shots"), "--data-dir", data));
            Assert.False(Directory.Exists(data), "the screenshots touched the data folder");
            foreach (var name in Panels) AssertNotBlank(Path.Combine(folder, "shots", name + ".png"));
            foreach (var row in Views)
            {
                var (name, shape, upgrades) = ((string)row[0], (ScreenShape)row[1], (bool)row[2]);
                var file = Path.Combine(folder, "shots", name + ".png");
                AssertNotBlank(file);
                // Where the layout puts the texts, in reference pixels; the pictures are drawn at scale 1.
                using var game = TestGame.StartNew(shape: shape);
                // The tap must come before Layout, so that the rectangles read below belong to the
                // tab shown in the picture.
                if (upgrades) game.Tap(game.Main.UpgradesTabOff);
                game.Layout();
                var menu = game.Menu;
                var list = upgrades ? game.Main.Upgrades.itemsForUpgrades[0].temp!.title : menu.housesInf[0].housesItems[0].temp!.title;
                foreach (var (what, label) in new[] { ("coin counter", menu.coinsCountTxt), ("income line", menu.autoCountTxt), ("list's first row", list) })
                {
                    var ink = Ink(file, label.Owner.GetComponent<RectLayout>()!.Rect);
                    output.WriteLine($"{name}: {what} {ink:P1}");
                    Assert.True(ink > 0.03, $"{name}.png shows no text in its {what} ({ink:P1} of the area drawn)");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [XvfbTheory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_screenshot_folder_stops_the_program_as_a_bad_setting_instead_of_playing(string folder)
    {
        using var display = VirtualDisplay.Start();
        var root = Directory.CreateTempSubdirectory("houseminer-shots-").FullName;
        var data = Path.Combine(root, "never-made");
        try
        {
            // The same blank value is given first as the option and then as the environment
            // variable, and both ways must stop the program with the same message.
            foreach (var viaVariable in new[] { false, true })
            {
                using var game = GameProgram.Start(output, start =>
                {
                    display.ApplyTo(start);
                    if (viaVariable) start.Environment["HOUSEMINER_SCREENSHOT"] = folder;
                }, viaVariable ? ["--data-dir", data] : ["--screenshot", folder, "--data-dir", data]);
                Assert.True(game.WaitForExit(30_000), $"an empty screenshot folder ({(viaVariable ? "variable" : "option")}) started the game");
                Assert.Equal(Program.ExitBadSetting, game.Process.ExitCode);
                Assert.Contains(game.Errors, l => l.Contains("--screenshot / HOUSEMINER_SCREENSHOT: must name a folder"));
                Assert.False(Directory.Exists(data), "the data folder was made");
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Returns the exit code for the caller to assert; a run longer than three minutes throws
    /// instead, as a process still running has no exit code.
    /// </summary>
    private int Run(VirtualDisplay display, params string[] args)
    {
        using var game = GameProgram.Start(output, display.ApplyTo, args);
        if (!game.WaitForExit(180_000)) throw new TimeoutException("--screenshot did not finish");
        return game.Process.ExitCode;
    }

    /// <summary>A picture of the game, not an empty or single-coloured frame.</summary>
    private static void AssertNotBlank(string file)
    {
        Assert.True(File.Exists(file), $"{file} was not written");
        var (colors, width, height) = Pixels(file);
        var distinct = new HashSet<int>();
        double sum = 0, squares = 0;
        foreach (var c in colors)
        {
            // Keeps the upper 5 bits of each channel, so shades that differ only slightly mostly
            // count as one colour. For example (255, 128, 8) becomes 31, 16 and 1, packed as 31744
            // + 512 + 1 = 32257.
            distinct.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | c.B >> 3);
            var luminance = 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;
            sum += luminance;
            squares += luminance * luminance;
        }
        var mean = sum / colors.Length;
        // The standard deviation, from the mean of the squares less the square of the mean. It is
        // near 0 for a single-coloured picture, whatever its colour.
        var spread = Math.Sqrt(squares / colors.Length - mean * mean);
        Assert.True(width > 0 && height > 0 && distinct.Count > 200 && spread > 15,
            $"{Path.GetFileName(file)} looks blank: {distinct.Count} colours, brightness spread {spread:0.0}");
    }

    /// <summary>The share of the area's pixels that stand out from its most common colour: letters on their ground.</summary>
    private static double Ink(string file, Rect area)
    {
        var (colors, width, height) = Pixels(file);
        // The area is cut to the picture, so the indexes below stay in range even if a label
        // reaches past an edge.
        int x0 = Math.Max(0, (int)area.X), y0 = Math.Max(0, (int)area.Y);
        int x1 = Math.Min(width, (int)area.Right), y1 = Math.Min(height, (int)area.Bottom);
        var counts = new Dictionary<int, int>();
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var c = colors[y * width + x];
                // 4 bits per channel, coarser than in AssertNotBlank, so that a slightly shaded
                // ground still gathers under one key and wins the count.
                var key = (c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        // No pixel was counted, because the area is empty or lies outside the picture; returning
        // here also keeps MaxBy and the division below from meeting an empty set.
        if (counts.Count == 0) return 0;
        var ground = counts.MaxBy(kv => kv.Value).Key;
        // Turns the key back into the middle of its range of colours: 2, 8 and 15 give (40, 136,
        // 248).
        var (gr, gg, gb) = (((ground >> 8) & 15) * 16 + 8, ((ground >> 4) & 15) * 16 + 8, (ground & 15) * 16 + 8);
        var ink = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var c = colors[y * width + x];
                // A pixel with the ground's own key is at most 8 away in each channel, 24 in all,
                // so the limit of 150 leaves the ground out and counts only clearly different
                // colours.
                if (Math.Abs(c.R - gr) + Math.Abs(c.G - gg) + Math.Abs(c.B - gb) > 150) ink++;
            }
        return ink / (double)((x1 - x0) * (y1 - y0));
    }

    /// <summary>
    /// Decoded pictures by path, since a view's file is read once by AssertNotBlank and three times
    /// by Ink. An entry is not refreshed, so a file must be complete before its first read and not
    /// be rewritten later.
    /// </summary>
    private static readonly Dictionary<string, (Color[], int, int)> Loaded = new();

    /// <summary>
    /// Hands out the cached array itself, so callers must only read it. The colours are copied out
    /// of Raylib's memory before that is freed, and the image is unloaded even if the copying
    /// throws.
    /// </summary>
    private static unsafe (Color[] Colors, int Width, int Height) Pixels(string file)
    {
        if (Loaded.TryGetValue(file, out var known)) return known;
        var image = Raylib.LoadImage(file);
        try
        {
            var count = image.Width * image.Height;
            var colors = new Color[count];
            var data = Raylib.LoadImageColors(image);
            for (var i = 0; i < count; i++) colors[i] = data[i];
            Raylib.UnloadImageColors(data);
            return Loaded[file] = (colors, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
