/*
 * Checks the house catalogue in two ways. The built-in houses are loaded once and held to limits
 * on counts, prices and looks. The rejection tests then take the same catalogue as JSON text,
 * alter it, mostly one field at a time through Change, and expect HouseCatalogue.Parse to throw a
 * CatalogueException that names the faulty entry. Their expected messages quote titles, indexes
 * and piece counts of the built-in data, so an edit to the catalogue can call for an edit here.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using HouseMiner.Game;

namespace HouseMiner.Game.Tests.Content;

public class HouseCatalogueTests
{
    /// <summary>
    /// Shared by the tests, which only read it; those that need a changed catalogue parse their own
    /// copy of the JSON.
    /// </summary>
    private static readonly IReadOnlyList<HouseDefinition> Houses = HouseCatalogue.LoadBuiltIn();

    [Fact]
    public void The_built_in_catalogue_holds_at_least_three_houses_each_in_its_own_light()
    {
        Assert.True(Houses.Count >= 3);
        // The distinct count falls below the number of houses as soon as two of them share a
        // value.
        Assert.Equal(Houses.Count, Houses.Select(h => h.AmbientColor).Distinct().Count());
        Assert.Equal(Houses.Count, Houses.Select(h => h.HouseSprite).Distinct().Count());
        Assert.All(Houses, h => Assert.False(string.IsNullOrWhiteSpace(h.Title)));
    }

    [Fact]
    public void Every_built_in_house_is_within_the_limits_of_elements_pieces_and_prices()
    {
        foreach (var house in Houses)
        {
            Assert.InRange(house.Elements.Count, 6, 10);
            // A kind occurs at most once in a house, so looking an element up by UpgradeType, as
            // tests below do, has a single answer.
            Assert.Equal(house.Elements.Count, house.Elements.Select(e => e.UpgradeType).Distinct().Count());
            // The limits by element alone would allow 6 x 10 = 60 up to 10 x 150 = 1500 pieces, so
            // the lower bound of 500 is what this adds to them.
            Assert.InRange(house.PieceCount, 500, 2000);
            foreach (var e in house.Elements)
            {
                Assert.InRange(e.Pieces.Count, 10, 150);
                Assert.True(e.Price > 0, $"{e.Title}: price");
                Assert.True(e.PriceStep >= 0, $"{e.Title}: price step");
                Assert.True(e.PerSecond >= 0, $"{e.Title}: income");
                Assert.False(string.IsNullOrWhiteSpace(e.Icon));
                Assert.InRange(e.Materials.Count, 1, 2);
                // A piece names its material by index into its own element's list, so with two
                // materials only 0 and 1 are valid.
                Assert.All(e.Pieces, p => Assert.InRange(p.Material, 0, e.Materials.Count - 1));
            }
        }
    }

    [Fact]
    public void Prices_climb_through_each_built_in_house_from_the_first_piece_to_the_last()
    {
        foreach (var house in Houses)
        {
            // Carries the price of the latest piece from one element to the next and starts over
            // for each house, so a later house may begin cheaper than the one before ended.
            var last = 0L;
            foreach (var e in house.Elements)
            {
                Assert.True(e.Price >= last, $"{house.Title} / {e.Title}: the first piece costs {e.Price}, less than the {last} of the piece before");
                // The first piece costs Price and each further one PriceStep more: at price 100,
                // step 5 and 10 pieces the last costs 100 + 5 x 9 = 145, and the next element must
                // start at 145 or above. The cast makes the product 64-bit, so it cannot wrap.
                last = e.Price + (long)e.PriceStep * (e.Pieces.Count - 1);
            }
            // The loop accepts equal prices, so without this check a house with one flat price
            // throughout would pass.
            Assert.True(last >= 2 * house.Elements[0].Price, $"{house.Title}: prices climb from {house.Elements[0].Price} only to {last}");
        }
    }

    [Fact]
    public void The_kind_names_of_the_elements_make_the_object_names()
    {
        // The second check below matters because the enum member is spelt INTHERIOR while the name
        // is Interior: changing the letter case of the member alone would not give it.
        var kinds = Houses[0].Elements.ToDictionary(e => e.UpgradeType, e => e.KindName);
        Assert.Equal("Foundation", kinds[UpgradeType.FOUNDATION]);
        Assert.Equal("Interior", kinds[UpgradeType.INTHERIOR]);
    }

    // Each case changes one field of the built-in catalogue (null removes it) and names the message expected.
    [Theory]
    [InlineData("houses[0].elements[2].price", "0", "houses[0].elements[2] (\"Log walls\"): price must be at least 1, got 0")]
    [InlineData("houses[0].elements[2].price", "\"800\"", "houses[0].elements[2] (\"Log walls\"): price must be a whole number, got \"800\"")]
    [InlineData("houses[0].elements[2].price", "12.5", "houses[0].elements[2] (\"Log walls\"): price must be a whole number, got 12.5")]
    [InlineData("houses[1].elements[3].priceStep", "-5", "houses[1].elements[3] (\"Sash windows\"): priceStep must be at least 0, got -5")]
    [InlineData("houses[1].elements[3].persecond", "-1", "houses[1].elements[3] (\"Sash windows\"): persecond must be at least 0, got -1")]
    [InlineData("houses[0].elements[1].title", null, "houses[0].elements[1]: title is missing")]
    [InlineData("houses[0].elements[1].icon", "\"\"", "houses[0].elements[1] (\"Floor planks\"): icon must be a non-empty text, got \"\"")]
    [InlineData("houses[0].elements[0].upgradeType", "\"GARAGE\"", "houses[0].elements[0] (\"Stone footing\"): upgradeType must be one of FOUNDATION, FLOOR")]
    [InlineData("houses[0].elements[0].upgradeType", "\"PICKAXE\"", "houses[0].elements[0] (\"Stone footing\"): upgradeType must be one of")]
    [InlineData("houses[0].elements[4].upgradeType", "\"WALL\"", "houses[0].elements[4] (\"Plank door\"): upgradeType WALL is already used by elements[2] (\"Log walls\")")]
    [InlineData("houses[0].elements[8].shape.rule", "\"spiral\"", "houses[0].elements[8] (\"Shingle roof\"): unknown shape rule \"spiral\" (known: slabGrid,")]
    [InlineData("houses[0].elements[4].shape.planks", "2", "houses[0].elements[4] (\"Plank door\"): pieces must be 10 to 150, got 8")]
    [InlineData("houses[0].elements[8].shape.columns", "30", "houses[0].elements[8] (\"Shingle roof\"): pieces must be 10 to 150, got 464")]
    [InlineData("houses[0].elements[8].shape.rows", "2", "houses[0] (\"Log Cabin\"): a house must have 500 to 2000 pieces, got 466")]
    [InlineData("houses[0].elements[8].shape.rise", "9", "houses[0].elements[8] (\"Shingle roof\"): shape.rise must be a number from 0.3 to 5, got 9")]
    [InlineData("houses[1].elements[8].shape.rise", "4", "houses[1].elements[8] (\"Tiled roof\"): shape: rise puts the ridge at 8.8, above 8.5")]
    [InlineData("houses[0].elements[2].shape.logHeight", null, "houses[0].elements[2] (\"Log walls\"): shape.logHeight is missing")]
    [InlineData("houses[0].elements[2].shape.logHieght", "0.3", "houses[0].elements[2] (\"Log walls\"): unknown field shape.logHieght")]
    [InlineData("houses[0].elements[2].colour", "\"red\"", "houses[0].elements[2] (\"Log walls\"): unknown field colour")]
    [InlineData("houses[0].elements[3].materials", "[\"Frame\"]", "houses[0].elements[3] (\"Windows\"): shape rule windows takes 2 materials, got 1")]
    [InlineData("houses[0].elements[2].materials", "[\"Chocolate\"]", "houses[0].elements[2] (\"Log walls\"): unknown material \"Chocolate\" (the palette has")]
    [InlineData("houses[0].elements[7]", null, "houses[1].elements[7] (\"Fire ladder\"): persecond must be 0, as houses[0] (\"Log Cabin\") has no LADDER element")]
    [InlineData("houses[2].elements[8].materials", "[\"Slate\", \"Basalt\"]", "houses[2].elements[8] (\"Slate roof\"): its gables go on with the walls' courses, so they wear the walls' Granite: the roof's second material must be Granite, got Basalt")]
    [InlineData("houses[0].elements[6].shape.items[1].kind", "\"piano\"", "houses[0].elements[6] (\"Furniture\"): shape.items[1].kind must be one of table,")]
    [InlineData("houses[0].elements[7].shape.wall", "\"roof\"", "houses[0].elements[7] (\"Ladder\"): shape.wall must be one of front, back, left, right, got \"roof\"")]
    [InlineData("houses[0].elements[9].shape.stacks[0].x", "-9", "houses[0].elements[9] (\"Stone chimney\"): shape.stacks[0].x must be a number from -5.5 to 5.5, got -9")]
    [InlineData("houses[0].elements", "[]", "houses[0] (\"Log Cabin\"): elements must hold 6 to 10 entries, got 0")]
    [InlineData("houses[1].houseSprite", null, "houses[1] (\"Town House\"): houseSprite is missing")]
    [InlineData("houses[1].ambientColor", "[0.5, 0.5]", "houses[1] (\"Town House\"): ambientColor must hold 4 entries, got 2")]
    [InlineData("houses[1].ambientColor", "[0.5, 0.5, 2, 1]", "houses[1] (\"Town House\"): ambientColor must be four numbers from 0 to 1")]
    [InlineData("houses[0].openings[1].offset", "3.2", "houses[0] (\"Log Cabin\"): openings[1]: the opening reaches past the end of its wall")]
    [InlineData("houses[0].openings[1].offset", "-0.5", "houses[0] (\"Log Cabin\"): openings[0] and openings[1] overlap on the front wall")]
    [InlineData("houses[0].openings[0].bottom", "0.2", "houses[0] (\"Log Cabin\"): openings[0]: a door starts at the floor: its bottom must be 0")]
    [InlineData("houses[0].openings[0].kind", "\"window\"", "houses[0].elements[4] (\"Plank door\"): pieces must be 10 to 150, got 0")]
    [InlineData("houses[0].plan.width", "20", "houses[0] (\"Log Cabin\"): plan.width must be a number from 3 to 10, got 20")]
    [InlineData("materials.Pine", "\"brown\"", "house catalogue: materials.Pine must be a colour like \"#a0522d\", got \"brown\"")]
    [InlineData("houses", "[]", "house catalogue: houses must hold 1 to 50 entries, got 0")]
    public void A_bad_catalogue_is_rejected_with_a_message_that_names_the_entry(string path, string? value, string message)
    {
        // Parsed anew for each case, so one case's change cannot reach another.
        var json = JsonNode.Parse(BuiltInJson())!;
        // The entry reported need not be the one changed. Two rows leave the cabin's roof within
        // its own limits but the house at 466 pieces, so the house is named; removing the cabin's
        // ladder is reported at the town house's fire ladder, which then pays for a kind the house
        // before lacks.
        Change(json, path, value);
        var error = Assert.Throws<CatalogueException>(() => HouseCatalogue.Parse(json.ToJsonString()));
        // Only the start is compared, which lets a case stop where the message goes on to list the
        // known kinds, rules or materials.
        Assert.StartsWith(message, error.Message);
    }

    // An element of a later house may pay as much unbuilt as the same kind in the house before it, not one more.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 9)]
    public void A_later_house_that_would_pay_more_unbuilt_than_the_house_before_is_rejected(int house, int element)
    {
        var title = Houses[house].Elements[element].Title;
        var before = Houses[house - 1].Elements.ToList();
        // The same kind can stand at another index in the house before, and the message gives that
        // index. A case must pick an element whose kind the earlier house has, or the lookup gives
        // -1 and the next line throws.
        var twin = before.FindIndex(e => e.UpgradeType == Houses[house].Elements[element].UpgradeType);
        var most = before[twin].PerSecond;
        var json = JsonNode.Parse(BuiltInJson())!;
        var path = $"houses[{house}].elements[{element}].persecond";

        Change(json, path, $"{most}");
        // Reading the value back shows that the change landed on the intended element and was not
        // merely accepted.
        Assert.Equal(most, HouseCatalogue.Parse(json.ToJsonString())[house].Elements[element].PerSecond);
        // Overwrites the value set above in the same tree, so the accepted and the rejected
        // catalogue differ by one coin in one field.
        Change(json, path, $"{most + 1}");
        var error = Assert.Throws<CatalogueException>(() => HouseCatalogue.Parse(json.ToJsonString()));
        Assert.Equal($"houses[{house}].elements[{element}] (\"{title}\"): persecond {most + 1} is above the {most} of " +
                     $"houses[{house - 1}].elements[{twin}] (\"{before[twin].Title}\"): a later house must not pay more unbuilt than the house before it",
            error.Message);
    }

    [Fact]
    public void A_first_price_whose_last_piece_would_not_fit_in_32_bits_is_rejected()
    {
        var walls = Houses[0].Elements[2];
        // The highest first price at which the last piece still costs exactly int.MaxValue. With a
        // step of 5 and 101 pieces it would be 2147483647 - 500 = 2147483147. The arithmetic is
        // done in long, so adding one below cannot wrap.
        var highest = int.MaxValue - (long)walls.PriceStep * (walls.Pieces.Count - 1);
        var json = JsonNode.Parse(BuiltInJson())!;

        Change(json, "houses[0].elements[2].price", $"{highest}");
        // Parse accepts this although the elements after the walls now cost less: climbing prices
        // are asked of the built-in data, not enforced by the parser.
        Assert.Equal(highest, HouseCatalogue.Parse(json.ToJsonString())[0].Elements[2].Price);
        Change(json, "houses[0].elements[2].price", $"{highest + 1}");
        var error = Assert.Throws<CatalogueException>(() => HouseCatalogue.Parse(json.ToJsonString()));
        Assert.Equal("houses[0].elements[2] (\"Log walls\"): the price of the last piece does not fit in a 32-bit count of coins", error.Message);
    }

    [Fact]
    public void Steps_without_a_door_to_lead_up_to_are_rejected()
    {
        // With the cabin's only door gone, the porch steps have nothing to lead up to; the door element
        // fails first, so drop it and look at the steps' own message.
        var json = JsonNode.Parse(BuiltInJson())!;
        Change(json, "houses[0].openings[0].kind", "\"window\"");
        // The porch steps move from index 5 to 4, the index the message gives. Nine elements
        // remain, still within the 6 to 10 a house may have.
        json["houses"]![0]!["elements"]!.AsArray().RemoveAt(4);
        var error = Assert.Throws<CatalogueException>(() => HouseCatalogue.Parse(json.ToJsonString()));
        Assert.Equal("houses[0].elements[4] (\"Porch steps\"): shape: the house has no door on the ground for the steps to lead up to",
            error.Message);
    }

    [Theory]
    [InlineData("", "house catalogue: not valid JSON")]
    [InlineData("{ \"houses\": [ }", "house catalogue: not valid JSON")]
    [InlineData("[]", "house catalogue: the entry must be an object, got a list")]
    [InlineData("{ \"houses\": [] }", "house catalogue: materials is missing")]
    public void Text_that_is_not_a_catalogue_is_rejected(string json, string message)
    {
        // The cases follow the order of the checks: the text must be JSON, then its root an
        // object, then materials must be there. The last case also has an empty house list, yet
        // the missing materials are reported first.
        var error = Assert.Throws<CatalogueException>(() => HouseCatalogue.Parse(json));
        Assert.StartsWith(message, error.Message);
    }

    internal static string BuiltInJson()
    {
        // If no resource has this name the stream is null, and the StreamReader constructor throws
        // instead of returning empty text.
        using var stream = typeof(HouseCatalogue).Assembly.GetManifestResourceStream(HouseCatalogue.ResourceName)!;
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>Sets the field at a path like "houses[0].elements[2].price" to raw JSON, or removes it for null.</summary>
    private static void Change(JsonNode root, string path, string? value)
    {
        // Splits "houses[0].elements[2].price" into houses, [0], elements, [2] and price. The dots
        // match nothing and drop out, while the brackets stay and tell an index from a name. Names
        // are runs of letters, so a field with a digit in its name could not be addressed.
        var steps = Regex.Matches(path, @"([A-Za-z]+)|\[(\d+)\]").Select(m => m.Value).ToList();
        var node = root;
        // Stops one step short of the end, because setting or removing is done on the object or
        // list that holds the field.
        for (var i = 0; i < steps.Count - 1; i++) node = Step(node, steps[i]);
        // Setting a name that is not there adds it, which the unknown-field cases rely on. The
        // value is parsed as JSON, so a text needs its own quotes: 800 is a number, "800" in
        // quotes a string.
        var last = steps[^1];
        if (last.StartsWith('['))
        {
            var array = node.AsArray();
            var index = int.Parse(last[1..^1]);
            // Later entries move down by one, so the indexes in an expected message are those
            // after the removal.
            if (value == null) array.RemoveAt(index);
            else array[index] = JsonNode.Parse(value);
        }
        else if (value == null) node.AsObject().Remove(last);
        else node[last] = JsonNode.Parse(value);
    }

    /// <summary>
    /// A mistyped name on the way yields null and the following step throws, as does an index past
    /// the end, so a wrong path fails the test. The last step is not covered by this: there an
    /// unknown name is added, or its removal does nothing.
    /// </summary>
    private static JsonNode Step(JsonNode node, string step) =>
        step.StartsWith('[') ? node.AsArray()[int.Parse(step[1..^1])]! : node[step]!;
}
