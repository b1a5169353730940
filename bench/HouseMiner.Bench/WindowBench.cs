using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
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
                default:
                    Console.Error.WriteLine($"window: unknown option {args[i]} (known: --seconds S, --repeats N, --house 0|1|2, --size WxH, --program DLL)");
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
        return FinishedHouseSave.InTemporaryFolder(house, data => Measure(program, new XDisplay(display), data, title, size, seconds, repeats));
    }

    /// <summary>
    /// Where the upgrades tab and the first upgrade's video button lie in a window of the given size, in
    /// window pixels, read from the same save headless in the layout that window gets.
    /// </summary>
    private static (System.Numerics.Vector2 Tab, System.Numerics.Vector2 Video) Places(string data, int width, int height)
    {
        var copy = Directory.CreateTempSubdirectory("houseminer-window-bench-").FullName;
        try
        {
            File.Copy(Path.Combine(data, "services_version.txt"), Path.Combine(copy, "services_version.txt"));
            using var game = TestGame.StartIn(copy);
            game.Resize(width, height);
            var (scale, offset) = game.Main.Layout.FitInto(width, height);
            var tab = TestGame.CenterOf(game.Main.UpgradesTabOff.Owner) * scale + offset;
            game.Tap(game.Main.UpgradesTabOff);
            game.Frame();
            // The rows show their video buttons from the first coin change on: the first income payment.
            game.RunFor(2);
            var reward = game.Main.Upgrades.itemsForUpgrades[0].temp!.reward;
            if (!reward.Owner.ActiveInHierarchy) throw new InvalidOperationException("the first upgrade shows no video button");
            return (tab, TestGame.CenterOf(reward.Owner) * scale + offset);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    private static int Measure(string program, XDisplay screen, string data, string house, (int Width, int Height)? size, double seconds, int repeats)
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
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var spans = new List<Span>();
        try
        {
            var window = screen.GameWindow();
            var id = ulong.Parse(window);
            if (size is var (w, h))
            {
                screen.Run("xdotool", "windowmove", window, "0", "0");
                screen.Run("xdotool", "windowsize", window, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));
                Thread.Sleep(500);
            }
            var (width, height) = screen.Geometry(window);
            var (tab, videoButton) = Places(data, width, height);
            string X(double x) => ((int)x).ToString(CultureInfo.InvariantCulture);
            // A corner of the window, so the pointer hovers over nothing.
            screen.Run("xdotool", "mousemove", "--window", window, "1", "1");

            X11.Focus(screen.Name, id);
            Thread.Sleep(3000); // start-up, the first frames, the house settles into its turn
            for (var i = 0; i < repeats; i++) spans.Add(new Span("focused, idle", Cores(game.Id, seconds)));

            using (var other = X11.OpenOtherWindow(screen.Name))
            {
                Thread.Sleep(1000);
                for (var i = 0; i < repeats; i++) spans.Add(new Span("unfocused", Cores(game.Id, seconds)));
            }

            // Minimising needs a window manager; without one the request changes nothing and is skipped.
            X11.Focus(screen.Name, id);
            Thread.Sleep(500);
            if (HasWindowManager(screen))
            {
                screen.Run("xdotool", "windowminimize", window);
                Thread.Sleep(1000);
                for (var i = 0; i < repeats; i++) spans.Add(new Span("minimised", Cores(game.Id, seconds)));
                screen.Run("xdotool", "windowactivate", window);
                Thread.Sleep(500);
                X11.Focus(screen.Name, id);
            }
            Thread.Sleep(1000);

            // A video: the upgrades tab, then the first upgrade's video button, held as a finger would.
            Click(screen, window, X(tab.X), X(tab.Y));
            Thread.Sleep(500);
            Click(screen, window, X(videoButton.X), X(videoButton.Y));
            Thread.Sleep(300);
            spans.Add(new Span("a video plays", Cores(game.Id, Math.Min(seconds, 4))));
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
        Console.WriteLine($"the real window of {program}, {Environment.ProcessorCount} processors; {size?.Width ?? 0} × {size?.Height ?? 0} " +
                          $"(0: as it opens); the {house} finished and turning; " +
                          $"{repeats} spans of {seconds:F0} s per state; {log.FirstOrDefault(l => l.Contains("graphics:"))?.Split("graphics: ")[1]}");
        Console.WriteLine($"{"state",-16} {"cores (spans)",-24} {"ticks/s",8} {"frames/s",9} {"slowest ms",11} {"bytes/tick, window",19} {"bytes/tick, game",17}");
        foreach (var state in spans.Select(s => s.State).Distinct())
        {
            var cores = spans.Where(s => s.State == state).Select(s => s.Cores).ToList();
            // The game's own report of the longest stretch in that state.
            var own = reports.Where(r => r.Groups["state"].Value == state.Split(',')[0])
                .MaxBy(r => double.Parse(r.Groups["seconds"].Value, CultureInfo.InvariantCulture));
            var spread = cores.Count > 1 ? $"{cores.Average():F2} ({cores.Min():F2} to {cores.Max():F2})" : $"{cores[0]:F2}";
            Console.WriteLine($"{state,-16} {spread,-24} {Group(own, "ticks"),8} {Group(own, "frames"),9} {Group(own, "slowest"),11} " +
                              $"{Group(own, "window"),19} {Group(own, "game"),17}");
        }
        if (!spans.Any(s => s.State == "minimised"))
            Console.WriteLine("minimised: not measured, no window manager iconifies windows on this screen");
        Console.WriteLine("goals: focused idle at most 1.0 core, unfocused at most 0.25, minimised (the game stepping on, nothing drawn) at most 0.02; no frame over 16.7 ms; " +
                          "0 bytes per tick in the window's own work");
        return 0;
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

    private static void Click(XDisplay screen, string window, string x, string y)
    {
        screen.Run("xdotool", "mousemove", "--window", window, x, y, "mousedown", "1");
        Thread.Sleep(80);
        screen.Run("xdotool", "mouseup", "1");
    }
}
