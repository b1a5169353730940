using HouseMiner.Engine;
using Mobile.Vibrations;

namespace HouseMiner.Game;

// The popup panels of the screen. Each panel operation (LevelUp, Boost, Coins2x, Autopickaxe, WelcomeBack,
// Autocraft, Store, AwayCard, HouseComplete, KeySheet, Settings, Statistics, ReplaceQuestion) does its own part and calls Show, which follows the panel's row in PopupPanels: it sets
// the panel, hides the other panels of the row (and only those), shows or hides the main screen's parts,
// and plays the row's sound.
public sealed partial class MainMenu
{
    // The parts of the main screen that are hidden while a popup panel is open.
    public SceneObject particlesPanel = null!;
    public SceneObject header = null!;
    public SceneObject buttons = null!;
    public SceneObject building = null!;

    /// <summary>The main screen's parts are shown when <paramref name="shown"/> is true and hidden otherwise.</summary>
    private void ShowMainScreen(bool shown)
    {
        particlesPanel.SetActive(shown);
        header.SetActive(shown);
        buttons.SetActive(shown);
        building.SetActive(shown);
    }

    private void ClickSound() => Scene.Audio.PlayNamed("click");

    /// <summary>Shows (true) or hides (false) a popup panel by the rule of its row in <see cref="PopupPanels"/>.</summary>
    private void Show(Popup name, bool state)
    {
        var rule = PopupPanels.Of(name);
        rule.Panel(this).SetActive(state);
        if (state || rule.HidesOnClose)
            foreach (var other in rule.Hides) PopupPanels.Of(other).Panel(this).SetActive(false);
        if (rule.InPlaceOf is { } host)
        {
            PopupPanels.Of(host).Panel(this).SetActive(!state);
            ShowMainScreen(false);
        }
        else
        {
            ShowMainScreen(!state);
        }
        Scene.Audio.PlayNamed(state ? rule.OpenSound : "click");
    }

    private void RewardHaptic()
    {
        if (vibration) VibrationManager.Haptic(HapticTypes.MediumImpact, false);
    }

    private static bool VideoAvailable => MediationManager.instance?.ads.IsRewardedVideoAvailable() ?? false;

    private static void ShowRewarded(Action reward) => MediationManager.instance?.ShowRewarded(reward);

    // The popup panels with their close controls, topmost (last built) first.
    private (SceneObject Panel, Button Close)[]? popups;

    private (SceneObject Panel, Button Close)[] Popups => popups ??=
        PopupPanels.All.Reverse().Select(rule => (rule.Panel(this), rule.Close(this))).ToArray();

    /// <summary>The close control of the topmost open popup panel, or null when none is open.</summary>
    public Button? OpenPanelClose()
    {
        foreach (var (panel, close) in Popups)
            if (panel.ActiveSelf) return close;
        return null;
    }

    /// <summary>
    /// Closes the topmost open popup panel through its close control (Escape on the desktop) and tells
    /// whether a panel was open. A hidden control does nothing, so the automatic pickaxe's offer stays
    /// while its close control is still hidden; the daily gift's calendar stays too, since it closes only
    /// through its claim.
    /// </summary>
    public bool CloseOpenPanel()
    {
        if (dailyGift.giftPanel.ActiveSelf) return true;
        if (CelebrationRunning)
        {
            SkipReplay();
            return true;
        }
        if (OpenPanelClose() is not { } close) return false;
        close.Click();
        return true;
    }

    /// <summary>Keeps the gem offers of an open panel true to the gems held, whatever changed them.</summary>
    public void RefreshGemOffers(int gems, string _)
    {
        if (levelupPanel.ActiveSelf) OfferLook.Set(levelUpGemBuy, gems >= LevelUpGems, OfferLook.GemsShort(gems, LevelUpGems));
        if (boostPanel.ActiveSelf) OfferLook.Set(boostGemBuy, gems >= BoostGems, OfferLook.GemsShort(gems, BoostGems));
        if (timerPanel.ActiveSelf) OfferLook.Set(timeGemBuy, gems >= BoostGems, OfferLook.GemsShort(gems, BoostGems));
        if (autocraftPanel.ActiveSelf) CheckGemCount(gems);
    }
}
