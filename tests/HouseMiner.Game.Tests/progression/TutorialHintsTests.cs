/*
 * Checks where the tutorial's hand and its line of text stand on the screen, frame by frame, while
 * real taps carry the game through the steps. TutorialHintsTests lets the hand settle on a control
 * and then measures both rectangles against that control for sixty frames.
 * TutorialHandClearanceTests looks at the surroundings instead: the offers of the exchange, the
 * tabs and the header must stay uncovered. Positions change only as the game runs, so a tap or a
 * new screen size has to be followed by frames before a rectangle is read.
 */
using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.progression;

[Collection("Scene")]
public sealed class TutorialHintsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every row of a theory starts
    /// with its own game at the first step, and Dispose closes it.
    /// </summary>
    private readonly TestGame game = TestGame.StartNew(tutorial: true);

    public void Dispose() => game.Dispose();

    private MainMenu Menu => game.Menu;
    /// <summary>
    /// Looked up at each use, as are the two rectangles below, so that an assertion sees the latest
    /// frame and not a value kept from before the hand moved.
    /// </summary>
    private TutorialHand Hand => Menu.hand.GetComponent<TutorialHand>()!;
    private Rect HandRect => Hand.pointer.Rect;
    private Rect LineRect => Hand.lineBox.Rect;

    /// <summary>
    /// The part of an object that its clip leaves visible. A row scrolled half out of its list
    /// counts with the visible half only, so the hand may stand where the hidden half would be.
    /// </summary>
    private static Rect Seen(SceneObject obj)
    {
        var layout = obj.GetComponent<RectLayout>()!;
        return layout.Rect.Intersect(layout.Clip);
    }

    /// <summary>
    /// The comparisons are strict, so touching edges do not count: with a ending at 10 and b
    /// starting at 10, b.X &lt; a.Right is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static bool Inside(Rect r, Rect screen) =>
        r.X >= screen.X && r.Y >= screen.Y && r.Right <= screen.Right && r.Bottom <= screen.Bottom;

    /// <summary>The space between two rectangles that do not overlap, along the axis that separates them.</summary>
    private static float Space(Rect a, Rect b) => MathF.Max(MathF.Max(b.X - a.Right, a.X - b.Right), MathF.Max(b.Y - a.Bottom, a.Y - b.Bottom));

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) game.Frame();
    }

    /// <summary>
    /// After the hand has glided there, for one whole tap: hand and line on the screen, neither over the
    /// control, the line off the hand, the hand within a tap of the control, and the line saying something.
    /// </summary>
    private void AssertPointsAt(SceneObject control, string line)
    {
        Frames(60);
        // A null Shown gives null here, so a hand with nothing to show fails as a mismatch and not
        // with an exception.
        Assert.Same(control, Hand.Shown?.Target());
        Assert.Equal(line, Hand.line.Text);
        // The hand keeps moving toward the control and back, so one frame could miss the moment
        // when it comes closest or goes farthest.
        for (var i = 0; i < 60; i++)
        {
            game.Frame();
            var target = Seen(control);
            var what = $"{control.Name} at {target}: hand {HandRect}, line {LineRect}";
            Assert.True(Inside(HandRect, game.Screen) && Inside(LineRect, game.Screen), what);
            Assert.False(Overlap(HandRect, target) || Overlap(LineRect, target) || Overlap(LineRect, HandRect), what);
            // Space takes the larger gap of the two axes: 4 to the side and -20 in height give 4.
            // It is negative only when the rectangles overlap on both axes. The extra 1 leaves a
            // pixel of tolerance.
            Assert.InRange(Space(HandRect, target), 0, TutorialHand.Gap + TutorialHand.TapDistance + 1);
        }
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(640, 1136, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 800, true)]
    public void The_hand_and_its_line_sit_beside_the_control_of_each_step_and_never_over_it(float width, float height, bool window)
    {
        // A window of that size (chosen again for its shape), or the portrait layout stretched over a screen of it.
        if (window) game.Resize(width, height);
        else game.Screen = new Rect(0, 0, width, height);
        // The new size needs a frame to reach the layout before the first measurement.
        Frames(1);
        AssertPointsAt(game.Main.MiningButton.Owner, TutorialHints.MineLine);

        // A popup panel hides the control: the hand asks for it to be closed first.
        game.Tap(Menu.boostBtn);
        AssertPointsAt(Menu.boostClose.Owner, TutorialHints.CloseLine);
        game.Tap(Menu.boostClose);

        game.Tap(game.Main.MiningButton);
        AssertPointsAt(Menu.autocraftBtn.Owner, TutorialHints.ExchangeLine);
        game.Tap(Menu.autocraftBtn);
        AssertPointsAt(Menu.button5.Owner, TutorialHints.TradeLine);
        // Closing without a trade must send the hand back to the opener, because button5 is then
        // out of reach.
        game.Tap(Menu.autocraftClose);
        AssertPointsAt(Menu.autocraftBtn.Owner, TutorialHints.ExchangeLine);
        game.Tap(Menu.autocraftBtn);
        game.Tap(Menu.button5);
        AssertPointsAt(Menu.autocraftClose.Owner, TutorialHints.CloseLine);
        game.Tap(Menu.autocraftClose);
        AssertPointsAt(Menu.housesInf[0].housesItems[0].temp!.action.Owner, TutorialHints.BuildLine);
    }

    [Fact]
    public void The_hand_follows_its_control_to_a_new_place_and_turns_to_the_side_with_room()
    {
        game.Tap(game.Main.MiningButton);
        var opener = Menu.autocraftBtn.Owner;
        AssertPointsAt(opener, TutorialHints.ExchangeLine);
        Assert.True(HandRect.Right <= Seen(opener).X, "at the right edge of the screen the hand points from the left");

        // The opener moves to the left edge, as another layout of the screen would put it.
        var layout = opener.GetComponent<RectLayout>()!;
        // Only the offsets change and no step is taken, so the hand has to pick up the new place
        // from the control's layout alone.
        layout.OffsetMin = new Vector2(10, 520);
        layout.OffsetMax = new Vector2(86, 596);
        AssertPointsAt(opener, TutorialHints.ExchangeLine);
        Assert.True(HandRect.X >= Seen(opener).Right, "at the left edge of the screen the hand points from the right");
    }

    [Fact]
    public void The_hand_glides_to_the_next_control_and_keeps_tapping_toward_it()
    {
        AssertPointsAt(game.Main.MiningButton.Owner, TutorialHints.MineLine);
        var before = HandRect.Center;
        game.Tap(game.Main.MiningButton);
        // A single frame after the tap catches the hand on its way. After AssertPointsAt it would
        // already have arrived.
        game.Frame();
        var gliding = HandRect.Center;
        AssertPointsAt(Menu.autocraftBtn.Owner, TutorialHints.ExchangeLine);
        var there = HandRect.Center;
        // More than 5 from the start shows that the hand has set off, and more than 50 from the
        // end shows that it was not there at once. A jump would fail the second test.
        Assert.True(Vector2.Distance(before, gliding) > 5 && Vector2.Distance(gliding, there) > 50,
            $"from {before} by {gliding} to {there}: the hand jumped instead of gliding");

        var nearest = float.MaxValue;
        var farthest = 0f;
        for (var i = 0; i < 60; i++)
        {
            game.Frame();
            var space = Space(HandRect, Seen(Menu.autocraftBtn.Owner));
            nearest = MathF.Min(nearest, space);
            farthest = MathF.Max(farthest, space);
        }
        // A hand at rest would keep the same space in all sixty frames, giving a difference of 0.
        Assert.True(farthest - nearest > 5, $"the hand stays {nearest} to {farthest} from the button: it does not tap");
    }
}

