using System.Diagnostics;
using HouseMiner.Testing;

namespace HouseMiner.Bench;

/// <summary>
/// The headless scene with the header and the mining button running: frames per second of the scene
/// step, and managed bytes allocated per frame once warmed up.
/// </summary>
public static class HeadlessBench
{
    public static int Run(string[] args)
    {
        using var game = TestGame.StartNew(seed: 3);
        var button = game.Main.MiningButton;
        // Warm up: taps fill the power bar, income pays, every code path is jitted.
        for (var i = 0; i < 600; i++)
        {
            if (i % 12 == 0) { button.Press(); button.Release(); }
            game.Scene.Step(TestGame.FrameTime);
        }
        button.Press();
        button.Release();

        // Steady state: the bar sinks, the animations and particles run, income is paid every 90 frames.
        const int frames = 60_000;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) game.Scene.Step(TestGame.FrameTime);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // Frames in which nothing changes its value: no text is rebuilt, so nothing may be allocated.
        var quiet = 0L;
        for (var i = 0; i < 80; i++) game.Scene.Step(TestGame.FrameTime); // just after a payment
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++) game.Scene.Step(TestGame.FrameTime);
        quiet = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"headless scene step: {frames / watch.Elapsed.TotalSeconds:N0} frames/s " +
                          $"({watch.Elapsed.TotalMilliseconds * 1000 / frames:F2} µs per frame, {frames} frames)");
        Console.WriteLine($"allocated: {bytes / (double)frames:F2} bytes/frame on average over {frames} frames " +
                          $"(the income payment every 1.5 s rebuilds the coin text)");
        Console.WriteLine($"allocated in 60 frames without a payment: {quiet} bytes");
        Console.WriteLine($"allocated in 60 frames without a payment, the daily gift calendar open: {WithGiftOpen()} bytes");
        return 0;
    }

    /// <summary>The same quiet frames while the daily gift calendar covers the screen, waiting for its claim.</summary>
    private static long WithGiftOpen()
    {
        var device = new TestDevice();
        device.TimeService.AnswerAt(new DateTime(2024, 3, 7, 9, 0, 0));
        using var game = TestGame.StartNew(seed: 3, device: device);
        for (var i = 0; i < 600; i++) game.Scene.Step(TestGame.FrameTime);
        if (!game.Main.DailyGift.giftPanel.ActiveSelf) throw new InvalidOperationException("the calendar did not open");
        for (var i = 0; i < 31; i++) game.Scene.Step(TestGame.FrameTime); // just after the payment of frame 630
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++) game.Scene.Step(TestGame.FrameTime);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
