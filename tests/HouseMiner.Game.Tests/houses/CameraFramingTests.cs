/*
 * Checks how the camera frames a house while it is built, when another house is chosen, and during
 * its slow turn round a finished one. The first two tests buy pieces in a running game and compare
 * the camera's goal, TargetDistance, with its present Distance. The last one projects the corners
 * of the house's pieces onto the screen itself and compares the area they fill with the view and
 * with the controls lying over it.
 */
using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.houses;

[Collection("Scene")]
public class CameraFramingTests
{
    public static TheoryData<int> HouseIndices => new(Enumerable.Range(0, GameContent.LoadBuiltIn().Houses.Count));

    /// <summary>
    /// Buys one element to its end. The price is read anew and the coins set to it before each tap,
    /// so a purchase cannot fail for want of money or leave any over.
    /// </summary>
    private static void Complete(TestGame game, int house, int element)
    {
        var item = game.Menu.housesInf[house].housesItems[element];
        while (!item.IsComplete)
        {
            game.Manager.CoinsCount = item.price;
            item.temp!.action.Tap();
            game.Frame();
        }
    }

    [Fact]
    public void The_first_pieces_are_framed_close_and_the_camera_eases_out_as_the_house_grows()
    {
        using var game = TestGame.StartNew();
        var camera = game.Main.Camera;
        // The goal is compared, not the present distance, so this test need not wait for the
        // easing.
        var first = camera.TargetDistance;
        // Entry 0 is the house before any purchase and entry j + 1 the one after element j, hence
        // the i - 1 in the message below.
        var distances = new List<float> { first };
        var items = game.Menu.housesInf[0].housesItems;
        for (var j = 0; j < items.Count; j++)
        {
            Complete(game, 0, j);
            distances.Add(camera.TargetDistance);
        }

        // (The pitch follows the height of the piece built last, which moves the framing by a hair either way.)
        for (var i = 1; i < distances.Count; i++)
            Assert.True(distances[i] >= distances[i - 1] * 0.97f, $"the camera came closer after element {i - 1}: {distances[i - 1]:0.0} to {distances[i]:0.0}");
        // The finished cabin with its chimney needs a view much wider than its first stones.
        Assert.True(first < distances[^1] * 0.75f, $"the first pieces are framed at {first:0.0}, the finished house at {distances[^1]:0.0}");
    }

    [Fact]
    public void A_new_framing_is_eased_into_and_a_new_house_is_framed_at_once()
    {
        using var game = TestGame.StartNew();
        var camera = game.Main.Camera;
        Complete(game, 0, 0);
        Complete(game, 0, 1);
        var floors = camera.TargetDistance;
        // Lets the present distance settle at the goal, so that it equals floors when the next
        // piece is bought.
        game.RunFor(3);
        game.Manager.CoinsCount = game.Menu.housesInf[0].housesItems[2].price;
        game.Menu.housesInf[0].housesItems[2].temp!.action.Tap(); // the first log of the walls reaches higher
        Assert.True(camera.TargetDistance > floors);
        // No frame has run since the tap: the goal has moved already, the camera itself has not.
        Assert.Equal(floors, camera.Distance, 2);
        game.RunFor(3);
        Assert.Equal(camera.TargetDistance, camera.Distance, 1);

        game.Tap(game.Main.HouseTabs[2]);
        // Compared without a tolerance, because a change of house sets the distance directly
        // instead of easing it.
        Assert.Equal(camera.TargetDistance, camera.Distance);
    }

    public static TheoryData<int, ScreenShape> HousesAndShapes()
    {
        var data = new TheoryData<int, ScreenShape>();
        foreach (var house in Enumerable.Range(0, GameContent.LoadBuiltIn().Houses.Count))
            foreach (var shape in new[] { ScreenShape.Portrait, ScreenShape.Landscape })
                data.Add(house, shape);
        return data;
    }

