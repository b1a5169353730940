using HouseMiner.Engine;

namespace HouseMiner.Game;

// The timed boosts on the screen: their offer panels, the opener buttons that stay disabled while a
// boost runs, the countdowns, and the automatic pickaxe's mining. A countdown shows the real time left,
// rounded up, and one boost kind runs one countdown: a second start restarts it.
public sealed partial class MainMenu
{
    public const int BoostGems = 5;

    /// <summary>Hits of the automatic pickaxe per countdown step, and the time between two hits.</summary>
    public const int HitsPerStep = 5;
    public const float HitInterval = 0.25f;

    /// <summary>How long the automatic pickaxe's offer keeps its close control hidden.</summary>
    public const float PickaxeCloseDelay = 2f;

    public SceneObject boostPanel = null!;
    public SceneObject timerPanel = null!;
    public SceneObject pickaxePanel = null!;
    public Button boostGemBuy = null!;
    public Button timeGemBuy = null!;
    public Button boostBtn = null!;
    public Button x2Btn = null!;
    public Button pickaxeBtn = null!;
    public SceneObject boostTimer = null!;
    public SceneObject x2Timer = null!;
    public SceneObject pickaxeTimer = null!;
    public Label boostTimerTxt = null!;
    public Label x2TimerTxt = null!;
    public Label pickaxeTimerTxt = null!;
    public SceneObject pickaxePanelClose = null!;
    public Image pickaxeImg = null!;
    public Sprite defaultPickaxe = null!;
    public Sprite activePickaxe = null!;

    // The video offers and close controls of the three panels.
    public Button boostVideo = null!;
    public Button x2Video = null!;
    public Button pickaxeVideo = null!;
    public Button boostClose = null!;
    public Button x2Close = null!;

    private TaskHandle? boostCountdown;
    private TaskHandle? x2Countdown;
    private TaskHandle? pickaxeMining;
    private TaskHandle? pickaxeCloseWait;

    /// <summary>Opens (true) or closes (false) the speed boost's offer.</summary>
    public void Boost(bool state)
    {
        if (state) OfferBoostPrices(boostGemBuy, boostVideo);
        Show(Popup.Boost, state);
    }

    /// <summary>Opens (true) or closes (false) the double-coins offer; it does not open during the tutorial.</summary>
    public void Coins2x(bool state)
    {
        if (state)
        {
            if (tutorialCurrentStep != 0) return;
            OfferBoostPrices(timeGemBuy, x2Video);
        }
        Show(Popup.Coins2x, state);
    }

    /// <summary>Opens (true) or closes (false) the automatic pickaxe's offer; its close control shows 2 seconds after every opening.</summary>
    public void Autopickaxe(bool state)
    {
        if (state) OfferLook.Set(pickaxeVideo, VideoAvailable, OfferLook.NoVideo);
        Show(Popup.Autopickaxe, state);

        // Every opening waits its own 2 seconds: an earlier opening's wait must not show the control early.
        pickaxeCloseWait?.Stop();
        pickaxePanelClose.SetActive(false);
        if (state) pickaxeCloseWait = Wait(PickaxeCloseDelay, () => pickaxePanelClose.SetActive(true));
    }

    private void OfferBoostPrices(Button gemBuy, Button video)
    {
        var gems = Game.GemCount;
        OfferLook.Set(gemBuy, gems >= BoostGems, OfferLook.GemsShort(gems, BoostGems));
        OfferLook.Set(video, VideoAvailable, OfferLook.NoVideo);
    }

    /// <summary>The speed boost's offers: a video (true) or 5 gems (false). The panel closes either way.</summary>
    public void BuyBoost(bool isReward)
    {
        if (!boostPanel.ActiveSelf) return;
        BuyTimed(isReward, boostVideo, Game.BoostEnable);
        Boost(false);
    }

    /// <summary>The double-coins offers: a video (true) or 5 gems (false). The panel closes either way.</summary>
    public void BuyCoins2x(bool isReward)
    {
        if (!timerPanel.ActiveSelf) return;
        BuyTimed(isReward, x2Video, Game.Coin2xEnable);
        Coins2x(false);
    }

