using HouseMiner.Engine;
using HouseMiner.Game;
using HouseMiner.Testing;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// The earnings of a closed game through the desktop's own file beside the save: two data folders on one
/// machine, each run opening the file afresh as a new start of the program does.
/// </summary>
[Collection("Scene")]
public sealed class TimeAwayFileTests : IDisposable
{
    private readonly string first = Directory.CreateTempSubdirectory("houseminer-away-a-").FullName;
    private readonly string second = Directory.CreateTempSubdirectory("houseminer-away-b-").FullName;
    private readonly FakeWallClock wall = new();

    public void Dispose()
    {
        Directory.Delete(first, recursive: true);
        Directory.Delete(second, recursive: true);
    }

    /// <summary>A start of the program over a data folder: its file of the time away read anew, the wall clock shared.</summary>
    private TestGame Start(string folder)
    {
        var device = new TestDevice
        {
            RealAwayRecord = new EncryptedPreferenceStore(folder, Settings.DefaultPrefsKey, new Log(null), DesktopGiftServices.AwayRecordFile),
        };
        device.Wall.UtcNow = wall.UtcNow;
        var game = TestGame.StartIn(folder, device: device);
        game.Frame();
        return game;
    }

    /// <summary>Plays a moment with the coins given, and closes the game, which records the moment of its save.</summary>
    private void PlayAndClose(string folder, int coins)
    {
        using var game = Start(folder);
        game.Manager.CoinsCount = coins;
        game.RunFor(1);
        wall.UtcNow = game.Device.Wall.UtcNow;
        game.Close();
    }

    private string File(string folder) => Path.Combine(folder, DesktopGiftServices.AwayRecordFile);

    [Theory]
    [InlineData("from the other folder", "belongs to another save")]
    [InlineData("cut short by a kill", "no moment of a last save is recorded")]
    public void A_time_away_file_from_another_data_folder_or_cut_short_pays_nothing_and_the_next_return_pays_once(string kind, string why)
    {
        PlayAndClose(first, 1000);
        PlayAndClose(second, 2000);
        if (kind == "from the other folder") System.IO.File.Copy(File(first), File(second), overwrite: true);
        else System.IO.File.WriteAllBytes(File(second), System.IO.File.ReadAllBytes(File(second))[..20]);
        wall.Advance(TimeSpan.FromHours(2));

        using (var game = Start(second))
        {
            Assert.False(game.Menu.AwayCardOpen);
            Assert.True(game.Log.Contains("Time away: nothing paid") && game.Log.Contains(why), string.Join("\n", game.Log.Lines));
            Assert.Equal(2000, game.Manager.CoinsCount);
            wall.UtcNow = game.Device.Wall.UtcNow;
            game.Close();
        }

        // The record renewed at that start: the next return pays its own hour, once.
        wall.Advance(TimeSpan.FromHours(1));
        int paid;
        using (var game = Start(second))
        {
            Assert.True(game.Menu.AwayCardOpen);
            Assert.Equal("While you were away (1 h)", game.Menu.awayTimeTxt.Text);
            paid = game.Menu.awayEarnings.Pending!.Amount;
            game.Tap(game.Menu.awayCollect);
            Assert.Equal(2000 + paid, game.Manager.CoinsCount);
            wall.UtcNow = game.Device.Wall.UtcNow;
            game.Close();
        }
        using (var game = Start(second))
        {
            Assert.False(game.Menu.AwayCardOpen);
            Assert.Equal(2000 + paid, game.Manager.CoinsCount);
        }
        // The other folder's record was not touched by any of it: it still pays its own game's time away.
        wall.Advance(TimeSpan.FromMinutes(5));
        using (var game = Start(first))
            Assert.True(game.Menu.AwayCardOpen);
    }
}
