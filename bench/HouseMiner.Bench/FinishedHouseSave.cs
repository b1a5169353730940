using HouseMiner.Game;
using HouseMiner.Testing;

namespace HouseMiner.Bench;

/// <summary>
/// Writes a save file in which the houses up to a given one are finished and that house is shown, by
/// playing the real rules headless: every piece is bought through its row's button, as a player would.
/// The first upgrade is taken up to its first step that only a video pays for.
/// </summary>
public static class FinishedHouseSave
{
    /// <summary>
    /// Runs <paramref name="use"/> over a temporary data folder holding such a save under the test
    /// settings, and removes the folder afterwards.
    /// </summary>
    public static int InTemporaryFolder(int house, Func<string, int> use)
    {
        var data = Directory.CreateTempSubdirectory("houseminer-bench-").FullName;
        try
        {
            Write(data, house, TestGame.Settings);
            return use(data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    public static void Write(string dataFolder, int house, SaveSettings settings)
    {
        Directory.CreateDirectory(dataFolder);
        using var game = TestGame.StartIn(dataFolder, settings: settings);
        for (var h = 0; h <= house; h++)
        {
            game.Tap(game.Main.HouseTabs[h]);
            game.Frame();
            foreach (var item in game.Menu.housesInf[h].housesItems)
            {
                while (!item.IsComplete)
                {
                    game.Manager.CoinsCount = item.price;
                    item.temp!.action.Tap();
                    game.Frame();
                }
            }
            game.EndCelebration();
        }
        game.Tap(game.Main.UpgradesTabOff);
        game.Frame();
        var upgrade = game.Main.Upgrades.itemsForUpgrades[0];
        while (!upgrade.IsVideoZone)
        {
            game.Manager.CoinsCount = upgrade.price;
            game.Tap(upgrade.temp!.action);
            game.Frame();
        }
        game.Tap(game.Main.HouseTabs[house]);
        game.Frame();
        game.Manager.CoinsCount = 1000;
        game.LoseFocus();
    }
}
