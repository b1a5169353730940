using HouseMiner.Engine;

namespace HouseMiner.Game;

// The effects of the timed boosts. The speed boost doubles Speed and double coins doubles the tap amount
// in use; the automatic pickaxe only announces itself, the screen does its mining. Each kind has one
// timer: a start while it runs (a late video reward) restarts that timer at full length and does not
// apply the effect a second time. Nothing of a running boost is saved.
public sealed partial class GameManager
{
    /// <summary>How long the speed boost and double coins last, and the countdown steps of the automatic pickaxe.</summary>
    public const float BoostSeconds = 60f;

    /// <summary>
    /// Multiplies the tap amount while double coins runs. The saved tap amount and the pickaxe upgrade
    /// only ever see <see cref="minedCountTemp"/>, so a boost never ends up in the save or halves an upgrade.
    /// </summary>
    public int tapMultiplier = 1;

    private TaskHandle? speedBoostTimer;
    private TaskHandle? coinsBoostTimer;

    /// <summary>Raised in the step that halves <see cref="Speed"/> at the end of the speed boost, so the income follows in that step.</summary>
    public event Action? SpeedBoostEnded;

    public bool SpeedBoostRunning => speedBoostTimer is { IsRunning: true };

    public bool Coins2xRunning => coinsBoostTimer is { IsRunning: true };

    /// <summary>Coins per tap before the power bonus, and per automatic hit.</summary>
    public int TapAmount => Saturating.Multiply(minedCountTemp, tapMultiplier);

    /// <summary>Starts the speed boost (or restarts a running one): the income per second doubles for 60 seconds.</summary>
    public void BoostEnable()
    {
        if (SpeedBoostRunning) speedBoostTimer!.Stop();
        else Speed = Saturating.Multiply(2, Speed);
        BoostUpdate?.Invoke(BoostSeconds);
        speedBoostTimer = Wait(BoostSeconds, EndSpeedBoost);
    }

    private void EndSpeedBoost()
    {
        speedBoostTimer = null;
        Speed /= 2;
        SpeedBoostEnded?.Invoke();
    }

    /// <summary>Starts double coins (or restarts it): taps and automatic hits earn twice for 60 seconds.</summary>
    public void Coin2xEnable()
    {
        if (Coins2xRunning) coinsBoostTimer!.Stop();
        else tapMultiplier = 2;
        MinerUpdate?.Invoke(BoostSeconds);
        coinsBoostTimer = Wait(BoostSeconds, EndCoins2x);
    }

    private void EndCoins2x()
    {
        coinsBoostTimer = null;
        tapMultiplier = 1;
    }

    /// <summary>Starts the automatic pickaxe: the screen mines 300 hits in the 60 countdown steps of 1.25 seconds.</summary>
    public void PickaxeEnable() => AutopickaxeUpdate?.Invoke(BoostSeconds);

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> of game time from now.</summary>
    public TaskHandle Wait(float seconds, Action action) => StartTask(_wait(seconds, action));

    internal static IEnumerator<Engine.Wait> _wait(float time, Action callback)
    {
        yield return Engine.Wait.Seconds(time);
        callback();
    }
}
