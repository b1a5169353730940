using HouseMiner.Engine;
using Mobile.Vibrations;

namespace HouseMiner.Game;

// Houses and construction: buying a piece, storing and restoring the houses, refreshing pieces and rows,
// and the income per second of the house last shown.
public sealed partial class MainMenu
{
    public List<HousesInfo> housesInf = new();
    public List<HousesUpgradeSave> housesTemp = new();
    public int currentHouse;
    public int currentHouseTemp;
    public Template buildItemProcessed = null!;
    public Template buildItemCompleted = null!;
    public SceneObject itemsPanel = null!;
    public ParticleSystem dustParticles = null!;
    public Transform dustTransform = null!;
    public AudioClip build = null!;
    public AudioClip completed = null!;
    public MeshCombine meshBacker = null!;
    public Upgrades upgradesComponent = null!;
    public OrbitCamera cameraController = null!;
    /// <summary>The message seen where a finished house's construction list was.</summary>
    public HouseDonePanel houseDone = null!;

    /// <summary>Buys the next piece of element <paramref name="y"/> of house <paramref name="x"/>: pay, step, store.</summary>
    public void BuildAction(int x, int y)
    {
        var house = housesInf[x];
        var item = house.housesItems[y];

        // The coin change refreshes the rows from the save record, so the price and progress step come after it.
        Game.CoinsCount = Game.CoinsCount - item.price;
        item.price += item.priceStep;
        item.currentProgress += 1;
        item.temp?.particleEffect.Play();
        BuildsSaves();

        var justBuilt = Piece(item, item.currentProgress - 1)!;
        if (!item.IsComplete)
        {
            audioSourcePix.PlayOneShot(build);
            dustTransform.WorldPosition = justBuilt.Transform.WorldPosition;
            PlayEffect(dustAnimation);
            dustParticles.Play();
            if (vibration) VibrationManager.Haptic(HapticTypes.LightImpact, false);
            // Only a piece that leaves its element unfinished ends the tutorial.
            NextStepTutorial(5);
        }
        else
        {
            ReplaceWithCompletedRow(x, y);
            if (y + 1 < house.housesItems.Count && house.housesItems[y + 1].temp is { } next && x == currentHouse)
                scrollRect.ScrollIntoView(next.Owner);
            audioSourcePix.PlayOneShot(completed);
            if (vibration) VibrationManager.Haptic(HapticTypes.MediumImpact, false);
            // The piece that finishes the whole house leaves none to end the tutorial with, so it ends it.
            if (house.housesItems[^1].IsComplete) NextStepTutorial(5);
        }

        cameraController.Focus(house.houseBaked, justBuilt);
        var houseComplete = house.housesItems[^1].IsComplete;
        cameraController.AutoRotate = houseComplete;
        itemsPanel.SetActive(!houseComplete);
        if (houseComplete) houseDone.Show(housesInf);
        ShowHouseDone();

        Game.Progress = Game.Progress + 10;
        meshBacker.AddObjects(item.elementsParent, house.houseBaked);
        PieceBuilt?.Invoke(x);
        if (houseComplete) HouseFinished(x);
    }

    /// <summary>A piece was bought, with the index of its house.</summary>
    public event Action<int>? PieceBuilt;

    private void ReplaceWithCompletedRow(int x, int y)
    {
        var house = housesInf[x];
        var item = house.housesItems[y];
        var old = item.temp!.Owner;
        var place = old.SiblingIndex;
        Scene.Destroy(old);
        var row = buildItemCompleted.Clone(Scene);
        var view = row.GetComponent<BuildedItem>()!;
        view.Init(x, y, item.icon, item.title);
        ListRows.Place(row, house.houseContainer);
        row.SetSiblingIndex(place);
        item.temp = view;
    }

    /// <summary>Stores every house into the save record, then fully refreshes the shown house.</summary>
    public void BuildsSaves()
    {
        var list = new List<HousesUpgradeSave>(housesInf.Count);
        foreach (var house in housesInf)
        {
            var data = new List<HousesUpgradeData>(house.housesItems.Count);
            foreach (var item in house.housesItems) data.Add(new HousesUpgradeData(item.price, item.currentProgress));
            list.Add(new HousesUpgradeSave(house.isUnlocked, data));
        }
        Game.HousesSave = list;
        housesTemp = list;
        LoadBuilds(Game.CoinsCount, currentHouse, false);
    }

