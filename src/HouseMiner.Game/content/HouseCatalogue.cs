/*
 * Turns the house catalogue's JSON into checked HouseDefinition objects and throws a
 * CatalogueException at the first mistake it meets. Parse reads the materials first, then the
 * houses in order; within a house the plan comes before the openings, and both before the
 * elements, because each step is checked against or laid out from the earlier ones. The elements
 * of one house share a single HouseShapes object, handed to their shape rules in catalogue order.
 * Checks that compare elements, or houses, run once the things they compare have been read. A
 * CatalogueFields object remembers which names were asked for, so its RejectUnknown has to follow
 * the last read from it.
 */
using System.Text.Json;
using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// Reads the house catalogue from JSON and checks it as a whole. Every element's pieces are laid out by
/// its shape rule here, once, so a rule's mistakes and the piece counts are caught at start-up, before
/// anything is built.
/// </summary>
public static class HouseCatalogue
{
    public const string ResourceName = "content/houses.json";
    private const string What = "house catalogue";

    /// <summary>
    /// Both bounds are inclusive. Ten is also the number of entries in ElementKinds, and ReadHouse
    /// refuses a kind used twice, so a new kind has to be added there before this limit can
    /// usefully grow.
    /// </summary>
    public const int MinElements = 6, MaxElements = 10;
    public const int MinPiecesPerElement = 10, MaxPiecesPerElement = 150;
    /// <summary>
    /// Checked on the sum in ReadHouse, because the element limits do not ensure it: six elements
    /// of 10 pieces pass one by one but make only 60.
    /// </summary>
    public const int MinPiecesPerHouse = 500, MaxPiecesPerHouse = 2000;

    /// <summary>Pieces must stand on this square of ground around the origin (half its side).</summary>
    public const float StageHalfWidth = 5.6f;

    /// <summary>The element kinds; the other upgrade kinds improve the pickaxe, the income or the level reward.</summary>
    private static readonly UpgradeType[] ElementKinds =
    {
        UpgradeType.FOUNDATION, UpgradeType.FLOOR, UpgradeType.ROOF, UpgradeType.CASCADE, UpgradeType.WALL,
        UpgradeType.INTHERIOR, UpgradeType.LADDER, UpgradeType.DECORATION, UpgradeType.WINDOW, UpgradeType.DOOR,
    };

    /// <summary>The catalogue built into the game.</summary>
    public static IReadOnlyList<HouseDefinition> LoadBuiltIn() => Parse(CatalogueFields.BuiltInText(ResourceName, What));

    public static IReadOnlyList<HouseDefinition> Parse(string json)
    {
        // The document is disposed when the method returns, and a JsonElement cannot be read after
        // that, so the definitions returned must hold plain values only.
        using var document = CatalogueFields.Document(json, What);
        var root = new CatalogueFields(document.RootElement, What);
        var materials = ReadMaterials(root.Object("materials"));
        // ToList runs the lazy Select at this point, so the houses are read while the document is
        // open and a mistake inside a house is reported before an unknown field at the root.
        var houses = root.Array("houses", 1, 50)
            .Select((house, i) => ReadHouse(house, i, materials))
            .ToList();
        root.RejectUnknown();
        // Needs the finished list, since each house is compared with the one before it.
        CheckNoPayForSkippingAhead(houses);
        return houses;
    }

    /// <summary>The materials of the catalogue built into the game, by name: what a front end paints the elements' pictures in.</summary>
    public static IReadOnlyDictionary<string, Material> BuiltInMaterials()
    {
        // Parses the built-in text anew on each call and reads only the palette, so mistakes in
        // the houses do not surface here.
        using var document = CatalogueFields.Document(CatalogueFields.BuiltInText(ResourceName, What), What);
        return ReadMaterials(new CatalogueFields(document.RootElement, What).Object("materials"));
    }

    /// <summary>
    /// Asks for each colour by its name, so no field is left unread and RejectUnknown is not
    /// needed. A name written twice gives one entry with the last colour, because the lookup finds
    /// the last duplicate.
    /// </summary>
    private static Dictionary<string, Material> ReadMaterials(CatalogueFields fields)
    {
        // The palette is an object of name -> colour; its names are its fields.
        var materials = new Dictionary<string, Material>();
        foreach (var name in fields.Names())
        {
            // A bake names its objects after the first word of a material's text form, so names are one word.
            if (!name.All(char.IsAsciiLetterOrDigit))
                throw fields.Fail($"material name \"{name}\" must be one word of letters and digits");
            var hex = fields.Text(name);
            try
            {
                // FromHex reports a bad colour with a FormatException that knows nothing of the
                // catalogue; the catch below turns it into a message with the material's name and
                // the text found.
                materials[name] = new Material(name, Rgba.FromHex(hex));
            }
            catch (FormatException)
            {
                throw fields.Fail($"materials.{name} must be a colour like \"#a0522d\", got \"{hex}\"");
            }
        }
        if (materials.Count == 0) throw fields.Fail("materials must name at least one material");
        return materials;
    }

