/*
 * Checks the player's state as GameManager holds it: defaults, change events, coin and level
 * arithmetic, timed income, saturation, and the set-up and teardown of the single instance. Most
 * tests start a fresh game through TestGame.StartNew, write a property and read back the result,
 * often with its copy in the save record. Two use Create and Start separately, to get at the
 * manager before it starts.
 */
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.core;

/// <summary>
/// GameManager.instance is static, and xUnit does not run tests of one collection in parallel, so
/// games of this collection do not replace each other's instance.
/// </summary>
[Collection("Scene")]
public class PlayerStateTests
{
    [Fact]
    public void A_new_game_starts_with_its_defaults()
    {
        using var game = TestGame.StartNew(tutorial: true);
        var m = game.Manager;
        Assert.Equal((0, 5, 1, 0f, 1, true, 1, false), (m.CoinsCount, m.GemCount, m.Level, m.Progress, m.CurrentHouse, m.Tutorial, m.Speed, m.Mute));
        Assert.Equal(100, m.minedCountTemp);
        Assert.Equal(7500, m.LevelupProgress);
        Assert.Same(m, GameManager.instance);
    }

    [Fact]
    public void The_change_events_carry_the_formatted_values()
    {
        // The handlers are attached between Create and Start, as they would otherwise miss the
        // values announced during start-up.
        using var game = TestGame.Create(TestGame.NewFolder(), ownsFolder: true);
        var levels = new List<(int, string)>();
        var progress = new List<(float, float)>();
        game.Manager.LevelUpdate += (v, s) => levels.Add((v, s));
        game.Manager.ProgressUpdate += (c, max) => progress.Add((c, max));
        game.Start();
        Assert.Equal((1, "7.5K"), levels[^1]);
        Assert.Equal((0f, 100f), progress[^1]);
    }

    /// <summary>
    /// The share loses its fraction before it is added: 1 percent of 150 is 1.5, which counts as 1
    /// and gives 151, and -1 percent gives 149, not 148.
    /// </summary>
    [Theory]
    [InlineData(100, 3, 103)]
    [InlineData(150, 1, 151)]
    [InlineData(150, -1, 149)]
    public void Pickaxe_progress_adds_that_percent_of_the_base_tap_amount(int baseAmount, int percent, int expected)
    {
        using var game = TestGame.Create(TestGame.NewFolder(), ownsFolder: true);
        game.Manager.minedCount = baseAmount;
        game.Start();
        game.Manager.PickaxeProgress = percent;
        Assert.Equal(expected, game.Manager.minedCountTemp);
        Assert.Equal(expected, game.Manager.save.minedCount);
    }

    [Fact]
    public void Income_is_multiplied_by_the_speed_factor_of_the_moment_it_is_written()
    {
        using var game = TestGame.StartNew();
        var shown = new List<string>();
        game.Manager.AutoCraftUpdate += shown.Add;
        // The factor is applied once, on writing: 40 at speed 2 is stored as 80, and the return to
        // speed 1 neither halves it nor raises a second event.
        game.Manager.Speed = 2;
        game.Manager.AutoCraftCount = 40;
        game.Manager.Speed = 1;
        Assert.Equal(80, game.Manager.AutoCraftCount);
        Assert.Equal(80, game.Manager.save.autocraft);
        Assert.Equal(new[] { "80" }, shown);
    }

    /// <summary>
    /// Reaching level n adds n times 100 to the reward per level: 7500 + 300 is 7800 at level 3,
    /// and 400 more is 8200 at level 4. The bonus is that reward times the level, so 4 x 8200 =
    /// 32800.
    /// </summary>
    [Theory]
    [InlineData(2, 7500, 15000)]
    [InlineData(3, 7800, 23400)]
    [InlineData(4, 8200, 32800)]
    [InlineData(5, 8700, 43500)]
    [InlineData(6, 9300, 55800)]
    [InlineData(7, 10000, 70000)]
    public void Each_new_level_from_3_raises_the_level_reward(int level, int perLevel, int bonus)
    {
        using var game = TestGame.StartNew();
        // Climbs one level at a time, so that each raise builds on the one before.
        for (var l = 2; l <= level; l++) game.Manager.Level = l;
        Assert.Equal(perLevel, game.Manager.LevelupProgress);
        Assert.Equal(perLevel, game.Manager.save.levelreward);
        Assert.Equal(bonus, game.Manager.currentLvlBonus);
    }

    [Fact]
    public void Writing_a_level_that_is_not_above_the_stored_one_changes_no_reward()
    {
        using var game = TestGame.StartNew();
        game.Manager.Level = 3;
        game.Manager.Level = 3;
        game.Manager.Level = 2;
        // Holds the single raise from the first write; a second raise for level 3 would show as
        // 8100.
        Assert.Equal(7800, game.Manager.LevelupProgress);
    }

