namespace HouseMiner.Testing;

/// <summary>How a bot player plays: the rhythm of its tapping, how quickly it decides, how long it looks away.</summary>
public sealed record BotProfile
{
    /// <summary>Taps of the mining button per second during a spell of tapping.</summary>
    public float TapsPerSecond { get; init; } = 4;

    /// <summary>A spell of tapping, then a rest in which the player only buys.</summary>
    public float SpellSeconds { get; init; } = 40;
    public float RestSeconds { get; init; } = 20;

    /// <summary>How long a finger stays on the mining button.</summary>
    public float HoldSeconds { get; init; } = 0.08f;

    /// <summary>Time between two decisions (look at the screen, tap a button).</summary>
    public float ThinkSeconds { get; init; } = 0.3f;

    /// <summary>A rewarded video is watched to its end, for this long.</summary>
    public float VideoSeconds { get; init; } = 5;

    /// <summary>The player watches a rewarded video at most this often, whatever it is offered for.</summary>
    public float VideoGapSeconds { get; init; } = 60;

    /// <summary>About this often the player switches to another window for a moment.</summary>
    public float FocusLossSeconds { get; init; } = 120;

    /// <summary>The share of the video offers (due by the gap above) that the player accepts; the others are declined.</summary>
    public float VideoChance { get; init; } = 1;

    /// <summary>
    /// A player who is away part of the time plays for about <see cref="SessionSeconds"/>, then leaves the
    /// window in the background for about <see cref="AwaySeconds"/>: the game runs on and pays its income,
    /// but nobody taps or buys. 0 away: the player never leaves.
    /// </summary>
    public float SessionSeconds { get; init; } = 300;
    public float AwaySeconds { get; init; }

    /// <summary>The player closes the game while away (and is paid for the time at the next start) rather than leaving the window in the background.</summary>
    public bool ClosesWhileAway { get; init; }

    /// <summary>Sessions start once a day at the same hour: exactly <see cref="SessionSeconds"/> at the game, the rest of the day closed.</summary>
    public bool OnceADay { get; init; }

    /// <summary>Game time between two samples of the counters; 0 takes none.</summary>
    public float SampleSeconds { get; init; }

    /// <summary>The profile's name in reports.</summary>
    public string Name { get; init; } = "steady";

    /// <summary>The player of the balance table, 4 taps a second in 40-second spells, then 20 seconds of buying, who watches a video a minute.</summary>
    public static BotProfile Steady { get; } = new();

    /// <summary>
    /// A casual player: 2.5 taps a second in 15-second spells, then 45 seconds of buying; slower to decide;
    /// one video in five of those offered; away half the time, in stretches of about five minutes.
    /// </summary>
    public static BotProfile Casual { get; } = new()
    {
        Name = "casual",
        TapsPerSecond = 2.5f,
        SpellSeconds = 15,
        RestSeconds = 45,
        ThinkSeconds = 1,
        VideoChance = 0.2f,
        SessionSeconds = 300,
        AwaySeconds = 300,
        ClosesWhileAway = true,
    };

    /// <summary>
    /// A daily player: 15 minutes once a day, playing then as the steady player does, with the game closed
    /// for the rest of the day.
    /// </summary>
    public static BotProfile Daily { get; } = new()
    {
        Name = "daily",
        SessionSeconds = 15 * 60,
        AwaySeconds = 24 * 3600 - 15 * 60,
        ClosesWhileAway = true,
        OnceADay = true,
    };

    /// <summary>A profile by its name, for the command line.</summary>
    public static BotProfile? Named(string name) => name switch
    {
        "steady" => Steady,
        "casual" => Casual,
        "daily" => Daily,
        _ => null,
    };

