using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// The single holder of the player's state. Every counter is written through its property, which keeps
/// the value masked, mirrors it into the save record and raises its change event synchronously.
/// Created and started before every other component.
/// </summary>
[ExecutionOrder(-1000)]
public sealed partial class GameManager : Component
{
    public static GameManager? instance;

    // Editor settings.
    public string connectUrl = "";
    public int minedCount = 100;
    public int levelMinReward = 7500;

    /// <summary>The coins changed: the new count, and its text (made only when read as a string).</summary>
    public event Action<int, CountText>? CoinsUpdate;
    public event Action<int, string>? GemUpdate;
    public event Action<string>? AutoCraftUpdate;
    public event Action<int>? SpeedUpdate;
    public event Action<int, string>? LevelUpdate;
    public event Action<float, float>? ProgressUpdate;
    public event Action<float>? BoostUpdate;
    public event Action<float>? MinerUpdate;
    public event Action<float>? AutopickaxeUpdate;
    public event Action<bool>? OnTutorial;

    /// <summary>Coins earned by a press of the mining button or a hit of the automatic pickaxe, raised after the coin change.</summary>
    public event Action<int>? CoinsMined;

    /// <summary>A press of the mining button (not a hit of the automatic pickaxe), raised after its coins.</summary>
    public event Action? Tapped;

    /// <summary>Coins paid by the income, every interval, raised after the coin change.</summary>
    public event Action<int>? IncomePaid;

    /// <summary>Coins paid as a reward (level-up, videos, the exchange, the gifts), raised after the coin change.</summary>
    public event Action<int>? CoinsRewarded;

    /// <summary>Gems paid as a reward (the daily gift, the store), raised after the gem change.</summary>
    public event Action<int>? GemsRewarded;

    public Save save = new();
    public string path = "/services_version.txt";
    public string salt = "";
    public string key = "";
    public int keyLength = 128;
    public int minedCountTemp;
    public int currentLvlBonus;
    public int pickaxeAddValue;
    public float autoCraftTimeout = 1.5f;
    public string password = "";

    private SecureInt coinsCount, gemCount, currentHouse, speed, level, autoCraftCount;
    private bool mute;
    private bool tutorial;

    // Outside services, handed over by the scene builder.
    public IAnalytics analytics = null!;
    public ISocial social = null!;

    /// <summary>The app's persistent data folder; the save file lives directly inside it.</summary>
    public string dataFolder = "";

    public int CoinsCount
    {
        get => coinsCount.GetValue();
        set
        {
            coinsCount = Mask(value);
            save.coins = value;
            CoinsUpdate?.Invoke(value, new CountText(value));
        }
    }

    public int GemCount
    {
        get => gemCount.GetValue();
        set
        {
            gemCount = Mask(value);
            save.gems = value;
            GemUpdate?.Invoke(value, ReturnNumber(value));
        }
    }

    public int CurrentHouse
    {
        get => currentHouse.GetValue();
        set
        {
            currentHouse = Mask(value);
            save.currentHouse = value;
        }
    }

    public int Speed
    {
        get => speed.GetValue();
        set
        {
            speed = Mask(value);
            SpeedUpdate?.Invoke(value);
        }
    }

    public int Level
    {
        get => level.GetValue();
        set
        {
            level = Mask(value);
            if (value >= 3 && value > save.level)
            {
                levelMinReward = Saturating.Add(levelMinReward, Saturating.Multiply(100, value));
                save.levelreward = levelMinReward;
            }
            save.level = value;
            currentLvlBonus = Saturating.Multiply(levelMinReward, value);
            LevelUpdate?.Invoke(value, ReturnNumber(currentLvlBonus));
            RaiseNextLevelReward();
        }
    }

    public int LevelupProgress
    {
        get => levelMinReward;
        set
        {
            levelMinReward = value;
            save.levelreward = value;
            RaiseNextLevelReward();
        }
    }

    /// <summary>
    /// The income per second; a write multiplies it by the speed factor of that moment. It never goes
    /// below zero: a negative income would drain the coins while the player is away.
    /// </summary>
    public int AutoCraftCount
    {
        get => autoCraftCount.GetValue();
        set
        {
            var w = Math.Max(0, Saturating.Multiply(value, Speed));
            autoCraftCount = Mask(w);
            save.autocraft = w;
            AutoCraftUpdate?.Invoke(ReturnNumber(w));
        }
    }

    public float Progress
    {
        get => save.progress;
        set
        {
            save.progress = value;
            ProgressUpdate?.Invoke(value, Level * 100);
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            var changed = mute != value;
            mute = value;
            Scene.Audio.Volume = value ? 0f : Loudness;
            save.mute = value;
            if (changed) SettingsChanged?.Invoke(Settings);
        }
    }