    /// <summary>
    /// Restores house <paramref name="panel"/> from the save record and refreshes it: its rows only
    /// (<paramref name="isUI"/> true, on every coin change) or also its pieces and the income.
    /// </summary>
    public void LoadBuilds(int count, int panel, bool isUI)
    {
        housesTemp = Game.HousesSave;
        if (panel < 0 || panel >= housesTemp.Count || panel >= housesInf.Count) return;
        var records = housesTemp[panel].housesUpgradeData;
        var items = housesInf[panel].housesItems;
        for (var j = 0; j < items.Count; j++)
        {
            // During start-up a saved entry may still have fewer records than the house has elements;
            // such elements keep their values until the restoration replaces the entry.
            if (j >= records.Count) break;
            var item = items[j];
            var n = item.elements.Length;
            item.currentProgress = records[j].progress;
            item.price = records[j].price;
            var complete = item.IsComplete;

            if (!isUI)
            {
                var built = Math.Min(item.currentProgress, n);
                for (var k = 0; k < built; k++) item.elements[k].SetActive(!complete);
                if (complete)
                {
                    if (j > 0) items[j - 1].backedMesh.SetActive(false);
                    item.backedMesh.SetActive(true);
                }
                else
                {
                    item.backedMesh.SetActive(false);
                }
            }

            if (!complete && item.temp != null)
            {
                var amount = Saturating.Add(item.persecond, item.currentProgress);
                var coefficient = upgradesComponent.GetCoef(item.upgradeType, amount);
                var open = item.price <= count && (j == 0 || items[j - 1].IsComplete);
                // At ×10 or MAX the button shows what that many pieces cost; it opens as one piece's would.
                var plan = BulkAmount == BuyAmount.One ? new BulkPlan(1, item.price) : PiecesPlan(item, count);
                item.temp.UpdateItem(item.currentProgress, n, GameManager.ReturnNumber(plan.Cost),
                    GameManager.ReturnNumber(Saturating.Add(amount, coefficient)), open);
                item.temp.ShowCount(BulkAmount == BuyAmount.One ? 0 : plan.Count);
                item.temp.ShowBlockedBy(j > 0 && !items[j - 1].IsComplete ? items[j - 1].title : null);
            }
        }
        if (!isUI) UpdateCoef();
    }

    /// <summary>The income per second: every element of the house last shown, with its upgrade, plus the total's upgrade.</summary>
    public void UpdateCoef()
    {
        var h = currentHouseTemp;
        if (h < 0 || h >= housesInf.Count) return;
        Game.AutoCraftCount = IncomeOf(h);
        RefreshHouseTabs();
    }

    /// <summary>
    /// What house <paramref name="h"/> pays per second while it is shown, before the speed boost: each of
    /// its elements with its upgrade, plus the total's upgrade. 0 for a house the catalogue does not have.
    /// </summary>
    public int IncomeOf(int h)
    {
        if (h < 0 || h >= housesInf.Count) return 0;
        // The sums stop at the ends of the 32-bit range, as the counters do, instead of wrapping negative.
        var total = 0;
        foreach (var item in housesInf[h].housesItems)
        {
            var amount = Saturating.Add(item.persecond, item.currentProgress);
            total = Saturating.Add(total, Saturating.Add(amount, upgradesComponent.GetCoef(item.upgradeType, amount)));
        }
        return Math.Max(0, Saturating.Add(total, upgradesComponent.GetCoef(UpgradeType.AUTOCOIN, total)));
    }

    /// <summary>The start-up step that rebuilds the catalogue's live values and the rows from the save record.</summary>
    private void RestoreHouses(int coins)
    {
        housesTemp = Game.HousesSave;
        foreach (var house in housesInf) house.isUnlocked = true;

        if (housesTemp.Count > 0)
        {
            var startedOver = new List<string>();
            for (var i = 0; i < housesInf.Count && i < housesTemp.Count; i++)
            {
                var items = housesInf[i].housesItems;
                if (housesTemp[i].housesUpgradeData.Count >= items.Count) continue;
                // A house that gained elements since it was saved starts over from its editor values. (The
                // coin changes of the loading game may already have copied its old records into the catalogue.)
                var fresh = new List<HousesUpgradeData>(items.Count);
                foreach (var item in items) fresh.Add(new HousesUpgradeData(item.startPrice, item.startProgress));
                startedOver.Add($"{housesInf[i].title} ({housesTemp[i].housesUpgradeData.Count} of its {items.Count} elements stored)");
                housesTemp[i] = new HousesUpgradeSave(housesInf[i].isUnlocked, fresh);
            }
            if (startedOver.Count > 0) Game.RecordChanged($"houses start over: {string.Join(", ", startedOver)}");
        }
        else if (Game.LoadedFrom != null)
        {
            // A record read without a single house holds no game of houses: they start from the beginning.
            Game.RecordChanged("the record holds no houses, so every house starts from the beginning");
        }

        for (var i = 0; i < housesInf.Count; i++)
        {
            var house = housesInf[i];
            house.houseSource.Sprite = house.houseSprite;
            var hasEntry = i < housesTemp.Count;
            for (var j = 0; j < house.housesItems.Count; j++)
            {
                var item = house.housesItems[j];
                if (hasEntry)
                {
                    var record = housesTemp[i].housesUpgradeData[j];
                    item.currentProgress = record.progress;
                    item.price = record.price;
                }
                SceneObject row;
                if (!item.IsComplete)
                {
                    row = buildItemProcessed.Clone(Scene);
                    row.GetComponent<BuildedItem>()!.Init(i, j, item.icon, item.title, item.currentProgress,
                        item.elements.Length, GameManager.ReturnNumber(item.price),
                        GameManager.ReturnNumber(Saturating.Add(item.persecond, item.currentProgress)), coins >= item.price, this);
                }
                else
                {
                    row = buildItemCompleted.Clone(Scene);
                    row.GetComponent<BuildedItem>()!.Init(i, j, item.icon, item.title);
                }
                ListRows.Place(row, house.houseContainer);
                item.temp = row.GetComponent<BuildedItem>();
            }
        }

        if (housesTemp.Count == 0) BuildsSaves();
    }
}
