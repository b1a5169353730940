using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.screen;

/// <summary>The smallest window the game allows still shows every text at a readable size.</summary>
[Collection("Scene")]
public class SmallestWindowTests
{
    private static IEnumerable<SceneObject> All(SceneObject obj)
    {
        yield return obj;
        foreach (var child in obj.Children)
            foreach (var o in All(child))
                yield return o;
    }

    [Theory]
    [InlineData(1f, 1f)] // the smallest window itself, portrait
    [InlineData(1f, 1.3f)] // narrow and tall
    [InlineData(2.5f, 1f)] // as low as allowed and wide: landscape
    public void At_the_smallest_window_no_text_is_drawn_below_11_pixels(float widthTimes, float heightTimes)
    {
        using var game = TestGame.StartNew();
        // Every panel's texts too: they are in the scene, shown or not.
        var (width, height) = (ScreenLayout.MinimumWindow.X * widthTimes, ScreenLayout.MinimumWindow.Y * heightTimes);
        game.Resize(width, height);
        var (scale, _) = game.Main.Layout.FitInto(width, height);
        var labels = game.Scene.Roots.SelectMany(All).SelectMany(o => o.Components.OfType<Label>()).ToList();
        Assert.NotEmpty(labels);
        var smallest = labels.MinBy(l => l.FontSize)!;
        Assert.True(smallest.FontSize * scale >= ScreenLayout.SmallestText - 0.01f,
            $"'{smallest.Owner.Name}' ({smallest.Text}) is drawn {smallest.FontSize * scale:0.0} pixels high in a {width} × {height} window");
    }
}
