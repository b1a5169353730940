using System.Globalization;
using HouseMiner.Game;
using HouseMiner.Testing;

namespace HouseMiner.Bench;

/// <summary>What the model measured for one house.</summary>
public sealed record HouseResult(string Title, double Minutes, double MinutesAtGame, int LevelAtEnd, long FromTaps, long FromIncome,
    long FromLevelUps, long FromAway, long FromCompletion, double AveragePower, int Pieces)
{
    public long All => FromTaps + FromIncome + FromLevelUps + FromAway + FromCompletion;
}

/// <summary>
/// A frame-by-frame model of the game's economy, without the scene: the mining tap and its power bar,
/// the income paid every 1.5 s, buying pieces in order at growing prices, level-ups, and each house's
/// completion reward with its last piece. It plays a new player through the houses of the catalogue one
/// after another, with the rhythm of one of the bot's players: tapping spells, then breaks at the screen
/// in which they only buy, and for a player who is away part of the time, sessions at the game and
/// stretches away. A player who closes the game earns nothing while it is closed and at the next start
/// collects the welcome-back card: the income per second at the close times the time away (up to the
/// cap, nothing under a minute) times the rate; the power bar starts empty again. One who leaves the
/// window in the background has it run by itself. Deterministic: the same catalogues and profile
/// always give the same figures.
/// </summary>
public sealed class EconomyModel(IReadOnlyList<HouseDefinition> houses, IdleRules idle, BotProfile player)
{
    public const int FramesPerSecond = 60;
    private const int IncomeFrames = 90;             // 1.5 s
    private const int TapAmount = 100;               // the tap amount of a new game, before upgrades
    private const float BuySeconds = 0.3f;           // one tap on a row's buy button
    private const float LevelUpSeconds = 2f;         // open the level-up panel, take the reward, close it
    private const float SwitchSeconds = 2f;          // pick the next house's tab
    private const float CardSeconds = 2f;            // read the welcome-back card and collect it

    private long coins;
    private float power;
    private int level = 1;
    private int progress;
    private int levelMinReward = 7500;
    private long frame;
    private long busyUntil;
    private long nextTap;

    // Frames spent with the game closed, and the times the welcome-back card paid.
    private long closedFrames;

    /// <summary>How often the time away was paid, and how much in all.</summary>
    public int Returns { get; private set; }
    public long AwayPaid { get; private set; }

    public List<HouseResult> Run()
    {
        var results = new List<HouseResult>();
        for (var i = 0; i < houses.Count; i++)
        {
            busyUntil = frame + Frames(SwitchSeconds);
            results.Add(Build(houses[i], idle.CompletionReward(i)));
        }
        return results;
    }

    private HouseResult Build(HouseDefinition house, int completionReward)
    {
        var elements = house.Elements;
        var built = new int[elements.Count];
        var prices = elements.Select(e => e.Price).ToArray();
        var current = 0;
        var income = elements.Sum(e => e.PerSecond);
        long taps = 0, fromTaps = 0, fromIncome = 0, fromLevels = 0, fromAway = 0, fromCompletion = 0;
        double powerSum = 0;
        var (start, closedAtStart) = (frame, closedFrames);
        var away = Frames(player.AwaySeconds);
        var tapInterval = FramesPerSecond / player.TapsPerSecond;
        var cycle = Frames(player.SpellSeconds + player.RestSeconds);
        var spell = Frames(player.SpellSeconds);
        var session = Frames(player.SessionSeconds + player.AwaySeconds);
        var atGame = Frames(player.SessionSeconds);

        while (current < elements.Count)
        {
            if (player.ClosesWhileAway && session > 0 && frame % session == atGame)
            {
                // Closed until the next session, which starts with the card of the time away.
                frame += away;
                closedFrames += away;
                var seconds = Math.Min(player.AwaySeconds, idle.AwayCap.TotalSeconds);
                var paid = player.AwaySeconds < AwayEarnings.Shortest.TotalSeconds ? 0 : (long)Math.Floor(income * seconds * idle.AwayRate);
                coins += paid;
                fromAway += paid;
                AwayPaid += paid;
                Returns++;
                power = 0;
                busyUntil = frame + Frames(CardSeconds);
                continue;
            }
            var present = session == 0 || frame % session < atGame;
            var inSpell = present && frame % cycle < spell;
            if (present && frame >= busyUntil)
            {
                if (progress >= level * 100)
                {
                    // The bar is full: the level rises and its reward is taken.
                    level++;
                    progress = 0;
                    if (level >= 3) levelMinReward += 100 * level;
                    long reward = (long)levelMinReward * level;
                    coins += reward;
                    fromLevels += reward;
                    busyUntil = frame + Frames(LevelUpSeconds);
                }
                else if (coins >= prices[current])
                {
                    coins -= prices[current];
                    prices[current] += elements[current].PriceStep;
                    built[current]++;
                    income++;
                    progress += 10;
                    if (built[current] == elements[current].Pieces.Count) current++;
                    if (current == elements.Count)
                    {
                        coins += completionReward;
                        fromCompletion += completionReward;
                    }
                    busyUntil = frame + Frames(BuySeconds);
                }
                else if (inSpell && frame >= nextTap)
                {
                    if (power < 0.95f) power += 0.05f;
                    var earned = TapAmount + (int)MathF.Round(TapAmount * power, MidpointRounding.ToEven);
                    coins += earned;
                    fromTaps += earned;
                    powerSum += power;
                    taps++;
                    nextTap = frame + (long)MathF.Round(tapInterval);
                }
            }

            // The bar sinks by a share of itself every frame, as the mining button's frame step does.
            if (power > 0) power -= power * (power < 0.3f ? 0.04f : power < 0.5f ? 0.022f : 0.015f);

            frame++;
            if (frame % IncomeFrames == 0)
            {
                coins += income;
                fromIncome += income;
            }
        }
        const double perMinute = 60.0 * FramesPerSecond;
        return new HouseResult(house.Title, (frame - start) / perMinute, (frame - start - (closedFrames - closedAtStart)) / perMinute, level,
            fromTaps, fromIncome, fromLevels, fromAway, fromCompletion, taps == 0 ? 0 : powerSum / taps, house.PieceCount);
    }

