using System.Text.Json.Nodes;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.core;

/// <summary>
/// Records that read but hold what no play can reach, or no game of houses: each is held within the game's
/// reach (the log says what changed), plays without overflowing, and the file is kept aside as it was read
/// before the first write replaces it. And one record with keys missing, which every run writes the same.
/// </summary>
[Collection("Scene")]
public class SaveBoundsTests
{
    private static string SavePath(string folder) => Path.Combine(folder, "services_version.txt");

    /// <summary>The record of a game in progress: the first house begun, the first upgrade taken, level 3.</summary>
    private static JsonObject GameInProgress()
    {
        using var game = TestGame.StartNew();
        var element = game.Menu.housesInf[0].housesItems[0];
        for (var k = 0; k < 4; k++)
        {
            game.Manager.CoinsCount = element.price;
            element.temp!.action.Tap();
        }
        var upgrade = game.Main.Upgrades.itemsForUpgrades[0];
        game.Manager.CoinsCount = upgrade.price;
        game.Main.Upgrades.UpgradeAction(0);
        (game.Manager.CoinsCount, game.Manager.GemCount, game.Manager.Level) = (5000, 12, 3);
        return JsonNode.Parse(SaveJson.Write(game.Manager.save))!.AsObject();
    }

    public static TheoryData<string, string, double> OutOfReach() => new()
    {
        // The value changed; what it is set to; the value the game holds instead.
        { "level", "999999999", SaveBounds.MaxLevel },
        { "gems", "2000000000", SaveBounds.MaxGems },
        { "minedCount", "0", 100 },
        { "minedCount", "2147483647", SaveBounds.MaxTapAmount },
        { "houses/0/0/progress", "100000", -1 },   // -1: the element's own count of pieces
        { "houses/0/1/price", "0", -2 },           // -2: the element's start price (no piece built)
        { "upgrades/0/currentProgress", "1e9", 100 },
        { "currentHouse", "7", 1 },
    };

