using HouseMiner.Game;
using HouseMiner.Testing;

namespace HouseMiner.Bench;

/// <summary>What the model measured for one house.</summary>
public sealed record HouseResult(string Title, double Minutes, int LevelAtEnd, long FromTaps, long FromIncome, long FromLevelUps,
    double AveragePower, int Pieces);

/// <summary>
/// A frame-by-frame model of the game's economy, without the scene: the mining tap and its power bar,
/// the income paid every 1.5 s, buying pieces in order at growing prices, and level-ups. It plays a new
/// player through the houses of the catalogue one after another, with the rhythm of one of the bot's
/// players: tapping spells, then breaks at the screen in which they only buy, and for a player who is
/// away part of the time, sessions at the game and stretches away while it runs by itself.
/// Deterministic: the same catalogue and profile always give the same figures.
/// </summary>
public sealed class EconomyModel(IReadOnlyList<HouseDefinition> houses, BotProfile player)
{
    public const int FramesPerSecond = 60;
    private const int IncomeFrames = 90;             // 1.5 s
    private const int TapAmount = 100;               // the tap amount of a new game, before upgrades
    private const float BuySeconds = 0.3f;           // one tap on a row's buy button
    private const float LevelUpSeconds = 2f;         // open the level-up panel, take the reward, close it
    private const float SwitchSeconds = 2f;          // pick the next house's tab

    private long coins;
    private float power;
    private int level = 1;
    private int progress;
    private int levelMinReward = 7500;
    private long frame;
    private long busyUntil;
    private long nextTap;

    public List<HouseResult> Run()
    {
        var results = new List<HouseResult>();
        foreach (var house in houses)
        {
            busyUntil = frame + Frames(SwitchSeconds);
            results.Add(Build(house));
        }
        return results;
    }

    private HouseResult Build(HouseDefinition house)
    {
        var elements = house.Elements;
        var built = new int[elements.Count];
        var prices = elements.Select(e => e.Price).ToArray();
        var current = 0;
        var income = elements.Sum(e => e.PerSecond);
        long taps = 0, fromTaps = 0, fromIncome = 0, fromLevels = 0;
        double powerSum = 0;
        var start = frame;
        var tapInterval = FramesPerSecond / player.TapsPerSecond;
        var cycle = Frames(player.SpellSeconds + player.RestSeconds);
        var spell = Frames(player.SpellSeconds);
        var session = Frames(player.SessionSeconds + player.AwaySeconds);
        var atGame = Frames(player.SessionSeconds);

        while (current < elements.Count)
        {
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
        return new HouseResult(house.Title, (frame - start) / (60.0 * FramesPerSecond), level, fromTaps, fromIncome, fromLevels,
            taps == 0 ? 0 : powerSum / taps, house.PieceCount);
    }

    private static long Frames(float seconds) => (long)MathF.Round(seconds * FramesPerSecond);
}

/// <summary>Prints, per house, how long a new player takes to complete it under the two profiles.</summary>
public static class BalanceBench
{
    public static int Run(string[] args)
    {
        var houses = HouseCatalogue.LoadBuiltIn();
        Console.WriteLine("Economy model: taps earn 100 + round(100 x power), the bar rises 0.05 a tap and sinks every");
        Console.WriteLine("frame at 60 fps; income (base + pieces built) every 1.5 s; pieces bought in order as soon as");
        Console.WriteLine("affordable (0.3 s each); every level-up taken when the bar fills (2 s). No upgrades, boosts or gems.");
        foreach (var profile in new[] { BotProfile.Steady, BotProfile.Casual })
        {
            Console.WriteLine();
            Console.WriteLine($"{profile.Name} player: {Describe(profile)}");
            Console.WriteLine($"  {"house",-12} {"pieces",6} {"minutes",8} {"total",7} {"level",6} {"power",6}  share of coins: taps / income / level-ups");
            var total = 0.0;
            foreach (var r in new EconomyModel(houses, profile).Run())
            {
                total += r.Minutes;
                var all = (double)(r.FromTaps + r.FromIncome + r.FromLevelUps);
                Console.WriteLine($"  {r.Title,-12} {r.Pieces,6} {r.Minutes,8:F1} {total,7:F1} {r.LevelAtEnd,6} {r.AveragePower,6:F2}  " +
                                  $"{r.FromTaps / all,5:P0} / {r.FromIncome / all,5:P0} / {r.FromLevelUps / all,5:P0}");
            }
        }
        return 0;
    }

    /// <summary>How the player plays, as far as the model follows it (no videos).</summary>
    private static string Describe(BotProfile p) =>
        $"{p.TapsPerSecond:0.#} taps/s in {p.SpellSeconds:0} s spells, then {p.RestSeconds:0} s of buying" +
        (p.AwaySeconds > 0 ? $"; {p.SessionSeconds / 60:0.#} min at the game, then {p.AwaySeconds / 60:0.#} min away while it runs" : "");
}
