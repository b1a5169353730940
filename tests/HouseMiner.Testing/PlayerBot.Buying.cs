using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Testing;

// Buying: the next piece of the house that earns and every coin step of an upgrade that the coins
// cover are valued in coins a second gained per coin paid; the best one is tapped. Video steps of the
// upgrades are taken now and then, for nothing but the time of the video.
public sealed partial class PlayerBot
{
    private const double IncomeInterval = 1.5;
    private double lastVideoStep = double.MinValue;

    private List<ItemsForUpgrade> UpgradeCatalogue => Game.Main.Upgrades.itemsForUpgrades;

    private void Buy()
    {
        var coins = Manager.CoinsCount;
        var earning = Menu.currentHouseTemp;
        var house = Menu.housesInf[earning];
        var element = house.housesItems.FindIndex(e => !e.IsComplete);

        double best = 0;
        var bestUpgrade = -1;
        if (element >= 0 && house.housesItems[element].price <= coins) best = PieceValue(house.housesItems[element]);
        var videoStep = -1;
        for (var i = 0; i < UpgradeCatalogue.Count; i++)
        {
            var upgrade = UpgradeCatalogue[i];
            if (upgrade.IsComplete) continue;
            if (upgrade.IsVideoZone)
            {
                if (videoStep < 0) videoStep = i;
                continue;
            }
            if (upgrade.price > coins) continue;
            var value = UpgradeValue(upgrade, house);
            if (value > best)
            {
                best = value;
                bestUpgrade = i;
            }
        }

        if (bestUpgrade >= 0)
        {
            if (ShowUpgrades()) BuyUpgrade(bestUpgrade);
        }
        else if (best > 0)
        {
            if (ShowHouse(earning)) BuyPiece(house, element);
        }
        else if (videoStep >= 0 && Game.Ads.Available && Seconds - lastVideo >= Profile.VideoGapSeconds && Seconds - lastVideoStep > 45)
        {
            if (!ShowUpgrades()) return;
            lastVideoStep = Seconds;
            if (AcceptsVideo()) VideoStep(videoStep);
        }
        else if (Menu.currentHouse < 0)
        {
            // Saving up: back to the house, to watch it.
            ShowHouse(earning);
        }
    }

    /// <summary>Coins a second that one more piece of the element earns, per coin of its price.</summary>
    private double PieceValue(HousesItem item) =>
        (1 + Percent(item.upgradeType)) * (1 + Percent(UpgradeType.AUTOCOIN)) / IncomeInterval / item.price;

    /// <summary>Coins a second that the next coin step of an upgrade earns, per coin of its price.</summary>
    private double UpgradeValue(ItemsForUpgrade upgrade, HousesInfo house)
    {
        var step = upgrade.stepProgress / 100.0;
        var perSecond = upgrade.upgradeType switch
        {
            UpgradeType.AUTOCOIN => step * HouseIncome(house, null) / IncomeInterval,
            // The tap gains the percent reached by the step, at the rhythm of the spells.
            UpgradeType.PICKAXE => (upgrade.currentProgress + upgrade.stepProgress - 5) * Manager.minedCount / 100.0 * 1.1
                                   * Profile.TapsPerSecond * Profile.SpellSeconds / (Profile.SpellSeconds + Profile.RestSeconds),
            // Every later level-up pays 375 more per level, about twice over with its offers.
            UpgradeType.LEVELUP => 375.0 * (Manager.Level + 1) * 2 * Math.Max(Journal.Levels.Count, 1) / Math.Max(Seconds, 300),
            _ => step * HouseIncome(house, upgrade.upgradeType) * (1 + Percent(UpgradeType.AUTOCOIN)) / IncomeInterval,
        };
        return perSecond / upgrade.price;
    }

    /// <summary>The income of the house's elements (of one kind, or all of them with their upgrades).</summary>
    private double HouseIncome(HousesInfo house, UpgradeType? kind)
    {
        double total = 0;
        foreach (var item in house.housesItems)
        {
            if (kind != null && item.upgradeType != kind) continue;
            double amount = item.persecond + item.currentProgress;
            total += kind == null ? amount * (1 + Percent(item.upgradeType)) : amount;
        }
        return total;
    }

