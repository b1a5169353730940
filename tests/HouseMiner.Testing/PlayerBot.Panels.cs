using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Testing;

// The bot's taps, and what it does with the popup panels: the daily gift's calendar, level-up, the three
// boosts, the welcome-back reward, the gem exchange and the store, and the videos some of them show.
public sealed partial class PlayerBot
{
    private Button exchangeOpener = null!, storeOpener = null!, levelUpContinue = null!;
    private double lastSpeedBoost = double.MinValue, lastPickaxe = double.MinValue, lastStore = double.MinValue,
        lastCoinVideo = double.MinValue, lastDoubleCoins = double.MinValue;
    private bool exchangeDone;
    private double lastVideo = double.MinValue;

    /// <summary>
    /// Whether the player watches the video offered now: one is offered, the last was long enough ago, and
    /// the player feels like it (a casual player declines most). The big rewards (a level's reward once
    /// more, the welcome-back coins) are worth a video at any time. Asked once per offer.
    /// </summary>
    private bool VideoDue(Button offer, bool bigReward = false) =>
        offer.Interactable && (bigReward || Seconds - lastVideo >= Profile.VideoGapSeconds) && AcceptsVideo();

    private bool AcceptsVideo() => Profile.VideoChance >= 1 || Chance(Profile.VideoChance);

    /// <summary>Gems the player keeps for the level-up's gem offer, rather than spend them on a boost.</summary>
    private const int GemReserve = MainMenu.LevelUpGems;