    private static HouseDefinition ReadHouse(JsonElement json, int index, Dictionary<string, Material> materials)
    {
        // A first reader fetches only the title, so that the messages of the second can name the
        // house by index and title.
        var probe = new CatalogueFields(json, $"houses[{index}]");
        var title = probe.Text("title");
        var f = new CatalogueFields(json, $"houses[{index}] (\"{title}\")");
        // The second reader keeps its own record of names read; without this call RejectUnknown
        // would refuse "title" as unknown.
        f.Text("title");
        var sprite = f.Text("houseSprite");
        var ambient = ReadColour(f, "ambientColor");
        var plan = ReadPlan(f.Object("plan"));
        var openings = f.Array("openings", 0, 40, optional: true)
            .Select((o, i) => ReadOpening(f.Item("openings", i, o), plan))
            .ToList();
        // Runs before the elements are read, so shape rules are not given overlapping openings.
        CheckOpeningsApart(f, openings);

        var elementsJson = f.Array("elements", MinElements, MaxElements);
        var elements = new List<ElementDefinition>();
        // Created afresh for each house, so nothing recorded in it carries over from one house to
        // the next.
        var shapes = new HouseShapes();
        for (var j = 0; j < elementsJson.Count; j++)
        {
            var element = ReadElement(elementsJson[j], $"houses[{index}].elements[{j}]", plan, openings, materials, shapes);
            // Searches only the elements already accepted, so the message can point back to the
            // earlier one. Having one element per kind lets CheckNoPayForSkippingAhead match
            // elements by kind alone.
            var twin = elements.FindIndex(e => e.UpgradeType == element.UpgradeType);
            if (twin >= 0)
                throw new CatalogueException($"houses[{index}].elements[{j}] (\"{element.Title}\"): upgradeType " +
                                             $"{element.UpgradeType} is already used by elements[{twin}] (\"{elements[twin].Title}\")");
            elements.Add(element);
        }
        f.RejectUnknown();
        CheckGablesWearTheWalls(elements, index);

        var house = new HouseDefinition(title, sprite, ambient, plan, openings, elements);
        if (house.PieceCount is < MinPiecesPerHouse or > MaxPiecesPerHouse)
            throw f.Fail($"a house must have {MinPiecesPerHouse} to {MaxPiecesPerHouse} pieces, got {house.PieceCount}");
        return house;
    }

    /// <summary>A roof's gables go on with the walls' courses, so they must wear the walls' material too.</summary>
    private static void CheckGablesWearTheWalls(List<ElementDefinition> elements, int index)
    {
        var walls = elements.FindIndex(e => e.Shape is "logWalls" or "brickWalls");
        // A house with neither log nor brick walls has no courses to match.
        if (walls < 0) return;
        var wallMaterial = elements[walls].Materials[0];
        for (var j = walls + 1; j < elements.Count; j++)
        {
            // PieceLayout is a struct, so a search without a match gives a default value whose
            // Label is null, not a null piece; the next line tests for that. The first gable
            // stands for the others.
            var gable = elements[j].Pieces.FirstOrDefault(p => p.Label == "Gable");
            if (elements[j].Shape != "roofTiles" || gable.Label == null) continue;
            // A piece stores an index into its own element's material list, not a material.
            var worn = elements[j].Materials[gable.Material];
            if (worn.Name != wallMaterial.Name)
                throw new CatalogueException($"houses[{index}].elements[{j}] (\"{elements[j].Title}\"): its gables go on with the walls' " +
                                             $"courses, so they wear the walls' {wallMaterial.Name}: the roof's second material must be " +
                                             $"{wallMaterial.Name}, got {worn.Name}");
        }
    }

