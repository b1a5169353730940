using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.houses;

/// <summary>A house's first piece is framed before it is ever drawn.</summary>
[Collection("Scene")]
public class FirstPieceFramingTests
{
    private static float Wrap(float a) => MathF.IEEERemainder(a, 2 * MathF.PI);

    [Fact]
    public void The_first_piece_of_a_house_is_framed_in_the_frame_it_appears_and_later_pieces_ease_in()
    {
        using var game = TestGame.StartNew();
        var camera = game.Main.Camera;
        var house = game.Menu.housesInf[0];
        var row = house.housesItems[0];
        game.Manager.CoinsCount = 100_000;
        game.Tap(row.temp!.action);
        // No frame has run: what is drawn next already looks at the piece, from the distance that frames
        // it, and the view does not swing over to it afterwards.
        var (yaw0, distance0) = (camera.Yaw, camera.Distance);
        Assert.Equal(1, row.currentProgress);
        Assert.Equal(camera.TargetDistance, camera.Distance);
        game.RunFor(3);
        Assert.True(MathF.Abs(Wrap(camera.Yaw - yaw0)) < 0.01f, $"the view swung from {yaw0} to {camera.Yaw} after the first piece showed");
        Assert.Equal(distance0, camera.Distance, 0.01f);

        // Later pieces are eased toward, not jumped to.
        var yaw = camera.Yaw;
        for (var i = 0; i < 6; i++) game.Tap(row.temp!.action);
        Assert.Equal(yaw, camera.Yaw);
    }
}
