using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.core;

/// <summary>
/// A tick of play allocates nothing once the game has warmed up, whatever changes on screen: the coins
/// after every press, the splash's amount, the rows' prices, a panel's wallet; only the automatic save
/// may, and then little.
/// </summary>
[Collection("Scene")]
public class TickAllocationTests
{
    // Presses 8 times a second keep the splash and the sparks going; twice a second each press shows them anew.
    public static TheoryData<string, int> States() => new()
    {
        { "play", 8 }, { "play", 30 }, { "play after a resize", 8 }, { "play in landscape", 30 }, { "a panel open, coins paid", 10 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Ticks_after_the_warm_up_allocate_nothing_but_a_small_automatic_save(string state, int ticksApart)
    {
        using var game = TestGame.StartNew(seed: 3);
        var keys = new Hotkeys(game.Main);
        switch (state)
        {
            case "play after a resize":
                game.Resize(607, 840);
                break;
            case "play in landscape":
                game.Resize(TestGame.LandscapeSize.X, TestGame.LandscapeSize.Y);
                break;
            case "a panel open, coins paid":
                game.Menu.Boost(true);
                break;
        }
        var saving = false;
        game.Manager.SaveMoment += () => saving = true;
        // Space pressed every few ticks (under the panel, where a press does not reach, a reward paid instead).
        void Tick(int i)
        {
            if (state.StartsWith("a panel", StringComparison.Ordinal))
            {
                if (i % ticksApart == 0) game.Manager.AddCoins(37);
            }
            else if (i % ticksApart == 0) keys.Down(GameKey.Space);
            else if (i % ticksApart == 4) keys.Up(GameKey.Space);
            game.Frame();
        }
        for (var i = 0; i < 3000; i++) Tick(i);
        // The recording fakes keep what they hear; emptied, their lists keep their room.
        game.Audio.Played.Clear();
        var coins = game.Manager.CoinsCount;

        long quiet = 0;
        var saves = new List<long>();
        for (var i = 0; i < 2400; i++)
        {
            saving = false;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Tick(i);
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (saving) saves.Add(used);
            else quiet += used;
        }
        Assert.True(game.Manager.CoinsCount > coins + 500, "the coins hardly changed");
        Assert.Equal(0, quiet);
        Assert.NotEmpty(saves);
        Assert.All(saves, bytes => Assert.InRange(bytes, 0, 4096));
    }
}
