/*
 * Resizes running games and compares the rectangles of their controls with the places each layout
 * should give them. Positions are in layout units, not window pixels: portrait is 540 by 960
 * whatever the window, while landscape takes the window's proportions. The panel tests run in both
 * shapes and hand each opened panel to AssertOnScreen, which collects the visible texts with
 * Shown, narrows each to its drawn area with Ink and checks them against screen, holder and one
 * another.
 */
using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.screen;

/// <summary>
/// The arrangement of the screen follows the window's shape: portrait as the game's own frame, side by
/// side for a window clearly wider than tall; every panel can be opened and closed in both, and nothing
/// sticks out of the screen or lies over another text.
/// </summary>
[Collection("Scene")]
public class ScreenLayoutTests
{
    /// <summary>
    /// The cases close in on the switch: 1024 by 768, a ratio of 1.33, is still portrait, and 1920
    /// by 1200, a ratio of 1.6, is already landscape.
    /// </summary>
    [Theory]
    [InlineData(540, 960, ScreenShape.Portrait)]
    [InlineData(800, 800, ScreenShape.Portrait)]
    [InlineData(1024, 768, ScreenShape.Portrait)]
    [InlineData(1280, 720, ScreenShape.Landscape)]
    [InlineData(1920, 1200, ScreenShape.Landscape)]
    [InlineData(2560, 600, ScreenShape.Landscape)]
    public void The_layout_is_chosen_from_the_window_s_shape(int width, int height, ScreenShape expected)
    {
        Assert.Equal(expected, ScreenLayout.ShapeFor(width, height));
        var size = ScreenLayout.SizeFor(expected, width, height);
        if (expected == ScreenShape.Portrait) Assert.Equal(new Vector2(540, 960), size);
        // A landscape layout fills the window: its shape is the window's.
        else Assert.Equal(width / (float)height, size.X / size.Y, 2);
    }

    private static Rect RectOf(SceneObject obj) => obj.GetComponent<RectLayout>()!.Rect;