/// <summary>The tutorial's hand and line keep out of the way of what the player reads and taps.</summary>
[Collection("Scene")]
public class TutorialHandClearanceTests
{
    // Sharing more than a pixel's width of area; touching edges do not count.
    private static bool Overlap(Rect a, Rect b) => a.Intersect(b) is { Width: > 1, Height: > 1 };

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_hand_and_its_line_cover_no_offer_nor_each_other_from_the_first_step_to_the_trade(float width, float height)
    {
        using var game = TestGame.StartNew(tutorial: true);
        game.Resize(width, height);
        var menu = game.Menu;
        var hand = menu.hand.GetComponent<TutorialHand>()!;
        // Runs the game at 60 frames to the second, so 1.5 makes 90 frames, and checks every one
        // in which the hand shows. Without offers it compares only the hand with its line.
        void Watch(float seconds, params Button[] offers)
        {
            for (var i = 0; i < (int)(seconds * 60); i++)
            {
                game.Frame();
                if (!hand.pointer.Owner.ActiveSelf) continue;
                var (h, l) = (hand.pointer.Rect, hand.lineBox.Rect);
                Assert.False(Overlap(h, l), $"frame {i}: the hand {h} lies over its line {l}");
                foreach (var offer in offers)
                {
                    var at = offer.Owner.GetComponent<RectLayout>()!.Rect;
                    Assert.False(Overlap(h, at), $"frame {i}: the hand {h} lies over {offer.Owner.Name} {at}");
                    Assert.False(Overlap(l, at), $"frame {i}: the line {l} lies over {offer.Owner.Name} {at}");
                }
            }
        }

        Watch(1);
        game.Tap(game.Main.MiningButton);
        // The glide from the mining button to the exchange's opener.
        Watch(1.5f);
        game.Tap(menu.autocraftBtn);
        // Watching starts with the first frame after the tap, so the glide to button5 must not
        // cross any of the four buttons either.
        Watch(1.5f, menu.button5, menu.button25, menu.button100, menu.coinVideo);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 600)]
    public void In_landscape_the_lines_of_the_first_and_last_steps_leave_the_tabs_and_the_header_in_sight(float width, float height)
    {
        using var game = TestGame.StartNew(tutorial: true);
        game.Resize(width, height);
        var menu = game.Menu;
        var hand = menu.hand.GetComponent<TutorialHand>()!;
        void AssertClear(string text)
        {
            game.RunFor(1);
            // Proves that the expected step has been reached; otherwise the clearance below could
            // be measured on another step's line.
            Assert.Equal(text, hand.line.Text);
            var line = hand.lineBox.Rect;
            var kept = game.Main.HouseTabs.Select(t => t.Owner).Append(game.Main.UpgradesTabOff.Owner).Append(menu.buyAmountBtn.Owner).Append(menu.header);
            foreach (var part in kept)
            {
                var at = part.GetComponent<RectLayout>()!.Rect;
                Assert.False(Overlap(line, at), $"{text}: the line {line} lies over {part.Name} {at}");
            }
            Assert.True(line.X >= 0 && line.Right <= game.Screen.Right, $"{text}: the line {line} leaves the screen {game.Screen}");
        }

        AssertClear(TutorialHints.MineLine);
        game.Tap(game.Main.MiningButton);
        game.Tap(menu.autocraftBtn);
        game.Tap(menu.button5);
        // The exchange has to be closed before the check, or the hand would ask for that and show
        // CloseLine instead of BuildLine.
        game.Tap(menu.autocraftClose);
        AssertClear(TutorialHints.BuildLine);
    }
}
