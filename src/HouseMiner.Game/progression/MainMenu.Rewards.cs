using HouseMiner.Engine;

namespace HouseMiner.Game;

// The small reward sources of the screen: the welcome-back reward (opened by the present), the gem
// exchange with its 5000-coin video, the store's free gems, and the present that shows every few minutes.
public sealed partial class MainMenu
{
    /// <summary>The welcome-back base amounts; each opening draws one, scaled by how rich the player is.</summary>
    public static readonly int[] WelcomeBackAmounts =
        [10000, 15000, 25000, 22000, 50000, 80000, 75000, 60000, 30000, 65000, 21000, 95000, 90000, 105000];

    public const int StoreGems = 3;
    public const int StoreVideosPerRun = 3;
    public const int CoinVideoReward = 5000;
    public const float PresentMinSeconds = 180f;
    public const float PresentMaxSeconds = 400f;

    /// <summary>The gem exchanges by id: price in gems, coins paid.</summary>
    private static readonly (int Gems, int Coins)[] Exchanges = [(0, 0), (5, 25000), (25, 200000), (100, 1000000)];

    public SceneObject welcomebackPanel = null!;
    public Label welcomebackRewardTxt = null!;
    public int welcomebackReward;
    public SceneObject autocraftPanel = null!;
    /// <summary>The screen's button that opens the gem exchange.</summary>
    public Button autocraftBtn = null!;
    public Button button5 = null!;
    public Button button25 = null!;
    public Button button100 = null!;
    public SceneObject storePanel = null!;
    public SceneObject storeItem1 = null!;
    public SceneObject storeItem2 = null!;
    public Animator bonusAnimation = null!;

    // The video offers and close controls of these panels.
    public Button welcomebackVideo = null!;
    public Button welcomebackClose = null!;
    public Button coinVideo = null!;
    public Button autocraftClose = null!;
    public Button storeVideo = null!;
    public Button storeClose = null!;

    /// <summary>The wealth coefficient of the welcome-back reward, by the coins held; the tiers meet without gaps.</summary>
    public static int ReturnCoefReward(int _money) => _money switch
    {
        <= 100000 => 1,
        < 1000000 => 2,
        < 5000000 => 4,
        < 10000000 => 7,
        < 50000000 => 10,
        _ => 15,
    };

    /// <summary>Opens (true) the welcome-back panel with a new offer, or closes it (false), which pays nothing.</summary>
    public void WelcomeBack(bool state)
    {
        if (state)
        {
            var amount = WelcomeBackAmounts[Scene.Random.Range(0, WelcomeBackAmounts.Length)];
            welcomebackReward = Saturating.Multiply(amount, ReturnCoefReward(Game.CoinsCount));
            welcomebackRewardTxt.Text = GameManager.ReturnNumber(welcomebackReward);
            OfferLook.Set(welcomebackVideo, VideoAvailable, OfferLook.NoVideo);
        }
        else
        {
            welcomebackReward = 0;
        }
        Show(Popup.WelcomeBack, state);
    }

    /// <summary>
    /// The welcome-back video: its reward pays the amount offered when it was asked for, and nothing
    /// else, even if the panel has been opened again with another offer since. The panel closes at once.
    /// </summary>
    public void BuyWelcomeback()
    {
        if (!welcomebackPanel.ActiveSelf || welcomebackReward <= 0) return;
        var offered = welcomebackReward;
        ShowRewarded(() => Game.AddCoins(offered));
        RewardHaptic();
        WelcomeBack(false);
    }

    /// <summary>Opens (true) or closes (false) the gem exchange.</summary>
    public void Autocraft(bool state)
    {
        Show(Popup.Autocraft, state);
        if (state)
        {
            NextStepTutorial(3);
            CheckGemCount(Game.GemCount);
            OfferLook.Set(coinVideo, VideoAvailable, OfferLook.NoVideo);
        }
    }

    /// <summary>The exchanges the gems held can pay for can be pressed; the others say how many gems are missing.</summary>
    public void CheckGemCount(int gems)
    {
        OfferLook.Set(button5, gems >= Exchanges[1].Gems, OfferLook.GemsShort(gems, Exchanges[1].Gems));
        OfferLook.Set(button25, gems >= Exchanges[2].Gems, OfferLook.GemsShort(gems, Exchanges[2].Gems));
        OfferLook.Set(button100, gems >= Exchanges[3].Gems, OfferLook.GemsShort(gems, Exchanges[3].Gems));
    }

    /// <summary>Id 0: 5000 coins for a video; ids 1 to 3: 5, 25 or 100 gems for coins. The panel stays open.</summary>
    public void GetCoin(int id)
    {
        // Offers are taken from their open panel only.
        if (autocraftPanel.ActiveSelf)
        {
            if (id == 0) ShowRewarded(PayCoinVideo);
            else if (id is >= 1 and <= 3) Exchange(id);
        }
        RewardHaptic();
    }

    private void PayCoinVideo()
    {
        Game.AddCoins(CoinVideoReward);
        Scene.Audio.PlayNamed("buy");
    }

    private void Exchange(int id)
    {
        var game = Game;
        var (gems, coins) = Exchanges[id];
        if (game.GemCount < gems) return;
        game.GemCount -= gems;
        // While the tutorial runs, the first exchange pays only at its step and only to a player still short of coins.
        var pays = id != 1 || tutorialCurrentStep == 0 || (tutorialCurrentStep == 3 && game.CoinsCount < 50000);
        if (pays) game.AddCoins(coins);
        CheckGemCount(game.GemCount);
        Scene.Audio.PlayNamed("buy");
        if (id == 1) NextStepTutorial(4);
    }

    /// <summary>Opens (true) or closes (false) the store; while the tutorial runs it does neither.</summary>
    public void Store(bool state)
    {
        if (tutorialCurrentStep != 0 || (state && storePanel.ActiveSelf)) return;
        if (state) OfferLook.Set(storeVideo, VideoAvailable, OfferLook.NoVideo);
        Show(Popup.Store, state);
    }

    /// <summary>The store's video: 3 gems; after the third of a run the store shows its other offer.</summary>
    public void TakeGem()
    {
        if (!storePanel.ActiveSelf || !storeItem1.ActiveSelf) return;
        ShowRewarded(() =>
        {
            Game.AddGems(StoreGems);
            Scene.Audio.PlayNamed("buy");
            adCounter++;
            if (adCounter >= StoreVideosPerRun)
            {
                storeItem1.SetActive(false);
                storeItem2.SetActive(true);
            }
        });
    }

    /// <summary>The present shows at random intervals of 180 to 400 seconds for as long as the screen runs.</summary>
    private IEnumerator<Wait> ShowPresent()
    {
        while (true)
        {
            yield return Engine.Wait.Seconds(Scene.Random.Range(PresentMinSeconds, PresentMaxSeconds));
            bonusAnimation.Owner.SetActive(true);
            bonusAnimation.SetTrigger("present");
        }
    }

    /// <summary>A tap on the present: it goes away and the welcome-back panel opens.</summary>
    public void OpenPresent()
    {
        bonusAnimation.Owner.SetActive(false);
        WelcomeBack(true);
    }
}
