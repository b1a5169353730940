using System.Diagnostics;
using HouseMiner.Game;
using HouseMiner.Testing;

namespace HouseMiner.Bench;

/// <summary>
/// One tap at MAX on the longest building element of each house (every piece of it, each bought as a
/// single purchase, in one frame), beside the same pieces bought one tap at a time: the time of the tap
/// as a share of a 60 Hz frame, and the time per piece of both.
/// </summary>
public static class BulkBuyBench
{
    private const int Rounds = 7;
    private const double FrameMs = 1000.0 / 60;

    public static int Run(string[] args)
    {
        using (var warm = TestGame.StartNew()) Buy(warm, 0, bulk: true);
        for (var house = 0; house < 3; house++)
        {
            var bulk = new List<double>();
            var single = new List<double>();
            var pieces = 0;
            for (var round = 0; round < Rounds; round++)
            {
                foreach (var isBulk in new[] { true, false })
                {
                    using var game = TestGame.StartNew(seed: round);
                    var (ms, count) = Buy(game, house, isBulk);
                    (isBulk ? bulk : single).Add(ms);
                    pieces = count;
                }
            }
            var tap = Goals.Median(bulk);
            Console.WriteLine($"house {house + 1}, MAX over its longest element ({pieces} pieces): {tap:F2} ms in one tap " +
                              $"({tap / FrameMs:P0} of a 60 Hz frame), {tap * 1000 / pieces:F0} µs per piece; " +
                              $"one tap at a time {Goals.Median(single) * 1000 / pieces:F0} µs per piece (medians of {Rounds} rounds)");
            Goals.Shown("bulk", $"MAX over {pieces} pieces of house {house + 1}, share of a 60 Hz frame", 100 * tap / FrameMs, "%");
        }
        return 0;
    }

    /// <summary>Buys every piece of the house's longest element, with the coins for them; milliseconds and pieces.</summary>
    private static (double Ms, int Pieces) Buy(TestGame game, int house, bool bulk)
    {
        game.Tap(game.Main.HouseTabs[house]);
        var items = game.Menu.housesInf[house].housesItems;
        var longest = items.IndexOf(items.MaxBy(i => i.elements.Length)!);
        // The elements before it stand already, so its row can be bought.
        for (var j = 0; j < longest; j++)
        {
            items[j].currentProgress = items[j].elements.Length;
        }
        game.Menu.BuildsSaves();
        game.Layout();
        var item = items[longest];
        if (bulk) game.Menu.SetBuyAmount(BuyAmount.Max);
        game.Manager.CoinsCount = int.MaxValue;
        var watch = Stopwatch.StartNew();
        if (bulk) item.temp!.action.Tap();
        else
            while (!item.IsComplete) item.temp!.action.Tap();
        watch.Stop();
        return (watch.Elapsed.TotalMilliseconds, item.elements.Length);
    }
}