    /// <summary>The share an upgrade kind adds, from the first upgrade of that kind, as the game counts it.</summary>
    private double Percent(UpgradeType kind)
    {
        foreach (var upgrade in UpgradeCatalogue)
            if (upgrade.upgradeType == kind) return (upgrade.currentProgress - 5) / 100.0;
        return 0;
    }

    /// <summary>The house's tab is tapped unless the house is on show; true when it is (the purchase waits for the next look).</summary>
    private bool ShowHouse(int house)
    {
        if (Menu.currentHouse == house) return true;
        if (Tap(Game.Main.HouseTabs[house], $"the tab of {Menu.housesInf[house].title}") && Menu.currentHouse != house)
            Problem($"the tab of {Menu.housesInf[house].title} did not show it");
        return false;
    }

    private bool ShowUpgrades()
    {
        if (Menu.currentHouse < 0) return true;
        if (Tap(Game.Main.UpgradesTabOff, "the upgrades tab") && Menu.currentHouse >= 0) Problem("the upgrades tab did not show the upgrades");
        return false;
    }

    private bool BuyPiece(HousesInfo house, int element)
    {
        var item = house.housesItems[element];
        var row = item.temp!;
        var what = $"the buy button of {house.title} / {item.title}";
        if (!Reveal(row.action, Menu.scrollRect, what)) return false;
        var (progress, price, coins) = (item.currentProgress, item.price, Manager.CoinsCount);
        if (!Tap(row.action, what)) return false;
        Journal.Add("piece");
        Journal.Pieces.Add(Seconds);
        if (item.IsComplete) Journal.ElementsCompleted.Add((Seconds, Menu.housesInf.IndexOf(house), element));
        // The piece that finishes the house pays the house's completion reward as well.
        var reward = house.IsComplete ? Menu.idleRules.CompletionReward(Menu.housesInf.IndexOf(house)) : 0;
        if (item.currentProgress != progress + 1 || Manager.CoinsCount != Sum(coins - price, reward))
            Problem($"{what}: {progress} → {item.currentProgress} pieces, {coins} → {Manager.CoinsCount} coins for a price of {price}");
        return true;
    }

    private void BuyUpgrade(int id)
    {
        var upgrade = UpgradeCatalogue[id];
        var row = upgrade.temp!;
        var what = $"the coin button of {upgrade.title}";
        if (!Reveal(row.action, UpgradeList, what)) return;
        var (progress, price, coins) = (upgrade.currentProgress, upgrade.price, Manager.CoinsCount);
        if (!Tap(row.action, what)) return;
        Journal.Add("upgrade");
        if (upgrade.currentProgress != progress + upgrade.stepProgress || Manager.CoinsCount != coins - price)
            Problem($"{what}: progress {progress} → {upgrade.currentProgress}, {coins} → {Manager.CoinsCount} coins for a price of {price}");
    }

    private void VideoStep(int id)
    {
        var upgrade = UpgradeCatalogue[id];
        var row = upgrade.temp!;
        if (!Reveal(row.reward, UpgradeList, $"the video button of {upgrade.title}")) return;
        TapVideo(row.reward, "upgrade", () =>
        {
            var progress = upgrade.currentProgress;
            return () => upgrade.currentProgress == progress + upgrade.stepProgress ? null : $"{upgrade.title}: progress {progress} → {upgrade.currentProgress}";
        });
    }

    private ScrollView UpgradeList => Menu.upgradesPanel.GetComponentsInChildren<ScrollView>()[0];

    /// <summary>Scrolls the list with the mouse wheel until the whole button is in view, as a player would.</summary>
    private bool Reveal(Button button, ScrollView list, string what)
    {
        for (var turn = 0; turn < 100; turn++)
        {
            Game.Layout();
            var rect = button.Owner.GetComponent<RectLayout>()!.Rect;
            var view = list.Owner.GetComponent<RectLayout>()!.Rect;
            if (rect.Y >= view.Y && rect.Bottom <= view.Bottom) return true;
            var shift = rect.Center.Y - view.Center.Y;
            var notches = -MathF.Round(shift / UiInput.PixelsPerNotch);
            if (notches == 0) notches = -MathF.Sign(shift);
            var position = list.Position;
            Game.Input.Wheel(view.Center, notches);
            if (list.Position == position) break;
        }
        Problem($"{what} cannot be scrolled into view");
        return false;
    }
}
