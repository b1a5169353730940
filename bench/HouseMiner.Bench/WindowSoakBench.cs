using System.Diagnostics;
using System.Globalization;
using HouseMiner.Game;
using HouseMiner.Testing;

namespace HouseMiner.Bench;

/// <summary>
/// The real window played for a long while (<c>--minutes</c>, 15 unless said): Space pressed in bursts,
/// the boost panel opened and closed, the houses' tabs tapped, the focus taken away and given back, all
/// over and over, with a finished house turning behind. Prints the process's resident memory every
/// minute (by kind of memory, the managed heap and what the collector holds for it as the game reports
/// them, and the managed bytes per tick of the last minute), then the verdict: how much it grew after the
/// first ten minutes (over the second half of a shorter run) against the goal of at most 3 MB, the
/// lowest and highest after then, and the growth over the last half of that time (whether it levels off).
/// </summary>
public static class WindowSoakBench
{
    public static int Run(string[] args)
    {
        var minutes = Program.Option(args, "--minutes", 15);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            Console.Error.WriteLine("window-soak: no DISPLAY; run it under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 3;
        }
        var program = Path.Combine(AppContext.BaseDirectory, "HouseMiner.dll");
        return FinishedHouseSave.InTemporaryFolder(2, data => Soak(program, new XDisplay(display), data, minutes));
    }

