using HouseMiner.Engine;

namespace HouseMiner.Game;

// Buying in bulk: the amount chosen above the lists, a tap on a row's buy button taking that many single
// purchases in one frame, and the header that shows their outcome once.
public sealed partial class MainMenu
{
    /// <summary>The selector above the lists and its text.</summary>
    public Button buyAmountBtn = null!;
    public Label buyAmountTxt = null!;

    /// <summary>How many pieces or coin steps a tap on a buy button takes; not kept across runs.</summary>
    public BuyAmount BulkAmount { get; private set; } = BuyAmount.One;

    /// <summary>Bound to the selector: ×1, then ×10, then MAX, then ×1 again.</summary>
    public void NextBuyAmount() => SetBuyAmount(BulkAmount == BuyAmount.Max ? BuyAmount.One : BulkAmount + 1);

    public void SetBuyAmount(BuyAmount amount)
    {
        BulkAmount = amount;
        buyAmountTxt.Text = BulkPlan.Caption(amount);
        ClickSound();
        // The rows show what the new amount costs.
        var coins = Game.CoinsCount;
        if (currentHouse >= 0) LoadBuilds(coins, currentHouse, true);
        upgradesComponent.UpdateView();
    }

    /// <summary>What the buy button of an element's row takes now.</summary>
    public BulkPlan PiecesPlan(HousesItem item, int coins) =>
        BulkPlan.Pieces(item.price, item.priceStep, item.elements.Length - item.currentProgress, coins, BulkAmount);

    /// <summary>
    /// The buy button of element <paramref name="y"/> of house <paramref name="x"/>: the chosen amount of
    /// pieces, each one bought exactly as a single purchase, until the amount is reached, the coins do not
    /// cover the next piece, or the element is complete. The first is bought as a tap always bought one:
    /// the button is tappable only when it is affordable.
    /// </summary>
    public void BuyPieces(int x, int y)
    {
        var item = housesInf[x].housesItems[y];
        var limit = BulkPlan.Limit(BulkAmount);
        BeginPurchases();
        try
        {
            BuildAction(x, y);
            for (var bought = 1; bought < limit && !item.IsComplete && item.price <= Game.CoinsCount; bought++)
                BuildAction(x, y);
        }
        finally
        {
            EndPurchases();
        }
    }

    // While purchases follow each other within one frame, the header's coin and income texts and the level
    // bar show only the outcome, once, at the end, and the house's pieces are baked once; every purchase
    // still refreshes the rows, as one alone does.
    private int headerBatch;
    private CountText? batchCoins;
    private string? batchIncome;
    private (float Current, float Max)? batchProgress;

    public void BeginPurchases()
    {
        headerBatch++;
        meshBacker.HoldBakes();
    }

    public void EndPurchases()
    {
        meshBacker.ReleaseBakes();
        if (--headerBatch > 0) return;
        headerBatch = 0;
        if (batchCoins is { } coins) coinsCountTxt.ShowCount(coins.Value);
        if (batchIncome != null) AutoCraftText(batchIncome);
        if (batchProgress is { } progress) ProgressLvl(progress.Current, progress.Max);
        batchCoins = null;
        batchIncome = null;
        batchProgress = null;
    }
}
