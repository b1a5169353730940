using System.Globalization;
using HouseMiner.Game;

namespace HouseMiner.Testing;

/// <summary>
/// Compares the save file on disk with the game in memory: the record read back from the file must be
/// the record the game holds, and that record must hold what the game shows and plays with (counters,
/// flags, every element's price and pieces, every upgrade's price and progress).
/// </summary>
public static class SaveAudit
{
    /// <summary>The differences, one per line; empty when file and memory agree.</summary>
    public static List<string> Differences(TestGame game)
    {
        var found = new List<string>();
        Save file;
        try
        {
            file = TestGame.ReadSaveFile(game.SavePath, game.SaveSettings);
        }
        catch (Exception e)
        {
            found.Add($"the save file does not read back: {e.GetType().Name}: {e.Message}");
            return found;
        }

        var manager = game.Manager;
        var memory = manager.save;
        if (SaveJson.Write(file) != SaveJson.Write(memory)) found.Add("the file's record differs from the record in memory");

        void Same<T>(string what, T inFile, T live)
        {
            if (!EqualityComparer<T>.Default.Equals(inFile, live)) found.Add($"{what}: {inFile} in the file, {live} in the game");
        }
        Same("coins", file.coins, manager.CoinsCount);
        Same("gems", file.gems, manager.GemCount);
        Same("level", file.level, manager.Level);
        Same("level bar", file.progress, manager.Progress);
        Same("level reward base", file.levelreward, manager.LevelupProgress);
        Same("income per second", file.autocraft, manager.AutoCraftCount);
        Same("house", file.currentHouse, manager.CurrentHouse);
        Same("tap amount", file.minedCount, manager.minedCountTemp);
        Same("mute", file.mute, manager.Mute);
        Same("tutorial", file.tutorial, manager.Tutorial);

        var houses = game.Menu.housesInf;
        Same("houses saved", file.houses.Count, houses.Count);
        for (var i = 0; i < Math.Min(houses.Count, file.houses.Count); i++)
        {
            var items = houses[i].housesItems;
            var records = file.houses[i].housesUpgradeData;
            Same($"elements of house {i}", records.Count, items.Count);
            for (var j = 0; j < Math.Min(items.Count, records.Count); j++)
            {
                Same($"pieces of {houses[i].title} / {items[j].title}", records[j].progress, items[j].currentProgress);
                Same($"price of {houses[i].title} / {items[j].title}", records[j].price, items[j].price);
            }
        }

        var upgrades = game.Main.Upgrades.itemsForUpgrades;
        // A game that never took an upgrade step has no upgrade records yet: the catalogue's own values hold.
        if (file.upgrades.Count > 0) Same("upgrades saved", file.upgrades.Count, upgrades.Count);
        for (var i = 0; i < Math.Min(upgrades.Count, file.upgrades.Count); i++)
        {
            Same($"progress of {upgrades[i].title}", file.upgrades[i].currentProgress.ToString(CultureInfo.InvariantCulture),
                upgrades[i].currentProgress.ToString(CultureInfo.InvariantCulture));
            Same($"price of {upgrades[i].title}", file.upgrades[i].currentPrice, upgrades[i].price);
        }
        return found;
    }
}
