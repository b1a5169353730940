/*
 * Plays the building of houses through a running TestGame and checks what a purchase changes:
 * coins, price, piece count, the row in the list, the save, the income and the camera. Most tests
 * set CoinsCount, tap a row through Buy or finish an element through Complete, then read the same
 * HousesItem back, since its price, currentProgress and temp row change in place. Tests of loading
 * alter the save of a first game, call LoseFocus to have it written, and look at the second game
 * that Restart returns. Elements of a house have to be completed in list order, because a row
 * stays disabled until the element before it is finished.
 */
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.houses;

/// <summary>
/// xUnit runs the classes of one named collection one after another, so these tests do not overlap
/// with other scene tests.
/// </summary>
[Collection("Scene")]
public class ConstructionTests
{
    private static HousesItem Element(TestGame game, int house, int element) => game.Menu.housesInf[house].housesItems[element];

    /// <summary>Taps the buy button of a row, as a player would (nothing happens while it is disabled).</summary>
    private static void Buy(TestGame game, int house, int element) => Element(game, house, element).temp!.action.Tap();

    /// <summary>Buys every piece of an element, with exactly the coins each costs.</summary>
    private static void Complete(TestGame game, int house, int element)
    {
        // Elements before this one must already be complete. Otherwise the button stays disabled,
        // the tap changes nothing and the loop below never ends.
        var item = Element(game, house, element);
        while (!item.IsComplete)
        {
            // The price rises by priceStep with each piece, so it is read anew on every pass.
            // Assigning the balance, rather than adding to it, also drops any income the last
            // frame paid.
            game.Manager.CoinsCount = item.price;
            // Buy looks up temp again for each tap, which matters because finishing an element
            // replaces its row with another one.
            Buy(game, house, element);
            game.Frame();
        }
    }

    [Fact]
    public void A_new_game_shows_the_first_house_with_rows_from_the_catalogue_and_stores_them_at_once()
    {
        using var game = TestGame.StartNew();
        var house = game.Menu.housesInf[0];
        Assert.Equal(0, game.Menu.currentHouse);
        Assert.True(house.houseScene.ActiveSelf);
        Assert.Equal(house.housesItems.Count, house.houseContainer.Children.Count);
        // Nothing has been bought and focus has not been lost yet, so the entries found here were
        // stored by the start of the game itself.
        var saved = game.Manager.save.houses;
        Assert.Equal(game.Menu.housesInf.Count, saved.Count);
        Assert.All(saved, h => Assert.True(h.unlocked));
        Assert.Equal(house.housesItems.Select(i => (i.price, 0)), saved[0].housesUpgradeData.Select(d => (d.price, d.progress)));

        var first = house.housesItems[0].temp!;
        Assert.Equal($"0/{house.housesItems[0].elements.Length}", first.progressTxt.Text);
        Assert.Equal(GameManager.ReturnNumber(house.housesItems[0].persecond) + "/sec", first.persecond.Text);
        Assert.Equal(GameManager.ReturnNumber(house.housesItems[0].price), first.price.Text);
    }

    [Fact]
    public void Coins_exactly_equal_to_the_price_enable_the_button_and_buying_pays_then_steps_then_stores()
    {
        using var game = TestGame.StartNew();
        var item = Element(game, 0, 0);
        // Kept in a local because the purchase overwrites item.price; the later checks need the
        // amount that was actually paid.
        var price = item.price;
        // One coin short and then the exact price pin the comparison as "at least the price". No
        // frame runs in between, so setting CoinsCount must itself refresh the button.
        game.Manager.CoinsCount = price - 1;
        Assert.False(item.temp!.action.Interactable);
        game.Manager.CoinsCount = price;
        Assert.True(item.temp.action.Interactable);

        Buy(game, 0, 0);

        Assert.Equal(0, game.Manager.CoinsCount);
        Assert.Equal(price + item.priceStep, item.price);
        Assert.Equal(1, item.currentProgress);
        // The record must hold the price of the next piece, not the one just paid, together with
        // the new count.
        var record = game.Manager.save.houses[0].housesUpgradeData[0];
        Assert.Equal((price + item.priceStep, 1), (record.price, record.progress));
        // The balance is back at zero and the next piece costs more, so the button has to switch
        // off again as part of the same purchase.
        Assert.False(item.temp.action.Interactable);
        Assert.True(item.elements[0].ActiveSelf);
        Assert.False(item.elements[1].ActiveSelf);
        Assert.Equal($"1/{item.elements.Length}", item.temp.progressTxt.Text);
        Assert.Equal(10f, game.Manager.Progress);
        Assert.Contains("build", game.Audio.Heard);
    }

