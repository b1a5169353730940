using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>One house of the catalogue: its tab, its construction list, its 3D scene and its building elements.</summary>
public sealed class HousesInfo
{
    public Image houseBg = null!;
    public Image houseSource = null!;
    public Sprite houseSprite = null!;
    public bool isUnlocked;
    /// <summary>Content of the house's construction list; its children are the rows, in element order.</summary>
    public SceneObject houseContainer = null!;
    public SceneObject houseScene = null!;
    /// <summary>Orbit centre of the camera and target of the bakes.</summary>
    public SceneObject houseBaked = null!;
    public Rgba ambientColor;
    public List<HousesItem> housesItems = new();

    /// <summary>The line on the house's tab: its share built (or that it is complete) and its income while shown.</summary>
    public Label? tabState;

    /// <summary>Pieces built and pieces in all, over every element.</summary>
    public (int Built, int All) Pieces
    {
        get
        {
            var (built, all) = (0, 0);
            foreach (var item in housesItems)
            {
                built += Math.Clamp(item.currentProgress, 0, item.elements.Length);
                all += item.elements.Length;
            }
            return (built, all);
        }
    }

    public bool IsComplete => housesItems.Count > 0 && housesItems.TrueForAll(i => i.IsComplete);

    /// <summary>The house's name, shown nowhere by the rules but useful in logs.</summary>
    public string title = "";
}

/// <summary>
/// One building element of a house. The editor values of <see cref="price"/> and
/// <see cref="currentProgress"/> are the starting ones; at run time they hold the live values, restored
/// from the save record.
/// </summary>
public sealed class HousesItem
{
    public string title = "";
    public Sprite icon = null!;
    public int price;
    public int priceStep;
    public int persecond;
    public int currentProgress;
    public SceneObject elementsParent = null!;
    public SceneObject backedMesh = null!;
    /// <summary>The pieces, in building order; their count is the element's maximum progress.</summary>
    public SceneObject[] elements = [];
    public UpgradeType upgradeType;
    /// <summary>The editor values of <see cref="price"/> and <see cref="currentProgress"/>, which a house that starts over returns to.</summary>
    public int startPrice;
    public int startProgress;
    /// <summary>The row that shows this element; set at start-up.</summary>
    public BuildedItem? temp;

    public bool IsComplete => currentProgress >= elements.Length;
}