    /// <summary>The buttons that no field of the screen holds, found once per run by their names.</summary>
    private void FindOpeners()
    {
        Button Named(SceneObject root, string name) =>
            root.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"the screen has no button '{name}'");
        exchangeOpener = Named(Menu.buttons, "Exchange");
        storeOpener = Named(Menu.buttons, "Store");
        levelUpContinue = Named(Menu.levelupPanel, "Continue");
    }

    /// <summary>
    /// A player's tap at the centre of a button it sees: it must be shown, tappable and the topmost
    /// thing under the finger; otherwise the tap is not made and the journal says why.
    /// </summary>
    private bool Tap(Button button, string what)
    {
        if (!CanTap(button, what)) return false;
        Game.Tap(button);
        return true;
    }

    private bool CanTap(Button button, string what)
    {
        Game.Layout();
        if (!button.IsActiveAndEnabled || !button.Interactable)
        {
            Problem($"{what} cannot be tapped ({(button.IsActiveAndEnabled ? "disabled" : "not shown")})");
            return false;
        }
        var at = TestGame.CenterOf(button.Owner);
        if (UiLayout.ButtonAt(Game.Scene, at) == button) return Free(button);
        Problem($"{what} is covered by '{UiLayout.TargetAt(Game.Scene, at)?.Name ?? "nothing"}'");
        return false;
    }

    /// <summary>
    /// False while the button has just taken the place of the one clicked there and would ignore a press:
    /// the player sees it change, does not press it, and looks again once the moment is over.
    /// </summary>
    private bool Free(Button button)
    {
        Game.Layout();
        var until = Game.Input.GuardEndsAt(button, TestGame.CenterOf(button.Owner));
        if (until <= Game.Scene.Clock.Time) return true;
        lookAgainAt = Math.Max(lookAgainAt, earlierRuns + until);
        Journal.Add("a changed button left for a moment");
        return false;
    }

    // When the player looks again after leaving a button that had just changed under the pointer.
    private double lookAgainAt = double.MinValue;

    private bool NothingCoversTheScreen() => !Game.Main.DailyGift.giftPanel.ActiveSelf && Menu.particlesPanel.ActiveSelf && !Menu.CelebrationRunning;

    /// <summary>
    /// Taps a video offer. If a video starts, the player watches it to its end; <paramref name="reward"/>
    /// is asked just before the reward arrives and gives the check of what the reward must have done.
    /// </summary>
    private void TapVideo(Button offer, string what, Func<Func<string?>> reward, bool bigReward = false)
    {
        var shown = Game.Ads.ShowCalls;
        if (!Tap(offer, what + " video offer")) return;
        if (Game.Ads.ShowCalls == shown)
        {
            Problem($"the {what} video offer showed no video");
            return;
        }
        // The gap between videos counts the ones watched for small rewards.
        if (!bigReward) lastVideo = Seconds;
        watchingUntil = Seconds + Profile.VideoSeconds;
        watchingFor = what;
        checkReward = reward;
    }

    private void FinishVideo()
    {
        watchingUntil = -1;
        var check = checkReward?.Invoke();
        checkReward = null;
        Game.Ads.DeliverReward();
        if (check?.Invoke() is { } problem) Problem($"{watchingFor} video: {problem}");
        Journal.Add(watchingFor + " video");
    }

    /// <summary>The calendar of the daily gift: today's claim button is tapped, once.</summary>
    private bool HandleGift()
    {
        var gift = Game.Main.DailyGift;
        if (!gift.giftPanel.ActiveSelf) return false;
        if (giftClaimed)
        {
            if (Seconds - giftClaimedAt > 2) Problem("the daily gift's calendar stays open after the claim");
            return true;
        }
        var slot = gift.giftDays.FindIndex(d => d.takeReward.ActiveSelf);
        if (slot < 0)
        {
            Problem("the daily gift's calendar is open without a claim button");
            return true;
        }
        var (coins, gems) = (Manager.CoinsCount, Manager.GemCount);
        if (!Tap(gift.giftDays[slot].takeReward.GetComponent<Button>()!, $"the claim button of DAY {slot + 1}")) return true;
        giftClaimed = true;
        giftClaimedAt = Seconds;
        Journal.Gifts.Add((Seconds, slot, Manager.CoinsCount - coins, Manager.GemCount - gems));
        Journal.Add("daily gift");
        return true;
    }

    /// <summary>Whatever popup panel is open gets its answer: an offer, or its close control.</summary>
    private bool HandleOpenPanel()
    {
        if (Menu.completePanel.ActiveSelf) CompletePanel();
        else if (Menu.awayPanel.ActiveSelf) AwayCard();
        else if (Menu.levelupPanel.ActiveSelf) LevelUpPanel();
        else if (Menu.boostPanel.ActiveSelf) BoostOffer(Menu.boostVideo, Menu.boostGemBuy, Menu.boostClose, "speed boost", () => Manager.SpeedBoostRunning);
        else if (Menu.timerPanel.ActiveSelf) BoostOffer(Menu.x2Video, Menu.timeGemBuy, Menu.x2Close, "double coins", () => Manager.Coins2xRunning);
        else if (Menu.pickaxePanel.ActiveSelf) PickaxeOffer();
        else if (Menu.welcomebackPanel.ActiveSelf) WelcomeBackOffer();
        else if (Menu.autocraftPanel.ActiveSelf && !tutorialToDo) ExchangeOffers();
        else if (Menu.storePanel.ActiveSelf) StoreOffer();
        else return false;
        return true;
    }

    /// <summary>The finished house's panel: its reward was paid with the last piece; the player goes on to the next house.</summary>
    private void CompletePanel()
    {
        var next = Menu.NextHouseToBuild();
        if (!Tap(Menu.completeNext, "the completion panel's next house button")) return;
        if (next < 0) return;
        Journal.Add("house switch");
        if (Menu.currentHouseTemp != next) Problem($"the completion panel's button did not show {Menu.housesInf[next].title}");
    }

    /// <summary>The welcome-back card of a closed game: collected, doubled with a video when the player takes one.</summary>
    private void AwayCard()
    {
        var payment = Menu.awayEarnings.Pending;
        if (payment == null)
        {
            Problem("the welcome-back card is open with nothing to collect");
            return;
        }
        var coins = Manager.CoinsCount;
        if (VideoDue(Menu.awayDouble, bigReward: true))
        {
            TapVideo(Menu.awayDouble, "doubled time away", PaysCoins(() => payment.Amount), bigReward: true);
            Journal.AwayEarnings.Add((Seconds, payment.Away.TotalSeconds, payment.Amount * 2L));
        }
        else if (Tap(Menu.awayCollect, "the welcome-back card's collect button"))
        {
            Journal.AwayEarnings.Add((Seconds, payment.Away.TotalSeconds, payment.Amount));
        }
        else return;
        if (Manager.CoinsCount != Sum(coins, payment.Amount)) Problem($"the welcome-back card paid {Manager.CoinsCount - coins} coins for {payment.Amount}");
        if (Menu.awayPanel.ActiveSelf) Problem("the welcome-back card stays open after collecting");
    }

    private void LevelUpPanel()
    {
        var bonus = Manager.currentLvlBonus;
        if (Menu.levelUpGemBuy.Interactable && Chance(0.4))
        {
            var (coins, gems) = (Manager.CoinsCount, Manager.GemCount);
            if (!Tap(Menu.levelUpGemBuy, "the level-up's gem offer")) return;
            Journal.Add("level-up for gems");
            if (Manager.GemCount != gems - MainMenu.LevelUpGems || Manager.CoinsCount != Sum(coins, 2L * bonus))
                Problem($"the level-up's gem offer: {gems} → {Manager.GemCount} gems, {coins} → {Manager.CoinsCount} coins for a reward of {bonus}");
        }
        else if (VideoDue(Menu.levelUpVideo, bigReward: true))
        {
            TapVideo(Menu.levelUpVideo, "level-up", PaysCoins(() => Manager.currentLvlBonus), bigReward: true);
        }
        else if (Tap(levelUpContinue, "the level-up's continue button"))
        {
            Journal.Add("level-up continued");
        }
        if (Menu.levelupPanel.ActiveSelf && watchingUntil < 0) Problem("the level-up panel stays open after its offer");
    }

    private void BoostOffer(Button video, Button gems, Button close, string what, Func<bool> running)
    {
        if (VideoDue(video))
        {
            TapVideo(video, what, () => () => running() ? null : "the boost does not run");
        }
        else if (gems.Interactable && Manager.GemCount >= MainMenu.BoostGems + GemReserve)
        {
            var before = Manager.GemCount;
            if (!Tap(gems, $"the {what} gem offer")) return;
            Journal.Add(what + " for gems");
            if (!running() || Manager.GemCount != before - MainMenu.BoostGems) Problem($"the {what} gem offer: {before} → {Manager.GemCount} gems, running {running()}");
        }
        else
        {
            Tap(close, $"the {what} close control");
        }
    }

    private void PickaxeOffer()
    {
        if (VideoDue(Menu.pickaxeVideo))
            TapVideo(Menu.pickaxeVideo, "automatic pickaxe", () => () => Menu.pickaxeTimer.ActiveSelf ? null : "the pickaxe does not mine");
        else if (Menu.pickaxePanelClose.ActiveSelf)
            Tap(Menu.pickaxePanelClose.GetComponent<Button>()!, "the automatic pickaxe's close control");
    }

    private void WelcomeBackOffer()
    {
        var offered = Menu.welcomebackReward;
        if (VideoDue(Menu.welcomebackVideo, bigReward: true) && offered > 0) TapVideo(Menu.welcomebackVideo, "welcome-back", PaysCoins(() => offered), bigReward: true);
        else Tap(Menu.welcomebackClose, "the welcome-back close control");
    }

    /// <summary>One exchange per opening, the largest the gems allow beyond a reserve of 10, else the coin video; then the panel closes.</summary>
    private void ExchangeOffers()
    {
        if (exchangeDone)
        {
            Tap(Menu.autocraftClose, "the exchange's close control");
            return;
        }
        var gems = Manager.GemCount;
        (Button? Offer, int Gems, int Coins) choice = gems >= 110 ? (Menu.button100, 100, 1000000)
            : gems >= 35 ? (Menu.button25, 25, 200000)
            : gems >= 15 ? (Menu.button5, 5, 25000)
            : (null, 0, 0);
        // An offer that has just come under the pointer waits for the next look.
        if (choice.Offer is { Interactable: true } waiting && !Free(waiting)) return;
        exchangeDone = true;
        if (choice.Offer is { Interactable: true } offer)
        {
            var coins = Manager.CoinsCount;
            if (!Tap(offer, $"the {choice.Gems}-gem exchange")) return;
            Journal.Add($"exchange of {choice.Gems} gems");
            if (Manager.GemCount != gems - choice.Gems || Manager.CoinsCount != Sum(coins, choice.Coins))
                Problem($"the {choice.Gems}-gem exchange: {gems} → {Manager.GemCount} gems, {coins} → {Manager.CoinsCount} coins");
        }
        else if (VideoDue(Menu.coinVideo))
        {
            lastCoinVideo = Seconds;
            TapVideo(Menu.coinVideo, "coins", PaysCoins(() => MainMenu.CoinVideoReward));
        }
    }

    private void StoreOffer()
    {
        if (Menu.storeItem1.ActiveSelf && VideoDue(Menu.storeVideo))
        {
            TapVideo(Menu.storeVideo, "free gems", () =>
            {
                var gems = Manager.GemCount;
                return () => Manager.GemCount == gems + MainMenu.StoreGems ? null : $"{gems} → {Manager.GemCount} gems";
            });
        }
        else
        {
            lastStore = Seconds;
            Tap(Menu.storeClose, "the store's close control");
        }
    }

    /// <summary>Opens one offer when it is due: the boosts, the store's free gems, the gem exchange.</summary>
    private bool OpenAnOffer()
    {
        var videos = Game.Ads.Available && Seconds - lastVideo >= Profile.VideoGapSeconds;
        if (Menu.boostBtn.Interactable && Manager.AutoCraftCount > 0 && Seconds - lastSpeedBoost > 90 && Free(Menu.boostBtn))
        {
            lastSpeedBoost = Seconds;
            return Tap(Menu.boostBtn, "the speed boost button");
        }
        if (tapping && Menu.x2Btn.Interactable && Seconds - lastDoubleCoins > 120 && Free(Menu.x2Btn))
        {
            lastDoubleCoins = Seconds;
            return Tap(Menu.x2Btn, "the double coins button");
        }
        if (videos && Menu.pickaxeBtn.Interactable && Seconds - lastPickaxe > 120 && Free(Menu.pickaxeBtn))
        {
            lastPickaxe = Seconds;
            return Tap(Menu.pickaxeBtn, "the automatic pickaxe button");
        }
        if (videos && Menu.storeItem1.ActiveSelf && Manager.GemCount < 10 && Seconds - lastStore > 300 && Free(storeOpener))
        {
            lastStore = Seconds;
            return Tap(storeOpener, "the free gems button");
        }
        if ((Manager.GemCount >= 35 || (videos && Seconds - lastCoinVideo > 600)) && Free(exchangeOpener))
        {
            lastCoinVideo = Math.Max(lastCoinVideo, Seconds - 300);
            exchangeDone = false;
            return Tap(exchangeOpener, "the gem exchange button");
        }
        return false;
    }

    /// <summary>The check of a video whose reward pays coins: the amount, read when the reward arrives.</summary>
    private Func<Func<string?>> PaysCoins(Func<int> amount) => () =>
    {
        var coins = Manager.CoinsCount;
        var expected = Sum(coins, amount());
        return () => Manager.CoinsCount == expected ? null : $"{coins} → {Manager.CoinsCount} coins, {expected} expected";
    };

    private static int Sum(int coins, long amount) => (int)Math.Clamp(coins + amount, int.MinValue, int.MaxValue);
}
