/*
 * Builds the statistics card once and refills it on demand. Build lays out the rows and the chart
 * with empty labels and zero-height bars, then hands them to a StatisticsScreen component on the
 * panel and stores panel, close button and screen in the menu. Refresh reads the Statistics
 * object, writes the texts and sizes the bars. The two halves share array order and chart
 * geometry, so a change to one usually needs the same change in the other.
 */
using System.Globalization;
using HouseMiner.Engine;
using static HouseMiner.Game.PopupKit;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>Lays out the statistics panel, opened from the settings panel: the counts, each house's building time and a chart of the income.</summary>
public static class StatisticsPanel
{
    private const float RowTop = 60;
    private const float RowStep = 29;
    private const float HouseStep = 26;
    private const float ChartHeight = 92;

    /// <summary>
    /// The order is shared with the texts array in Refresh: a title added here without a text there
    /// makes Refresh index past the end. A leading space marks an indented, muted sub-row.
    /// </summary>
    private static readonly string[] Titles =
    [
        "Time played", "Taps", "Coins earned", "  by tapping and the pickaxe", "  by the income", "  as rewards", "Pieces built",
        "Videos watched", "Gems earned", "Gems spent", "Best income",
    ];

    public static void Build(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var statistics = menu.playStatistics;
        var houses = menu.housesInf.Count;
        // Room above the chart grows with the houses. With 11 titles and 4 houses it is 60 + 319 +
        // 30 + 104 + 30 = 543; the two 30s hold the headings of the house list and of the chart.
        var chartTop = RowTop + Titles.Length * RowStep + 30 + houses * HouseStep + 30;
        var height = chartTop + ChartHeight + 24;
        var (panel, card, close) = Panel(scene, canvas, "StatisticsPanel", "STATISTICS", height, Palette.Violet, () => menu.Statistics(false));
        menu.statisticsPanel = panel;
        menu.statisticsClose = close;
        var screen = panel.AddComponent<StatisticsScreen>();
        screen.statistics = statistics;
        menu.statisticsScreen = screen;

        screen.values = new Label[Titles.Length];
        for (var i = 0; i < Titles.Length; i++)
        {
            var y = RowTop + i * RowStep;
            var sub = Titles[i].StartsWith(' ');
            TextNode(scene, card, "Title" + i, 24, y, 260, RowStep, Titles[i].Trim() is var t && sub ? "· " + t : t, sub ? 16 : 18, TextAlign.Left,
                sub ? Muted : Palette.SoftWhite, bold: !sub);
            screen.values[i] = TextNode(scene, card, "Value" + i, 250, y, CardWidth - 274, RowStep, "", sub ? 16 : 18, TextAlign.Right, Palette.Gold);
        }

        var top = RowTop + Titles.Length * RowStep + 4;
        TextNode(scene, card, "BuildingTitle", 24, top, CardWidth - 48, 26, "Building time", 18, TextAlign.Left, Palette.SoftWhite);
        screen.houses = new Label[houses];
        for (var i = 0; i < houses; i++)
        {
            var y = top + 26 + i * HouseStep;
            // A null or empty title falls back to the house's number, counted from 1.
            var name = menu.housesInf[i].title is { Length: > 0 } title ? title : $"House {i + 1}";
            TextNode(scene, card, "House" + i, 24, y, 260, HouseStep, "· " + name, 16, TextAlign.Left, Muted, bold: false);
            screen.houses[i] = TextNode(scene, card, "HouseTime" + i, 250, y, CardWidth - 274, HouseStep, "", 16, TextAlign.Right, Palette.Gold);
        }

        TextNode(scene, card, "ChartTitle", 24, chartTop - 28, CardWidth - 48, 26,
            $"Income per second, last {Statistics.Samples * Statistics.SampleSeconds / 3600:0} hours of play", 16, TextAlign.Left, Muted, bold: false);
        var chart = Node(scene, card, "Chart", 24, chartTop, CardWidth - 48, ChartHeight);
        Box(chart, Palette.Dark, 10);
        screen.chartEmpty = TextNode(scene, chart, "Empty", 0, 0, CardWidth - 48, ChartHeight, "", 16, TextAlign.Center, Muted, bold: false);
        screen.chartPeak = TextNode(scene, chart, "Peak", 8, 2, 200, 20, "", 14, TextAlign.Left, Palette.Gold, bold: false);
        screen.bars = new RectLayout[Statistics.Samples];
        var barWidth = (CardWidth - 48 - 16) / Statistics.Samples;
        for (var i = 0; i < Statistics.Samples; i++)
        {
            var bar = Node(scene, chart, "Bar" + i, 8 + i * barWidth, ChartHeight - 6, MathF.Max(1, barWidth - 1), 0);
            Box(bar, Palette.Green, 1);
            screen.bars[i] = bar.GetComponent<RectLayout>()!;
        }
        // Refresh places the bars again from these values, so they must match the ones used here.
        screen.barWidth = barWidth;
        screen.chartHeight = ChartHeight;
    }
}

