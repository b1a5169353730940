using System.Diagnostics;
using System.Numerics;
using HouseMiner.Desktop;
using HouseMiner.Engine;
using HouseMiner.Game;
using HouseMiner.Testing;
using Raylib_cs;

namespace HouseMiner.Bench;

/// <summary>
/// Whole frames of the real game screen in a real window at the default size, drawn as the game draws
/// them (3D view, interface), side by side in one run: the empty lawn; each of the three shipped houses
/// finished, turning as a finished house does; and a synthetic house of about two thousand pieces drawn
/// piece by piece and baked, which shows what baking saves in draw calls. Prints for each the median
/// and the slowest frame's wall time, the processor time of the whole process per frame (the software
/// renderer's threads included), the draw calls and triangles per frame and the managed bytes the
/// drawing allocated per frame, then the ratios against the empty lawn. With <c>--shots DIR</c> it also saves
/// a picture of each scene.
/// </summary>
public static class View3DBench
{
    private enum Stage { Empty, Cabin, TownHouse, Manor, Pieces, Baked }

    private static readonly (Stage Stage, string Label)[] Stages =
    [
        (Stage.Empty, "(a) empty lawn"), (Stage.Cabin, "(b) Log Cabin, finished"), (Stage.TownHouse, "(c) Town House, finished"),
        (Stage.Manor, "(d) Stone Manor, finished"), (Stage.Pieces, "(e) 2,051 pieces, one by one"), (Stage.Baked, "(f) the same, baked"),
    ];

    private static readonly Stage[] Shipped = [Stage.Cabin, Stage.TownHouse, Stage.Manor];

    private const float FrameTime = 1f / 60;
    private const double FrameBudgetMs = 1000.0 / 60;

    private sealed class Figures(int capacity)
    {
        public readonly List<double> Frame = new(capacity);
        public TimeSpan Cpu;
        public long Bytes;
        public int DrawCalls;
        public int Triangles;
    }

