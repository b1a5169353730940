using System.Diagnostics;
using HouseMiner.Engine;
using HouseMiner.Testing;
using Xunit.Abstractions;

namespace HouseMiner.Game.Tests.core;

/// <summary>
/// A real process writing the save file in a loop, killed (SIGKILL) at random moments: whatever the
/// moment, the folder reads back as the state before the write that was cut off, or as the one it was
/// writing, never as damage.
/// </summary>
public class SaveKillTests(ITestOutputHelper output)
{
    private const int Kills = 40;

    [Fact]
    public void A_writer_killed_at_random_moments_leaves_the_state_before_or_the_one_being_written()
    {
        var folder = TestGame.NewFolder();
        var random = new Random(2024);
        var writer = Path.Combine(AppContext.BaseDirectory, "HouseMiner.SaveWriter.dll");
        var onDisk = 0; // a new game has 0 coins
        var fromBackup = 0;
        var cutOff = 0;
        try
        {
            for (var round = 0; round < Kills; round++)
            {
                var lines = RunAndKill(writer, folder, random);
                Assert.True(lines.Count > 0 && lines[0] == $"loaded {onDisk}", $"round {round}: {string.Join(" | ", lines.Take(3))}");
                Assert.DoesNotContain(lines, l => l.StartsWith("failed"));
                var writing = Last(lines, "writing ");
                var wrote = Last(lines, "wrote ");

                var store = new SaveStore(folder, "/services_version.txt", new Log(null));
                var (record, from) = store.Load(bytes =>
                    GameManager.ReadFile(bytes, TestGame.Password(TestGame.Settings), TestGame.Settings.Key, TestGame.Settings.Salt, 128));
                Assert.Empty(store.Unreadable);
                int[] allowed = writing == null ? [onDisk] : writing == wrote ? [writing.Value] : [writing.Value - 1, writing.Value];
                var coins = record?.coins ?? 0;
                Assert.True(allowed.Contains(coins), $"round {round}: {coins} coins read back from {from}, expected {string.Join(" or ", allowed)}");
                if (from != null && from != store.SavePath) fromBackup++;
                if (writing != null && writing != wrote) cutOff++;
                onDisk = coins;
            }
            output.WriteLine($"{Kills} kills: {cutOff} during a write, {fromBackup} read back from the first backup; {onDisk} states written in all");
            Assert.True(cutOff > 0, "no kill fell inside a write");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Starts the writer, lets it write for a random moment, kills it and returns all it said.</summary>
    private static List<string> RunAndKill(string writer, string folder, Random random)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder);
        using var process = Process.Start(start)!;
        var lines = new List<string>();
        var first = process.StandardOutput.ReadLine();
        if (first != null) lines.Add(first);
        // A few milliseconds to a few dozen writes, then a random point inside one of them.
        Thread.Sleep(random.Next(0, 25));
        var spin = Stopwatch.StartNew();
        var until = random.NextDouble() * 2.0;
        while (spin.Elapsed.TotalMilliseconds < until) Thread.SpinWait(20);
        process.Kill();
        process.WaitForExit();
        while (process.StandardOutput.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    private static int? Last(List<string> lines, string prefix)
    {
        for (var i = lines.Count - 1; i >= 0; i--)
            if (lines[i].StartsWith(prefix, StringComparison.Ordinal)) return int.Parse(lines[i][prefix.Length..]);
        return null;
    }
}
