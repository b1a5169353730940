using System.Globalization;
using HouseMiner.Desktop;
using Raylib_cs;

namespace HouseMiner.Bench;

/// <summary>
/// The least a window of the game's kind can cost: opened as the game opens its own (the same flags and
/// renderer choice), on the same loop of 60 ticks a second, clearing and presenting a frame at a given
/// rate and doing nothing else. The window benchmark runs it beside the game to tell what the game adds.
/// </summary>
public static class FloorWindow
{
    public const string Title = "HouseMiner floor";

    public static int Run(string[] args)
    {
        var width = (int)Program.Option(args, "--width", 540);
        var height = (int)Program.Option(args, "--height", 960);
        var fps = Program.Option(args, "--fps", 60);
        var seconds = Program.Option(args, "--seconds", 10);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The renderer's threads as the game sets them for itself.
        RendererThreads.Apply(Environment.GetEnvironmentVariable);
        if (!GraphicsWindow.TryOpen(width, height, Title, Multisampling.Auto, out _))
        {
            Console.Error.WriteLine("floor: the window could not be opened");
            return 3;
        }
        Raylib.SetTargetFPS(0);
        var clock = new TickClock(FramePacer.TickRate);
        var drawn = 0L;
        var shade = (byte)0;
        while (!Raylib.WindowShouldClose() && clock.Now < seconds)
        {
            // A frame whenever the rate says one is due on this tick.
            if (fps > 0 && (long)(clock.Now * fps) >= drawn)
            {
                drawn = (long)(clock.Now * fps) + 1;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(shade++, (byte)40, (byte)60, (byte)255));
                Raylib.EndDrawing();
            }
            else
            {
                Raylib.PollInputEvents();
            }
            clock.WaitForNextTick();
        }
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"floor: {drawn / Math.Max(clock.Now, 1e-9):F1} frames/s"));
        return 0;
    }
}