    [Theory]
    [MemberData(nameof(HousesAndShapes))]
    public void A_finished_house_stays_clear_of_everything_over_the_view_all_the_way_round(int house, ScreenShape shape)
    {
        using var game = TestGame.StartNew(shape: shape);
        // Finishes the house by setting its progress, without buying piece by piece.
        foreach (var item in game.Menu.housesInf[house].housesItems) item.currentProgress = item.elements.Length;
        game.Menu.BuildsSaves();
        game.Tap(game.Main.HouseTabs[house]);
        var camera = game.Main.Camera;
        // The loop below depends on this: without the turn it would look at the same side each
        // time.
        Assert.True(camera.AutoRotate);
        game.RunFor(3); // the turn toward the house settles

        var corners = GameContent.LoadBuiltIn().Houses[house].Elements.SelectMany(e => e.Pieces).SelectMany(Corners).ToList();
        // What lies over the view: in portrait the header, the level bar and the mining button; in either
        // arrangement the buttons down the sides.
        var view = game.Main.View.Rect;
        var covers = All(game.Main.Canvas)
            .Where(o => o.ActiveInHierarchy && (o.Name is "Header" or "LevelBar" or "MiningButton" ||
                                               (o.GetComponent<Button>() != null && o.Parent?.Name is "LeftSide" or "RightSide")))
            .Select(o => (o.Name, Rect: o.GetComponent<RectLayout>()!.Rect))
            .Where(c => Overlap(c.Rect, view)).ToList();
        // These two make sure that the search found buttons on the sides; with an empty list the
        // overlap checks below would pass without testing anything.
        Assert.Contains(covers, c => c.Name == "SpeedBoost");
        Assert.Contains(covers, c => c.Name == "Exchange");
        // Rebuilds the view's projection from the game's own field of view, turned from degrees
        // into radians, and the shape of the view.
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(HouseFraming.FieldOfView * MathF.PI / 180, view.Width / view.Height, 0.2f, 1000);
        // A whole turn, looked at every tenth of a second.
        var turn = 2 * MathF.PI / camera.AutoRotateSpeed;
        // The six frames run at the end of each round have to last as long as this step of 0.1 s,
        // or the loop would cover more or less than one turn.
        for (var t = 0f; t < turn; t += 0.1f)
        {
            var look = Matrix4x4.CreateLookAt(camera.Position, camera.Target, Vector3.UnitY);
            // The extremes start reversed, so the first corner replaces all four.
            var (top, bottom, left, right) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
            foreach (var corner in corners)
            {
                var clip = Vector4.Transform(new Vector4(corner, 1), look * projection);
                // Dividing by W gives -1 to 1 across the view: -1 lands on its left edge, 1 on its
                // right. The y below is turned over because screen coordinates grow downwards.
                var x = view.X + (clip.X / clip.W + 1) / 2 * view.Width;
                var y = view.Y + (1 - clip.Y / clip.W) / 2 * view.Height;
                (top, bottom, left, right) = (MathF.Min(top, y), MathF.Max(bottom, y), MathF.Min(left, x), MathF.Max(right, x));
            }
            var seen = new Rect(left, top, right - left, bottom - top);
            Assert.True(view.Covers(seen), $"at {t:0.0} s the house reaches {seen}, beyond the view {view}");
            foreach (var (name, rect) in covers)
                Assert.False(Overlap(seen, rect), $"at {t:0.0} s the house reaches {seen}, behind {name} at {rect}");
            game.Frame(6);
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static IEnumerable<SceneObject> All(SceneObject root) => root.Children.SelectMany(All).Prepend(root);

    /// <summary>The eight corners of a piece's box in the house's space.</summary>
    private static IEnumerable<Vector3> Corners(PieceLayout piece)
    {
        for (var i = 0; i < 8; i++)
        {
            // The three bits of i choose the side on each axis: 5 is 101 in binary and gives (0.5,
            // -0.5, 0.5). Scaling comes before the rotation, as the size is measured along the
            // piece's own axes.
            var local = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f) * piece.Size;
            yield return piece.Center + Vector3.Transform(local, piece.Rotation);
        }
    }
}
