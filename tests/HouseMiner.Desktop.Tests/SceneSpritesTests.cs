/*
 * Builds the main scene without a window and with most services null, collects the sprite names
 * its images, menu, daily gift and tutorial hand refer to, and requires the sprite library's art
 * to have each.
 */
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Desktop.Tests;

public class SceneSpritesTests
{
    [Fact]
    public void Every_picture_the_screen_names_is_painted()
    {
        SceneInstances.Reset();
        var scene = new Scene();
        var main = MainSceneBuilder.Build(scene, new GameServices
        {
            DataFolder = "",
            Save = new SaveSettings("", "", ""),
            Analytics = null!,
            Social = null!,
            Ads = null!,
            AdKeys = new AdKeys("00000000", "00000000"),
            Preferences = null!,
            Clock = null!,
            TimeService = null!,
            Notifications = null!,
        });
        var painted = SpriteLibrary.Art.Select(a => a.Key).ToHashSet();

        // Images on inactive objects count too, while those without a sprite drop out at OfType.
        var named = main.Canvas.GetComponentsInChildren<HouseMiner.Engine.Image>(includeInactive: true)
            .Select(i => i.Sprite?.Name).OfType<string>()
            .Append(main.Menu.activePickaxe.Name).Append(main.Menu.defaultPickaxe.Name).Append(main.DailyGift.rewardedBg.Name)
            .Concat(TutorialHand.Pictures.Select(p => p.Name))
            .Distinct().ToList();

        // Two known names prove the collection is not empty, as Assert.All would pass on an empty
        // list.
        Assert.Contains("present", named);
        Assert.Contains("gift_chest", named);
        Assert.All(named, name => Assert.True(painted.Contains(name), $"no picture is painted for '{name}'"));
    }
}