    [Theory]
    [MemberData(nameof(OutOfReach))]
    public void A_value_out_of_the_games_reach_is_held_logged_and_the_file_kept_aside_as_read(string key, string value, double expected)
    {
        var record = GameInProgress();
        Set(record, key, JsonNode.Parse(value)!);
        var folder = TestGame.NewFolder();
        var bytes = TestGame.SaveFileBytes(record.ToJsonString());
        File.WriteAllBytes(SavePath(folder), bytes);

        using var game = TestGame.StartIn(folder, ownsFolder: true);
        var item = game.Menu.housesInf[0].housesItems[key.Contains("/1/") ? 1 : 0];
        if (expected == -1) expected = item.elements.Length;
        if (expected == -2) expected = item.startPrice;
        var held = key switch
        {
            "level" => game.Manager.Level,
            "gems" => game.Manager.GemCount,
            "minedCount" => game.Manager.TapAmount,
            "currentHouse" => game.Manager.CurrentHouse,
            "houses/0/0/progress" => item.currentProgress,
            "houses/0/1/price" => item.price,
            _ => game.Main.Upgrades.itemsForUpgrades[0].currentProgress,
        };
        Assert.Equal(expected, held);
        Assert.True(game.Log.Contains("values out of the game's reach were held"), key);
        Assert.Equal(5000, game.Manager.CoinsCount); // the rest of the game goes on as it was
        Assert.Equal(bytes, File.ReadAllBytes(SavePath(folder))); // nothing is written before a save moment

        // What is computed from the held values stays in the range of the counters.
        Assert.InRange(game.Manager.currentLvlBonus, 1, int.MaxValue);
        Assert.InRange(game.Manager.AutoCraftCount, 0, int.MaxValue);
        game.Menu.WelcomeBack(true);
        Assert.InRange(game.Menu.welcomebackReward, 1, int.MaxValue);
        game.Menu.WelcomeBack(false);
        game.RunFor(1.6f);
        Assert.True(game.Manager.CoinsCount > 5000);

        game.LoseFocus();
        var aside = Assert.Single(Directory.GetFiles(folder, "services_version.as-read-*.txt"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal(expected, key switch
        {
            "level" => TestGame.ReadSaveFile(SavePath(folder)).level,
            "gems" => TestGame.ReadSaveFile(SavePath(folder)).gems,
            "minedCount" => TestGame.ReadSaveFile(SavePath(folder)).minedCount,
            "currentHouse" => TestGame.ReadSaveFile(SavePath(folder)).currentHouse,
            "houses/0/0/progress" => TestGame.ReadSaveFile(SavePath(folder)).houses[0].housesUpgradeData[0].progress,
            "houses/0/1/price" => TestGame.ReadSaveFile(SavePath(folder)).houses[0].housesUpgradeData[1].price,
            _ => TestGame.ReadSaveFile(SavePath(folder)).upgrades[0].currentProgress,
        });
        using var next = game.Restart();
        Assert.False(next.Log.Contains("were held"));
    }

    [Fact]
    public void The_largest_level_with_the_largest_reward_base_pays_the_largest_count_instead_of_wrapping()
    {
        var record = GameInProgress();
        record["level"] = SaveBounds.MaxLevel;
        record["levelreward"] = int.MaxValue;
        record["progress"] = SaveBounds.MaxLevel * 100f;
        var folder = TestGame.NewFolder();
        File.WriteAllBytes(SavePath(folder), TestGame.SaveFileBytes(record.ToJsonString()));
        using var game = TestGame.StartIn(folder, ownsFolder: true);
        Assert.Equal(int.MaxValue, game.Manager.currentLvlBonus);
        game.Manager.CoinsCount = 0;
        game.Menu.LevelUp(true);
        Assert.Equal(SaveBounds.MaxLevel + 1, game.Manager.Level);
        Assert.Equal(int.MaxValue, game.Manager.CoinsCount);
    }

    public static TheoryData<string> HousesStartingOver() => new() { "no houses", "a house with fewer elements stored" };

    [Theory]
    [MemberData(nameof(HousesStartingOver))]
    public void A_record_whose_houses_start_over_is_logged_and_kept_aside_before_the_first_write(string what)
    {
        var record = GameInProgress();
        if (what == "no houses") record["houses"] = new JsonArray();
        else record["houses"]![0]!["housesUpgradeData"]!.AsArray().RemoveAt(9);
        var folder = TestGame.NewFolder();
        var bytes = TestGame.SaveFileBytes(record.ToJsonString());
        File.WriteAllBytes(SavePath(folder), bytes);

        using var game = TestGame.StartIn(folder, ownsFolder: true);
        Assert.Equal(0, game.Menu.housesInf[0].housesItems[0].currentProgress);
        Assert.Equal(5000, game.Manager.CoinsCount);
        Assert.True(game.Log.Contains(what == "no houses" ? "holds no houses" : "houses start over: Log Cabin"), what);

        game.LoseFocus();
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "services_version.as-read-*.txt"))));
        Assert.Equal(10, TestGame.ReadSaveFile(SavePath(folder)).houses[0].housesUpgradeData.Count);
    }

    /// <summary>
    /// A record whose houses entries lack keys (an element without its price): a run that closes at once
    /// and one that plays write the same houses, with the price the element's pieces give, and so does the
    /// state holder alone.
    /// </summary>
    [Fact]
    public void A_record_with_keys_missing_is_written_whole_and_the_same_by_every_run()
    {
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "core", "fixtures", "house-entries-missing-keys.json")).Trim();
        var original = TestGame.SaveFileBytes(json);
        JsonNode Houses(string folder)
        {
            var s = TestGame.Settings;
            var text = SaveCipher.Decrypt(SaveContainer.Read(File.ReadAllBytes(SavePath(folder))), TestGame.Password(s), s.Key, s.Salt, 128);
            return JsonNode.Parse(text)!["houses"]!;
        }
        string Run(Action<string> play)
        {
            var folder = TestGame.NewFolder();
            File.WriteAllBytes(SavePath(folder), original);
            play(folder);
            var houses = Houses(folder).ToJsonString();
            Assert.Equal(original, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "services_version.as-read-*.txt"))));
            Directory.Delete(folder, recursive: true);
            return houses;
        }

        var closedAtOnce = Run(folder =>
        {
            using var game = TestGame.StartIn(folder);
            Assert.True(game.Log.Contains("the price of element 9 of house 3 0 became 51,300"));
        });
        var played = Run(folder =>
        {
            using var game = TestGame.StartIn(folder);
            game.RunFor(3);
            game.LoseFocus();
        });
        var stateAlone = Run(folder => TestState.StartIn(folder).Dispose());

        var element = JsonNode.Parse(closedAtOnce)![2]!["housesUpgradeData"]![8]!;
        Assert.Equal("{\"price\":51300,\"progress\":0}", element.ToJsonString());
        Assert.Equal(closedAtOnce, played);
        Assert.Equal(closedAtOnce, stateAlone);
    }

    private static void Set(JsonObject record, string key, JsonNode value)
    {
        var parts = key.Split('/');
        switch (parts.Length)
        {
            case 1: record[key] = value; break;
            case 3: record[parts[0]]![int.Parse(parts[1])]![parts[2]] = value; break;
            default: record[parts[0]]![int.Parse(parts[1])]!["housesUpgradeData"]![int.Parse(parts[2])]![parts[3]] = value; break;
        }
    }
}
