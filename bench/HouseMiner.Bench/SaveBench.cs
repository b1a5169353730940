/*
 * Times 300 consecutive saves of one briefly played test game and reports the median and 95th
 * percentile against a 60 Hz frame.
 */
using System.Diagnostics;
using HouseMiner.Testing;

namespace HouseMiner.Bench;

/// <summary>One write of the save file (JSON, key derivation, AES, container, temporary file, flush, the backups moved down, rename).</summary>
public static class SaveBench
{
    public static int Run(string[] args)
    {
        using var game = TestGame.StartNew(seed: 5);
        game.RunFor(2);
        var manager = game.Manager;
        // Untimed writes first, so that JIT compilation stays out of the measured times.
        for (var i = 0; i < 20; i++) manager.SaveData(manager.save);

        const int writes = 300;
        var times = new double[writes];
        for (var i = 0; i < writes; i++)
        {
            var watch = Stopwatch.StartNew();
            manager.SaveData(manager.save);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        var median = times[writes / 2];
        // Index 285 of the 300 sorted times, leaving 14 slower ones above it.
        var p95 = times[(int)(writes * 0.95)];
        const double frame = 1000.0 / 60;
        Console.WriteLine($"save file write: median {median:F3} ms ({median / frame:F3} of a 16.7 ms frame), " +
                          $"95th percentile {p95:F3} ms ({p95 / frame:F3}), {new FileInfo(game.SavePath).Length} bytes");
        // 0.3 of a frame is 5 ms. A miss is only reported; the exit code stays 0.
        Goals.AtMost("save", "one save-file write, median, as a share of a 60 Hz frame", median / frame, "frames", 0.3);
        return 0;
    }
}
