using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// The upgrade list beside the main screen: its catalogue, the coin and video steps, storing and
/// restoring their progress, and the coefficients that raise incomes and rewards. It starts just before
/// the main screen, so the income that the screen computes at start-up already counts the saved upgrades.
/// </summary>
[ExecutionOrder(-10)]
public sealed class Upgrades : Component
{
    public SceneObject upgradesContainer = null!;
    public Template upgradeCompleted = null!;
    public Template upgradeProcessed = null!;
    public List<ItemsForUpgrade> itemsForUpgrades = new();
    public MainMenu menuComponent = null!;
    public List<ItemsUpgradeSave> upgrades = new();

    private static GameManager Game => GameManager.instance!;

    protected override void OnCreate() => menuComponent = Owner.GetComponent<MainMenu>()!;

    protected override void OnStart()
    {
        Game.CoinsUpdate += LoadUpgrades;
        var coins = Game.CoinsCount;
        upgrades = Game.UpgradesSave;
        for (var i = 0; i < itemsForUpgrades.Count; i++)
        {
            var item = RestoreFromSave(i);
            SceneObject row;
            if (item.IsComplete)
            {
                row = upgradeCompleted.Clone(Scene);
                row.GetComponent<UpgradeItem>()!.Init(i, item.icon, item.title);
            }
            else
            {
                row = upgradeProcessed.Clone(Scene);
                row.GetComponent<UpgradeItem>()!.Init(i, item.icon, item.title, item.subtitle,
                    GameManager.ReturnNumber(item.price), coins >= item.price, this);
            }
            ListRows.Place(row, upgradesContainer);
            item.temp = row.GetComponent<UpgradeItem>();
        }
    }

    protected override void OnTeardown()
    {
        if (GameManager.instance is { } game) game.CoinsUpdate -= LoadUpgrades;
    }

    /// <summary>Whether the rows show that a video can be watched; null until the list is first seen.</summary>
    private bool? videoShown;

    protected override void OnFrame(float dt)
    {
        // The ad service reports no change of availability, so it is asked while the list is in view.
        if (!upgradesContainer.ActiveInHierarchy) return;
        var available = MediationManager.instance?.IsVideoAvailable ?? false;
        if (available == videoShown) return;
        videoShown = available;
        foreach (var item in itemsForUpgrades)
            if (!item.IsComplete) item.temp?.ShowVideoAvailable(available);
    }

    /// <summary>One step of upgrade <paramref name="id"/>: with coins in the coin zone, for a rewarded video otherwise.</summary>
    public void UpgradeAction(int id)
    {
        var item = itemsForUpgrades[id];
        if (item.IsCoinZone)
        {
            // The coin change refreshes the rows from the save record, so the steps come after it.
            Game.CoinsCount = Game.CoinsCount - item.price;
            item.price += item.priceStep;
            item.currentProgress += item.stepProgress;
            item.temp?.particleEffect.Play();
            UpdateSaves();
            Game.Progress = Game.Progress + 10;
            CompleteStep(id);
        }
        else
        {
            MediationManager.instance?.ShowRewarded(() =>
            {
                item.currentProgress += item.stepProgress;
                UpdateSaves();
                Game.Progress = Game.Progress + 10;
                CompleteStep(id);
            }, item.temp?.reward);
        }
        Scene.Audio.PlayNamed("click");
    }

    /// <summary>What the coin button of an upgrade's row takes at an amount.</summary>
    public static BulkPlan StepsPlan(ItemsForUpgrade item, int coins, BuyAmount amount) =>
        BulkPlan.Steps(item.price, item.priceStep, item.currentProgress, item.stepProgress, item.maxProgress, coins, amount);

    /// <summary>
    /// The coin button of upgrade <paramref name="id"/>: the chosen amount of steps, each taken exactly as a
    /// single step, until the amount is reached, the coins do not cover the next one, or the next one needs
    /// a video (or there is none). The first is taken as a tap always took one.
    /// </summary>
    public void BuySteps(int id)
    {
        var item = itemsForUpgrades[id];
        var limit = BulkPlan.Limit(menuComponent.BulkAmount);
        menuComponent.BeginPurchases();
        try
        {
            UpgradeAction(id);
            for (var taken = 1; taken < limit && item.IsCoinZone && item.price <= Game.CoinsCount; taken++)
                UpgradeAction(id);
        }
        finally
        {
            menuComponent.EndPurchases();
        }
    }

    private void CompleteStep(int id)
    {
        var item = itemsForUpgrades[id];
        if (item.IsComplete && item.temp is { } old)
        {
            var place = old.Owner.SiblingIndex;
            Scene.Destroy(old.Owner);
            var row = upgradeCompleted.Clone(Scene);
            var view = row.GetComponent<UpgradeItem>()!;
            view.Init(id, item.icon, item.title);
            ListRows.Place(row, upgradesContainer);
            row.SetSiblingIndex(place);
            item.temp = view;
        }
        ToolUpdate(id);
        menuComponent.UpdateCoef();
    }

