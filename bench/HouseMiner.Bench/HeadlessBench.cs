using System.Diagnostics;
using HouseMiner.Game;
using HouseMiner.Testing;

namespace HouseMiner.Bench;

/// <summary>
/// The headless scene step with everything of the main screen running: header, mining, houses,
/// upgrades, the speed boost and double coins with their countdowns, the present's timer. Prints frames
/// per second, bytes allocated per frame on average, and the bytes allocated in the frames in which no
/// coins changed (neither an income payment nor a tap): those must be 0, countdown ticks included.
/// A second run adds the automatic pickaxe, whose hits change the coins four times a second. Two more
/// runs hold a screen still: the daily gift's calendar open, and the tutorial's hand tapping toward the
/// mining button.
/// </summary>
public static class HeadlessBench
{
    private const int Frames = 60_000;

    public static int Run(string[] args)
    {
        Measure("boosts and present", pickaxe: false);
        Measure("boosts, present and automatic pickaxe", pickaxe: true);
        CalendarOpen();
        TutorialHints();
        return 0;
    }

    private static void Measure(string what, bool pickaxe)
    {
        using var game = TestGame.StartNew(seed: 3);
        var manager = game.Manager;
        var button = game.Main.MiningButton;
        // Warm up for two seconds: taps fill the power bar, income pays, boosts run to their end and start
        // again, every countdown text is made once, and the runtime has compiled the hot paths in full.
        var warmUp = Stopwatch.StartNew();
        for (var i = 0; i < 4000 || warmUp.Elapsed.TotalSeconds < 2; i++)
        {
            if (i % 12 == 0 && i < 4000) { button.Press(); button.Release(); }
            Boosts(game, i, pickaxe);
            game.Scene.Step(TestGame.FrameTime);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            Boosts(game, i, pickaxe);
            game.Scene.Step(TestGame.FrameTime);
        }
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // Frame by frame: the bytes of the frames in which the coins did not change.
        long quietBytes = 0, quietFrames = 0, countdownTicks = 0;
        for (var i = 0; i < 6000; i++)
        {
            Boosts(game, i, pickaxe);
            var coins = manager.CoinsCount;
            var countdown = game.Menu.boostTimerTxt.Version;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Scene.Step(TestGame.FrameTime);
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (manager.CoinsCount != coins) continue;
            quietFrames++;
            quietBytes += used;
            if (game.Menu.boostTimerTxt.Version != countdown) countdownTicks++;
        }

        Console.WriteLine($"headless scene step, {what}: {Frames / watch.Elapsed.TotalSeconds:N0} frames/s " +
                          $"({watch.Elapsed.TotalMilliseconds * 1000 / Frames:F2} µs per frame, {Frames} frames)");
        Console.WriteLine($"  allocated: {bytes / (double)Frames:F2} bytes/frame on average (the coin text and the rows are rebuilt when the coins change)");
        Console.WriteLine($"  allocated in {quietFrames} frames without a coin change ({countdownTicks} of them with a countdown tick): {quietBytes} bytes");
        Goals.AtLeast("headless", $"scene step, {what}", Frames / watch.Elapsed.TotalSeconds, "frames/s", 100_000);
        Goals.AtMost("headless", $"bytes allocated in {quietFrames:N0} frames without a coin change, {what}", quietBytes, "bytes", 0);
        Goals.Shown("headless", $"bytes allocated per frame on average (coin texts, the autosave), {what}", bytes / (double)Frames, "bytes");
    }

    /// <summary>Keeps the boosts running: a late start every 50 seconds restarts their countdowns.</summary>
    private static void Boosts(TestGame game, int frame, bool pickaxe)
    {
        if (frame % 3000 != 0) return;
        game.Manager.BoostEnable();
        game.Manager.Coin2xEnable();
        if (pickaxe && frame % 6000 == 0) game.Manager.PickaxeEnable();
    }

    /// <summary>
    /// A new game at the tutorial's first step, the hand tapping toward the mining button, beside the same
    /// new game without the tutorial, in alternating rounds: frames per second of each and their ratio, and
    /// the bytes of the tutorial's frames without a coin change, which must be 0.
    /// </summary>
    private static void TutorialHints()
    {
        const int rounds = 4, steps = 30_000;
        var withHand = new List<double>();
        var without = new List<double>();
        long quietBytes = 0, quietFrames = 0;
        for (var round = 0; round < rounds; round++)
        foreach (var tutorial in new[] { true, false })
        {
            using var game = TestGame.StartNew(seed: 3, tutorial: tutorial);
            var reference = new HouseMiner.Engine.Rect(0, 0, MainSceneBuilder.Width, MainSceneBuilder.Height);
            // The hand is placed from the layout, which the window computes every frame; so does the warm-up.
            for (var i = 0; i < 3000; i++)
            {
                game.Scene.Step(TestGame.FrameTime);
                HouseMiner.Engine.UiLayout.Compute(game.Scene, reference);
            }
            if (tutorial && game.Menu.hand.GetComponent<TutorialHand>()!.Shown == null)
                throw new InvalidOperationException("the hand does not show");

            var watch = Stopwatch.StartNew();
            for (var i = 0; i < steps; i++) game.Scene.Step(TestGame.FrameTime);
            (tutorial ? withHand : without).Add(steps / watch.Elapsed.TotalSeconds);

            if (!tutorial || round > 0) continue;
            for (var i = 0; i < 6000; i++)
            {
                var coins = game.Manager.CoinsCount;
                var before = GC.GetAllocatedBytesForCurrentThread();
                game.Scene.Step(TestGame.FrameTime);
                HouseMiner.Engine.UiLayout.Compute(game.Scene, reference);
                var used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (game.Manager.CoinsCount != coins) continue;
                quietFrames++;
                quietBytes += used;
            }
        }
        double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
        Console.WriteLine($"headless scene step, a new game at the tutorial's first step: {Median(withHand):N0} frames/s, " +
                          $"without the tutorial {Median(without):N0} (medians of {rounds} alternating rounds; ratio {Median(withHand) / Median(without):F2})");
        Console.WriteLine($"  allocated in {quietFrames} tutorial frames (with their layout) without a coin change: {quietBytes} bytes");
    }

    /// <summary>The daily gift calendar open over the screen, waiting for its claim: no frame without a coin change allocates.</summary>
    private static void CalendarOpen()
    {
        var device = new TestDevice();
        device.TimeService.AnswerAt(new DateTime(2024, 3, 7, 9, 0, 0));
        using var game = TestGame.StartNew(seed: 3, device: device);
        for (var i = 0; i < 600; i++) game.Scene.Step(TestGame.FrameTime);
        if (!game.Main.DailyGift.giftPanel.ActiveSelf) throw new InvalidOperationException("the calendar did not open");
        long quietBytes = 0, quietFrames = 0;
        for (var i = 0; i < 6000; i++)
        {
            var coins = game.Manager.CoinsCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Scene.Step(TestGame.FrameTime);
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (game.Manager.CoinsCount != coins) continue;
            quietFrames++;
            quietBytes += used;
        }
        Console.WriteLine($"headless scene step, the daily gift calendar open: allocated in {quietFrames} frames without a coin change: {quietBytes} bytes");
        Goals.AtMost("headless", $"bytes allocated in {quietFrames:N0} frames without a coin change, the daily gift calendar open", quietBytes, "bytes", 0);
    }
}
