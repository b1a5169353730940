using HouseMiner.Engine;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// The coins and gems the player holds, in the top left corner of a panel that spends or pays them: the
/// header is hidden while the panel is open, and a player chooses an offer knowing what they hold. The
/// texts follow the counts while the panel is shown and are rewritten only when a count changes.
/// </summary>
public sealed class PanelWallet : Component
{
    public Label coinsTxt = null!;
    public Label gemsTxt = null!;
    private int shownCoins = int.MinValue, shownGems = int.MinValue;

    /// <summary>Under a popup card's title ribbon, which reaches 30 pixels into the card.</summary>
    public const float UnderRibbon = 36;
    public const float Height = 52;

    /// <summary>
    /// Puts a wallet in the top left corner of <paramref name="card"/>: coins over gems, or side by side
    /// (<paramref name="oneLine"/>) where the card's offers start right under its title.
    /// </summary>
    public static PanelWallet Build(Scene scene, SceneObject card, float y = UnderRibbon, bool oneLine = false)
    {
        var wallet = Node(scene, card, "Wallet", 16, y, oneLine ? 180 : 100, oneLine ? Height / 2 : Height);
        var (gemX, gemY) = oneLine ? (104f, 0f) : (0f, 26f);
        Picture(Node(scene, wallet, "CoinIcon", 0, 2, 22, 22), Pictures.Coin);
        var coins = TextNode(scene, wallet, "Coins", 27, 0, 73, 26, "", 19, TextAlign.Left, Palette.Gold);
        Picture(Node(scene, wallet, "GemIcon", gemX + 1, gemY + 3, 20, 20), Pictures.Gem);
        var gems = TextNode(scene, wallet, "Gems", gemX + 27, gemY, 49, 26, "", 19, TextAlign.Left, Palette.GemBlue);
        var component = wallet.AddComponent<PanelWallet>();
        component.coinsTxt = coins;
        component.gemsTxt = gems;
        return component;
    }

    protected override void OnStart() => Show();

    protected override void OnFrame(float dt) => Show();

    private void Show()
    {
        if (GameManager.instance is not { } game) return;
        if (game.CoinsCount != shownCoins) coinsTxt.ShowCount(shownCoins = game.CoinsCount);
        if (game.GemCount != shownGems) gemsTxt.ShowCount(shownGems = game.GemCount);
    }
}
