using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using HouseMiner.Engine;
using HouseMiner.Game;
using HouseMiner.Testing;

namespace HouseMiner.Bench;

/// <summary>
/// The real program in its real window, left alone with a finished house on screen (the houses up to
/// it built, turning by itself; the Stone Manor unless <c>--house</c> says otherwise), a few seconds in each state a player leaves it in: with
/// the focus, with the focus elsewhere, minimised (only where a window manager runs), and while a
/// rewarded video plays; at the size the window opens with, or another (<c>--size 1280x720</c>, a wide
/// window laid out in landscape). Prints the processor cores the whole process used in each, read from
/// /proc/PID/stat over several spans to show the spread, and what the game itself reports at each
/// change of state: ticks and frames drawn per second and managed bytes allocated per tick.
/// </summary>
public static partial class WindowBench
{
    private sealed record Span(string State, double Cores);

    public static int Run(string[] args)
    {
        var seconds = 4.0;
        var repeats = 3;
        var house = 2;
        var presses = 20;
        var showLog = false;
        (int Width, int Height)? size = null;
        var program = Path.Combine(AppContext.BaseDirectory, "HouseMiner.dll");
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--repeats" when i + 1 < args.Length: repeats = int.Parse(args[++i]); break;
                case "--house" when i + 1 < args.Length: house = int.Parse(args[++i]); break;
                case "--size" when i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h]:
                    size = (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
                    i++;
                    break;
                // Another build of the game (an older one, say), measured the same way for a comparison.
                case "--program" when i + 1 < args.Length: program = Path.GetFullPath(args[++i]); break;
                case "--presses" when i + 1 < args.Length: presses = int.Parse(args[++i]); break;
                // The game's own log after the table, for a closer look.
                case "--log": showLog = true; break;
                default:
                    Console.Error.WriteLine($"window: unknown option {args[i]} (known: --seconds S, --repeats N, --house 0|1|2, --size WxH, --presses N, --log, --program DLL)");
                    return 2;
            }
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            Console.Error.WriteLine("window: no DISPLAY; run it under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 3;
        }