    [Theory]
    [InlineData(10, 0.25f, 12)]  // 2.5 rounds to 2
    [InlineData(14, 0.25f, 18)]  // 3.5 rounds to 4
    [InlineData(100, 0.05f, 105)]
    [InlineData(100, 0f, 100)]
    [InlineData(100, 0.97f, 197)]
    public void A_press_earns_the_tap_amount_plus_its_power_share_rounded_half_to_even(int tap, float power, int earned)
    {
        using var game = TestGame.StartNew();
        game.Manager.minedCountTemp = tap;
        // A new game has no coins, so the balance after one press is exactly what the press
        // earned, and the returned text can be checked against the same number.
        var text = game.Manager.CraftCoins(power);
        Assert.Equal(earned, game.Manager.CoinsCount);
        Assert.Equal(GameManager.ReturnNumber(earned), text);
    }

    /// <summary>
    /// The checks stand 0.05 seconds either side of the first payment at 1.5 seconds: nothing at
    /// 1.45, 10 coins at 1.55. At 3.05 the second payment has come.
    /// </summary>
    [Fact]
    public void Income_is_paid_one_interval_after_start_up_and_then_every_interval()
    {
        using var game = TestGame.StartNew();
        game.Manager.AutoCraftCount = 10;
        game.RunFor(1.45f);
        Assert.Equal(0, game.Manager.CoinsCount);
        game.RunFor(0.1f);
        Assert.Equal(10, game.Manager.CoinsCount);
        game.RunFor(1.5f);
        Assert.Equal(20, game.Manager.CoinsCount);
    }

    /// <summary>
    /// Plain int addition would wrap here: 100 coins on top of int.MaxValue - 10 would turn the
    /// balance negative. A press on a full balance and a loss of gems near int.MinValue must stop
    /// at the ends too.
    /// </summary>
    [Fact]
    public void Counters_saturate_at_the_ends_of_the_32_bit_range()
    {
        using var game = TestGame.StartNew();
        game.Manager.CoinsCount = int.MaxValue - 10;
        game.Manager.AddCoins(100);
        Assert.Equal(int.MaxValue, game.Manager.CoinsCount);
        game.Manager.CraftCoins(0.5f);
        Assert.Equal(int.MaxValue, game.Manager.CoinsCount);
        game.Manager.GemCount = int.MinValue + 1;
        game.Manager.AddGems(-5);
        Assert.Equal(int.MinValue, game.Manager.GemCount);
    }

    [Fact]
    public void Counters_are_masked_afresh_on_every_write_and_read_back_plain()
    {
        using var game = TestGame.StartNew();
        var masks = new HashSet<int>();
        for (var i = 0; i < 20; i++)
        {
            var s = new SecureInt(1234, game.Scene.Random);
            Assert.InRange(s.offset, -9999, 9998);
            Assert.Equal(1234, s.GetValue());
            masks.Add(s.offset);
        }
        // Random offsets may repeat, so 20 draws need only give more than 10 different ones.
        Assert.True(masks.Count > 10);
        // A default struct has run no constructor and has no offset drawn, yet must read as 0.
        Assert.Equal(0, default(SecureInt).GetValue());
    }

    [Fact]
    public void A_second_game_manager_removes_its_own_object_and_the_first_stays_the_instance()
    {
        using var game = TestGame.StartNew();
        var second = game.Scene.CreateObject("SecondManager");
        // The copy shares the first game's analytics, so a second initialisation would show in the
        // count checked below.
        var copy = second.AddComponent(new GameManager { analytics = game.Analytics, social = game.Social });
        game.Frame();
        Assert.Same(game.Manager, GameManager.instance);
        Assert.True(second.IsDestroyed);
        Assert.Equal(1, game.Analytics.Initialized);
        _ = copy;
    }

    [Fact]
    public void Start_up_sets_up_social_and_analytics_and_a_resume_reports_an_activation()
    {
        using var game = TestGame.StartNew();
        Assert.Equal((1, 1, 1), (game.Social.Initializations, game.Social.Activations, game.Analytics.Initialized));
        // The activation count is 1 after start-up, and one pause followed by a resume must bring
        // it to exactly 2.
        game.Scene.NotifyPause(true);
        game.Scene.NotifyPause(false);
        Assert.Equal(2, game.Social.Activations);
    }

    [Fact]
    public void Teardown_clears_the_instance()
    {
        // Declared without using, because Dispose is the step under test and has to run before the
        // check.
        var game = TestGame.StartNew();
        game.Dispose();
        Assert.Null(GameManager.instance);
    }

    [Fact]
    public void Mute_silences_the_listener_and_is_saved()
    {
        using var game = TestGame.StartNew();
        // No frame runs between the write and the checks, so the setter itself must change both
        // the volume and the save record.
        game.Manager.Mute = true;
        Assert.Equal(0f, game.Scene.Audio.Volume);
        Assert.True(game.Manager.save.mute);
        game.Manager.Mute = false;
        Assert.Equal(1f, game.Audio.Volume);
    }
}