    /// <summary>
    /// Only the house last shown pays, and an unbuilt element already pays its base income, so a later
    /// house must not pay more unbuilt than the house before it pays at any point of its construction,
    /// whatever the upgrades: every element's base may be at most that of the same kind in the house before
    /// (an upgrade raises both alike), and a kind the house before lacks pays no base. The house before
    /// pays least while it is still empty, so this covers every point of its construction.
    /// </summary>
    private static void CheckNoPayForSkippingAhead(List<HouseDefinition> houses)
    {
        for (var i = 1; i < houses.Count; i++)
        {
            var before = houses[i - 1].Elements.ToList();
            for (var j = 0; j < houses[i].Elements.Count; j++)
            {
                var element = houses[i].Elements[j];
                // A base of 0 passes even when the house before has no element of this kind.
                if (element.PerSecond == 0) continue;
                var k = before.FindIndex(e => e.UpgradeType == element.UpgradeType);
                var entry = $"houses[{i}].elements[{j}] (\"{element.Title}\")";
                if (k < 0)
                    throw new CatalogueException($"{entry}: persecond must be 0, as houses[{i - 1}] (\"{houses[i - 1].Title}\") " +
                                                 $"has no {element.UpgradeType} element: a later house must not pay more unbuilt than the house before it");
                // Equal bases pass. With roof bases of 5, 3 and 4 in three houses, the third is
                // refused because 4 is above 3, although the first house pays 5.
                if (element.PerSecond > before[k].PerSecond)
                    throw new CatalogueException($"{entry}: persecond {element.PerSecond} is above the {before[k].PerSecond} of " +
                                                 $"houses[{i - 1}].elements[{k}] (\"{before[k].Title}\"): a later house must not pay more unbuilt than the house before it");
            }
        }
    }

    private static Rgba ReadColour(CatalogueFields f, string name)
    {
        var parts = f.Array(name, 4, 4);
        var values = new float[4];
        for (var i = 0; i < 4; i++)
        {
            // The kind is tested first because GetDouble throws on anything but a number. 0 and 1
            // themselves are accepted.
            if (parts[i].ValueKind != JsonValueKind.Number || parts[i].GetDouble() is < 0 or > 1)
                throw f.Fail($"{name} must be four numbers from 0 to 1 (red, green, blue, alpha), got {CatalogueFields.Describe(parts[i])} at {i}");
            values[i] = (float)parts[i].GetDouble();
        }
        return new Rgba(values[0], values[1], values[2], values[3]);
    }

    private static HousePlan ReadPlan(CatalogueFields f)
    {
        // The largest plan reaches 10 / 2 = 5 from the origin, which leaves 0.6 up to
        // StageHalfWidth for pieces centred outside the walls.
        var plan = new HousePlan(
            Width: f.Number("width", 3, 10),
            Depth: f.Number("depth", 3, 10),
            BaseHeight: f.Number("baseHeight", 0.1f, 1.5f),
            WallHeight: f.Number("wallHeight", 1.5f, 6.5f),
            WallThickness: f.Number("wallThickness", 0.1f, 0.6f));
        f.RejectUnknown();
        return plan;
    }

    /// <summary>
    /// The reader passed in carries a prefix such as "openings[2].", which FailHere uses to say
    /// which opening is wrong.
    /// </summary>
    private static Opening ReadOpening(CatalogueFields f, HousePlan plan)
    {
        var kind = f.Choice("kind", "window", "door") == "door" ? OpeningKind.Door : OpeningKind.Window;
        // Choice has already refused other texts, so the last arm can only mean "right".
        var side = f.Choice("side", "front", "back", "left", "right") switch
        {
            "front" => WallSide.Front,
            "back" => WallSide.Back,
            "left" => WallSide.Left,
            _ => WallSide.Right,
        };
        var opening = new Opening(kind, side,
            Offset: f.Number("offset", -5, 5),
            Bottom: f.Number("bottom", 0, 6.5f),
            Width: f.Number("width", 0.3f, 4),
            Height: f.Number("height", 0.3f, 6));
        f.RejectUnknown();

        // Openings keep clear of the corners and of the top course, so the walls still hold together.
        var halfLength = (side is WallSide.Front or WallSide.Back ? plan.Width : plan.Depth) / 2 - plan.WallThickness - 0.1f;
        // On a front wall with width 6 and thickness 0.3 the limit is 3 - 0.3 - 0.1 = 2.6, so an
        // opening with offset 2 and width 1.4 ends at 2.7 and is refused.
        if (opening.From < -halfLength || opening.To > halfLength)
            throw f.FailHere($"the opening reaches past the end of its wall (it must stay within {halfLength:0.##} of the middle)");
        if (opening.Top > plan.WallHeight - 0.15f)
            throw f.FailHere($"the opening reaches to {opening.Top:0.##}, too close to the top of the wall at {plan.WallHeight:0.##}");
        if (kind == OpeningKind.Door && opening.Bottom != 0)
            throw f.FailHere("a door starts at the floor: its bottom must be 0");
        return opening;
    }

