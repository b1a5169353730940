using System.Diagnostics;
using HouseMiner.Game;
using HouseMiner.Testing;

namespace HouseMiner.Bench;

/// <summary>
/// The headless tick (input, scene step, services, layout, as the window runs it) with everything of the main screen running: header, mining, houses,
/// upgrades, the speed boost and double coins with their countdowns, the present's timer. Prints frames
/// per second, bytes allocated per frame on average, the bytes allocated in the frames in which no
/// coins changed (neither an income payment nor a tap) and in those in which they did, the automatic
/// save's frames aside: both must be 0, countdown ticks included; and the bytes of each automatic save.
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
        var button = game.Main.MiningButton;
        // Warm up for two seconds: taps fill the power bar, income pays, boosts run to their end and start
        // again, every countdown text is made once, and the runtime has compiled the hot paths in full.
        var warmUp = Stopwatch.StartNew();
        for (var i = 0; i < 4000 || warmUp.Elapsed.TotalSeconds < 2; i++)
        {
            if (i % 12 == 0 && i < 4000) { button.Press(); button.Release(); }
            Boosts(game, i, pickaxe);
            game.Frame();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            // The harness records every sound played; emptied now and then, its list keeps its room and does not grow.
            if (i % 600 == 0) game.Audio.Played.Clear();
            Boosts(game, i, pickaxe);
            game.Frame();
        }
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // Frame by frame: the bytes of the frames in which the coins did not change, of those in which they
        // did, and of the automatic saves, over the same stretch of play.
        var (countdown, countdownTicks) = (0, 0);
        var saving = false;
        game.Manager.SaveMoment += () => saving = true;
        var (quietFrames, quietBytes) = QuietBytes(game, () => game.Frame(),
            before: i => { Boosts(game, i, pickaxe); countdown = game.Menu.boostTimerTxt.Version; },
            quiet: () => { if (game.Menu.boostTimerTxt.Version != countdown) countdownTicks++; });
        long coinFrames = 0, coinBytes = 0;
        var saves = new List<double>();
        game.Audio.Played.Clear();
        for (var i = 0; i < 2 * 1800; i++)
        {
            if (i % 600 == 0) game.Audio.Played.Clear();
            Boosts(game, i, pickaxe);
            var coins = game.Manager.CoinsCount;
            saving = false;
            var before = GC.GetAllocatedBytesForCurrentThread();
            // A tap 5 times a second, its press and release counted with the frame.
            if (!pickaxe && i % 12 == 0) { button.Press(); button.Release(); }
            game.Frame();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (saving) saves.Add(used);
            else if (game.Manager.CoinsCount != coins) { coinFrames++; coinBytes += used; }
        }

        Console.WriteLine($"headless tick, {what}: {Frames / watch.Elapsed.TotalSeconds:N0} frames/s " +
                          $"({watch.Elapsed.TotalMilliseconds * 1000 / Frames:F2} µs per frame, {Frames} frames)");
        Console.WriteLine($"  allocated: {bytes / (double)Frames:F2} bytes/frame on average (the automatic save every 1,800 frames)");
        Console.WriteLine($"  allocated in {quietFrames} frames without a coin change ({countdownTicks} of them with a countdown tick): {quietBytes} bytes");
        Console.WriteLine($"  allocated in {coinFrames} frames with a coin change{(pickaxe ? "" : " (taps, income)")}: {coinBytes} bytes; " +
                          $"by each automatic save: {string.Join(", ", saves)} bytes");
        Goals.AtLeast("headless", $"tick, {what}", Frames / watch.Elapsed.TotalSeconds, "frames/s", 100_000);
        Goals.AtMost("headless", $"bytes allocated in {quietFrames:N0} frames without a coin change, {what}", quietBytes, "bytes", 0);
        Goals.AtMost("headless", $"bytes allocated in {coinFrames:N0} frames with a coin change, {what}", coinBytes, "bytes", 0);
        Goals.Shown("headless", $"bytes allocated by an automatic save, {what}", Goals.Median(saves), "bytes");
        Goals.Shown("headless", $"bytes allocated per frame on average (the autosave), {what}", bytes / (double)Frames, "bytes");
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
        (long Frames, long Bytes) quiet = (0, 0);
        for (var round = 0; round < rounds; round++)
            foreach (var tutorial in new[] { true, false })
            {
                using var game = TestGame.StartNew(seed: 3, tutorial: tutorial);
                // The hand is placed from the layout, which the window computes every frame; so does the warm-up.
                for (var i = 0; i < 3000; i++) game.Frame();
                if (tutorial && game.Menu.hand.GetComponent<TutorialHand>()!.Shown == null)
                    throw new InvalidOperationException("the hand does not show");

                var watch = Stopwatch.StartNew();
                for (var i = 0; i < steps; i++) game.Frame();
                (tutorial ? withHand : without).Add(steps / watch.Elapsed.TotalSeconds);

                if (tutorial && round == 0) quiet = QuietBytes(game, () => game.Frame());
            }
        Console.WriteLine($"headless tick, a new game at the tutorial's first step: {Goals.Median(withHand):N0} frames/s, " +
                          $"without the tutorial {Goals.Median(without):N0} (medians of {rounds} alternating rounds; ratio {Goals.Median(withHand) / Goals.Median(without):F2})");
        Console.WriteLine($"  allocated in {quiet.Frames} tutorial frames (with their layout) without a coin change: {quiet.Bytes} bytes");
    }

    /// <summary>The daily gift calendar open over the screen, waiting for its claim: no frame without a coin change allocates.</summary>
    private static void CalendarOpen()
    {
        var device = new TestDevice();
        device.TimeService.AnswerAt(new DateTime(2024, 3, 7, 9, 0, 0));
        using var game = TestGame.StartNew(seed: 3, device: device);
        for (var i = 0; i < 600; i++) game.Frame();
        if (!game.Main.DailyGift.giftPanel.ActiveSelf) throw new InvalidOperationException("the calendar did not open");
        var (quietFrames, quietBytes) = QuietBytes(game, () => game.Frame());
        Console.WriteLine($"headless tick, the daily gift calendar open: allocated in {quietFrames} frames without a coin change: {quietBytes} bytes");
        Goals.AtMost("headless", $"bytes allocated in {quietFrames:N0} frames without a coin change, the daily gift calendar open", quietBytes, "bytes", 0);
    }

    /// <summary>
    /// Steps 6000 frames one by one and adds up the bytes allocated in those in which the coins did not
    /// change (a payment or a tap rebuilds the coin texts); <paramref name="before"/> runs ahead of each
    /// frame, outside the count, and <paramref name="quiet"/> after each frame that counted.
    /// </summary>
    private static (long Frames, long Bytes) QuietBytes(TestGame game, Action step, Action<int>? before = null, Action? quiet = null)
    {
        long frames = 0, bytes = 0;
        for (var i = 0; i < 6000; i++)
        {
            before?.Invoke(i);
            var coins = game.Manager.CoinsCount;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            step();
            var used = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (game.Manager.CoinsCount != coins) continue;
            frames++;
            bytes += used;
            quiet?.Invoke();
        }
        return (frames, bytes);
    }
}
