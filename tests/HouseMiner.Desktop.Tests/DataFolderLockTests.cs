using HouseMiner.Game;
using Xunit.Abstractions;

namespace HouseMiner.Desktop.Tests;

/// <summary>One game per data folder: the lock a start takes, what a second start does, and a lock a crash left.</summary>
public sealed class DataFolderLockTests(ITestOutputHelper output)
{
    private static readonly SaveSettings Save = new("LockTestKey-16ch", "LockTestSalt15!", "lock-test");

    private static Dictionary<string, byte[]> Contents(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => DataFolderLock.ReadUnlocked(f, 1 << 20)!);

    [Fact]
    public void A_held_lock_is_refused_naming_its_process_without_a_change_and_a_released_or_stale_one_is_taken()
    {
        var folder = Directory.CreateTempSubdirectory("houseminer-lock-").FullName;
        try
        {
            var first = DataFolderLock.Take(folder);
            Assert.NotNull(first.Lock);
            var held = Contents(folder);
            Assert.Equal($"{Environment.ProcessId}\n", System.Text.Encoding.ASCII.GetString(held[DataFolderLock.FileName]));

            var second = DataFolderLock.Take(folder);
            Assert.Equal((null, true, Environment.ProcessId.ToString()), (second.Lock, second.HeldElsewhere, second.Holder));
            Assert.Equal(held, Contents(folder));

            first.Lock!.Dispose();
            // The file is left behind, naming a process that is gone: it does not block.
            File.WriteAllText(Path.Combine(folder, DataFolderLock.FileName), "999999999\n");
            var third = DataFolderLock.Take(folder);
            using (third.Lock)
            {
                Assert.NotNull(third.Lock);
                Assert.False(third.HeldElsewhere);
                Assert.Equal($"{Environment.ProcessId}\n", System.Text.Encoding.ASCII.GetString(Contents(folder)[DataFolderLock.FileName]));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Until the game has begun (its start is logged, and its signal handlers are in place by then), or has ended.</summary>
    private static void WaitUntilPlaying(GameProgram game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!game.Errors.Any(l => l.Contains("game_start")) && !game.Process.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(100);
    }

    [XvfbFact]
    public void A_second_game_on_the_same_folder_stops_at_once_and_a_killed_game_does_not_block_the_next()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("houseminer-lock-").FullName;
        try
        {
            using (var first = GameProgram.Start(output, display.ApplyTo, GameProgram.Over(data, Save)))
            {
                display.GameWindow();
                WaitUntilPlaying(first);
                Thread.Sleep(500);
                // The running game's own saves are its business; nothing else may change.
                var before = Contents(data).Where(f => !f.Key.StartsWith("services_version")).ToDictionary();

                using (var second = GameProgram.Start(output, display.ApplyTo, GameProgram.Over(data, Save)))
                {
                    Assert.True(second.WaitForExit(30_000), "the second game did not stop");
                    Assert.Equal(Program.ExitAlreadyRunning, second.Process.ExitCode);
                    Assert.Contains(second.Errors, l => l.Contains("already running") && l.Contains(data) && l.Contains($"process {first.Process.Id}"));
                }
                Assert.Equal(before, Contents(data).Where(f => !f.Key.StartsWith("services_version")).ToDictionary());
                Assert.False(first.Process.HasExited, "the first game stopped");

                // A crash: the lock goes with the process, the file stays.
                first.Signal("KILL");
                Assert.True(first.WaitForExit(10_000));
            }
            Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));

            using var next = GameProgram.Start(output, display.ApplyTo, GameProgram.Over(data, Save));
            // The X server resets when its last client is gone, as the killed game was: it may refuse a moment.
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    display.GameWindow();
                    break;
                }
                catch (InvalidOperationException) when (attempt < 5)
                {
                    Thread.Sleep(500);
                }
            }
            WaitUntilPlaying(next);
            Assert.False(next.Process.HasExited, "the lock left by the killed game blocked the next start");
            Assert.Contains(next.Errors, l => l.Contains("game_start"));
            next.Signal("TERM");
            Assert.True(next.WaitForExit(10_000));
            Assert.Equal(0, next.Process.ExitCode);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
