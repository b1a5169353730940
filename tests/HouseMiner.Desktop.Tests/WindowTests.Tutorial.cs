using System.Text.Json;
using HouseMiner.Testing;

namespace HouseMiner.Desktop.Tests;

// The tutorial in the real window: a new player clicks through its four steps, a quit half-way is
// reported in the analytics log, and the daily gift comes once the tutorial is over.
public sealed partial class WindowTests
{
    /// <summary>Leaves in the data folder the save of a player who has finished the tutorial, as a returning player has.</summary>
    private static void FinishTutorial(string data)
    {
        using var game = TestGame.StartIn(data, settings: Save);
        game.LoseFocus();
    }

    /// <summary>The analytics log's events, each as its status and names.</summary>
    private static List<string> AnalyticsEvents(string data) =>
        File.ReadAllLines(Path.Combine(data, "analytics.log")).Select(line =>
        {
            var e = JsonDocument.Parse(line).RootElement;
            return e.GetProperty("status").GetString() + ": " +
                   string.Join(", ", e.GetProperty("names").EnumerateArray().Select(n => n.GetString()));
        }).ToList();

    [XvfbFact("import")]
    public void A_new_player_is_walked_through_the_tutorial_by_clicks_and_the_daily_gift_follows_it()
    {
        using var display = VirtualDisplay.Start();
        display.ExportToThisProcess();
        var data = Directory.CreateTempSubdirectory("houseminer-window-").FullName;
        using var server = LoopbackHttpServer.Answering(200, NowAnswer());
        try
        {
            // Where the tutorial's controls are, from the game's own layout.
            var mining = LayoutPoints.MiningButton;
            var exchange = LayoutPoints.ScreenButton("Exchange");
            var fiveGems = LayoutPoints.Center(g => g.Menu.button5.Owner, g => g.Menu.Autocraft(true), tutorial: true);
            var exchangeClose = LayoutPoints.Center(g => g.Menu.autocraftClose.Owner, g => g.Menu.Autocraft(true), tutorial: true);
            var firstBuy = LayoutPoints.Center(g => g.Menu.housesInf[0].housesItems[0].temp!.action.Owner, tutorial: true);

            // The first run is left at step 3: the mining button, then the gem exchange.
            using (var game = StartGame(display, data, server.Address))
            {
                var click = Clicker(display, out var window);
                click(mining);
                click(exchange);
                CloseWindow(display, window, game);
                Assert.Equal(0, game.Process.ExitCode);
            }
            Assert.Equal(new[] { "Start: game_start", "Complete: tutorial, false, Current step: 3" }, AnalyticsEvents(data));
            Assert.True(ReadSave(Path.Combine(data, "services_version.txt")).tutorial);
            lock (server.RequestLines) Assert.Empty(server.RequestLines);

            // The next run starts over at step 1 and is walked to the end; then the calendar opens.
            using (var game = StartGame(display, data, server.Address))
            {
                var click = Clicker(display, out var window);
                click(mining);
                click(exchange);
                click(fiveGems); // 5 gems for 25K coins
                click(exchangeClose);
                click(firstBuy); // the first row's buy button
                WaitForClaim(display, window, "the daily gift did not open after the tutorial");
                CloseWindow(display, window, game);
            }
            Assert.Equal("Complete: tutorial, true, Current step: 0", AnalyticsEvents(data)[^1]);
            var record = ReadSave(Path.Combine(data, "services_version.txt"));
            Assert.False(record.tutorial);
            Assert.True(record.coins >= 25000, $"the save holds {record.coins} coins");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Clicks at reference-layout points in the game's window, holding the button as a player does.</summary>
    private static Action<(double X, double Y)> Clicker(VirtualDisplay display, out string window)
    {
        var id = window = display.GameWindow();
        Thread.Sleep(500);
        var fit = display.Fit(id);
        return at =>
        {
            var (x, y) = at;
            display.Run("xdotool", "mousemove", "--window", id, fit.X(x).ToString(), fit.Y(y).ToString(), "mousedown", "1", "sleep", "0.08", "mouseup", "1");
            Thread.Sleep(400);
        };
    }
}
