using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.houses;

[Collection("Scene")]
public class CameraFramingTests
{
    public static TheoryData<int> HouseIndices => new(Enumerable.Range(0, GameContent.LoadBuiltIn().Houses.Count));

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
        var first = camera.TargetDistance;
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
        game.RunFor(3);
        game.Manager.CoinsCount = game.Menu.housesInf[0].housesItems[2].price;
        game.Menu.housesInf[0].housesItems[2].temp!.action.Tap(); // the first log of the walls reaches higher
        Assert.True(camera.TargetDistance > floors);
        Assert.Equal(floors, camera.Distance, 2);
        game.RunFor(3);
        Assert.Equal(camera.TargetDistance, camera.Distance, 1);

        game.Tap(game.Main.HouseTabs[2]);
        Assert.Equal(camera.TargetDistance, camera.Distance);
    }

    [Theory]
    [MemberData(nameof(HouseIndices))]
    public void A_finished_house_stays_between_the_header_and_the_mining_button_all_the_way_round(int house)
    {
        using var game = TestGame.StartNew();
        foreach (var item in game.Menu.housesInf[house].housesItems) item.currentProgress = item.elements.Length;
        game.Menu.BuildsSaves();
        game.Tap(game.Main.HouseTabs[house]);
        var camera = game.Main.Camera;
        Assert.True(camera.AutoRotate);
        game.RunFor(3); // the turn toward the house settles

        var corners = GameContent.LoadBuiltIn().Houses[house].Elements.SelectMany(e => e.Pieces).SelectMany(Corners).ToList();
        // What the screen leaves free of the view: under the header and the level bar, over the mining
        // button, between the buttons down the sides.
        var objects = All(game.Main.Canvas).Where(o => o.ActiveInHierarchy && o.GetComponent<RectLayout>() != null).ToList();
        Rect RectOf(string name) => objects.Single(o => o.Name == name).GetComponent<RectLayout>()!.Rect;
        var sideButtons = objects.Where(o => o.GetComponent<Button>() != null && o.Parent?.Name == "Buttons")
            .Select(o => o.GetComponent<RectLayout>()!.Rect).ToList();
        var clearTop = MathF.Max(RectOf("Header").Bottom, RectOf("LevelBar").Bottom);
        var clearBottom = RectOf("MiningButton").Y;
        var clearLeft = sideButtons.Where(r => r.Right < MainSceneBuilder.Width / 2).Max(r => r.Right);
        var clearRight = sideButtons.Where(r => r.X > MainSceneBuilder.Width / 2).Min(r => r.X);
        const float width = MainSceneBuilder.Width, height = MainSceneBuilder.ViewBottom;
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(HouseFraming.FieldOfView * MathF.PI / 180, width / height, 0.2f, 1000);
        // A whole turn, looked at every tenth of a second.
        var turn = 2 * MathF.PI / camera.AutoRotateSpeed;
        for (var t = 0f; t < turn; t += 0.1f)
        {
            var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, Vector3.UnitY);
            var (top, bottom, left, right) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
            foreach (var corner in corners)
            {
                var clip = Vector4.Transform(new Vector4(corner, 1), view * projection);
                var x = (clip.X / clip.W + 1) / 2 * width;
                var y = (1 - clip.Y / clip.W) / 2 * height;
                (top, bottom, left, right) = (MathF.Min(top, y), MathF.Max(bottom, y), MathF.Min(left, x), MathF.Max(right, x));
            }
            Assert.True(top >= clearTop, $"at {t:0.0} s the house reaches up to {top:0}, behind the level bar (ends at {clearTop})");
            Assert.True(bottom <= clearBottom, $"at {t:0.0} s the house reaches down to {bottom:0}, behind the mining button (from {clearBottom})");
            Assert.True(left >= clearLeft && right <= clearRight,
                $"at {t:0.0} s the house reaches from {left:0} to {right:0}, behind the buttons at the sides ({clearLeft} and {clearRight})");
            game.Frame(6);
        }
    }

    private static IEnumerable<SceneObject> All(SceneObject root) => root.Children.SelectMany(All).Prepend(root);

    /// <summary>The eight corners of a piece's box in the house's space.</summary>
    private static IEnumerable<Vector3> Corners(PieceLayout piece)
    {
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f) * piece.Size;
            yield return piece.Center + Vector3.Transform(local, piece.Rotation);
        }
    }
}
