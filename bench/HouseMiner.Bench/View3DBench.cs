using System.Diagnostics;
using System.Numerics;
using HouseMiner.Desktop;
using HouseMiner.Engine;
using HouseMiner.Game;
using Raylib_cs;
using EngineRect = HouseMiner.Engine.Rect;

namespace HouseMiner.Bench;

/// <summary>
/// The real 3D view in a real window, three scenes side by side in one run: the empty lawn, a built
/// house of about two thousand pieces drawn piece by piece, and the same house baked by
/// <see cref="MeshCombine"/>. Prints for each the median frame time, split into the time spent issuing
/// the view's drawing and the time of presenting the frame, the draw calls per frame and the managed
/// bytes allocated per frame, then the ratios. With <c>--shots DIR</c> it also saves a picture of each.
/// </summary>
public static class View3DBench
{
    private enum Stage { Empty, Pieces, Baked }

    private static readonly (Stage Stage, string Label)[] Stages =
    [
        (Stage.Empty, "(a) empty lawn"), (Stage.Pieces, "(b) house, piece by piece"), (Stage.Baked, "(c) house, baked"),
    ];

    private const int Width = 540;
    private const int Height = 960;
    private const float FrameTime = 1f / 60;

    private sealed class Figures(int capacity)
    {
        public readonly List<double> Frame = new(capacity);
        public readonly List<double> Submit = new(capacity);
        public readonly List<double> Present = new(capacity);
        public long Bytes;
        public int DrawCalls;
    }

    public static int Run(string[] args)
    {
        var rounds = 8;
        var framesPerRound = 120;
        var msaa = true;
        string? shots = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds" when i + 1 < args.Length: rounds = int.Parse(args[++i]); break;
                case "--frames" when i + 1 < args.Length: framesPerRound = int.Parse(args[++i]); break;
                case "--shots" when i + 1 < args.Length: shots = args[++i]; break;
                case "--no-msaa": msaa = false; break;
                default:
                    Console.Error.WriteLine($"view3d: unknown option {args[i]} (known: --rounds N, --frames N, --shots DIR, --no-msaa)");
                    return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game window's multisampling; no vsync flag and no frame cap, so frames run as fast as they can.
        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "HouseMiner view3d bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("view3d: no window could be opened; run it under xvfb-run.");
            return 3;
        }
        Raylib.SetTargetFPS(0);

        var scene = new Scene(5) { AmbientColor = Rgba.FromHex("#8f949c") };
        var housesRoot = scene.CreateObject("Houses");
        housesRoot.Tag = "Houses";
        var combine = housesRoot.AddComponent<MeshCombine>();
        var house = SyntheticHouse.Build(scene, housesRoot);
        var baked = scene.CreateObject("HouseBaked", housesRoot);
        var orbit = scene.CreateObject("Main Camera").AddComponent<OrbitCamera>();
        orbit.Distance = 17;
        var particles = Dust(scene, housesRoot);
        scene.Start();
        // A three-quarter view of the front, where the door is.
        orbit.Focus(baked, house.Pieces.MaxBy(p => p.Owner.Transform.WorldPosition.X * 0.8f + p.Owner.Transform.WorldPosition.Z)!.Owner);
        particles.Play();

        combine.Combine(house.Root, baked);
        scene.Step(FrameTime);
        Console.WriteLine($"house: {house.Pieces.Count} pieces, {house.Pieces.Sum(p => p.GetComponent<MeshFilter>()!.SharedMesh!.TriangleCount)} triangles; " +
                          $"baked into {baked.Children.Count} combined meshes: " +
                          string.Join(", ", baked.Children.Select(c =>
                              $"{c.GetComponent<MeshRenderer>()!.SharedMaterials![0].Name} {c.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount}")) +
                          " vertices");

        var view = new ViewRenderer();
        var viewRect = new EngineRect(0, 0, MainSceneBuilder.Width, MainSceneBuilder.ViewBottom);
        var figures = Stages.ToDictionary(s => s.Stage, _ => new Figures(rounds * framesPerRound));

        void Show(Stage stage)
        {
            house.Root.SetActive(stage != Stage.Empty);
            baked.SetActive(stage == Stage.Baked);
            foreach (var piece in house.Pieces) piece.Enabled = stage == Stage.Pieces;
        }

        // One frame as the game draws it, minus the user interface. Returns the issue and present times.
        (double Submit, double Present) Frame(Action? beforePresent = null)
        {
            scene.Step(FrameTime);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(14, 18, 28, 255));
            var t0 = Stopwatch.GetTimestamp();
            view.Draw(scene, viewRect, 1f, Vector2.Zero);
            var t1 = Stopwatch.GetTimestamp();
            beforePresent?.Invoke();
            Raylib.EndDrawing();
            var t2 = Stopwatch.GetTimestamp();
            return (Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
        }

