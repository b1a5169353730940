namespace HouseMiner.Game;

/// <summary>How many pieces or coin steps one tap on a row's buy button takes: one, ten, or as many as the coins allow.</summary>
public enum BuyAmount
{
    One,
    Ten,
    Max,
}

/// <summary>What a row's buy button takes at the chosen amount: how many purchases, and what they cost together.</summary>
public readonly record struct BulkPlan(int Count, int Cost)
{
    /// <summary>The most purchases one tap takes at an amount (MAX: until the coins or the row run out).</summary>
    public static int Limit(BuyAmount amount) => amount switch
    {
        BuyAmount.One => 1,
        BuyAmount.Ten => 10,
        _ => int.MaxValue,
    };

    /// <summary>The text of an amount, as the selector shows it.</summary>
    public static string Caption(BuyAmount amount) => amount switch
    {
        BuyAmount.One => "×1",
        BuyAmount.Ten => "×10",
        _ => "MAX",
    };

    /// <summary>
    /// The next pieces of an element: up to the amount, never beyond its last piece; at MAX as many as
    /// <paramref name="coins"/> pay for. Each piece costs <paramref name="priceStep"/> more than the one before.
    /// With too few coins for even one, the plan is the next piece alone (its button is greyed).
    /// </summary>
    public static BulkPlan Pieces(int price, int priceStep, int piecesLeft, int coins, BuyAmount amount)
    {
        var limit = Math.Min(Limit(amount), Math.Max(0, piecesLeft));
        long cost = 0, next = price;
        var count = 0;
        while (count < limit)
        {
            if (amount == BuyAmount.Max && cost + next > coins) break;
            cost += next;
            next += priceStep;
            count++;
        }
        return Of(count, cost, price);
    }

    /// <summary>
    /// The next coin steps of an upgrade: up to the amount, stopping before the first step that needs a video
    /// (or the end); at MAX as many as <paramref name="coins"/> pay for. The progress steps in single
    /// precision, as the upgrade's own steps do, so the plan meets the video step where the upgrade will.
    /// </summary>
    public static BulkPlan Steps(int price, int priceStep, float progress, float stepProgress, float maxProgress, int coins,
        BuyAmount amount)
    {
        var limit = Limit(amount);
        long cost = 0, next = price;
        var count = 0;
        while (count < limit && ItemsForUpgrade.InCoinZone(progress, maxProgress))
        {
            if (amount == BuyAmount.Max && cost + next > coins) break;
            cost += next;
            next += priceStep;
            progress += stepProgress;
            count++;
        }
        return Of(count, cost, price);
    }

    private static BulkPlan Of(int count, long cost, int price) =>
        count == 0 ? new BulkPlan(1, price) : new BulkPlan(count, (int)Math.Min(cost, int.MaxValue));
}