    public static int Run(string[] args)
    {
        var rounds = 6;
        var framesPerRound = 120;
        var msaa = Multisampling.Off;
        string? shots = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds" when i + 1 < args.Length: rounds = int.Parse(args[++i]); break;
                case "--frames" when i + 1 < args.Length: framesPerRound = int.Parse(args[++i]); break;
                case "--shots" when i + 1 < args.Length: shots = args[++i]; break;
                case "--msaa": msaa = Multisampling.On; break;
                default:
                    Console.Error.WriteLine($"view3d: unknown option {args[i]} (known: --rounds N, --frames N, --shots DIR, --msaa)");
                    return 2;
            }
        }

        // Every house finished, through the real rules; the screen then shows the last one.
        return FinishedHouseSave.InTemporaryFolder(2, data => Measure(data, rounds, framesPerRound, msaa, shots));
    }

    private static int Measure(string data, int rounds, int framesPerRound, Multisampling msaa, string? shots)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!GraphicsWindow.TryOpen((int)MainSceneBuilder.Width, (int)MainSceneBuilder.Height, "HouseMiner view3d bench", msaa, out var graphics))
        {
            Console.Error.WriteLine("view3d: no window could be opened; run it under xvfb-run.");
            return 3;
        }
        Raylib.SetTargetFPS(0);

        using var game = TestGame.StartIn(data);
        var scene = game.Scene;
        var houses = game.Menu.housesInf;
        var synthetic = SyntheticHouse.Build(scene, scene.CreateObject("Synthetic"));
        var syntheticBaked = scene.CreateObject("SyntheticBaked", synthetic.Root.Parent);
        scene.FindWithTag("Houses")!.GetComponent<MeshCombine>()!.Combine(synthetic.Root, syntheticBaked);
        game.Frame();

        var fonts = new Fonts();
        var sprites = new SpriteLibrary(scene.Log);
        var view = new ViewRenderer();
        var painter = new ScreenPainter(view, new UiRenderer(fonts, sprites), fonts, null);
        var figures = Stages.ToDictionary(s => s.Stage, _ => new Figures(rounds * framesPerRound));

        void Show(Stage stage)
        {
            var house = Array.IndexOf(Shipped, stage);
            if (house >= 0 && game.Menu.currentHouse != house)
            {
                game.Tap(game.Main.HouseTabs[house]);
                game.Frame();
            }
            for (var i = 0; i < houses.Count; i++) houses[i].houseScene.SetActive(i == game.Menu.currentHouse && house >= 0);
            synthetic.Root.Parent!.SetActive(stage is Stage.Pieces or Stage.Baked);
            synthetic.Root.SetActive(stage == Stage.Pieces);
            syntheticBaked.SetActive(stage == Stage.Baked);
            foreach (var piece in synthetic.Pieces) piece.Enabled = stage == Stage.Pieces;
        }

        // The game's step and layout, then the drawing, whose allocations alone are counted (the step's
        // income payments rebuild texts, which is the game's doing).
        var drawBytes = 0L;
        void Frame()
        {
            game.Frame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            painter.Draw(game.Main, 1f, Vector2.Zero);
            drawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Side by side: every round measures each scene in turn, so drifts of the machine hit them all.
        for (var round = 0; round < rounds && !Raylib.WindowShouldClose(); round++)
        {
            foreach (var (stage, _) in Stages)
            {
                var f = figures[stage];
                Show(stage);
                for (var i = 0; i < 30; i++) Frame();   // uploads settle, the code is compiled
                var bytesBefore = drawBytes;
                var cpuBefore = Environment.CpuUsage.TotalTime;
                for (var i = 0; i < framesPerRound; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    Frame();
                    f.Frame.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                f.Cpu += Environment.CpuUsage.TotalTime - cpuBefore;
                f.Bytes += drawBytes - bytesBefore;
                f.DrawCalls = view.DrawCalls;
                f.Triangles = view.Triangles;
            }
        }

        Console.WriteLine($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (the default size), 3D view " +
                          $"{MainSceneBuilder.Width}x{MainSceneBuilder.ViewBottom} under the interface; {rounds} rounds of {framesPerRound} " +
                          $"frames per scene, no frame cap; {graphics.Description}");
        Console.WriteLine($"{"scene",-30} {"frame ms",9} {"slowest",8} {"cpu ms",7} {"cores",6} {"draw calls",11} {"triangles",10} {"bytes/frame",12}");
        foreach (var (stage, label) in Stages)
        {
            var f = figures[stage];
            Console.WriteLine($"{label,-30} {Goals.Median(f.Frame),9:F2} {f.Frame.Max(),8:F2} {CpuPerFrame(f),7:F2} " +
                              $"{CpuPerFrame(f) / f.Frame.Average(),6:F2} {f.DrawCalls,11} {f.Triangles,10:N0} {f.Bytes / (double)f.Frame.Count,12:F1}");
        }

        var empty = figures[Stage.Empty];
        foreach (var stage in Shipped)
        {
            var f = figures[stage];
            var label = Stages.First(s => s.Stage == stage).Label[4..].Replace(", finished", "");
            Console.WriteLine($"{label} / empty lawn: wall {Goals.Median(f.Frame) / Goals.Median(empty.Frame):F2}x");
            Goals.AtMost("view3d", $"frame with the {label} finished / with the empty lawn, processor", CpuPerFrame(f) / CpuPerFrame(empty), "×", 1.3);
            Goals.AtMost("view3d", $"slowest frame with the {label} finished", f.Frame.Max(), "ms", FrameBudgetMs);
        }
        Goals.AtMost("view3d", "bytes the drawing allocates per frame", Stages.Max(s => figures[s.Stage].Bytes / (double)figures[s.Stage].Frame.Count), "B", 0);
        Console.WriteLine($"draw calls: {figures[Stage.Pieces].DrawCalls} piece by piece against {figures[Stage.Baked].DrawCalls} baked; " +
                          $"processor {CpuPerFrame(figures[Stage.Pieces]) / CpuPerFrame(figures[Stage.Baked]):F2}x");
        // Baking's goal counts draw calls, which a graphics card pays for; a software renderer pays per pixel and triangle.
        Goals.AtLeast("view3d", "frame with a 2,051-piece house piece by piece / baked, wall", Goals.Median(figures[Stage.Pieces].Frame) /
            Goals.Median(figures[Stage.Baked].Frame), "×", 10);

        if (shots != null) TakePictures(shots, painter, Show, Frame);
        view.Dispose();
        sprites.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static double CpuPerFrame(Figures f) => f.Cpu.TotalMilliseconds / f.Frame.Count;

    private static void TakePictures(string folder, ScreenPainter painter, Action<Stage> show, Action frame)
    {
        Directory.CreateDirectory(folder);
        foreach (var (stage, _) in Stages)
        {
            show(stage);
            for (var i = 0; i < 3; i++) frame();
            var file = Path.Combine(folder, $"view3d-{stage.ToString().ToLowerInvariant()}.png");
            painter.BeforePresent = () =>
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, file);
                Raylib.UnloadImage(image);
            };
            frame();
            painter.BeforePresent = null;
            Console.WriteLine($"saved {file}");
        }
    }
}
