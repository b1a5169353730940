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

    /// <summary>Game time between two samples of the counters; 0 takes none.</summary>
    public float SampleSeconds { get; init; }

    /// <summary>The player of the balance table, 4 taps a second in 40-second spells, then 20 seconds of buying, who watches a video a minute.</summary>
    public static BotProfile Steady { get; } = new();
}

/// <summary>The counters at one moment of a bot's play.</summary>
public readonly record struct BotSample(double Seconds, int Coins, int IncomePerSecond, int Level, int Gems, int TapAmount, int HousesComplete);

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

    /// <summary>Each daily gift claimed: the game-time moment, the slot (0 for DAY 1) and what it paid.</summary>
    public List<(double Seconds, int Slot, int Coins, int Gems)> Gifts { get; } = new();

    /// <summary>The four actions of a new game's tutorial, in the order they were done.</summary>
    public List<string> TutorialActions { get; } = new();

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