        // Side by side: every round measures each scene in turn, so drifts of the machine hit all three.
        for (var round = 0; round < rounds && !Raylib.WindowShouldClose(); round++)
        {
            foreach (var (stage, _) in Stages)
            {
                var f = figures[stage];
                Show(stage);
                for (var i = 0; i < 30; i++) Frame();   // uploads settle, the code is compiled
                var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < framesPerRound; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    var (submit, present) = Frame();
                    f.Frame.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    f.Submit.Add(submit);
                    f.Present.Add(present);
                }
                f.Bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                f.DrawCalls = view.DrawCalls;
            }
        }

        Console.WriteLine($"window {Width}x{Height}{(msaa ? " with 4x multisampling" : "")}, 3D view {viewRect.Width}x{viewRect.Height}, " +
                          $"{rounds} rounds of {framesPerRound} frames per scene, no frame cap, renderer: {Renderer()}");
        Console.WriteLine($"{"scene",-27} {"frame ms",9} {"issue ms",9} {"present ms",11} {"frames/s",9} {"draw calls",11} {"bytes/frame",12}");
        foreach (var (stage, label) in Stages)
        {
            var f = figures[stage];
            var m = Median(f.Frame);
            Console.WriteLine($"{label,-27} {m,9:F2} {Median(f.Submit),9:F2} {Median(f.Present),11:F2} {1000 / m,9:F0} {f.DrawCalls,11} " +
                              $"{f.Bytes / (double)f.Frame.Count,12:F1}");
        }
        double empty = Median(figures[Stage.Empty].Frame), pieces = Median(figures[Stage.Pieces].Frame), bakedMs = Median(figures[Stage.Baked].Frame);
        var speedUp = pieces / bakedMs;
        var overEmpty = bakedMs / empty;
        Console.WriteLine($"piece by piece / baked:  {speedUp,5:F2}x (goal: at least 10x) {(speedUp >= 10 ? "met" : "missed")}");
        Console.WriteLine($"baked / empty lawn:      {overEmpty,5:F2}x (goal: at most 1.3x) {(overEmpty <= 1.3 ? "met" : "missed")}");
        Goals.AtLeast("view3d", "3D frame, a 2,051-piece house piece by piece / baked", speedUp, "×", 10);
        Goals.AtMost("view3d", "3D frame, the baked house / the empty lawn", overEmpty, "×", 1.3);
        Console.WriteLine($"the house's own cost, over the empty lawn: piece by piece {pieces - empty:F2} ms, baked {bakedMs - empty:F2} ms " +
                          $"({(pieces - empty) / (bakedMs - empty):F2}x)");

        if (shots != null) TakePictures(shots, Show, Frame, particles);
        view.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A puff of dust by the door, in the 3D world.</summary>
    private static ParticleSystem Dust(Scene scene, SceneObject parent)
    {
        var dust = scene.CreateObject("Dust", parent);
        dust.Transform.LocalPosition = new Vector3(-1.5f, 0.2f, 3.5f);
        var particles = dust.AddComponent<ParticleSystem>();
        particles.IsInterface = false;
        particles.Settings = new ParticleSettings
        {
            Loop = true, Duration = 0.6f, Burst = 8, RatePerSecond = 40, LifetimeMin = 0.7f, LifetimeMax = 1.5f,
            SpeedMin = 0.3f, SpeedMax = 1.1f, SizeMin = 0.12f, SizeMax = 0.3f, Radius = 0.3f, Flat = false, Upward = true,
            Gravity = new Vector3(0, -0.4f, 0), ColorStart = Rgba.FromHex("#e8dcc2").WithAlpha(0.75f),
            ColorEnd = Rgba.FromHex("#d8ccb0").WithAlpha(0), MaxParticles = 160,
        };
        return particles;
    }

    private static void TakePictures(string folder, Action<Stage> show, Func<Action?, (double, double)> frame, ParticleSystem dust)
    {
        Directory.CreateDirectory(folder);
        var pictures = new Dictionary<Stage, Raylib_cs.Image>();
        // Without dust, so that the two pictures of the house can be compared pixel by pixel.
        dust.Stop();
        dust.SetParticles([], 0);
        foreach (var (stage, _) in Stages)
        {
            show(stage);
            for (var i = 0; i < 3; i++) frame(null);
            frame(() => pictures[stage] = Raylib.LoadImageFromScreen());
            Save(pictures[stage], Path.Combine(folder, $"view3d-{stage.ToString().ToLowerInvariant()}.png"));
        }
        Console.WriteLine($"pixels that differ between the piece-by-piece and the baked picture: {Differing(pictures[Stage.Pieces], pictures[Stage.Baked]):P2}");
        foreach (var image in pictures.Values) Raylib.UnloadImage(image);

        dust.Play();
        for (var i = 0; i < 40; i++) frame(null);
        frame(() =>
        {
            var image = Raylib.LoadImageFromScreen();
            Save(image, Path.Combine(folder, "view3d-dust.png"));
            Raylib.UnloadImage(image);
        });
    }

    private static void Save(Raylib_cs.Image image, string file)
    {
        Raylib.ExportImage(image, file);
        Console.WriteLine($"saved {file}");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static unsafe string Renderer()
    {
        // GL_RENDERER, through the same library raylib loaded.
        var gl = System.Runtime.InteropServices.NativeLibrary.Load("libGL.so.1");
        var getString = (delegate* unmanaged<uint, byte*>)System.Runtime.InteropServices.NativeLibrary.GetExport(gl, "glGetString");
        var text = getString(0x1F01);
        return text == null ? "unknown" : new string((sbyte*)text);
    }

    /// <summary>The share of pixels whose colour differs by more than a rounding step.</summary>
    private static double Differing(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                if (Math.Abs(p.R - q.R) > 2 || Math.Abs(p.G - q.G) > 2 || Math.Abs(p.B - q.B) > 2) differing++;
            }
        return differing / (double)(a.Width * a.Height);
    }
}
