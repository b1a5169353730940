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
            TapPastPanels(game, game.Main.HouseTabs[h]);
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
        TapPastPanels(game, game.Main.UpgradesTabOff);
        var upgrade = game.Main.Upgrades.itemsForUpgrades[0];
        while (!upgrade.IsVideoZone)
        {
            game.Manager.CoinsCount = upgrade.price;
            game.Tap(upgrade.temp!.action);
            game.Frame();
        }
        TapPastPanels(game, game.Main.HouseTabs[house]);
        game.Manager.CoinsCount = 1000;
        game.LoseFocus();
    }

    /// <summary>
    /// Taps a tab; when a popup panel shows instead (the one that celebrates a finished house waits for
    /// the next tap), closes it through its close control, as a player would, and taps the tab again.
    /// </summary>
    private static void TapPastPanels(TestGame game, HouseMiner.Engine.Button tab)
    {
        game.Tap(tab);
        game.Frame();
        if (game.Menu.OpenPanelClose() == null) return;
        for (var i = 0; i < 8 && game.Menu.OpenPanelClose() is { } close; i++)
        {
            game.Tap(close);
            game.Frame();
        }
        game.Tap(tab);
        game.Frame();
    }
}