    /// <summary>The automatic pickaxe's only offer, a video. The panel closes either way.</summary>
    public void BuyAutopickaxe()
    {
        if (!pickaxePanel.ActiveSelf) return;
        ShowRewarded(pickaxeVideo, Game.PickaxeEnable);
        RewardHaptic();
        Autopickaxe(false);
    }

    private void BuyTimed(bool isReward, Button video, Action enable)
    {
        var game = Game;
        if (isReward)
        {
            ShowRewarded(video, enable);
        }
        else if (game.GemCount >= BoostGems)
        {
            game.GemCount -= BoostGems;
            enable();
        }
        RewardHaptic();
    }

    /// <summary>The speed boost started: its countdown (re)starts and recomputes the income at its start and end.</summary>
    public void Boosted(float _time)
    {
        boostCountdown?.Stop();
        boostCountdown = StartTask(ShowTimer(boostTimer, _time, boostTimerTxt, boostBtn, true));
    }

    /// <summary>Double coins started: its countdown (re)starts.</summary>
    public void MinedBoost(float _time)
    {
        x2Countdown?.Stop();
        x2Countdown = StartTask(ShowTimer(x2Timer, _time, x2TimerTxt, x2Btn, false));
    }

    /// <summary>The automatic pickaxe started: its mining and countdown (re)start.</summary>
    public void Autopick(float _time)
    {
        pickaxeMining?.Stop();
        pickaxeMining = StartTask(ShowTimerPickaxe(pickaxeTimer, _time, pickaxeTimerTxt, pickaxeBtn, pickaxeImg));
    }

    /// <summary>
    /// A countdown of <paramref name="_time"/> seconds: the countdown object shows the time left, rounded
    /// up, and the opener button stays disabled until it ends. Its first step runs at once.
    /// </summary>
    private IEnumerator<Wait> ShowTimer(SceneObject _panel, float _time, Label _text, Button _button, bool needupdate)
    {
        _panel.SetActive(true);
        _button.Interactable = false;
        if (needupdate) UpdateCoef();
        var end = Scene.Clock.Time + _time;
        while (true)
        {
            var left = end - Scene.Clock.Time;
            var shown = Countdown.SecondsShown(left);
            if (shown <= 0) break;
            _text.Text = Countdown.Text(shown);
            // On to the moment the shown second changes.
            yield return Engine.Wait.Seconds((float)(left - (shown - 1)));
        }
        _panel.SetActive(false);
        _button.Interactable = true;
        if (needupdate) UpdateCoef();
    }

    /// <summary>
    /// The automatic pickaxe: <paramref name="_time"/> countdown steps of five hits, one hit every 0.25
    /// seconds (300 hits in 75 seconds for 60 steps). Hits are timed from the start, so late frames do not
    /// stretch the run; the countdown shows the real time left, rounded up.
    /// </summary>
    private IEnumerator<Wait> ShowTimerPickaxe(SceneObject _panel, float _time, Label _text, Button _button, Image _image)
    {
        _panel.SetActive(true);
        _button.Interactable = false;
        _image.Sprite = activePickaxe;
        var hits = (int)MathF.Ceiling(_time * HitsPerStep);
        var start = Scene.Clock.Time;
        var end = start + hits * (double)HitInterval;
        for (var hit = 0; hit < hits; hit++)
        {
            craftBtnAnimation.SetTrigger("auto");
            audioSourcePix.PlayOneShot(pixare);
            Game.CraftCoins();
            splashCountTxt.ShowCount(Game.TapAmount, "+");
            splashAnimation.SetTrigger("addscore");
            if (hit % HitsPerStep == HitsPerStep - 1) pickaxeParticles.Play();
            _text.Text = Countdown.Text(Countdown.SecondsShown(end - Scene.Clock.Time));
            yield return Engine.Wait.Seconds((float)(start + (hit + 1) * (double)HitInterval - Scene.Clock.Time));
        }
        _panel.SetActive(false);
        _button.Interactable = true;
        _image.Sprite = defaultPickaxe;
    }

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> of game time from now.</summary>
    public TaskHandle Wait(float seconds, Action action) => StartTask(GameManager._wait(seconds, action));
}