        var title = HouseCatalogue.LoadBuiltIn()[house].Title;
        return FinishedHouseSave.InTemporaryFolder(house, data => Measure(program, new XDisplay(display), data, title, size, seconds, repeats, presses, showLog));
    }

    /// <summary>Where things lie in a window of the given size, in window pixels, read from the same save headless in the layout that window gets.</summary>
    internal sealed record Places(Vector2 Tab, Vector2 Video, Vector2 Boost, Vector2 HouseTab, (int X, int Y, int Width, int Height) Mining);

    internal static Places PlacesIn(string data, int width, int height)
    {
        var copy = Directory.CreateTempSubdirectory("houseminer-window-bench-").FullName;
        try
        {
            File.Copy(Path.Combine(data, "services_version.txt"), Path.Combine(copy, "services_version.txt"));
            using var game = TestGame.StartIn(copy);
            game.Resize(width, height);
            var (scale, offset) = game.Main.Layout.FitInto(width, height);
            Vector2 At(SceneObject o) => TestGame.CenterOf(o) * scale + offset;
            var mining = game.Main.MiningButton.Owner.GetComponent<RectLayout>()!.Rect;
            // The middle of the mining button's rock, where a press shows and the view behind does not.
            var area = ((int)((mining.X + mining.Width * 0.35f) * scale + offset.X), (int)((mining.Y + mining.Height * 0.35f) * scale + offset.Y),
                Math.Max(1, (int)(mining.Width * 0.3f * scale)), Math.Max(1, (int)(mining.Height * 0.3f * scale)));
            if (!game.Menu.boostBtn.Owner.ActiveInHierarchy) throw new InvalidOperationException("the boost button does not show");
            var boost = At(game.Menu.boostBtn.Owner);
            var tab = At(game.Main.UpgradesTabOff.Owner);
            var houseTab = At(game.Main.HouseTabs[0].Owner);
            game.Tap(game.Main.UpgradesTabOff);
            game.Frame();
            // The rows show their video buttons from the first coin change on: the first income payment.
            game.RunFor(2);
            var reward = game.Main.Upgrades.itemsForUpgrades[0].temp!.reward;
            if (!reward.Owner.ActiveInHierarchy) throw new InvalidOperationException("the first upgrade shows no video button");
            return new Places(tab, At(reward.Owner), boost, houseTab, area);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>A state measured: the cores of each span, the size it was drawn at and the game's own report of its stretch.</summary>
    private sealed record Measured(string State, List<double> Cores, int Width, int Height, Match? Own);

    private static int Measure(string program, XDisplay screen, string data, string house, (int Width, int Height)? size, double seconds, int repeats,
        int presses, bool showLog)
    {
        var log = new ConcurrentQueue<string>();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[]
                 {
                     program, "--data-dir", data, "--save-key", TestGame.Settings.Key,
                     "--save-salt", TestGame.Settings.Salt, "--connect-url", TestGame.Settings.ConnectUrl,
                 })
            start.ArgumentList.Add(arg);
        // Every run opens at the first size, whatever another run (or the player's own game) left behind.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(data, "settings-of-the-benchmark");
        var launched = Stopwatch.StartNew();
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var states = new List<Measured>();
        var latencies = new List<double>();
        var missedPresses = 0;
        double? shown = null;
        try
        {
            var window = screen.GameWindow();
            shown = launched.Elapsed.TotalSeconds;
            var id = ulong.Parse(window);
            if (size is var (w, h))
            {
                screen.Run("xdotool", "windowmove", window, "0", "0");
                screen.Run("xdotool", "windowsize", window, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));
                Thread.Sleep(500);
            }
            var (width, height) = screen.Geometry(window);
            var places = PlacesIn(data, width, height);
            var (left, top) = Position(screen, window);
            string X(double x) => ((int)x).ToString(CultureInfo.InvariantCulture);
            using var probe = new ScreenProbe(screen.Name);
            // A corner of the window, so the pointer hovers over nothing.
            screen.Run("xdotool", "mousemove", "--window", window, "1", "1");

            X11.Focus(screen.Name, id);
            Thread.Sleep(3000); // start-up, the first frames, the house settles into its turn

            // Each state is one stretch of the game's own report, cut out with SIGUSR1 before and after its spans.
            void Measure(string state, int w, int h, Action<CancellationToken>? during = null)
            {
                Signal(game.Id);
                Thread.Sleep(600); // past the ticks whose bytes the game leaves out of a new stretch
                var cores = new List<double>();
                using (var busy = during == null ? null : new Background(during))
                {
                    for (var i = 0; i < repeats; i++) cores.Add(Cores(game.Id, seconds));
                    var reportsBefore = log.Count;
                    Signal(game.Id);
                    Thread.Sleep(200);
                    var own = log.Skip(reportsBefore).Select(l => Report().Match(l)).FirstOrDefault(m => m.Success);
                    states.Add(new Measured(state, cores, w, h, own));
                }
                Thread.Sleep(300);
            }

            Measure("focused, idle", width, height);

            for (var i = 0; i < presses; i++)
            {
                Thread.Sleep(250 + Random.Shared.Next(17)); // at any moment of a tick
                if (probe.PressToPicture(ScreenProbe.Space, (left + places.Mining.X, top + places.Mining.Y, places.Mining.Width, places.Mining.Height))
                    is { } ms) latencies.Add(ms);
                else missedPresses++;
            }
            Thread.Sleep(500);

            Measure("play, Space 8/s", width, height, during: token =>
            {
                using var keys = new ScreenProbe(screen.Name);
                while (!token.IsCancellationRequested)
                {
                    keys.Key(ScreenProbe.Space, true);
                    Thread.Sleep(60);
                    keys.Key(ScreenProbe.Space, false);
                    Thread.Sleep(65);
                }
            });

            Click(screen, window, X(places.Boost.X), X(places.Boost.Y));
            Thread.Sleep(1000);
            Measure("a popup panel", width, height);
            probe.Key(ScreenProbe.Escape, true);
            Thread.Sleep(80);
            probe.Key(ScreenProbe.Escape, false);
            Thread.Sleep(500);

            using (var other = X11.OpenOtherWindow(screen.Name))
            {
                Thread.Sleep(1000);
                Measure("unfocused", width, height);
            }

            // Minimising needs a window manager; without one the request changes nothing and is skipped.
            X11.Focus(screen.Name, id);
            Thread.Sleep(500);
            if (HasWindowManager(screen))
            {
                screen.Run("xdotool", "windowminimize", window);
                Thread.Sleep(1000);
                Measure("minimised", width, height);
                screen.Run("xdotool", "windowactivate", window);
                Thread.Sleep(500);
                X11.Focus(screen.Name, id);
            }
            Thread.Sleep(1000);

            // Another size: the layout is fitted again, and then left alone there.
            var (rw, rh) = (width * 9 / 8, height * 7 / 8);
            screen.Run("xdotool", "windowsize", window, rw.ToString(CultureInfo.InvariantCulture), rh.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(1500);
            (rw, rh) = screen.Geometry(window);
            Measure("after a resize", rw, rh);
            screen.Run("xdotool", "windowsize", window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(1500);

            // A video: the upgrades tab, then the first upgrade's video button, held as a finger would.
            Click(screen, window, X(places.Tab.X), X(places.Tab.Y));
            Thread.Sleep(500);
            Click(screen, window, X(places.Video.X), X(places.Video.Y));
            Thread.Sleep(300);
            states.Add(new Measured("a video plays", [Cores(game.Id, Math.Min(seconds, 4))], width, height, null));
            Thread.Sleep(2000);

            X11.RequestClose(screen.Name, id);
            if (!game.WaitForExit(20_000)) throw new TimeoutException("the game did not close");
            game.WaitForExit();
        }
        catch
        {
            foreach (var line in log) Console.Error.WriteLine("game: " + line);
            throw;
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        var reports = log.Select(l => Report().Match(l)).Where(m => m.Success).ToList();
        Match? Longest(string state) => reports.Where(r => r.Groups["state"].Value == state)
            .MaxBy(r => double.Parse(r.Groups["seconds"].Value, CultureInfo.InvariantCulture));
        Console.WriteLine($"the real window of {program}, {Environment.ProcessorCount} processors; {size?.Width ?? 0} × {size?.Height ?? 0} " +
                          $"(0: as it opens); the {house} finished and turning; " +
                          $"{repeats} spans of {seconds:F0} s per state; {log.FirstOrDefault(l => l.Contains("graphics:"))?.Split("graphics: ")[1]}");
        if (log.FirstOrDefault(l => l.Contains("first frame")) is { } first) Console.WriteLine(first);
        Console.WriteLine($"window shown {shown:F2} s after launch (as the benchmark saw it)");

        // The floor of each state: a bare window at the same size drawing at the rate the game drew.
        Console.WriteLine($"{"state",-16} {"size",-10} {"cores (spans)",-22} {"frames/s",9} {"floor",6} {"ratio",6} {"slowest ms",11} {"bytes/tick, window",19} {"bytes/tick, game",17}");
        foreach (var s in states)
        {
            var own = s.Own ?? Longest(s.State.Split(',')[0]);
            var fps = own is null ? s.State == "minimised" ? 0 : s.State == "unfocused" ? 10 : 30
                : double.Parse(own.Groups["frames"].Value, CultureInfo.InvariantCulture);
            var floor = s.State == "minimised" ? 0 : Goals.Median(FloorCores(s.Width, s.Height, fps, seconds, repeats));
            var game_ = s.Cores.Average();
            var ratio = floor > 0 ? game_ / floor : double.NaN;
            var spread = s.Cores.Count > 1 ? $"{game_:F3} ({s.Cores.Min():F2}-{s.Cores.Max():F2})" : $"{game_:F3}";
            Console.WriteLine($"{s.State,-16} {s.Width + "x" + s.Height,-10} {spread,-22} {fps,9:F1} {floor,6:F3} {ratio,6:F2} {Group(own, "slowest"),11} " +
                              $"{Group(own, "window"),19} {Group(own, "game"),17}");
        }
        if (!states.Any(s => s.State == "minimised"))
            Console.WriteLine("minimised: not measured, no window manager iconifies windows on this screen");
        if (latencies.Count > 0)
            Console.WriteLine($"press to picture (Space, the mining button's look): median {Goals.Median(latencies):F1} ms, " +
                              $"{latencies.Min():F1} to {latencies.Max():F1} ms over {latencies.Count} presses" +
                              (missedPresses > 0 ? $", {missedPresses} showed nothing within 500 ms" : ""));
        if (showLog)
            foreach (var line in log) Console.WriteLine("game: " + line);
        Console.WriteLine("goals: every state at most 2 × its floor and at most 1.0 core, minimised (the game stepping on, nothing drawn) at most 0.02; a press on screen within 20 ms (median); " +
                          "0 bytes per tick in the window's own work");
        return 0;
    }

    /// <summary>The floor program's cores over <paramref name="repeats"/> spans at a size and a frame rate.</summary>
    private static List<double> FloorCores(int width, int height, double fps, double seconds, int repeats)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "HouseMiner.Bench.dll"), "floor",
                     "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture),
                     "--fps", fps.ToString(CultureInfo.InvariantCulture), "--seconds", (2 + seconds * repeats + 1).ToString(CultureInfo.InvariantCulture),
                 })
            start.ArgumentList.Add(arg);
        using var floor = Process.Start(start)!;
        floor.OutputDataReceived += (_, _) => { };
        floor.ErrorDataReceived += (_, _) => { };
        floor.BeginOutputReadLine();
        floor.BeginErrorReadLine();
        try
        {
            Thread.Sleep(2000);
            var cores = new List<double>();
            for (var i = 0; i < repeats; i++) cores.Add(Cores(floor.Id, seconds));
            return cores;
        }
        finally
        {
            if (!floor.WaitForExit(5000)) floor.Kill(entireProcessTree: true);
        }
    }

    /// <summary>Asks the game for its figures of the stretch so far (SIGUSR1), which starts a new one.</summary>
    private static void Signal(int pid)
    {
        using var kill = Process.Start("kill", ["-USR1", pid.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>The window's place on the screen.</summary>
    private static (int X, int Y) Position(XDisplay screen, string window)
    {
        var shell = screen.Run("xdotool", "getwindowgeometry", "--shell", window);
        int Value(string key) => int.Parse(shell.Split('\n').First(l => l.StartsWith(key + "=")).Split('=')[1], CultureInfo.InvariantCulture);
        return (Value("X"), Value("Y"));
    }

    /// <summary>Work on a thread of its own until disposed.</summary>
    private sealed class Background : IDisposable
    {
        private readonly CancellationTokenSource stop = new();
        private readonly Thread thread;

        public Background(Action<CancellationToken> work)
        {
            thread = new Thread(() => work(stop.Token)) { IsBackground = true };
            thread.Start();
        }

        public void Dispose()
        {
            stop.Cancel();
            thread.Join();
        }
    }

    private static string Group(Match? m, string name) => m?.Groups[name] is { Success: true } g ? g.Value : "-";

    /// <summary>Only a window manager keeps the active window (_NET_ACTIVE_WINDOW), which xdotool reads.</summary>
    private static bool HasWindowManager(XDisplay screen)
    {
        try
        {
            return screen.Run("xdotool", "getactivewindow").Length > 0;
        }
        catch (InvalidOperationException)
        {
            return false; // xdotool fails when nothing keeps an active window
        }
    }

    [GeneratedRegex(@"frames while (?<state>focused|unfocused|minimised|a video plays) for (?<seconds>[\d.]+) s: (?<ticks>[\d.]+) ticks/s, (?<frames>[\d.]+) frames drawn/s \(the slowest in (?<slowest>[\d.]+) ms\), [\d.]+ cores; managed bytes per tick: (?:none measured|(?<window>[\d.]+) in the window's own work, (?<game>[\d.]+) in the game's)")]
    private static partial Regex Report();

    /// <summary>Processor cores the process used over the next <paramref name="seconds"/>: user and system time from /proc/PID/stat.</summary>
    private static double Cores(int pid, double seconds)
    {
        var before = CpuTicks(pid);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var after = CpuTicks(pid);
        return (after - before) / 100.0 / watch.Elapsed.TotalSeconds;
    }

    private static long CpuTicks(int pid)
    {
        // Fields after the command name, which is in brackets and may hold blanks: state is field 3, utime 14, stime 15.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11]) + long.Parse(fields[12]);
    }

    internal static void Click(XDisplay screen, string window, string x, string y)
    {
        screen.Run("xdotool", "mousemove", "--window", window, x, y, "mousedown", "1");
        Thread.Sleep(80);
        screen.Run("xdotool", "mouseup", "1");
    }
}
