using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace HouseMiner.Bench;

/// <summary>
/// Start-up to the first drawn frame of the release a player installs, beside the ways a developer starts
/// the same commit: the release published for linux-x64 as it ships (trimmed and compiled ahead of
/// time), trimmed only, and neither; the built program run by <c>dotnet</c>; and <c>dotnet run</c>. Each is started several times in turn from
/// a new data folder and settings file, and timed from the launch until the game logs its first frame
/// (the game's own count, from its process start, is shown beside). Prints the sizes of both releases.
/// Needs a display (run it under xvfb-run -a -s "-screen 0 1280x1024x24").
/// </summary>
public static partial class StartupBench
{
    private sealed record Way(string Name, string Program, string[] Args);

    public static int Run(string[] args)
    {
        var repeats = (int)Program.Option(args, "--repeats", 5);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: no DISPLAY; run it under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 3;
        }
        var repository = Repository();
        var project = Path.Combine(repository, "src", "HouseMiner.Desktop");
        // The release as it ships, and the two steps it is made of left out in turn.
        var releases = new (string Name, string Folder, string[] Options)[]
        {
            ("as shipped: trimmed, compiled ahead of time", Temporary("shipped"), []),
            ("trimmed only", Temporary("trimmed"), ["-p:PublishReadyToRun=false"]),
            ("untrimmed, not compiled ahead of time", Temporary("untrimmed"), ["-p:PublishTrimmed=false", "-p:PublishReadyToRun=false"]),
        };
        try
        {
            foreach (var release in releases) Publish(project, release.Folder, release.Options);
            // dotnet run builds first where it must; one run beforehand leaves the build up to date, as a developer's is.
            var ways = releases.Select(r => new Way("release " + r.Name, Path.Combine(r.Folder, "HouseMiner"), []))
                .Append(new Way("dotnet HouseMiner.dll (built)", "dotnet", [Path.Combine(AppContext.BaseDirectory, "HouseMiner.dll")]))
                .Append(new Way("dotnet run --project src/HouseMiner.Desktop", "dotnet", ["run", "--project", project, "--"]))
                .ToArray();
            var figures = ways.ToDictionary(w => w, _ => (Wall: new List<double>(), Own: new List<double>()));
            foreach (var way in ways) Measure(way);
            for (var round = 0; round < repeats; round++)
                foreach (var way in ways)
                {
                    var (wall, own) = Measure(way);
                    figures[way].Wall.Add(wall);
                    figures[way].Own.Add(own);
                }

            Console.WriteLine($"start-up to the first drawn frame, median of {repeats} runs each (ms; the game's own count from its process start in brackets):");
            foreach (var way in ways)
                Console.WriteLine($"  {way.Name,-52} {Goals.Median(figures[way].Wall),6:F0} ({Goals.Median(figures[way].Own):F0}); " +
                                  $"slowest {figures[way].Wall.Max():F0}");
            Console.WriteLine("size on disk:");
            foreach (var (name, folder, _) in releases)
            {
                var file = new FileInfo(Path.Combine(folder, "HouseMiner")).Length;
                var native = Directory.GetFiles(folder, "*.so").Sum(f => new FileInfo(f).Length);
                Console.WriteLine($"  {name,-44} HouseMiner {Megabytes(file)}, with the raylib library beside it {Megabytes(file + native)}");
            }
            return 0;
        }
        finally
        {
            foreach (var release in releases) Directory.Delete(release.Folder, recursive: true);
        }
    }

    private static string Temporary(string name) => Directory.CreateTempSubdirectory($"houseminer-startup-{name}-").FullName;

    private static string Megabytes(long bytes) => (bytes / 1_000_000.0).ToString("F1", CultureInfo.InvariantCulture) + " MB";

    private static void Publish(string project, string folder, params string[] more)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["publish", project, "-r", "linux-x64", "-o", folder, .. more]) start.ArgumentList.Add(a);
        using var publish = Process.Start(start)!;
        var said = publish.StandardOutput.ReadToEndAsync();
        publish.StandardError.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode != 0) throw new InvalidOperationException($"dotnet publish failed:\n{said.Result}");
    }

    /// <summary>One start: milliseconds from the launch to the first-frame line, and the game's own count in it.</summary>
    private static (double Wall, double Own) Measure(Way way)
    {
        var folder = Directory.CreateTempSubdirectory("houseminer-startup-").FullName;
        try
        {
            var start = new ProcessStartInfo(way.Program) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in way.Args) start.ArgumentList.Add(a);
            foreach (var a in new[] { "--data-dir", Path.Combine(folder, "data"), "--time-service", "http://127.0.0.1:9/" }) start.ArgumentList.Add(a);
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
            var lines = new BlockingCollection<string>();
            var clock = Stopwatch.StartNew();
            using var game = Process.Start(start)!;
            game.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
            game.OutputDataReceived += (_, _) => { };
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            try
            {
                while (lines.TryTake(out var line, TimeSpan.FromSeconds(120)))
                {
                    if (FirstFrame().Match(line) is not { Success: true } first) continue;
                    var wall = clock.Elapsed.TotalMilliseconds;
                    return (wall, double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture) * 1000);
                }
                throw new TimeoutException($"{way.Name}: no first frame within two minutes");
            }
            finally
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The game's log line of its first frame, with the seconds since its process started.</summary>
    [GeneratedRegex(@"first frame (\d+(?:\.\d+)?) s after launch")]
    private static partial Regex FirstFrame();

    private static string Repository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "HouseMiner.slnx"))) return folder.FullName;
        throw new InvalidOperationException("the benchmark runs from a checkout of the game (no HouseMiner.slnx above it)");
    }
}