    [Fact]
    public void The_kth_piece_costs_the_first_price_plus_k_steps()
    {
        using var game = TestGame.StartNew();
        var item = Element(game, 0, 0);
        var first = item.price;
        for (var k = 0; k < 5; k++)
        {
            // After two purchases, for example, the third piece (k = 2) must cost the first price
            // plus two steps. The growth is linear, not compounded.
            Assert.Equal(first + k * item.priceStep, item.price);
            game.Manager.CoinsCount = item.price;
            Buy(game, 0, 0);
        }
    }

    [Fact]
    public void An_element_is_buyable_only_once_the_one_before_it_is_complete()
    {
        using var game = TestGame.StartNew();
        var second = Element(game, 0, 1);
        // Ten times the price rules out lack of money, so the disabled button can come from
        // nothing but the unfinished first element.
        game.Manager.CoinsCount = second.price * 10;
        Assert.False(second.temp!.action.Interactable);
        Buy(game, 0, 1);
        Assert.Equal(0, second.currentProgress);

        Complete(game, 0, 0);
        // Complete leaves its own balance behind, so the exact price of the second element is set
        // before its button is checked.
        game.Manager.CoinsCount = second.price;
        Assert.True(second.temp!.action.Interactable);
    }

    [Fact]
    public void A_row_held_back_by_an_unfinished_element_says_which_to_finish_first()
    {
        using var game = TestGame.StartNew();
        var (first, second, third) = (Element(game, 0, 0), Element(game, 0, 1), Element(game, 0, 2));
        // The first element is only unaffordable: its row keeps its progress bar.
        Assert.True(first.temp!.progressBar.ActiveSelf);
        Assert.False(first.temp.blockedLine.ActiveSelf);
        Assert.False(second.temp!.progressBar.ActiveSelf);
        Assert.True(second.temp.blockedLine.ActiveSelf);
        Assert.Equal($"Finish {first.title} first", second.temp.blockedTxt.Text);

        // Finishing the first element frees the second row and moves the hint along: the third row
        // now names the second element, its direct predecessor.
        Complete(game, 0, 0);
        Assert.True(second.temp.progressBar.ActiveSelf);
        Assert.False(second.temp.blockedLine.ActiveSelf);
        Assert.Equal($"Finish {second.title} first", third.temp!.blockedTxt.Text);
        Assert.True(third.temp.blockedLine.ActiveSelf);
    }

    [Fact]
    public void A_finished_row_is_marked_by_text_alone_with_nothing_that_looks_like_a_button()
    {
        using var game = TestGame.StartNew();
        Complete(game, 0, 0);
        // Read after Complete, because the row that existed before the last purchase is no longer
        // the one in the list.
        var row = Element(game, 0, 0).temp!.Owner;
        var mark = row.Children.Single(c => c.Name == "DoneMark");
        Assert.Equal("✓ COMPLETE", mark.GetComponent<Label>()!.Text);
        Assert.Empty(mark.GetComponentsInChildren<Image>());
        Assert.Empty(row.GetComponentsInChildren<Button>());
    }

