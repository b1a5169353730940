/*
 * Plays houses to their last piece and checks what follows: one payment, a timed replay that can
 * be skipped, a panel leading to the next house, and tabs showing progress and income.
 * BuildAllButOne brings a house to the edge of completion and PlaceLast buys the final piece,
 * which pays the reward and starts the replay at once. From there a test either runs frames for
 * MainMenu.ReplaySeconds or skips, and only then does the panel open.
 */
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.houses;

/// <summary>Finishing a house: its reward, the replay of its construction, the panel that follows and the house tabs.</summary>
[Collection("Scene")]
public sealed class CompletionTests
{
    /// <summary>
    /// Expected rewards are computed from the built-in content instead of written out, so changed
    /// amounts there do not break these tests.
    /// </summary>
    private static readonly IdleRules Rules = GameContent.LoadBuiltIn().Idle;

    /// <summary>Buys every piece of the house but the last, with exactly the coins each costs; the last is left to the test.</summary>
    private static HousesItem BuildAllButOne(TestGame game, int house)
    {
        var items = game.Menu.housesInf[house].housesItems;
        foreach (var item in items)
        {
            // Only the last element stops one piece short: with 5 pieces it ends at 4, and with a
            // single piece it is not touched at all.
            while (item.currentProgress < item.elements.Length - (item == items[^1] ? 1 : 0))
            {
                game.Manager.CoinsCount = item.price;
                item.temp!.action.Tap();
            }
        }
        game.Frame();
        return items[^1];
    }

    /// <summary>
    /// The coins left over let a test tell a reward added to the balance from one that replaces it:
    /// with 5 left, the balance must be 5 plus the reward.
    /// </summary>
    private static void PlaceLast(TestGame game, HousesItem last, int coinsLeft = 0)
    {
        game.Manager.CoinsCount = last.price + coinsLeft;
        last.temp!.action.Tap();
    }

    /// <summary>Pieces the 3D view shows of a house: its pieces that are active, and for a baked element all of its pieces and those before.</summary>
    private static int PiecesShown(HousesInfo house)
    {
        var items = house.housesItems;
        var shown = 0;
        // Goes from the last element back, because a baked mesh stands for its element and all
        // those before it. With elements of 3, 4 and 5 pieces, the second one baked and 2 pieces
        // of the third active, the count is 2 + 7 = 9.
        for (var j = items.Count - 1; j >= 0; j--)
        {
            if (items[j].backedMesh.ActiveSelf) return shown + items.Take(j + 1).Sum(i => i.elements.Length);
            shown += items[j].elements.Count(p => p.ActiveSelf);
        }
        return shown;
    }

    [Fact]
    public void The_last_piece_pays_the_reward_replays_the_house_in_build_order_and_the_panel_offers_the_next_house()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        var cabin = menu.housesInf[0];
        var last = BuildAllButOne(game, 0);
        var all = cabin.Pieces.All;
        PlaceLast(game, last);
        // The last piece was paid with exactly its price, so the balance is the reward alone.
        Assert.Equal(Rules.CompletionReward(0), game.Manager.CoinsCount);
        Assert.True(menu.CelebrationRunning);
        Assert.True(menu.replaySkip.Owner.ActiveSelf);
        Assert.Equal("Log Cabin complete!", menu.replayTxt.Text);

