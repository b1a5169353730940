using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// The message in the place of a finished house's construction list: that house is complete and another
/// one waits, or, once the last house stands, that every house is built, with what it all came to.
/// </summary>
public sealed class HouseDonePanel : Component
{
    public Label headline = null!;
    public Label detail = null!;
    public Label hint = null!;

    private bool? shownAllBuilt;

    /// <summary>Puts in the texts that fit the houses as they stand now.</summary>
    public void Show(IReadOnlyList<HousesInfo> houses)
    {
        var allBuilt = true;
        foreach (var house in houses) allBuilt &= house.housesItems.Count == 0 || house.housesItems[^1].IsComplete;
        if (allBuilt == shownAllBuilt) return;
        shownAllBuilt = allBuilt;
        if (!allBuilt)
        {
            headline.Text = "House complete!";
            detail.Text = "It turns on its own. Pick another house to build.";
            hint.Text = "";
            return;
        }
        long pieces = 0, coins = 0;
        foreach (var house in houses)
            foreach (var item in house.housesItems)
            {
                long n = item.elements.Length;
                pieces += n;
                coins += n * item.startPrice + item.priceStep * n * (n - 1) / 2;
            }
        headline.Text = "Every house is built!";
        detail.Text = $"{houses.Count} houses, {Count(pieces)} pieces, {Count(coins)} coins of building";
        hint.Text = "Each one turns on its own: tap its tab to visit it.";
    }

    private static string Count(long n) => GameManager.ReturnNumber((int)Math.Min(n, int.MaxValue));
}
