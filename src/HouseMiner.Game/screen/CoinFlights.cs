using HouseMiner.Engine;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// Lays out the coins and gems that fly to the header: from the mining button to the coin counter after
/// every tap and every hit of the automatic pickaxe, and after every reward paid in coins (a level-up,
/// a video's coins, an exchange, the welcome-back and daily gifts); from the mining button to the gem
/// counter after every reward paid in gems. The counter plays its score animation as the first of them
/// lands. Each flight is an effect of its own that hides itself when its clip ends: a particle system
/// steered by <see cref="CustomParticles"/>, with an animator whose clip bursts the particles, relays
/// the landing to the counter (<see cref="AnimEvent"/>) and hides the effect (<see cref="DisableObject"/>).
/// </summary>
public static class CoinFlights
{
    /// <summary>Flights for taps, used in turn, so that quick taps each get a clip of their own.</summary>
    public const int TapFlights = 4;

    public const int CoinsPerTap = 2;
    public const int CoinsPerReward = 14;
    public const int GemsPerReward = 9;

    public static FlightLauncher Build(Scene scene, SceneObject canvas, Button miningButton, HeaderCounters counters, SceneObject header)
    {
        var launcher = scene.CreateObject("CoinFlights", canvas);
        launcher.AddComponent<RectLayout>().Stretch();
        var flights = launcher.AddComponent<FlightLauncher>();
        flights.header = header;
        var from = miningButton.Owner.Transform;
        flights.taps = new Flight[TapFlights];
        for (var i = 0; i < TapFlights; i++)
            flights.taps[i] = MakeFlight(scene, launcher, $"TapCoins_{i}", Pictures.Coin, from, counters.CoinIcon, counters.CoinScore, CoinsPerTap, 0.42f, 0.58f, 24);
        flights.rewardCoins = MakeFlight(scene, launcher, "RewardCoins", Pictures.Coin, from, counters.CoinIcon, counters.CoinScore, CoinsPerReward, 0.55f, 1.05f, 30);
        flights.rewardGems = MakeFlight(scene, launcher, "RewardGems", Pictures.Gem, from, counters.GemIcon, counters.GemScore, GemsPerReward, 0.55f, 1.05f, 30);
        return flights;
    }

    /// <summary>
    /// One flight. The particle system sits at the origin of the screen, unrotated and unscaled, so that
    /// its own space is the screen's and its particles start exactly at the spawn's position.
    /// </summary>
    private static Flight MakeFlight(Scene scene, SceneObject parent, string name, string sprite, Transform from, SceneObject to,
        Animator score, int count, float shortest, float longest, float size)
    {
        var obj = Node(scene, parent, name, 0, 0, 0, 0);
        var particles = obj.AddComponent<ParticleSystem>();
        particles.Sprite = new Sprite(sprite);
        particles.Settings = new ParticleSettings
        {
            // Steered all the way: no speed of their own, no emission but the bursts.
            Duration = 0,
            Burst = 0,
            SpeedMin = 0,
            SpeedMax = 0,
            Radius = 0,
            LifetimeMin = shortest,
            LifetimeMax = longest,
            SizeMin = size * 0.8f,
            SizeMax = size,
            ColorStart = Rgba.White,
            ColorEnd = Rgba.White.WithAlpha(0.85f),
            MaxParticles = CustomParticles.BufferSize,
        };
        var steering = obj.AddComponent<CustomParticles>();
        steering.Spawn = from;
        steering.Target = to.Transform;
        var relay = obj.AddComponent<AnimEvent>();
        relay.scoreAnimation = score;
        var hide = obj.AddComponent<DisableObject>();
        hide.obj = obj;

        var animator = obj.AddComponent<Animator>();
        var clip = new AnimationClip(FlightLauncher.Trigger, longest + 0.05f)
            .AddEvent(0, () => steering.Burst(count))
            .AddEvent(shortest, relay.ScoreAddAnimationEvent)
            .AddEvent(longest + 0.05f, hide.DisableObj);
        animator.BindTrigger(FlightLauncher.Trigger, clip);
        obj.SetActive(false);
        return new Flight(obj, animator);
    }
}

/// <summary>A flight effect: its object (hidden between flights) and the animator that plays it.</summary>
public sealed record Flight(SceneObject Effect, Animator Clip)
{
    /// <summary>Shows the effect and plays its clip from the start.</summary>
    public void Play()
    {
        Effect.SetActive(true);
        Clip.SetTrigger(FlightLauncher.Trigger);
    }
}

/// <summary>
/// Starts the flights when coins are mined or a reward is paid. A reward flies in the frame after its
/// payment, and only once the header can be seen: a reward paid as a panel or the daily gift's calendar
/// opens (a level-up pays on opening its panel) or while one is open flies when it has closed, so the
/// player sees it land. Taps and hits while the header is hidden fly nowhere.
/// </summary>
public sealed class FlightLauncher : Component
{
    public const string Trigger = "fly";

    public SceneObject header = null!;
    public Flight[] taps = [];
    public Flight rewardCoins = null!;
    public Flight rewardGems = null!;

    private int nextTap;
    private bool coinsWaiting, gemsWaiting;

    protected override void OnCreate()
    {
        var game = GameManager.instance!;
        game.CoinsMined += Mined;
        game.CoinsRewarded += RewardedCoins;
        game.GemsRewarded += RewardedGems;
    }

    protected override void OnTeardown()
    {
        if (GameManager.instance is not { } game) return;
        game.CoinsMined -= Mined;
        game.CoinsRewarded -= RewardedCoins;
        game.GemsRewarded -= RewardedGems;
    }

    private bool HeaderShown => header.ActiveInHierarchy;

    // A player who asked for less motion sees no flights; the counters change all the same.
    private static bool Still => GameManager.instance?.ReducedMotion == true;

    private void Mined(int _)
    {
        if (!HeaderShown || Still) return;
        taps[nextTap].Play();
        nextTap = (nextTap + 1) % taps.Length;
    }

    private void RewardedCoins(int _) => coinsWaiting = true;

    private void RewardedGems(int _) => gemsWaiting = true;

    protected override void OnFrame(float dt)
    {
        if (!(coinsWaiting || gemsWaiting) || !HeaderShown) return;
        if (Still)
        {
            coinsWaiting = gemsWaiting = false;
            return;
        }
        if (coinsWaiting) rewardCoins.Play();
        if (gemsWaiting) rewardGems.Play();
        coinsWaiting = gemsWaiting = false;
    }
}