        // Piece by piece in build order, the camera circling, over a few seconds.
        var seen = new List<int>();
        var yaw = game.Main.Camera.Yaw;
        while (menu.CelebrationRunning)
        {
            game.Frame();
            // One sample per frame, so the number of samples also measures how long the replay
            // took.
            seen.Add(PiecesShown(cabin));
        }
        var seconds = seen.Count * TestGame.FrameTime;
        Assert.InRange(seconds, MainMenu.ReplaySeconds - 0.1f, MainMenu.ReplaySeconds + 0.1f);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "the replay went backwards");
        // Halfway through the time, between a third and two thirds of the pieces must stand: 30 to
        // 60 of 90. A replay that hurried at either end would fail here.
        Assert.InRange(seen[seen.Count / 2], all / 3, all * 2 / 3);
        Assert.Equal(all, seen[^1]);
        Assert.True(Math.Abs(game.Main.Camera.Yaw - yaw) > 2, $"the camera turned {game.Main.Camera.Yaw - yaw:F2} rad");
        // The faster turn belongs to the replay only and must not stay with the camera afterwards.
        Assert.NotEqual(MainMenu.ReplayTurnSpeed, game.Main.Camera.AutoRotateSpeed);

        Assert.True(menu.completePanel.ActiveSelf);
        Assert.Equal(("Log Cabin is complete!", "+" + GameManager.ReturnNumber(Rules.CompletionReward(0)), "BUILD TOWN HOUSE"),
            (menu.completeTitleTxt.Text, menu.completeRewardTxt.Text, menu.completeNextTxt.Text));
        // At the end the finished house is shown by its baked mesh again, no longer by single
        // pieces.
        Assert.True(last.backedMesh.ActiveSelf);
        game.Tap(menu.completeNext);
        Assert.False(menu.completePanel.ActiveSelf);
        Assert.Equal(1, menu.currentHouseTemp);
    }

    [Theory]
    [InlineData(ScreenShape.Portrait, 540, 960)]
    [InlineData(ScreenShape.Landscape, 1280, 720)]
    [InlineData(ScreenShape.Landscape, 960, 540)]
    public void The_replays_banner_stands_in_the_3D_view_clear_of_the_level_bar_the_header_and_the_side_buttons(ScreenShape shape, int width, int height)
    {
        using var game = TestGame.StartNew(shape: shape);
        game.Resize(width, height);
        PlaceLast(game, BuildAllButOne(game, 0));
        // The rectangles read below are brought up to date for the new size and the banner without
        // running the replay on.
        game.Layout();
        Assert.True(game.Menu.CelebrationRunning);
        var skip = game.Menu.replaySkip.Owner;
        var view = game.Main.Layout.View;
        // The columns themselves are left out further down: being as large as the screen, they
        // would overlap the banner in any case.
        var clearOf = new List<SceneObject> { game.Menu.header, game.Menu.buttons.Find("LevelBar")! };
        // What the columns down the sides hold (each column is a frame as large as the screen).
        foreach (var column in new[] { game.Menu.buttons.Find("LeftSide")!, game.Menu.buttons.Find("RightSide")! })
            clearOf.AddRange(column.GetComponentsInChildren<RectLayout>().Select(l => l.Owner).Where(o => o != column && o.ActiveInHierarchy));
        foreach (var name in new[] { "Banner", "Hint" })
        {
            var at = skip.Find(name)!.GetComponent<RectLayout>()!.Rect;
            Assert.True(view.Covers(at), $"{shape}: the {name} {at} leaves the 3D view {view}");
            foreach (var other in clearOf)
            {
                var rect = other.GetComponent<RectLayout>()!.Rect;
                // A rectangle without width covers nothing and is passed over.
                Assert.False(rect.Width > 0 && rect.Overlaps(at), $"{shape}: the {name} {at} lies over {other.Name} {rect}");
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_or_Escape_skips_the_replay_to_the_finished_house_and_its_panel(bool click)
    {
        using var game = TestGame.StartNew();
        var last = BuildAllButOne(game, 0);
        PlaceLast(game, last);
        // Ten frames in, the replay is still running, so there is something left to skip.
        game.Frame(10);
        if (click) game.Tap(game.Menu.replaySkip);
        else Assert.True(game.Menu.CloseOpenPanel());
        game.Frame();
        Assert.False(game.Menu.CelebrationRunning);
        Assert.True(game.Menu.completePanel.ActiveSelf);
        // Skipping must not leave the house at the stage the replay had reached.
        Assert.Equal(game.Menu.housesInf[0].Pieces.All, PiecesShown(game.Menu.housesInf[0]));
        // Escape closes the panel and stays at the finished house.
        Assert.True(game.Menu.CloseOpenPanel());
        // Closing the panel with Escape does not move on to the next house, as its button would.
        Assert.Equal(0, game.Menu.currentHouseTemp);
        Assert.True(game.Menu.header.ActiveSelf);
    }

    [Fact]
    public void The_reward_is_paid_once_per_house_and_a_house_finished_in_the_save_was_paid()
    {
        using var first = TestGame.StartNew();
        var last = BuildAllButOne(first, 0);
        PlaceLast(first, last, coinsLeft: 5);
        Assert.Equal(5 + Rules.CompletionReward(0), first.Manager.CoinsCount);
        first.RunFor(MainMenu.ReplaySeconds + 0.5f);
        first.Tap(first.Menu.completeClose);
        var coins = first.Manager.CoinsCount;

        using var second = first.Restart();
        // The finished house is loaded from the save, and loading must not count as finishing it
        // again.
        Assert.Equal(coins, second.Manager.CoinsCount);
        // Longer than a whole replay, so a celebration started late would show up as its panel.
        second.RunFor(MainMenu.ReplaySeconds + 1);
        Assert.False(second.Menu.completePanel.ActiveSelf);
        Assert.False(second.Menu.CelebrationRunning);

        // The next house pays its own reward when it is finished.
        second.Tap(second.Main.HouseTabs[1]);
        var town = BuildAllButOne(second, 1);
        PlaceLast(second, town, coinsLeft: 7);
        // The reward depends on the house, so this one is worked out for index 1; the 7 coins show
        // that it is added.
        Assert.Equal(7 + Rules.CompletionReward(1), second.Manager.CoinsCount);
        second.RunFor(MainMenu.ReplaySeconds + 0.5f);
        Assert.Equal("BUILD STONE MANOR", second.Menu.completeNextTxt.Text);
    }

    [Fact]
    public void The_house_tabs_show_the_share_built_or_complete_and_the_income_each_pays_while_shown()
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        string Tab(int i) => menu.housesInf[i].tabState!.Text;
        for (var i = 0; i < menu.housesInf.Count; i++)
            Assert.Equal("0% · " + GameManager.ReturnNumber(menu.IncomeOf(i)) + "/s", Tab(i));
        // The income actually paid is that of the house shown, which is the first one after a
        // start.
        Assert.Equal(game.Manager.AutoCraftCount, menu.IncomeOf(0));

        var last = BuildAllButOne(game, 0);
        var (built, all) = menu.housesInf[0].Pieces;
        // The whole-number division rounds down: 59 of 60 pieces give 98%, so an unfinished house
        // does not reach 100%.
        Assert.Equal($"{built * 100 / all}% · {GameManager.ReturnNumber(game.Manager.AutoCraftCount)}/s", Tab(0));
        PlaceLast(game, last);
        Assert.Equal("✓ " + GameManager.ReturnNumber(game.Manager.AutoCraftCount) + "/s", Tab(0));
        // Only the house shown pays: the tab of the next tells what it would pay instead.
        Assert.True(menu.IncomeOf(1) < menu.IncomeOf(0));
        game.RunFor(MainMenu.ReplaySeconds + 0.5f);
        game.Tap(menu.completeNext);
        // Moving on changes the income to that of the new house, while the first tab keeps its
        // check mark and tells what the finished house would pay.
        Assert.Equal(menu.IncomeOf(1), game.Manager.AutoCraftCount);
        Assert.Equal("✓ " + GameManager.ReturnNumber(menu.IncomeOf(0)) + "/s", Tab(0));
    }
}