    private static long Frames(float seconds) => (long)MathF.Round(seconds * FramesPerSecond);
}

/// <summary>Prints, per house, how long a new player takes to complete it as each of the three players of the balance report.</summary>
public static class BalanceBench
{
    public static int Run(string[] args)
    {
        var content = BalanceReport.Catalogues(args) ?? GameContent.LoadBuiltIn();
        var idle = content.Idle;
        Console.WriteLine("Economy model: taps earn 100 + round(100 x power), the bar rises 0.05 a tap and sinks every");
        Console.WriteLine("frame at 60 fps; income (base + pieces built) every 1.5 s; pieces bought in order as soon as");
        Console.WriteLine("affordable (0.3 s each); every level-up taken when the bar fills (2 s); each house's completion");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"reward ({string.Join(", ", idle.CompletionRewards.Select(r => GameManager.ReturnNumber(r.Coins)))}) with its last piece; a closed game pays its income x time away"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"(at most {idle.AwayCapHours:0.#} h) x {idle.AwayRate:0.###} at the next start. No upgrades, boosts, gems or videos."));
        foreach (var profile in new[] { BotProfile.Steady, BotProfile.Casual, BotProfile.Daily })
        {
            Console.WriteLine();
            Console.WriteLine($"{profile.Name} player: {Describe(profile)}");
            Console.WriteLine($"  {"house",-12} {"pieces",6} {"minutes",8} {"total",8} {"at game",8} {"level",6} {"power",6}  " +
                              "share of coins: taps / income / level-ups / time away / completion");
            var model = new EconomyModel(content.Houses, idle, profile);
            var (total, played) = (0.0, 0.0);
            foreach (var r in model.Run())
            {
                total += r.Minutes;
                played += r.MinutesAtGame;
                var all = (double)r.All;
                var when = profile.OnceADay ? $"day {Math.Floor(total / (24 * 60)) + 1,4:F0}" : $"{total,8:F1}";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {r.Title,-12} {r.Pieces,6} {r.Minutes,8:F1} {when,8} {played,8:F1} {r.LevelAtEnd,6} {r.AveragePower,6:F2}  " +
                    $"{r.FromTaps / all,5:P0} / {r.FromIncome / all,5:P0} / {r.FromLevelUps / all,5:P0} / {r.FromAway / all,5:P0} / {r.FromCompletion / all,5:P0}"));
            }
            if (model.Returns > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  time away paid {model.Returns} times, {model.AwayPaid:N0} coins in all"));
        }
        return 0;
    }

    /// <summary>How the player plays, as far as the model follows it (no videos).</summary>
    private static string Describe(BotProfile p) =>
        $"{p.TapsPerSecond:0.#} taps/s in {p.SpellSeconds:0} s spells, then {p.RestSeconds:0} s of buying" +
        (p.OnceADay ? $"; {p.SessionSeconds / 60:0} min once a day, the game closed in between"
        : p.AwaySeconds > 0 ? $"; {p.SessionSeconds / 60:0.#} min at the game, then {p.AwaySeconds / 60:0.#} min " +
          (p.ClosesWhileAway ? "with the game closed" : "away while it runs") : "");
}
