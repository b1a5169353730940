using HouseMiner.Engine;
using Mobile.Vibrations;

namespace HouseMiner.Game;

/// <summary>
/// The controller of the game's one screen. This part: creation (companions and the change events of
/// <see cref="GameManager"/>), the start order, the header texts, the sound toggle, teardown and quit.
/// The other duties sit beside it in the folders of their subsystems.
/// </summary>
public sealed partial class MainMenu : Component
{
    // Header.
    public Label coinsCountTxt = null!;
    public Label gemsCountTxt = null!;
    public Label autoCountTxt = null!;
    public Label speedTxt = null!;
    public SceneObject muteBtn = null!;
    public SceneObject unmuteBtn = null!;

    // Run-time companions, looked up at creation.
    public AudioSource audioSourcePix = null!;
    public ScrollView scrollRectBuilds = null!;

    public bool vibration;
    public int tutorialCurrentStep;
    public int adCounter;

    /// <summary>Handed over by the scene builder.</summary>
    public IAnalytics analytics = null!;

    private GameManager Game => GameManager.instance!;

    protected override void OnCreate()
    {
        audioSourcePix = Owner.GetComponent<AudioSource>()!;
        upgradesComponent = Owner.GetComponent<Upgrades>()!;
        dailyGift = Owner.GetComponent<DailyGift>()!;
        scrollRectBuilds = unlockPanel.GetComponentsInChildren<ScrollView>()[0];
        cameraController = Scene.FindComponent<OrbitCamera>()!;
        meshBacker = Scene.FindWithTag("Houses")!.GetComponent<MeshCombine>()!;
        dustTransform = dustParticles.Owner.Transform;

        var game = Game;
        game.CoinsUpdate += CoinsText;
        game.GemUpdate += GemText;
        game.SpeedUpdate += SpeedText;
        game.AutoCraftUpdate += AutoCraftText;
        game.LevelUpdate += LevelText;
        game.NextLevelRewardUpdate += NextLevelRewardText;
        game.ProgressUpdate += ProgressLvl;
        game.BoostUpdate += Boosted;
        game.MinerUpdate += MinedBoost;
        game.AutopickaxeUpdate += Autopick;
        game.OnTutorial += GiftActivate;
        // Beyond the value handlers: the income follows the end of the speed boost in the same step, and
        // the gem offers of an open panel follow the gems held.
        game.SpeedBoostEnded += UpdateCoef;
        game.GemUpdate += RefreshGemOffers;
        game.SettingsChanged += SettingsApplied;
        if (MediationManager.instance is { } ads) ads.VideoClosedEarly += VideoClosedEarly;

        vibration = VibrationManager.HapticsSupported();
    }

    protected override void OnStart()
    {
        var coins = Game.CoinsCount;
        pickaxePowerImg.FillAmount = 0;
        RestoreHouses(coins);
        muteBtn.SetActive(!Game.Mute);
        unmuteBtn.SetActive(Game.Mute);
        cameraController.AutoRotateAllowed = !Game.ReducedMotion;
        // A damaged file may name a house the catalogue does not have; the first house is shown instead.
        SwitchPanel(Game.CurrentHouse >= 1 && Game.CurrentHouse <= housesInf.Count ? Game.CurrentHouse : 1);
        StartTask(ShowPresent());
        // After the house is shown: while the tutorial runs the shown house cannot change.
        StartTutorial();
        adCounter = 0;
        analytics.ProgressionEvent(ProgressionStatus.Start, "game_start");
    }

    public void CoinsText(int count, CountText str)
    {
        if (headerBatch > 0) batchCoins = str;
        else coinsCountTxt.ShowCount(str.Value);
        if (currentHouse >= 0) LoadBuilds(count, currentHouse, true);
    }

    public void GemText(int count, string str) => gemsCountTxt.Text = str;

    public void SpeedText(int val) => speedTxt.Text = "SPEED:" + val.ToString(System.Globalization.CultureInfo.InvariantCulture) + "X";

    public void AutoCraftText(string str)
    {
        if (headerBatch > 0) batchIncome = str;
        else autoCountTxt.Text = str + "/SEC";
    }

    /// <summary>Bound to the two sound buttons: the mute button with true, the unmute button with false.</summary>
    public void Mute(bool mute)
    {
        Game.Mute = mute;
        muteBtn.SetActive(!mute);
        unmuteBtn.SetActive(mute);
        if (!mute) Scene.Audio.PlayNamed("click");
    }

    protected override void OnTeardown()
    {
        var game = GameManager.instance;
        if (game == null) return;
        game.CoinsUpdate -= CoinsText;
        game.GemUpdate -= GemText;
        game.SpeedUpdate -= SpeedText;
        game.AutoCraftUpdate -= AutoCraftText;
        game.LevelUpdate -= LevelText;
        game.NextLevelRewardUpdate -= NextLevelRewardText;
        game.ProgressUpdate -= ProgressLvl;
        game.BoostUpdate -= Boosted;
        game.MinerUpdate -= MinedBoost;
        game.AutopickaxeUpdate -= Autopick;
        game.OnTutorial -= GiftActivate;
        game.SpeedBoostEnded -= UpdateCoef;
        game.GemUpdate -= RefreshGemOffers;
        game.SettingsChanged -= SettingsApplied;
        if (MediationManager.instance is { } ads) ads.VideoClosedEarly -= VideoClosedEarly;
    }

    /// <summary>A tutorial left unfinished is reported with the step it reached.</summary>
    protected override void OnQuit()
    {
        if (tutorialCurrentStep > 0) LogCompletedTutorialEvent("tutorial", false, tutorialCurrentStep);
    }
}
