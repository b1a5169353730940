using System.Diagnostics;
using System.Globalization;
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Bench;

/// <summary>
/// Ten hours of game time in one run, played by the bot through the screen's widgets. Prints every hour:
/// the scene step's own rate, the bot's frames per second of wall time, the managed memory after a full
/// collection, and the game's counters; then whether the run held: no exception, no error in the log,
/// no counter below zero, no action without its effect, memory flat after the first hour, and a scene
/// step rate that never falls after it.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        var hours = Program.Option(args, "--hours", 10.0);
        var seed = (int)Program.Option(args, "--seed", 11.0);
        using var bot = PlayerBot.InNewGame(seed, BotProfile.Steady);
        var game = bot.Game;

        Console.WriteLine($"soak: {hours} hours of game time, one run, seed {seed}");
        Console.WriteLine("hour  game tick           bot and game      managed memory  coins          income/s  level  houses  gems");
        var rows = new List<(double StepRate, long Memory)>();
        Exception? failure = null;
        var wall = Stopwatch.StartNew();
        try
        {
            for (var hour = 1; hour <= Math.Ceiling(hours); hour++)
            {
                var (frames, ticks) = (bot.Frames, bot.StepTicks);
                var started = Stopwatch.GetTimestamp();
                bot.Play(Math.Min(3600, hours * 3600 - bot.Seconds));
                var spent = Stopwatch.GetElapsedTime(started).TotalSeconds;
                var stepped = bot.Frames - frames;
                var stepRate = stepped / ((bot.StepTicks - ticks) / (double)Stopwatch.Frequency);
                var memory = GC.GetTotalMemory(forceFullCollection: true);
                rows.Add((stepRate, memory));
                var s = bot.Sample();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{hour,4}  {stepRate,9:N0} frames/s  {stepped / spent,9:N0} frames/s  {memory / 1048576.0,8:F2} MB     " +
                    $"{s.Coins,13:N0}  {s.IncomePerSecond,8:N0}  {s.Level,5}  {s.HousesComplete,6}  {s.Gems,4}"));
            }
        }
        catch (Exception e)
        {
            failure = e;
        }

        var errors = game.Log.Lines.Count(l => l.Level == LogLevel.Error);
        var journal = bot.Journal;
        Console.WriteLine($"played {bot.Seconds / 3600:F2} hours in {wall.Elapsed.TotalSeconds:F0} s of wall time, {bot.Frames:N0} frames; " +
                          $"houses completed at {string.Join(", ", journal.HousesCompleted.Select(h => $"{h.Title} {h.Seconds / 60:F0} min"))}");
        Console.WriteLine("actions: " + string.Join(", ", journal.Counts.OrderByDescending(c => c.Value).Select(c => $"{c.Key} {c.Value:N0}")));

        var holds = true;
        void Verdict(string what, bool ok, string figures)
        {
            holds &= ok;
            Console.WriteLine($"  {(ok ? "holds " : "FAILS ")} {what}: {figures}");
        }
        Verdict("no exception", failure == null, failure?.ToString() ?? "none");
        Verdict("no error in the log", errors == 0, $"{errors} errors");
        Verdict("no counter below zero, every action with its effect, every save equal to the game", journal.ProblemCount == 0,
            journal.ProblemCount == 0 ? "no problem" : $"{journal.ProblemCount} problems:{Environment.NewLine}    " + string.Join(Environment.NewLine + "    ", journal.Problems));
        if (rows.Count >= 2)
        {
            var growth = rows[^1].Memory - rows[0].Memory;
            Verdict("managed memory flat after the first hour (at most 1 MB more)", growth <= 1 << 20,
                $"{growth / 1024.0:+0.0;-0.0} KB from hour 1 to hour {rows.Count}");
            // The first hour builds the houses and warms the JIT up; later hours do less (finished rows and
            // upgrades are no longer refreshed), so the rate may rise. It must never fall: no hour after the
            // first is slower than the second by more than the noise of a shared machine.
            var after = rows.Skip(1).ToList();
            var slowest = after.Count > 0 ? after.Min(r => r.StepRate) : rows[0].StepRate;
            var reference = after.Count > 0 ? after[0].StepRate : rows[0].StepRate;
            Verdict("scene step rate never falls after the first hour (every hour at least 0.8 of the second)", slowest >= 0.8 * reference,
                $"first {rows[0].StepRate:N0}, second {reference:N0}, slowest after it {slowest:N0}, last {rows[^1].StepRate:N0} frames/s");
        }
        return holds ? 0 : 1;
    }
}