    [Fact]
    public void Completing_an_element_puts_a_completed_row_at_the_same_place_and_shows_its_ready_made_mesh()
    {
        using var game = TestGame.StartNew();
        var house = game.Menu.housesInf[0];
        Complete(game, 0, 0);
        Complete(game, 0, 1);
        var first = Element(game, 0, 0);
        var second = Element(game, 0, 1);

        var rows = house.houseContainer.Children;
        Assert.Equal(house.housesItems.Count, rows.Count);
        // A row's place among the children equals its element's index, so the finished row must
        // take over index 1 rather than be appended at the end.
        Assert.Same(second.temp!.Owner, rows[1]);
        Assert.Equal("BuildItemDone", rows[1].Name);
        Assert.Null(second.temp.action);
        Assert.Contains("completed", game.Audio.Heard);
        // The ready-made mesh of element 1 already contains the pieces of elements 0 and 1. The
        // single pieces and the mesh of element 0 must therefore be off, or the same geometry
        // would be drawn twice.
        Assert.All(second.elements, p => Assert.False(p.ActiveSelf));
        Assert.True(second.backedMesh.ActiveSelf);
        Assert.False(first.backedMesh.ActiveSelf);
        Assert.Equal($"0/{Element(game, 0, 2).elements.Length}", Element(game, 0, 2).temp!.progressTxt.Text);
    }

    [Fact]
    public void The_income_is_the_sum_of_base_income_and_pieces_of_the_house_last_shown()
    {
        using var game = TestGame.StartNew();
        var items = game.Menu.housesInf[0].housesItems;
        // A local function rather than a stored value, so each call sums the current piece counts.
        // Every piece bought adds 1 to the income, so the three bought below raise it by 3.
        int Expected() => items.Sum(i => i.persecond + i.currentProgress);
        Assert.Equal(Expected(), game.Manager.AutoCraftCount);
        Assert.Equal(GameManager.ReturnNumber(Expected()) + "/SEC", game.Menu.autoCountTxt.Text);

        for (var k = 0; k < 3; k++)
        {
            game.Manager.CoinsCount = items[0].price;
            Buy(game, 0, 0);
        }
        Assert.Equal(Expected(), game.Manager.AutoCraftCount);
        Assert.Equal(3, items[0].currentProgress);

        var before = game.Manager.CoinsCount;
        // One and a half seconds span exactly one payment, which keeps the expected balance at a
        // single income.
        game.RunFor(1.5f);
        Assert.Equal(before + Expected(), game.Manager.CoinsCount);
    }

    /// <summary>
    /// In the second case two elements still fit at 2,000,000,000, while the third brings
    /// 3,000,000,000, which plain int addition would wrap to -1,294,967,296. The first case needs
    /// just 11 more, from piece counts and the other elements' incomes, to pass the limit.
    /// </summary>
    [Theory]
    [InlineData(1, int.MaxValue - 10)] // one element near the top of the range
    [InlineData(3, 1_000_000_000)]     // three that only overflow together
    public void Incomes_near_the_end_of_the_range_add_up_to_the_largest_count_instead_of_wrapping_negative(int elements, int perSecond)
    {
        // A read piece count is held at the element's own count, so the incomes come near the end of the
        // range through a catalogue whose elements pay that much each.
        var builtIn = GameContent.LoadBuiltIn();
        var houses = builtIn.Houses.ToList();
        // The with expressions make changed copies, so the built-in definitions keep their own
        // incomes. Elements from index "elements" on are passed through as they are.
        houses[0] = houses[0] with { Elements = houses[0].Elements.Select((e, j) => j < elements ? e with { PerSecond = perSecond } : e).ToList() };
        using var first = TestGame.StartNew(content: new GameContent(houses, builtIn.Upgrades));
        first.Manager.CoinsCount = 1000;
        // Written to the save and not to the running items, so the counts take effect when the
        // second game loads them. One below the full count is still within what loading accepts.
        for (var j = 0; j < elements; j++) first.Manager.save.houses[0].housesUpgradeData[j].progress = houses[0].Elements[j].Pieces.Count - 1;
        first.LoseFocus();

        using var second = first.Restart();
        Assert.Equal(int.MaxValue, second.Manager.AutoCraftCount);
        Assert.Equal("2.1B/SEC", second.Menu.autoCountTxt.Text);
        // Long enough for more than one payment. Two payments of int.MaxValue would add up to -2
        // in plain int arithmetic, so the balance has to stop at the limit as well.
        second.RunFor(3.1f);
        Assert.Equal(int.MaxValue, second.Manager.CoinsCount);
    }