    private static int Soak(string program, XDisplay screen, string data, double minutes)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[]
                 {
                     program, "--data-dir", data, "--save-key", TestGame.Settings.Key,
                     "--save-salt", TestGame.Settings.Salt, "--connect-url", TestGame.Settings.ConnectUrl,
                 })
            start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var samples = new List<(double Minute, double Megabytes)>();
        var parts = new List<Dictionary<string, double>>();
        try
        {
            var window = screen.GameWindow();
            var id = ulong.Parse(window, CultureInfo.InvariantCulture);
            var (width, height) = screen.Geometry(window);
            var places = WindowBench.PlacesIn(data, width, height);
            string X(double v) => ((int)v).ToString(CultureInfo.InvariantCulture);
            using var keys = new ScreenProbe(screen.Name);
            X11.Focus(screen.Name, id);
            Thread.Sleep(2000);
            var watch = Stopwatch.StartNew();
            var nextSample = 0.0;
            for (var round = 0; watch.Elapsed.TotalMinutes < minutes; round++)
            {
                if (watch.Elapsed.TotalMinutes >= nextSample)
                {
                    samples.Add((watch.Elapsed.TotalMinutes, Resident(game.Id)));
                    parts.Add(ResidentParts(game.Id));
                    // The game's own figure of its managed heap, from the report SIGUSR1 asks for.
                    using (var kill = Process.Start("kill", ["-USR1", game.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
                    Thread.Sleep(200);
                    var report = log.LastOrDefault(l => l.Contains("managed heap", StringComparison.Ordinal));
                    var heap = report != null ? report[(report.LastIndexOf("managed heap", StringComparison.Ordinal) + 13)..] : "?";
                    var bytes = report != null && report.IndexOf("managed bytes per tick: ", StringComparison.Ordinal) is var at and >= 0
                        ? report[(at + 24)..report.IndexOf("; managed heap", at, StringComparison.Ordinal)] : "?";
                    Console.WriteLine($"  {samples[^1].Minute,5:F1} min: {samples[^1].Megabytes:F1} MB resident, managed heap {heap}; " +
                                      string.Join(", ", parts[^1].Select(p => $"{p.Key} {p.Value:F1}")) + $"; bytes a tick {bytes}");
                    nextSample += 1;
                }
                // Two seconds of presses, eight a second.
                for (var i = 0; i < 16; i++)
                {
                    keys.Key(ScreenProbe.Space, true);
                    Thread.Sleep(60);
                    keys.Key(ScreenProbe.Space, false);
                    Thread.Sleep(65);
                }
                switch (round % 4)
                {
                    case 0:
                        WindowBench.Click(screen, window, X(places.Boost.X), X(places.Boost.Y));
                        Thread.Sleep(1000);
                        keys.Key(ScreenProbe.Escape, true);
                        Thread.Sleep(80);
                        keys.Key(ScreenProbe.Escape, false);
                        break;
                    case 1:
                        WindowBench.Click(screen, window, X(places.Tab.X), X(places.Tab.Y));
                        Thread.Sleep(1000);
                        WindowBench.Click(screen, window, X(places.HouseTab.X), X(places.HouseTab.Y));
                        break;
                    case 2:
                        using (X11.OpenOtherWindow(screen.Name)) Thread.Sleep(1500);
                        X11.Focus(screen.Name, id);
                        break;
                    default:
                        Thread.Sleep(2000); // left alone
                        break;
                }
                Thread.Sleep(500);
            }
            samples.Add((watch.Elapsed.TotalMinutes, Resident(game.Id)));
            parts.Add(ResidentParts(game.Id));
            X11.RequestClose(screen.Name, id);
            if (!game.WaitForExit(20_000)) throw new TimeoutException("the game did not close");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        // The goal counts from the tenth minute on; a shorter run counts its second half.
        var settledAt = minutes > 10 ? 10 : minutes / 2;
        var settled = samples.First(s => s.Minute >= settledAt - 0.01);
        var last = samples[^1];
        var growth = last.Megabytes - settled.Megabytes;
        Console.WriteLine($"window soak of {last.Minute:F1} min: {samples[0].Megabytes:F1} MB at the start, {settled.Megabytes:F1} at {settled.Minute:F1} min, " +
                          $"{last.Megabytes:F1} at the end, {samples.Max(s => s.Megabytes):F1} at most");
        // What grew between the settled sample and the last one, by kind of memory.
        var settledParts = parts[samples.IndexOf(settled)];
        var lastParts = parts[^1];
        Console.WriteLine("grown since then: " + string.Join(", ", lastParts.Select(p => $"{p.Key} {p.Value - settledParts.GetValueOrDefault(p.Key):+0.0;-0.0} MB")));
        // Whether it levels off: the lowest and highest after the settled sample, and the growth over the last half of that time.
        var later = samples.Where(s => s.Minute >= settled.Minute - 0.01).ToList();
        var half = later.First(s => s.Minute >= (settled.Minute + last.Minute) / 2 - 0.01);
        Console.WriteLine($"after {settled.Minute:F0} min: between {later.Min(s => s.Megabytes):F1} and {later.Max(s => s.Megabytes):F1} MB; " +
                          $"over the last {last.Minute - half.Minute:F0} min {last.Megabytes - half.Megabytes:+0.0;-0.0} MB");
        var verdict = growth <= 3 ? "holds" : "missed";
        Console.WriteLine($"verdict: resident memory grew {growth:+0.0;-0.0} MB after minute {settled.Minute:F0} (goal at most 3 MB): {verdict}");
        Goals.AtMost("window-soak", $"resident memory growth after {settled.Minute:F0} min", growth, "MB", 3);
        return 0;
    }

    /// <summary>
    /// Resident megabytes by kind of mapping (/proc/PID/smaps): the C heap of the main thread; the C heaps
    /// of the other threads (glibc's arenas, anonymous mappings that start on a 64 MB boundary: the
    /// renderer's, the runtime's and the sound's threads); the code the runtime compiles; other anonymous
    /// memory (the managed heap's regions, thread stacks, the driver's buffers); and files mapped in (the
    /// program's libraries, among them the graphics driver).
    /// </summary>
    private static Dictionary<string, double> ResidentParts(int pid)
    {
        var parts = new Dictionary<string, double>
        {
            ["C heap"] = 0,
            ["threads' C heaps"] = 0,
            ["compiled code"] = 0,
            ["other anonymous"] = 0,
            ["files"] = 0,
        };
        var kind = "other anonymous";
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length >= 5 && fields[0].Contains('-', StringComparison.Ordinal) && !fields[0].EndsWith(':'))
                kind = Kind(fields);
            else if (fields.Length >= 2 && fields[0] == "Rss:")
                parts[kind] += long.Parse(fields[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        return parts;
    }

    private static string Kind(string[] mapping)
    {
        var name = mapping.Length >= 6 ? mapping[5] : "";
        if (name == "[heap]") return "C heap";
        if (name.StartsWith("/memfd:doublemapper", StringComparison.Ordinal)) return "compiled code";
        if (name.StartsWith('/')) return "files";
        var start = ulong.Parse(mapping[0][..mapping[0].IndexOf('-', StringComparison.Ordinal)], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return name.Length == 0 && start % (64UL << 20) == 0 && mapping[1] == "rw-p" ? "threads' C heaps" : "other anonymous";
    }

    /// <summary>Resident memory of a process in megabytes (VmRSS in /proc/PID/status).</summary>
    internal static double Resident(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }
}