    public bool Tutorial
    {
        get => tutorial;
        set
        {
            tutorial = value;
            save.tutorial = value;
            OnTutorial?.Invoke(value);
        }
    }

    /// <summary>Adds <paramref name="value"/> percent of the base tap amount to the tap amount.</summary>
    public int PickaxeProgress
    {
        set
        {
            minedCountTemp = Saturating.Add(minedCountTemp, Saturating.Multiply(value, minedCount) / 100);
            save.minedCount = minedCountTemp;
        }
    }

    /// <summary>The tap amount in use (doubled while double coins runs), in the count format.</summary>
    public string PickaxeCount => ReturnNumber(TapAmount);

    public List<ItemsUpgradeSave> UpgradesSave
    {
        get => save.upgrades;
        set => save.upgrades = value;
    }

    public List<HousesUpgradeSave> HousesSave
    {
        get => save.houses;
        set => save.houses = value;
    }

    public static string ReturnNumber(int number) => NumberFormat.ReturnNumber(number);

    /// <summary>
    /// One press of the mining button at the given power: the tap amount plus that share of it. Returns the
    /// amount's text, made only when it is read as a string (the splash writes the amount itself).
    /// </summary>
    public CountText CraftCoins(float power)
    {
        var amount = TapAmount;
        var p = amount * power;
        var r = (int)MathF.Round(p, MidpointRounding.ToEven);
        pickaxeAddValue = Saturating.Add(amount, r);
        CoinsCount = Saturating.Add(CoinsCount, pickaxeAddValue);
        CoinsMined?.Invoke(pickaxeAddValue);
        Tapped?.Invoke();
        return new CountText(pickaxeAddValue);
    }

    /// <summary>One hit of the automatic pickaxe: the tap amount without power.</summary>
    public void CraftCoins()
    {
        var amount = TapAmount;
        CoinsCount = Saturating.Add(CoinsCount, amount);
        CoinsMined?.Invoke(amount);
    }

    /// <summary>Pays a reward in coins.</summary>
    public void AddCoins(int count)
    {
        CoinsCount = Saturating.Add(CoinsCount, count);
        CoinsRewarded?.Invoke(count);
    }

    /// <summary>Pays a reward in gems.</summary>
    public void AddGems(int count)
    {
        GemCount = Saturating.Add(GemCount, count);
        GemsRewarded?.Invoke(count);
    }

    protected override void OnCreate()
    {
        if (instance == null)
        {
            instance = this;
            if (social.IsInitialized) social.ActivateApp();
            else social.Initialize(social.ActivateApp);
            analytics.Initialize();
        }
        else if (instance != this)
        {
            Scene.Destroy(Owner);
        }
    }

    protected override void OnStart()
    {
        password = Encrypt(connectUrl, key);
        save = LoadData();

        if (save.levelreward <= 0)
        {
            Setup();
        }
        else
        {
            // The level reward's base comes back first, so the reward shown for the saved level is its own.
            levelMinReward = save.levelreward;
            Tutorial = save.tutorial;
            CurrentHouse = save.currentHouse;
            CoinsCount = save.coins;
            GemCount = save.gems;
            Level = save.level;
            Progress = save.progress;
            AutoCraftCount = save.autocraft;
            Mute = save.mute;
            Speed = 1;
            minedCountTemp = save.minedCount;
        }
        Apply(initialSettings);
        StartTask(AutoCraft());
        StartTask(AutoSave());
    }

    /// <summary>A new game.</summary>
    public void Setup()
    {
        save = new Save();
        Tutorial = true;
        CurrentHouse = 1;
        CoinsCount = 0;
        GemCount = 5;
        Speed = 1;
        Level = 1;
        Progress = 0;
        Mute = false;
        minedCountTemp = minedCount;
        save.minedCount = minedCount;
        save.levelreward = levelMinReward;
    }

    /// <summary>Pays the income per second every interval; the first payment comes one interval after start-up.</summary>
    private IEnumerator<Wait> AutoCraft()
    {
        while (true)
        {
            yield return Engine.Wait.Seconds(autoCraftTimeout);
            var income = AutoCraftCount;
            CoinsCount = Saturating.Add(CoinsCount, income);
            if (income > 0) IncomePaid?.Invoke(income);
        }
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused) SaveIfChanged();
    }

    /// <summary>A pause (a minimised window) saves as a focus loss does: the game may never come back.</summary>
    protected override void OnPauseChanged(bool paused)
    {
        if (paused) SaveIfChanged();
        else if (social.IsInitialized) social.ActivateApp();
    }

    /// <summary>Closing the game writes the save as well, so nothing since the last focus loss is lost.</summary>
    protected override void OnQuit() => SaveIfChanged();

    protected override void OnTeardown()
    {
        if (instance == this) instance = null;
        fileBytes.Release();
    }

    private SecureInt Mask(int v) => new(v, Scene.Random);
}