    /// <summary>The per-step effect of the upgrades that do not act through a coefficient.</summary>
    public void ToolUpdate(int id)
    {
        var item = itemsForUpgrades[id];
        switch (item.upgradeType)
        {
            case UpgradeType.LEVELUP:
                Game.LevelupProgress = Game.LevelupProgress + 375;
                break;
            case UpgradeType.PICKAXE:
                Game.PickaxeProgress = (int)MathF.Round(item.Bonus, MidpointRounding.ToEven);
                break;
        }
    }

    public void UpdateSaves()
    {
        var list = new List<ItemsUpgradeSave>(itemsForUpgrades.Count);
        foreach (var item in itemsForUpgrades) list.Add(new ItemsUpgradeSave(item.price, item.currentProgress));
        Game.UpgradesSave = list;
        upgrades = list;
        UpdateView();
    }

    public void UpdateView() => LoadUpgrades(Game.CoinsCount, new CountText(Game.CoinsCount));

    /// <summary>Restores the catalogue from the save record and refreshes the rows; runs on every coin change.</summary>
    public void LoadUpgrades(int count, CountText str)
    {
        upgrades = Game.UpgradesSave;
        for (var i = 0; i < itemsForUpgrades.Count; i++)
        {
            var item = RestoreFromSave(i);
            if (item.IsComplete || item.temp == null) continue;
            // At ×10 or MAX the coin button shows what that many steps cost; it opens as one step's would.
            var amount = menuComponent.BulkAmount;
            var plan = amount == BuyAmount.One ? new BulkPlan(1, item.price) : StepsPlan(item, count, amount);
            item.temp.UpdateItem(item.Bonus, GameManager.ReturnNumber(plan.Cost), item.price <= count, item.IsVideoZone);
            item.temp.ShowCount(amount == BuyAmount.One ? 0 : plan.Count);
            item.temp.ShowNext(item.Bonus + item.stepProgress, item.NextStep, item.Steps);
        }
    }

    /// <summary>Copies the saved progress and price of entry <paramref name="i"/> into the catalogue, when there is a record.</summary>
    private ItemsForUpgrade RestoreFromSave(int i)
    {
        var item = itemsForUpgrades[i];
        if (i < upgrades.Count)
        {
            item.currentProgress = upgrades[i].currentProgress;
            item.price = upgrades[i].currentPrice;
        }
        return item;
    }

    /// <summary>
    /// The upgrade coefficient of a kind for an amount: (progress − 5) percent of it, from the first
    /// catalogue entry of that kind, in single precision and rounded half to even; 0 without an entry.
    /// </summary>
    public int GetCoef(UpgradeType _type, int _sec)
    {
        foreach (var item in itemsForUpgrades)
        {
            if (item.upgradeType != _type) continue;
            var c = item.Bonus * (float)_sec / 100f;
            return (int)MathF.Round(c, MidpointRounding.ToEven);
        }
        return 0;
    }
}

/// <summary>One upgrade of the catalogue; price and progress hold the live values at run time.</summary>
public sealed class ItemsForUpgrade
{
    public string title = "";
    public string subtitle = "";
    public Sprite icon = null!;
    public int price;
    public int priceStep;
    public float currentProgress;
    public float stepProgress;
    public float maxProgress;
    public UpgradeType upgradeType;
    public UpgradeItem? temp;

    /// <summary>Progress at which an upgrade starts to pay: progress p gives p − 5 percent.</summary>
    public const float BonusStart = 5f;

    /// <summary>
    /// The bonus in percent that the upgrade gives now, as its row shows it. The stored progress counts
    /// from <see cref="BonusStart"/>, so a new upgrade at progress 5 gives (and shows) 0 %.
    /// </summary>
    public float Bonus => currentProgress - BonusStart;

    public bool IsComplete => currentProgress >= maxProgress;

    /// <summary>How many steps the upgrade has from its start to its maximum.</summary>
    public int Steps => stepProgress > 0 ? (int)MathF.Round((maxProgress - BonusStart) / stepProgress) : 0;

    /// <summary>The step the next tap takes, counted from 1.</summary>
    public int NextStep => stepProgress > 0 ? (int)MathF.Round((currentProgress - BonusStart) / stepProgress) + 1 : 0;

    /// <summary>From 70 % of the maximum on, and at every progress that leaves 2 when divided by 4, a step needs a video.</summary>
    public bool IsVideoZone => !InCoinZone(currentProgress, maxProgress);

    public bool IsCoinZone => InCoinZone(currentProgress, maxProgress);

    /// <summary>Whether a step from <paramref name="progress"/> is paid with coins (else it needs a video, or the upgrade is complete).</summary>
    public static bool InCoinZone(float progress, float maxProgress) => !(progress >= maxProgress * 0.7f || progress % 4f == 2f);
}