/// <summary>The statistics panel at work: writes the counts as they are when it opens.</summary>
public sealed class StatisticsScreen : Component
{
    public Statistics statistics = null!;
    public Label[] values = [];
    public Label[] houses = [];
    public RectLayout[] bars = [];
    public Label chartEmpty = null!, chartPeak = null!;
    public float barWidth, chartHeight;

    /// <summary>"2 h 05 min", "12 min 30 s", "40 s".</summary>
    public static string Duration(double seconds)
    {
        // Negative times become 0 and fractions are cut off. 3725 s gives "1 h 02 min", its last 5
        // seconds dropped; 90 s gives "1 min 30 s".
        var s = (long)Math.Max(0, seconds);
        if (s >= 3600) return string.Create(CultureInfo.InvariantCulture, $"{s / 3600} h {s % 3600 / 60:00} min");
        if (s >= 60) return string.Create(CultureInfo.InvariantCulture, $"{s / 60} min {s % 60:00} s");
        return string.Create(CultureInfo.InvariantCulture, $"{s} s");
    }

    /// <summary>
    /// ReturnNumber gets an int, so a larger count is written out in full with comma groups, such
    /// as 3,000,000,000, instead of overflowing in the cast.
    /// </summary>
    private static string Count(long n) =>
        n <= int.MaxValue ? NumberFormat.ReturnNumber((int)n) : n.ToString("#,0", CultureInfo.InvariantCulture);

    public void Refresh()
    {
        var s = statistics;
        string[] texts =
        [
            Duration(s.SecondsPlayed), Count(s.Taps), Count(s.CoinsEarned), Count(s.CoinsFromTaps), Count(s.CoinsFromIncome),
            Count(s.CoinsFromRewards), Count(s.PiecesBuilt), Count(s.VideosWatched), Count(s.GemsEarned), Count(s.GemsSpent),
            Count(s.BestIncome) + "/SEC",
        ];
        for (var i = 0; i < values.Length; i++) values[i].Text = texts[i];
        // A house without a recorded time shows "0 s".
        for (var i = 0; i < houses.Length; i++) houses[i].Text = Duration(i < s.HouseSeconds.Length ? s.HouseSeconds[i] : 0);

        var history = s.IncomeHistory();
        // Max throws on an empty array, hence the separate case.
        var peak = history.Length == 0 ? 0 : history.Max();
        chartEmpty.Text = history.Length == 0 ? $"A bar every {Statistics.SampleSeconds / 60:0} minutes of play" : "";
        chartPeak.Text = history.Length == 0 ? "" : "up to " + Count(peak) + "/SEC";
        // The newest sample stands at the right edge.
        var offset = bars.Length - history.Length;
        for (var i = 0; i < bars.Length; i++)
        {
            // With 48 bars and 10 samples the offset is 38: bars 0 to 37 stay empty and bar 38
            // shows the oldest sample.
            var value = i >= offset ? history[i - offset] : 0;
            // The peak fills the chart height less 30, which leaves room for the peak label above
            // and the margin below. At height 92 and peak 200, a value of 50 gives 62 × 50 / 200 =
            // 15.5. Small positive values get at least 2 so they stay visible, and a peak of 0
            // avoids the division.
            var h = peak <= 0 ? 0 : MathF.Max(value > 0 ? 2 : 0, (chartHeight - 30) * value / peak);
            bars[i].Place(UiKit.TopLeft, 8 + i * barWidth, chartHeight - 6 - h, MathF.Max(1, barWidth - 1), h);
        }
    }
}
