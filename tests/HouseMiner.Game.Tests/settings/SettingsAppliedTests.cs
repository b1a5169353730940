using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.settings;

/// <summary>The player's settings as the game applies them, given at start-up or changed while it runs.</summary>
[Collection("Scene")]
public class SettingsAppliedTests
{
    private static readonly PlayerSettings Calm = new()
    {
        Sound = false,
        Volume = 40,
        ReducedMotion = true,
        Numbers = NumberStyle.Full,
    };

    private static TestGame StartWith(PlayerSettings settings)
    {
        var game = TestGame.Create(TestGame.NewFolder(), ownsFolder: true);
        game.Manager.initialSettings = settings;
        game.Start();
        return game;
    }

    /// <summary>The size of the level-up button (which breathes while it waits) after a quarter second shown.</summary>
    private static float Breath(TestGame game)
    {
        game.Menu.levelupBtn.SetActive(true);
        game.RunFor(0.25f);
        return game.Menu.levelupBtn.Transform.LocalScale.X;
    }

    private static bool AnyFlight(TestGame game) =>
        game.Main.Flights.taps.Any(f => f.Effect.ActiveSelf) || game.Main.Flights.rewardCoins.Effect.ActiveSelf;

    [Fact]
    public void Settings_given_at_start_up_are_in_force_from_the_first_frame()
    {
        using var game = StartWith(Calm);

        Assert.True(game.Manager.Mute);
        Assert.True(game.Menu.unmuteBtn.ActiveSelf);
        Assert.Equal(0f, game.Scene.Audio.Volume);
        game.Manager.CoinsCount = 1500;
        Assert.Equal("1,500", game.Menu.coinsCountTxt.Text);
        Assert.False(game.Main.Camera.AutoRotateAllowed);

        game.Tap(game.Main.MiningButton);
        game.Manager.AddCoins(10);
        game.Frame(2);
        Assert.False(AnyFlight(game));
        Assert.Equal(1f, Breath(game));

        // Sound back on plays at the chosen volume.
        game.Manager.ChangeSettings(game.Manager.Settings with { Sound = true });
        Assert.Equal(0.4f, game.Scene.Audio.Volume, 3);
        Assert.True(game.Menu.muteBtn.ActiveSelf);
    }

    [Fact]
    public void A_change_while_playing_applies_at_once_and_is_announced_once()
    {
        using var game = StartWith(PlayerSettings.Defaults);
        game.Manager.CoinsCount = 12_345;
        Assert.Equal("12.3K", game.Menu.coinsCountTxt.Text);
        game.Tap(game.Main.MiningButton);
        Assert.True(AnyFlight(game));
        var announced = new List<PlayerSettings>();
        game.Manager.SettingsChanged += announced.Add;

        game.Manager.ChangeSettings(game.Manager.Settings with { Numbers = NumberStyle.Full, ReducedMotion = true });

        Assert.Single(announced);
        Assert.Equal(NumberStyle.Full, announced[0].Numbers);
        // Texts already on the screen are written anew, not only those that change later.
        Assert.Equal(game.Manager.CoinsCount.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), game.Menu.coinsCountTxt.Text);
        Assert.False(game.Main.Camera.AutoRotateAllowed);
        Assert.Equal(1f, Breath(game));

        // The same settings again change nothing and say nothing.
        game.Manager.ChangeSettings(game.Manager.Settings);
        Assert.Single(announced);

        // The sound button is a setting too.
        game.Tap(game.Menu.muteBtn);
        Assert.Equal(2, announced.Count);
        Assert.False(announced[1].Sound);

        // Motion back: the button breathes again.
        game.Manager.ChangeSettings(game.Manager.Settings with { ReducedMotion = false });
        Assert.NotEqual(1f, Breath(game));
    }
}
