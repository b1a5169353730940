using HouseMiner.Engine;
using HouseMiner.Game;
using HouseMiner.Testing;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// Where the window tests click: the centres the game's own layout gives its controls in the portrait
/// arrangement the window opens in (reference pixels, as <see cref="LayoutFit"/> maps them), found in a
/// headless game brought to the same state.
/// </summary>
internal static class LayoutPoints
{
    public static (double X, double Y) Center(Func<TestGame, SceneObject> control, Action<TestGame>? prepare = null, bool tutorial = false)
    {
        using var game = TestGame.StartNew(tutorial: tutorial);
        prepare?.Invoke(game);
        game.Layout();
        var at = TestGame.CenterOf(control(game));
        return (at.X, at.Y);
    }

    public static (double X, double Y) MiningButton => Center(g => g.Main.MiningButton.Owner);

    /// <summary>The screen's button of the given name (the gem exchange's "Exchange", the store's "Store", ...).</summary>
    public static (double X, double Y) ScreenButton(string name) =>
        Center(g => g.Menu.buttons.Find(name) ?? throw new InvalidOperationException($"the screen has no button '{name}'"));
}