    /// <summary>One line on how this player plays, for reports.</summary>
    public string Describe() =>
        $"{TapsPerSecond:0.#} taps/s in {SpellSeconds:0} s spells, then {RestSeconds:0} s of buying; " +
        (VideoChance >= 1 ? "every video offered, at most one a minute beside the level rewards" : $"{VideoChance:P0} of the videos offered") +
        (OnceADay ? $"; {SessionSeconds / 60:0} min once a day, the game closed in between"
        : AwaySeconds > 0 ? $"; away {AwaySeconds / (SessionSeconds + AwaySeconds):P0} of the time, about {AwaySeconds / 60:0.#} min at a stretch" +
          (ClosesWhileAway ? ", the game closed" : ", the window in the background") : "");
}

/// <summary>The counters at one moment of a bot's play.</summary>
public readonly record struct BotSample(double Seconds, int Coins, int IncomePerSecond, int Level, int Gems, int TapAmount, int HousesComplete,
    int PiecesBuilt);

/// <summary>
/// What a bot player did and saw: how often it took each action, the levels and houses it reached, the
/// daily gifts it claimed, and every problem (an action without its effect, a save file that differs
/// from the game in memory, a counter below zero). Everything here stays small over hours of play.
/// </summary>
public sealed class BotJournal
{
    private const int MaxProblems = 50;
    private readonly Dictionary<string, int> counts = new();

    public IReadOnlyDictionary<string, int> Counts => counts;

    /// <summary>The first problems seen; <see cref="ProblemCount"/> counts them all.</summary>
    public List<string> Problems { get; } = new();
    public int ProblemCount { get; private set; }

    public List<(double Seconds, int Level)> Levels { get; } = new();
    public List<(double Seconds, int House, string Title)> HousesCompleted { get; } = new();

    /// <summary>When each piece was bought, in game time (a few thousand over a whole game).</summary>
    public List<double> Pieces { get; } = new();

    /// <summary>The stretches of game time the player spent away from the game, which ran on by itself.</summary>
    public List<(double From, double To)> Away { get; } = new();

    /// <summary>Game time spent away between two moments.</summary>
    public double AwayBetween(double from, double to) =>
        Away.Sum(a => Math.Max(0, Math.Min(to, a.To) - Math.Max(from, a.From)));

    /// <summary>When each building element was completed, and which.</summary>
    public List<(double Seconds, int House, int Element)> ElementsCompleted { get; } = new();

    /// <summary>Each daily gift claimed: the game-time moment, the slot (0 for DAY 1) and what it paid.</summary>
    public List<(double Seconds, int Slot, int Coins, int Gems)> Gifts { get; } = new();

    /// <summary>The four actions of a new game's tutorial, in the order they were done.</summary>
    public List<string> TutorialActions { get; } = new();

    /// <summary>Each welcome-back card of a closed game collected: when, the time away it counted and the coins (doubled ones included).</summary>
    public List<(double Seconds, double AwaySeconds, long Coins)> AwayEarnings { get; } = new();

    /// <summary>Each house's completion reward, paid with its last piece.</summary>
    public List<(double Seconds, int House, int Coins)> CompletionRewards { get; } = new();

    /// <summary>
    /// For each finished house the player moved on from: the coins given up by showing the next one, at
    /// play, until that one paid as much per second as the finished one would (or until the end of the run:
    /// <c>CaughtUp</c> false), and how long that took.
    /// </summary>
    public List<(int House, double Coins, double Seconds, bool CaughtUp)> MovingOn { get; } = new();

    public List<BotSample> Samples { get; } = new();

    public int Count(string action) => counts.GetValueOrDefault(action);

    public void Add(string action) => counts[action] = Count(action) + 1;

    public void Problem(double seconds, string what)
    {
        ProblemCount++;
        if (Problems.Count < MaxProblems) Problems.Add($"{seconds / 60:F1} min: {what}");
    }

    /// <summary>The actions and their counts, one per line, for a failure message or a report.</summary>
    public string Summary() => string.Join(Environment.NewLine,
        counts.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => $"{c.Key}: {c.Value}"));
}
