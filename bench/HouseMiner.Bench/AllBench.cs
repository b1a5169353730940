using System.Diagnostics;
using HouseMiner.Desktop;

namespace HouseMiner.Bench;

/// <summary>
/// Every benchmark with a goal, one after the other, then one table of each figure beside its goal.
/// The catalogue build runs first, so its first run is the cold one. The 3D benchmark needs a screen:
/// it runs in a second process, under a virtual screen of its own when there is no display (xvfb-run),
/// and is left out, saying so, when neither is there. Exits 1 when a goal is missed.
/// </summary>
public static class AllBench
{
    public static int Run(string[] args)
    {
        var sections = new (string Name, Func<string[], int> Run)[]
        {
            ("houses", HouseBuildBench.Run), ("save", SaveBench.Run), ("headless", HeadlessBench.Run),
        };
        foreach (var (name, run) in sections)
        {
            Console.WriteLine($"--- {name}");
            run([]);
        }
        Console.WriteLine("--- view3d");
        var view3d = View3DInChild();

        Console.WriteLine();
        var wide = Goals.Measured.Max(f => f.What.Length);
        Console.WriteLine($"{"benchmark",-9}  {"figure".PadRight(wide)}  {"measured",-18} {"goal",-26} holds");
        foreach (var f in Goals.Measured)
            Console.WriteLine($"{f.Benchmark,-9}  {f.What.PadRight(wide)}  {f.Measured,-18} {f.Goal,-26} {f.Verdict}");
        if (view3d != null) Console.WriteLine($"{"view3d",-9} {view3d}");
        var missed = Goals.Measured.Count(f => f.Holds == false);
        Console.WriteLine(missed == 0 ? "every goal holds" : $"{missed} goals missed");
        return missed == 0 ? 0 : 1;
    }

    /// <summary>Runs view3d in another process and takes its figures; the reason when it cannot run.</summary>
    private static string? View3DInChild()
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var command = new List<string>();
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") command.AddRange([self, typeof(AllBench).Assembly.Location]);
        else command.Add(self);
        command.Add("view3d");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            if (ProcessRunner.Which("xvfb-run") == null) return "left out: no display, and no xvfb-run to make one (Debian package xvfb)";
            command.InsertRange(0, ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"]);
        }

        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        start.Environment[Goals.ChildVariable] = "1";
        using var child = Process.Start(start)!;
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) Console.Error.WriteLine("  " + e.Data);
        };
        child.BeginErrorReadLine();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (Goals.Parse(line) is { } figure) Goals.Measured.Add(figure);
            else Console.WriteLine(line);
        }
        child.WaitForExit();
        return child.ExitCode == 0 ? null : $"the 3D benchmark ended with exit code {child.ExitCode}";
    }
}