    [Fact]
    public void A_wide_window_puts_the_view_on_the_left_and_the_rest_in_a_column_on_the_right_and_back_again()
    {
        using var game = TestGame.StartNew();
        var main = game.Main;
        var header = main.Menu.header;
        // A margin of 8 on both sides of the 540 wide frame leaves 540 - 16 = 524.
        Assert.Equal(new Rect(8, 8, 524, 92), RectOf(header));

        game.Resize(1280, 720);
        Assert.Equal(ScreenShape.Landscape, main.Layout.Shape);
        Assert.Equal(new Rect(0, 0, 740, 720), main.View.Rect);
        // The column keeps the portrait frame's width of 540; the view gets the rest, 1280 - 540 =
        // 740, and both take the full height.
        var column = new Rect(740, 0, 540, 720);
        foreach (var part in new[] { header, main.MiningButton.Owner, main.Menu.building, main.Menu.levelupBtn.Parent!, main.Menu.scrollRect.Owner })
            Assert.True(column.Covers(RectOf(part)), $"{part.Name} at {RectOf(part)} is not in the column");
        Assert.True(main.View.Rect.Covers(RectOf(main.Menu.boostBtn.Owner)) && main.View.Rect.Covers(RectOf(main.Menu.autocraftBtn.Owner)),
            "the boosts and the exchange stand over the view");
        // Taps reach the controls where they are now.
        game.Tap(main.MiningButton);
        // 105 is the pay of a first press, so the tap really hit the button at its new place.
        Assert.Equal(105, game.Manager.CoinsCount);

        // Another size than the game started with, yet the rectangles must be the portrait ones
        // again, since that layout does not depend on the window's size.
        game.Resize(600, 900);
        Assert.Equal(ScreenShape.Portrait, main.Layout.Shape);
        Assert.Equal(new Rect(8, 8, 524, 92), RectOf(header));
        Assert.Equal(new Rect(0, 0, 540, 612), main.View.Rect);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_house_tabs_picture_stands_above_the_line_of_what_the_house_stands_at_and_pays(int width, int height)
    {
        using var game = TestGame.StartNew();
        game.Resize(width, height);
        game.Frame();
        foreach (var tab in game.Main.HouseTabs)
        {
            var (picture, state) = (RectOf(tab.Owner.Find("Picture")!), RectOf(tab.Owner.Find("State")!));
            // Y grows downward, so the picture is above the line when its bottom edge is no
            // greater than the line's top.
            Assert.True(picture.Bottom <= state.Y, $"{tab.Owner.Name}: the picture {picture} reaches into the line {state}");
            Assert.True(RectOf(tab.Owner).Covers(picture) && RectOf(tab.Owner).Covers(state), $"{tab.Owner.Name}: its parts stick out of it");
            Assert.True(picture.Height >= 24, $"{tab.Owner.Name}: the picture is only {picture.Height} high");
        }
    }

    [Fact]
    public void The_house_is_framed_anew_for_the_view_s_new_shape()
    {
        using var game = TestGame.StartNew();
        var camera = game.Main.Camera;
        // Kept as a number before the resize, because the camera object itself changes.
        var portrait = camera.TargetDistance;
        game.Resize(1280, 720);
        Assert.NotEqual(portrait, camera.TargetDistance);
        // The camera must already stand at its new distance, not glide there from the old one.
        Assert.Equal(camera.TargetDistance, camera.Distance);
    }

    public static TheoryData<ScreenShape> Shapes => new(ScreenShape.Portrait, ScreenShape.Landscape);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_panel_opens_from_its_control_and_closes_from_its_close_control(ScreenShape shape)
    {
        using var game = TestGame.StartNew(shape: shape);
        var menu = game.Menu;
        // The bare screen is checked first, before a panel covers it.
        AssertOnScreen(game, game.Main.Canvas);
        // The texts are checked while the panel is open, before the wait. The close button is
        // passed in as an object and tapped only after the wait, when it can be reached.
        void OpenAndClose(Button opener, SceneObject panel, Button close)
        {
            game.Tap(opener);
            Assert.True(panel.ActiveSelf, $"{opener.Owner.Name} did not open {panel.Name}");
            AssertOnScreen(game, panel);
            game.RunFor(2.1f); // the automatic pickaxe's close control shows after two seconds
            game.Tap(close);
            Assert.False(panel.ActiveSelf, $"{panel.Name} did not close");
        }
        OpenAndClose(menu.boostBtn, menu.boostPanel, menu.boostClose);
        OpenAndClose(menu.x2Btn, menu.timerPanel, menu.x2Close);
        OpenAndClose(menu.pickaxeBtn, menu.pickaxePanel, menu.pickaxePanelClose.GetComponent<Button>()!);
        OpenAndClose(menu.autocraftBtn, menu.autocraftPanel, menu.autocraftClose);
        OpenAndClose(game.Main.Canvas.Find("Store")!.GetComponent<Button>()!, menu.storePanel, menu.storeClose);
        // The level button opens its panel only with a full bar, which takes 100 for each level:
        // 100 at level 1, 200 at level 2.
        game.Manager.Progress = game.Manager.Level * 100;
        OpenAndClose(menu.levelupBtn.GetComponent<Button>()!, menu.levelupPanel, menu.levelUpClose);
        // The present is not always on the screen, so it is switched on here to have something to
        // tap.
        menu.bonusAnimation.Owner.SetActive(true);
        OpenAndClose(menu.bonusAnimation.Owner.GetComponent<Button>()!, menu.welcomebackPanel, menu.welcomebackClose);
        // The upgrades are a tab, not a popup, so they are only opened and checked.
        game.Tap(game.Main.UpgradesTabOff);
        Assert.True(menu.upgradesPanel.ActiveSelf);
        AssertOnScreen(game, menu.upgradesPanel);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_daily_gift_opens_in_either_layout_and_its_claim_can_be_reached(ScreenShape shape)
    {
        var device = new TestDevice();
        // A fixed answer from the time service keeps the gift independent of the real clock. It is
        // set before the game starts with this device.
        device.TimeService.AnswerAt(new DateTime(2024, 3, 7, 9, 0, 0));
        using var game = TestGame.StartNew(device: device, shape: shape);
        game.RunFor(1.5f);
        var gift = game.Main.DailyGift;
        Assert.True(gift.giftPanel.ActiveSelf);
        AssertOnScreen(game, gift.giftPanel);
        // Read just before the claim, so that income paid during the 1.5 s above does not count
        // towards the 5000.
        var coins = game.Manager.CoinsCount;
        game.Tap(gift.giftDays[0].takeReward);
        Assert.Equal(coins + 5000, game.Manager.CoinsCount);
    }

    /// <summary>
    /// Every text shown lies inside the screen, inside the card or panel it belongs to, and over no other
    /// text (within a pixel). A text takes its font's height in the middle of its box, as it is drawn.
    /// </summary>
    private static void AssertOnScreen(TestGame game, SceneObject root)
    {
        // Rectangles are only right after a layout pass, and the caller may just have opened a
        // panel.
        game.Layout();
        var screen = game.Screen;
        // Texts that are empty, have no layout or are wholly clipped away, such as rows scrolled
        // out of a list, are left out, as the player does not see them.
        var texts = Shown(root).Where(o => o.GetComponent<Label>() is { Text.Length: > 0 } && o.GetComponent<RectLayout>() != null)
            .Select(o => (o, Rect: Ink(o))).Where(t => t.Rect.Width > 0 && t.Rect.Height > 0).ToList();
        foreach (var (obj, rect) in texts)
        {
            Assert.True(Grown(screen, 1).Covers(rect), $"'{obj.GetComponent<Label>()!.Text}' at {rect} sticks out of the screen {screen}");
            // The holder is the nearest ancestor with an Image, that is, the card or panel drawn
            // behind the text. If there is none, only the screen limits it.
            var holder = obj.Parent;
            while (holder != null && holder.GetComponent<Image>() == null) holder = holder.Parent;
            if (holder != null && holder.GetComponent<RectLayout>() is { } box)
                Assert.True(Grown(box.Rect, 1).Covers(rect), $"'{obj.GetComponent<Label>()!.Text}' at {rect} sticks out of {holder.Name} at {box.Rect}");
        }
        // Starting j at i + 1 takes each pair once and never compares a text with itself.
        for (var i = 0; i < texts.Count; i++)
            for (var j = i + 1; j < texts.Count; j++)
            {
                // An overlap counts only if it is more than 1 in both directions: 80 by 1 passes,
                // 80 by 2 fails.
                var overlap = texts[i].Rect.Intersect(texts[j].Rect);
                Assert.True(overlap.Width <= 1 || overlap.Height <= 1,
                    $"'{texts[i].o.GetComponent<Label>()!.Text}' at {texts[i].Rect} lies over '{texts[j].o.GetComponent<Label>()!.Text}' at {texts[j].Rect}");
            }
    }

    /// <summary>
    /// Gives the area a text is taken to fill: the box's full width, and the font's height centred
    /// in it. A font of 20 in a box 40 high at Y 100 gives Y 110 and height 20; a font larger than
    /// the box is cut to the box's height. The clip then removes what a scroll area hides.
    /// </summary>
    private static Rect Ink(SceneObject obj)
    {
        var layout = obj.GetComponent<RectLayout>()!;
        var size = MathF.Min(obj.GetComponent<Label>()!.FontSize, layout.Rect.Height);
        var box = layout.Rect;
        return new Rect(box.X, box.Y + (box.Height - size) / 2, box.Width, size).Intersect(layout.Clip);
    }

    /// <summary>
    /// Moves every edge out by the given amount, so width and height grow by twice as much.
    /// </summary>
    private static Rect Grown(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>
    /// Walks the tree parent first. An inactive object ends its branch, so children that are active
    /// themselves but hidden by a parent are not returned.
    /// </summary>
    private static IEnumerable<SceneObject> Shown(SceneObject root) =>
        root.ActiveSelf ? root.Children.SelectMany(Shown).Prepend(root) : [];
}
