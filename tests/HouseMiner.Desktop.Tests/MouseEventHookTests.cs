using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Xunit.Abstractions;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// Opens a real raylib window on a private X server and clicks into it with xdotool. xdotool's
/// <c>click</c> sends press and release back to back, and the test only pumps the window after
/// xdotool has finished, so both transitions always reach raylib inside a single poll: exactly the
/// clicks that polled input loses.
/// </summary>
public sealed class MouseEventHookTests(ITestOutputHelper output)
{
    private const int Width = 640;
    private const int Height = 480;

    [XvfbFact]
    public void Hook_delivers_every_transition_in_order_with_its_position_where_polling_sees_nothing()
    {
        using var display = VirtualDisplay.Start();
        display.ExportToThisProcess();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "mouse hook test");
        try
        {
            Raylib.SetTargetFPS(60);
            var run = new Run(display);
            run.Pump(10);

            Assert.True(MouseEventHook.TryInstall(out string reason), reason);
            output.WriteLine(reason);
            // A second install must notice it is already in front of raylib instead of chaining to
            // itself (which would recurse on the first click).
            Assert.True(MouseEventHook.TryInstall(out string again), again);

            // Quick clicks: (window x, window y, X button) -> raylib button. X numbers middle 2 and right 3.
            // The corners are one pixel in: GLFW's X11 backend ignores motion to exactly (0, 0) of a
            // window, mistaking it for its own cursor warp, so raylib's position would stay stale there.
            var quick = new (int X, int Y, int XButton, int Button)[]
            {
                (100, 100, 1, 0), (520, 60, 3, 1), (320, 240, 2, 2), (1, 1, 1, 0), (639, 479, 1, 0), (200, 400, 1, 0),
            };
            var expected = new List<MouseButtonEvent>();
            foreach (var (x, y, xButton, button) in quick)
            {
                run.Xdotool($"mousemove {run.ScreenX(x)} {run.ScreenY(y)} click {xButton}");
                expected.Add(new MouseButtonEvent(button, true, new Vector2(x, y)));
                expected.Add(new MouseButtonEvent(button, false, new Vector2(x, y)));
                run.PumpUntil(expected.Count);
            }
            // A double click also lands in one poll: four transitions, none of them visible to polling.
            run.Xdotool($"mousemove {run.ScreenX(400)} {run.ScreenY(300)} click --repeat 2 --delay 20 1");
            for (int i = 0; i < 2; i++)
            {
                expected.Add(new MouseButtonEvent(0, true, new Vector2(400, 300)));
                expected.Add(new MouseButtonEvent(0, false, new Vector2(400, 300)));
            }
            run.PumpUntil(expected.Count);
            Assert.Equal(0, run.PolledPresses);
            Assert.Equal(0, run.PolledDownFrames);

            // A slow click spans frames: the hook and polling must both see it, which also proves the
            // hook hands every event on to raylib's own callback.
            run.Xdotool($"mousemove {run.ScreenX(300)} {run.ScreenY(200)} mousedown 1");
            expected.Add(new MouseButtonEvent(0, true, new Vector2(300, 200)));
            run.PumpUntil(expected.Count);
            run.Pump(3);
            run.Xdotool("mouseup 1");
            expected.Add(new MouseButtonEvent(0, false, new Vector2(300, 200)));
            run.PumpUntil(expected.Count);
            run.Pump(3);

            Assert.Equal(expected, run.Hooked);
            Assert.Equal(1, run.PolledPresses);
            Assert.True(run.PolledDownFrames >= 3, $"polling saw the held button in {run.PolledDownFrames} frames");
            Assert.Equal(0, MouseEventHook.Dropped);

            // The fallback may miss quick clicks, but whatever it reports must be real transitions in
            // their true order, and the slow click must be among them.
            output.WriteLine($"polling fallback reported {run.Fallback.Count} of {expected.Count} transitions");
            AssertInOrderSubset(run.Fallback, expected);
            Assert.Contains(new MouseButtonEvent(0, true, new Vector2(300, 200)), run.Fallback);
            Assert.Contains(new MouseButtonEvent(0, false, new Vector2(300, 200)), run.Fallback);

            // Filling the queue from the callback and draining it every frame must not allocate.
            output.WriteLine($"managed allocation over {run.MeasuredFrames} frames with clicks: {run.AllocatedBytes} bytes");
            Assert.True(run.MeasuredFrames > 20);
            Assert.Equal(0, run.AllocatedBytes);

            // Wheel notches that land in one poll: raylib keeps the last, the hook counts them all.
            Assert.True(MouseEventHook.IsWheelInstalled);
            run.Xdotool("click --repeat 3 --delay 1 4");
            run.Pump(3);
            run.Xdotool("click --repeat 2 --delay 1 5");
            run.Pump(3);
            Assert.Equal((3f, -2f), (run.WheelUp, run.WheelDown));
            Assert.True(run.PolledWheel < 3, $"raylib kept {run.PolledWheel} of 3 notches turned within one frame");

            // Taking the hook out gives raylib its callback back: polling still works, the queue stays empty.
            MouseEventHook.Uninstall();
            Assert.False(MouseEventHook.IsInstalled);
            int hookedBefore = run.Hooked.Count;
            run.Xdotool("mousedown 1");
            run.Pump(3);
            run.Xdotool("mouseup 1");
            run.Pump(3);
            Assert.Equal(2, run.PolledPresses);
            Assert.Equal(hookedBefore, run.Hooked.Count);
        }
        finally
        {
            MouseEventHook.Uninstall();
            Raylib.CloseWindow();
        }
    }

    private static void AssertInOrderSubset(List<MouseButtonEvent> part, List<MouseButtonEvent> whole)
    {
        int next = 0;
        foreach (MouseButtonEvent e in part)
        {
            while (next < whole.Count && whole[next] != e)
                next++;
            Assert.True(next < whole.Count, $"fallback reported {e}, which did not happen there in that order");
            next++;
        }
    }

    /// <summary>Frame loop plus everything observed in it.</summary>
    private sealed class Run(VirtualDisplay display)
    {
        private readonly Vector2 windowOrigin = Raylib.GetWindowPosition();
        private readonly PolledMouseEvents polled = new();
        private readonly MouseButtonEvent[] frameEvents = new MouseButtonEvent[64];

        public List<MouseButtonEvent> Hooked { get; } = [];
        public List<MouseButtonEvent> Fallback { get; } = [];
        public int PolledPresses { get; private set; }
        public int PolledDownFrames { get; private set; }
        public long AllocatedBytes { get; private set; }
        public float WheelUp { get; private set; }
        public float WheelDown { get; private set; }
        public float PolledWheel { get; private set; }
        public int MeasuredFrames { get; private set; }

        public int ScreenX(int x) => (int)windowOrigin.X + x;

        public int ScreenY(int y) => (int)windowOrigin.Y + y;

        public void Pump(int frames)
        {
            for (int i = 0; i < frames; i++)
                Frame();
        }

        /// <summary>Pumps until the hook has produced <paramref name="total"/> events, then a frame more.</summary>
        public void PumpUntil(int total)
        {
            var clock = Stopwatch.StartNew();
            while (Hooked.Count < total && clock.Elapsed < TimeSpan.FromSeconds(5))
                Frame();
            Frame();
        }

        public void Xdotool(string arguments)
        {
            var start = new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false, RedirectStandardError = true };
            display.ApplyTo(start);
            using var process = Process.Start(start)!;
            string errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"xdotool {arguments}: {errors}");
        }

        private void Frame()
        {
            // Measured span: the frame (whose poll runs the hook's callback) and the per-frame drain of
            // both sources into preallocated storage. The first frames warm up code paths once.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.EndDrawing();
            int count = 0;
            while (MouseEventHook.TryDequeue(out MouseButtonEvent e) && count < frameEvents.Length)
                frameEvents[count++] = e;
            polled.Update();
            var notches = MouseEventHook.TakeWheel();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (Hooked.Count > 0)
            {
                AllocatedBytes += allocated;
                MeasuredFrames++;
            }

            Hooked.AddRange(frameEvents.AsSpan(0, count));
            if (notches > 0) WheelUp += notches;
            else WheelDown += notches;
            PolledWheel = Math.Max(PolledWheel, Raylib.GetMouseWheelMove());
            while (polled.TryDequeue(out MouseButtonEvent e))
                Fallback.Add(e);
            for (int button = 0; button < 3; button++)
            {
                if (Raylib.IsMouseButtonPressed((MouseButton)button))
                    PolledPresses++;
            }
            if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right)
                || Raylib.IsMouseButtonDown(MouseButton.Middle))
                PolledDownFrames++;
        }
    }
}