    private static void CheckOpeningsApart(CatalogueFields f, List<Opening> openings)
    {
        for (var a = 0; a < openings.Count; a++)
            for (var b = a + 1; b < openings.Count; b++)
            {
                var (p, q) = (openings[a], openings[b]);
                // Two openings clash only if they share a wall and overlap both along it and in
                // height. The comparisons are strict, so openings that merely touch, such as 0 to
                // 1 and 1 to 2, pass.
                if (p.Side == q.Side && p.From < q.To && q.From < p.To && p.Bottom < q.Top && q.Bottom < p.Top)
                    throw f.Fail($"openings[{a}] and openings[{b}] overlap on the {p.Side.ToString().ToLowerInvariant()} wall");
            }
    }

    private static ElementDefinition ReadElement(JsonElement json, string path, HousePlan plan, List<Opening> openings,
        Dictionary<string, Material> palette, HouseShapes shapes)
    {
        var probe = new CatalogueFields(json, path);
        var title = probe.Text("title");
        var f = new CatalogueFields(json, $"{path} (\"{title}\")");
        f.Text("title");
        var icon = f.Text("icon");
        var price = f.Int("price", 1, int.MaxValue);
        var priceStep = f.Int("priceStep", 0, int.MaxValue);
        var perSecond = f.Int("persecond", 0, int.MaxValue);

        var kindText = f.Text("upgradeType");
        // TryParse also accepts upgrade kinds that are not building elements, and numbers that
        // match no kind; the list test turns those away.
        if (!Enum.TryParse<UpgradeType>(kindText, ignoreCase: false, out var kind) || !ElementKinds.Contains(kind))
            throw f.Fail($"upgradeType must be one of {string.Join(", ", ElementKinds)}, got \"{kindText}\"");

        var shape = f.Object("shape");
        var ruleName = shape.Text("rule");
        if (!ShapeRules.All.TryGetValue(ruleName, out var rule))
            throw f.Fail($"unknown shape rule \"{ruleName}\" (known: {string.Join(", ", ShapeRules.All.Keys)})");

        var materialNames = f.Array("materials", 1, 2);
        // The count was held to 1 or 2 above; this narrows it to what the chosen rule takes.
        if (materialNames.Count < rule.MinMaterials || materialNames.Count > rule.MaxMaterials)
            throw f.Fail($"shape rule {rule.Name} takes {(rule.MinMaterials == rule.MaxMaterials ? $"{rule.MinMaterials}" : $"{rule.MinMaterials} or {rule.MaxMaterials}")} " +
                         $"material{(rule.MaxMaterials > 1 ? "s" : "")}, got {materialNames.Count}");
        var materials = new List<Material>();
        foreach (var entry in materialNames)
        {
            var name = entry.ValueKind == JsonValueKind.String ? entry.GetString()! : "";
            if (!palette.TryGetValue(name, out var material))
                throw f.Fail($"unknown material {CatalogueFields.Describe(entry)} (the palette has {string.Join(", ", palette.Keys)})");
            // The order written is kept, because pieces refer to their material by its position in
            // this list.
            materials.Add(material);
        }

        // The rule reads its own settings from shape while laying out, so unknown shape fields can
        // be told apart only afterwards. It gets the number of materials, not the materials
        // themselves.
        var pieces = rule.Layout(new ShapeContext(plan, openings, shape, materials.Count, shapes));
        shape.RejectUnknown();
        f.RejectUnknown();

        if (pieces.Count is < MinPiecesPerElement or > MaxPiecesPerElement)
            throw f.Fail($"pieces must be {MinPiecesPerElement} to {MaxPiecesPerElement}, got {pieces.Count}");
        // Computed as long so that the sum cannot wrap before the comparison. With price 100, step
        // 5 and 150 pieces the last one costs 100 + 5 * 149 = 845.
        if (price + (long)priceStep * (pieces.Count - 1) > int.MaxValue)
            throw f.Fail("the price of the last piece does not fit in a 32-bit count of coins");
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i].Center;
            // Tests the centre only, so a piece near the edge may reach past it by part of its
            // size.
            if (MathF.Abs(p.X) > StageHalfWidth || MathF.Abs(p.Z) > StageHalfWidth || p.Y < 0 || p.Y > ShapeRules.MaxHeight)
                throw f.Fail($"piece {i} ({pieces[i].Label}) lands at ({p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}), off the " +
                             $"{2 * StageHalfWidth:0.#} x {2 * StageHalfWidth:0.#} x {ShapeRules.MaxHeight} stage");
            // Written as a negated "greater than 0" so that a NaN size is refused along with zero
            // and negative ones.
            if (!(pieces[i].Size.X > 0 && pieces[i].Size.Y > 0 && pieces[i].Size.Z > 0))
                throw f.Fail($"piece {i} ({pieces[i].Label}) has no size; the shape's measures do not fit the house");
        }
        return new ElementDefinition(title, icon, price, priceStep, perSecond, kind, ruleName, materials, pieces);
    }
}