    [Fact]
    public void Buying_the_last_piece_of_the_house_hides_the_list_and_lets_the_camera_turn_by_itself()
    {
        using var game = TestGame.StartNew();
        var house = game.Menu.housesInf[0];
        // Ascending order is required here: Complete would loop forever on an element whose
        // predecessor is unfinished.
        for (var j = 0; j < house.housesItems.Count; j++) Complete(game, 0, j);
        Assert.False(game.Menu.itemsPanel.ActiveSelf);
        Assert.True(game.Main.Camera.AutoRotate);
        // Once the replay of its construction has played.
        game.RunFor(MainMenu.ReplaySeconds + 0.2f);
        Assert.True(house.housesItems[^1].backedMesh.ActiveSelf);
        // A ready-made object has one child per material, so several renderers can match. Any
        // reduces them to a yes or no, and the check asks for at least one.
        Assert.Equal(1, house.houseScene.GetComponentsInChildren<MeshRenderer>().Any(r => r.Owner.Parent!.Name.StartsWith("Backed")) ? 1 : 0);

        // The restarted game is checked without running it on, so the finished state has to follow
        // from the save and not from a purchase.
        using var next = game.Restart();
        Assert.False(next.Menu.itemsPanel.ActiveSelf);
        Assert.True(next.Main.Camera.AutoRotate);
    }

    [Fact]
    public void Once_every_house_stands_the_message_says_so_with_the_totals_instead_of_asking_for_another()
    {
        using var game = TestGame.StartNew();
        var houses = game.Menu.housesInf;
        // Every house built but for the last piece of the last one.
        foreach (var item in houses.SelectMany(h => h.housesItems)) item.currentProgress = item.elements.Length;
        // The loop has just filled this element too; taking one piece back leaves exactly one
        // purchase to make in the whole game.
        var last = houses[^1].housesItems[^1];
        last.currentProgress--;
        // The counts were set directly, without purchases, so the menu's own save step is called
        // by hand before a tab shows a house.
        game.Menu.BuildsSaves();
        var panel = game.Menu.houseDone;

        game.Tap(game.Main.HouseTabs[0]);
        Assert.False(game.Menu.itemsPanel.ActiveSelf);
        Assert.Equal("House complete!", panel.headline.Text);
        Assert.Equal("It turns on its own. Pick another house to build.", panel.detail.Text);

        // The last house still lacks a piece, so its tab brings the list back. Its final row is
        // live because all elements before it are full.
        game.Tap(game.Main.HouseTabs[^1]);
        Assert.True(game.Menu.itemsPanel.ActiveSelf);
        game.Manager.CoinsCount = last.price;
        last.temp!.action.Tap();

        Assert.False(game.Menu.itemsPanel.ActiveSelf);
        var definitions = GameContent.LoadBuiltIn().Houses;
        // The expected totals come from the catalogue, not from coins spent in this test, where
        // nearly all pieces were filled in without paying.
        var pieces = definitions.Sum(h => h.PieceCount);
        var coins = definitions.SelectMany(h => h.Elements).Sum(e => e.TotalCost);
        Assert.Equal("Every house is built!", panel.headline.Text);
        // The house count is a literal, so adding a house to the catalogue means changing this
        // text too.
        Assert.Equal($"3 houses, {GameManager.ReturnNumber(pieces)} pieces, {GameManager.ReturnNumber((int)coins)} coins of building",
            panel.detail.Text);
        Assert.DoesNotContain(panel.Owner.GetComponentsInChildren<Label>(), l => l.Text.Contains("another house"));

        using var next = game.Restart();
        Assert.Equal("Every house is built!", next.Menu.houseDone.headline.Text);
    }

