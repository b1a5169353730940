using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.houses;

/// <summary>The construction list moves by itself only to whole rows, and never under a player's clicks.</summary>
[Collection("Scene")]
public class ListScrollTests
{
    /// <summary>Finishes element <paramref name="element"/> of the shown house with a player's clicks, a few frames apart.</summary>
    private static Vector2 FinishWithClicks(TestGame game, int element)
    {
        var item = game.Menu.housesInf[0].housesItems[element];
        var at = Vector2.Zero;
        for (var clicks = 0; !item.IsComplete; clicks++)
        {
            Assert.True(clicks < 200, "the clicks on the buy button did not finish its element");
            game.Layout();
            at = TestGame.CenterOf(item.temp!.action.Owner);
            game.Input.PointerDown(at);
            game.Input.PointerUp(at);
            game.Frame(2);
        }
        return at;
    }

    [Fact]
    public void A_finished_row_brings_the_next_wholly_into_view_on_a_row_edge_once_the_clicks_have_stopped()
    {
        using var game = TestGame.StartNew();
        game.Manager.CoinsCount = 2_000_000_000;
        var menu = game.Menu;
        var list = menu.scrollRect;
        FinishWithClicks(game, 0);
        game.RunFor(1);
        // The next row was in view already: nothing moved.
        Assert.Equal(0, list.Position);

        var items = menu.housesInf[0].housesItems;
        var at = FinishWithClicks(game, 1);
        var position = list.Position;
        var under = UiLayout.ButtonAt(game.Scene, at);
        // A moment after the last click, the row under the pointer is where it was.
        game.RunFor(0.4f);
        Assert.Equal(position, list.Position);
        Assert.Same(under, UiLayout.ButtonAt(game.Scene, at));

        game.RunFor(0.5f);
        var view = list.Owner.GetComponent<RectLayout>()!.Rect;
        var next = items[2].temp!.Owner.GetComponent<RectLayout>()!.Rect;
        Assert.True(next.Y >= view.Y - 0.5f && next.Bottom <= view.Bottom + 0.5f, $"the next row is not wholly in view: {next} in {view}");
        Assert.Contains(list.Content!.Children, row => Math.Abs(row.GetComponent<RectLayout>()!.Rect.Y - 8 - view.Y) < 0.5f
                                                       || Math.Abs(list.Position - list.MaxScroll) < 0.5f);
    }

    [Fact]
    public void The_list_holds_still_while_the_pointer_is_down_on_it()
    {
        using var game = TestGame.StartNew();
        game.Manager.CoinsCount = 2_000_000_000;
        var menu = game.Menu;
        FinishWithClicks(game, 0);
        var item = menu.housesInf[0].housesItems[1];
        while (item.currentProgress < item.elements.Length - 1) item.temp!.action.Tap();
        game.RunFor(1);
        var at = TestGame.CenterOf(item.temp!.action.Owner);
        game.Input.PointerDown(at);
        game.Input.PointerUp(at);
        var position = menu.scrollRect.Position;
        game.Input.PointerDown(at + new Vector2(0, 3)); // held down on the list
        game.RunFor(2);
        Assert.Equal(position, menu.scrollRect.Position);
        game.Input.PointerUp(at + new Vector2(0, 3));
        game.RunFor(1);
        Assert.NotEqual(position, menu.scrollRect.Position);
    }
}
