using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.core;

/// <summary>The two previous good saves kept beside the save file, and the start-up that falls back on them.</summary>
[Collection("Scene")]
public class SaveBackupTests
{
    private const string Save = "services_version.txt";
    private const string Bak1 = "services_version.bak1.txt";
    private const string Bak2 = "services_version.bak2.txt";

    private static readonly byte[] Damaged = "not a save file"u8.ToArray();

    private static int Coins(string folder, string file) => TestGame.ReadSaveFile(Path.Combine(folder, file)).coins;

    /// <summary>A folder holding a save and two backups with 300, 200 and 100 coins, written by the game itself.</summary>
    private static string FolderWithThreeSaves()
    {
        using var game = TestGame.StartIn(TestGame.NewFolder());
        foreach (var coins in new[] { 100, 200, 300 })
        {
            game.Manager.CoinsCount = coins;
            game.LoseFocus();
        }
        return game.DataFolder;
    }

    [Fact]
    public void Each_write_keeps_the_previous_two_saves_and_a_moment_with_nothing_new_writes_nothing()
    {
        var folder = FolderWithThreeSaves();
        try
        {
            Assert.Equal((300, 200, 100), (Coins(folder, Save), Coins(folder, Bak1), Coins(folder, Bak2)));

            using var game = TestGame.StartIn(folder);
            game.LoseFocus();
            game.Scene.NotifyPause(true);
            Assert.Equal((300, 200, 100), (Coins(folder, Save), Coins(folder, Bak1), Coins(folder, Bak2)));

            game.Manager.CoinsCount = 400;
            game.LoseFocus();
            Assert.Equal((400, 300, 200), (Coins(folder, Save), Coins(folder, Bak1), Coins(folder, Bak2)));
            // Nothing else is left behind: the three saves and the statistics written with them.
            Assert.Equal(new[] { Save, Bak1, Bak2, Statistics.FileName }.Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static TheoryData<string, string[], int, string> Fallbacks() => new()
    {
        // What is damaged or missing; the coins the game continues with; the log line that says so.
        { "the save is damaged", [Save], 200, "continues from services_version.bak1.txt" },
        { "the save and the first backup are damaged", [Save, Bak1], 100, "continues from services_version.bak2.txt" },
        { "the save is missing, as after a write cut off between its renames", ["-" + Save], 200, "continues from services_version.bak1.txt" },
        { "every file is damaged", [Save, Bak1, Bak2], 0, "a new game starts" },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void An_unreadable_save_continues_from_the_newest_backup_that_reads_and_keeps_the_damaged_files_aside(
        string what, string[] broken, int coins, string logged)
    {
        var folder = FolderWithThreeSaves();
        try
        {
            foreach (var name in broken)
            {
                if (name.StartsWith('-')) File.Delete(Path.Combine(folder, name[1..]));
                else File.WriteAllBytes(Path.Combine(folder, name), Damaged);
            }
            var before = Directory.GetFiles(folder).ToDictionary(f => f, File.ReadAllBytes);

            using var game = TestGame.StartIn(folder);
            Assert.True(coins == game.Manager.CoinsCount, what);
            Assert.True(game.Log.Contains(logged), what);
            // Nothing is touched before the first write.
            Assert.Equal(before.Keys.Order(), Directory.GetFiles(folder).Order());
            Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));

            game.Manager.CoinsCount = coins + 1;
            game.LoseFocus();
            var aside = Directory.GetFiles(folder, "*unreadable*");
            Assert.Equal(broken.Count(n => !n.StartsWith('-')), aside.Length);
            Assert.All(aside, f => Assert.Equal(Damaged, File.ReadAllBytes(f)));
            Assert.Equal(coins + 1, Coins(folder, Save));
            // The backups that read are still there for the next time.
            if (coins > 0) Assert.Equal(coins, Coins(folder, coins == 200 ? Bak1 : Bak2));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_that_is_a_link_stays_one_and_the_file_it_points_to_takes_every_write(bool relative)
    {
        // The save kept in a synchronised folder elsewhere, the data folder holding a link to it.
        var folder = TestGame.NewFolder();
        var synced = TestGame.NewFolder();
        var target = Path.Combine(synced, "houseminer-save.txt");
        try
        {
            using (var first = TestGame.StartIn(synced))
            {
                first.Manager.CoinsCount = 100;
                first.LoseFocus();
            }
            File.Move(Path.Combine(synced, Save), target);
            var link = Path.Combine(folder, Save);
            File.CreateSymbolicLink(link, relative ? Path.GetRelativePath(folder, target) : target);

            using var game = TestGame.StartIn(folder);
            Assert.Equal(100, game.Manager.CoinsCount);
            foreach (var coins in new[] { 200, 300 })
            {
                game.Manager.CoinsCount = coins;
                game.LoseFocus();
            }

            Assert.NotNull(new FileInfo(link).LinkTarget);
            Assert.Equal(300, TestGame.ReadSaveFile(target).coins);
            // The backups stay beside the save, as regular files holding the games before.
            Assert.Equal((200, 100), (Coins(folder, Bak1), Coins(folder, Bak2)));
            Assert.Null(new FileInfo(Path.Combine(folder, Bak1)).LinkTarget);
            // No temporary file is left in either folder (the statistics written beside a save are not the save's).
            string[] Saves(string f) => Directory.GetFileSystemEntries(f).Select(e => Path.GetFileName(e)).Where(n => n != "statistics.json").Order(StringComparer.Ordinal).ToArray();
            Assert.Equal([Bak1, Bak2, Save], Saves(folder));
            Assert.Equal(["houseminer-save.txt"], Saves(synced));

            // A damaged file behind the link is kept aside as read, and the link still leads to the new game.
            File.WriteAllBytes(target, Damaged);
            using var next = game.Restart();
            next.Manager.CoinsCount = 400;
            next.LoseFocus();
            Assert.Equal(Damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "*unreadable*"))));
            Assert.NotNull(new FileInfo(link).LinkTarget);
            Assert.Equal(400, TestGame.ReadSaveFile(target).coins);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            Directory.Delete(synced, recursive: true);
        }
    }
}