    [Fact]
    public void Progress_survives_a_restart_and_a_saved_entry_with_too_few_records_starts_that_house_over()
    {
        using var first = TestGame.StartNew();
        first.Manager.CoinsCount = Element(first, 0, 0).price;
        Buy(first, 0, 0);
        first.Manager.save.houses[1].housesUpgradeData.RemoveAt(0); // house 1 as saved before it gained an element
        // After the removal, index 0 holds what was the record of element 1. Its 4 pieces must not
        // end up on element 0, which is why the whole house is reset instead of matched by
        // position.
        first.Manager.save.houses[1].housesUpgradeData[0].progress = 4;
        first.LoseFocus();

        using var second = first.Restart();
        Assert.Equal(1, Element(second, 0, 0).currentProgress);
        Assert.True(Element(second, 0, 0).elements[0].ActiveSelf);
        Assert.All(second.Menu.housesInf[1].housesItems, i => Assert.Equal(0, i.currentProgress));
        Assert.Equal(second.Menu.housesInf[1].housesItems.Count, second.Manager.save.houses[1].housesUpgradeData.Count);
    }

    [Fact]
    public void A_shown_house_saved_with_too_few_records_starts_without_failing_and_starts_over()
    {
        using var first = TestGame.StartNew();
        Complete(first, 0, 0);
        // The finished element 0 still has its record, yet its progress is given up as well: a
        // list of the wrong length resets the house as a whole.
        first.Manager.save.houses[0].housesUpgradeData.RemoveAt(3);
        first.LoseFocus();

        // The coin change written while the game state loads reaches the rows of house 0 before they are rebuilt.
        using var second = first.Restart();
        Assert.DoesNotContain(second.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.All(second.Menu.housesInf[0].housesItems, i => Assert.Equal(0, i.currentProgress));
        Assert.Equal(second.Menu.housesInf[0].housesItems.Count, second.Manager.save.houses[0].housesUpgradeData.Count);
    }

    [Fact]
    public void A_saved_list_shorter_than_the_catalogue_leaves_the_other_houses_at_their_catalogue_values()
    {
        using var first = TestGame.StartNew();
        first.Manager.CoinsCount = Element(first, 0, 0).price;
        Buy(first, 0, 0);
        // Leaves the entry of house 0 alone, so the other houses have nothing saved to load.
        first.Manager.save.houses.RemoveRange(1, first.Manager.save.houses.Count - 1);
        first.LoseFocus();

        using var second = first.Restart();
        Assert.Equal(1, Element(second, 0, 0).currentProgress);
        var other = second.Menu.housesInf[1];
        // A missing entry must still give a full set of rows, one per element, with the catalogue
        // as their source.
        Assert.Equal(other.housesItems.Count, other.houseContainer.Children.Count);
        Assert.All(other.housesItems, i => Assert.Equal(0, i.currentProgress));
        // The next purchase stores entries for every house again.
        second.Manager.CoinsCount = Element(second, 0, 0).price;
        Buy(second, 0, 0);
        Assert.Equal(second.Menu.housesInf.Count, second.Manager.save.houses.Count);
    }

    [Fact]
    public void A_disabled_buy_button_ignores_taps_and_each_row_buys_for_the_element_it_was_made_for()
    {
        using var game = TestGame.StartNew();
        var item = Element(game, 0, 0);
        game.Manager.CoinsCount = item.price - 1;
        // Remembered so that the price label, and not just the piece count, is shown to be
        // untouched by the ignored tap.
        var text = item.temp!.price.Text;
        Buy(game, 0, 0);
        Assert.Equal(0, item.currentProgress);
        Assert.Equal(text, item.temp.price.Text);

        // The handler holds its own house and element: moving the row does not change what it buys.
        item.temp.Owner.SetSiblingIndex(3);
        game.Manager.CoinsCount = item.price;
        Buy(game, 0, 0);
        Assert.Equal(1, item.currentProgress);
        // Had the purchase gone by the row's place in the list, the piece would have landed on
        // another element, so the neighbours and the next house are checked too.
        Assert.All(game.Menu.housesInf[0].housesItems.Skip(1), i => Assert.Equal(0, i.currentProgress));
        Assert.All(game.Menu.housesInf[1].housesItems, i => Assert.Equal(0, i.currentProgress));
    }
}
