using System.Numerics;

namespace HouseMiner.Game;

/// <summary>
/// What a shape rule works from: the house's plan and openings, its own fields, its materials, and what
/// the rules of the house's earlier elements left for it.
/// </summary>
internal sealed record ShapeContext(HousePlan Plan, IReadOnlyList<Opening> Openings, CatalogueFields Fields, int MaterialCount,
    HouseShapes House)
{
    /// <summary>The given material slot, or the last one the element has (a second material is optional).</summary>
    public int Slot(int wanted) => Math.Min(wanted, MaterialCount - 1);
}

/// <summary>What the rules of one house's elements pass on to the rules after them, in building order.</summary>
internal sealed class HouseShapes
{
    /// <summary>How the walls were laid, once a wall rule has run; the roof's gables go on with them.</summary>
    public WallCourses? Walls { get; set; }
}

/// <summary>
/// The courses of the walls: how many and how high, the length of a unit (infinite for whole logs), its
/// shape and label, the joint left between units, and how far the crossing courses reach past the corners.
/// </summary>
internal sealed record WallCourses(int Count, float CourseHeight, float UnitLength, PieceShape Shape, string Label, float Gap,
    float Overhang);

/// <summary>A named way of laying out the pieces of an element, and how many materials it takes.</summary>
internal sealed record ShapeRule(string Name, int MinMaterials, int MaxMaterials, Func<ShapeContext, List<PieceLayout>> Layout);

/// <summary>
/// The shape rules of the catalogue. Each turns a few numbers into the pieces of an element, in the
/// order the player builds them: bottom up, row by row. Every piece is a single box, prism or log, so
/// even a thousand of them stay inside one 16-bit indexed mesh when they are baked together.
/// </summary>
internal static partial class ShapeRules
{
    public static IReadOnlyDictionary<string, ShapeRule> All { get; } = new ShapeRule[]
    {
        new("slabGrid", 1, 1, SlabGrid),
        new("floorPlanks", 1, 1, FloorPlanks),
        new("floorTiles", 1, 2, FloorTiles),
        new("logWalls", 1, 1, LogWalls),
        new("brickWalls", 1, 2, BrickWalls),
        new("roofTiles", 1, 2, RoofTiles),
        new("windows", 2, 2, Windows),
        new("doors", 1, 2, Doors),
        new("steps", 1, 1, Steps),
        new("ladder", 1, 1, Ladder),
        new("chimney", 1, 2, Chimney),
        new("fence", 1, 2, Fence),
        new("furniture", 1, 2, Furniture),
    }.ToDictionary(r => r.Name);

    private static readonly Quaternion QuarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    // ---- Foundation and floors ------------------------------------------------------------------

    /// <summary>Slabs or stones on a grid under the whole plan, layer by layer, each layer from the back row forward.</summary>
    private static List<PieceLayout> SlabGrid(ShapeContext c)
    {
        var f = c.Fields;
        var columns = f.Int("columns", 1, 40);
        var rows = f.Int("rows", 1, 40);
        var layers = f.Int("layers", 1, 4, 1);
        var margin = f.Number("margin", 0, 1, 0.1f);
        var gap = f.Number("gap", 0, 0.2f, 0.03f);
        // Staggered layers lay every other row half a slab over, like stones in a bond.
        var staggered = f.Flag("staggered", false);

        var plan = c.Plan;
        var width = plan.Width + 2 * margin;
        var depth = plan.Depth + 2 * margin;
        var slab = width / columns;
        var rowDepth = depth / rows;
        var layerHeight = plan.BaseHeight / layers;
        var pieces = new List<PieceLayout>();
        for (var layer = 0; layer < layers; layer++)
            for (var row = 0; row < rows; row++)
            {
                var z = -depth / 2 + (row + 0.5f) * rowDepth;
                var y = (layer + 0.5f) * layerHeight;
                var shift = staggered && (row + layer) % 2 == 1 ? slab / 2 : 0;
                foreach (var (from, to) in Cut(-width / 2, width / 2, -width / 2 + shift, slab))
                    pieces.Add(new("Slab", PieceShape.Box, new((from + to) / 2, y, z),
                        new(to - from - gap, layerHeight - gap * 0.5f, rowDepth - gap), Quaternion.Identity));
            }
        return pieces;
    }

    /// <summary>Planks across the floor inside the walls, row by row from the back, with staggered joints.</summary>
    private static List<PieceLayout> FloorPlanks(ShapeContext c)
    {
        var f = c.Fields;
        var plankWidth = f.Number("plankWidth", 0.08f, 1);
        var plankLength = f.Number("plankLength", 0.3f, 10);
        var gap = f.Number("gap", 0, 0.05f, 0.015f);

        var (x0, x1, z0, z1) = Inside(c.Plan);
        var rows = Math.Max(1, (int)MathF.Round((z1 - z0) / plankWidth));
        var rowDepth = (z1 - z0) / rows;
        var y = c.Plan.BaseHeight + HousePlan.FloorThickness / 2;
        var pieces = new List<PieceLayout>();
        for (var row = 0; row < rows; row++)
        {
            var z = z0 + (row + 0.5f) * rowDepth;
            // Joints move a third of a plank every row, so they never line up.
            foreach (var (from, to) in Cut(x0, x1, x0 + row % 3 * plankLength / 3, plankLength))
                pieces.Add(new("Plank", PieceShape.Box, new((from + to) / 2, y, z),
                    new(to - from - gap, HousePlan.FloorThickness, rowDepth - gap), Quaternion.Identity));
        }
        return pieces;
    }

    /// <summary>Square tiles inside the walls, row by row from the back; two materials make a chequer.</summary>
    private static List<PieceLayout> FloorTiles(ShapeContext c)
    {
        var f = c.Fields;
        var columns = f.Int("columns", 1, 40);
        var rows = f.Int("rows", 1, 40);
        var gap = f.Number("gap", 0, 0.1f, 0.02f);

        var (x0, x1, z0, z1) = Inside(c.Plan);
        var w = (x1 - x0) / columns;
        var d = (z1 - z0) / rows;
        var y = c.Plan.BaseHeight + HousePlan.FloorThickness / 2;
        var pieces = new List<PieceLayout>();
        for (var row = 0; row < rows; row++)
            for (var col = 0; col < columns; col++)
                pieces.Add(new("Tile", PieceShape.Box, new(x0 + (col + 0.5f) * w, y, z0 + (row + 0.5f) * d),
                    new(w - gap, HousePlan.FloorThickness, d - gap), Quaternion.Identity, c.Slot((row + col) % 2)));
        return pieces;
    }

    // ---- Walls ----------------------------------------------------------------------------------

    /// <summary>Whole logs in courses around the house, crossing at the corners, cut where the openings are.</summary>
    private static List<PieceLayout> LogWalls(ShapeContext c)
    {
        var f = c.Fields;
        var logHeight = f.Number("logHeight", 0.1f, 1);
        var overhang = f.Number("cornerOverhang", 0, 0.6f, 0.15f);
        return Courses(c, logHeight, unitLength: float.PositiveInfinity, overhang, "Log", PieceShape.Log, gap: 0,
            cornerSlot: 0);
    }

    /// <summary>Bricks or stone blocks in courses with a running bond; a second material marks the corners.</summary>
    private static List<PieceLayout> BrickWalls(ShapeContext c)
    {
        var f = c.Fields;
        var brickLength = f.Number("brickLength", 0.1f, 3);
        var courseHeight = f.Number("courseHeight", 0.05f, 1.5f);
        var mortar = f.Number("mortar", 0, 0.06f, 0.02f);
        return Courses(c, courseHeight, brickLength, overhang: 0, "Brick", PieceShape.Box, mortar, cornerSlot: c.Slot(1));
    }

    /// <summary>
    /// The walls course by course. The front and back run over the corners on even courses, the sides on
    /// odd ones, so the corners interlock. A course is left open where an opening covers more than half
    /// of its height; openings are best placed on course lines.
    /// </summary>
    private static List<PieceLayout> Courses(ShapeContext c, float courseHeight, float unitLength, float overhang,
        string label, PieceShape shape, float gap, int cornerSlot)
    {
        var plan = c.Plan;
        var count = Math.Max(1, (int)MathF.Round(plan.WallHeight / courseHeight));
        var h = plan.WallHeight / count;
        var walls = new WallCourses(count, h, unitLength, shape, label, gap, overhang);
        c.House.Walls = walls;
        var pieces = new List<PieceLayout>();
        for (var course = 0; course < count; course++)
        {
            var y0 = course * h;
            var y1 = y0 + h;
            foreach (var side in SidesInBuildingOrder)
            {
                var frame = SideFrame.Of(plan, side);
                var (runFrom, gridStart, crossing) = CourseRun(plan, walls, frame, course);
                var runTo = -runFrom;
                var holes = c.Openings
                    .Where(o => o.Side == side && MathF.Min(o.Top, y1) - MathF.Max(o.Bottom, y0) > h / 2)
                    .Select(o => (o.From, o.To));
                foreach (var (a, b) in Subtract(runFrom, runTo, holes, minLength: 0.12f))
                    foreach (var (from, to) in Cut(a, b, gridStart, unitLength))
                    {
                        // Quoins: the ends of the runs that cross the corners, so they alternate face by face.
                        var quoin = crossing && (from <= runFrom + 1e-4f || to >= runTo - 1e-4f);
                        pieces.Add(frame.Place(label, shape, (from + to) / 2, plan.BaseHeight + y0 + h / 2, 0,
                            new(to - from - gap, h - gap, plan.WallThickness), quoin ? cornerSlot : 0));
                    }
            }
        }
        return pieces;
    }

    /// <summary>
    /// Where course <paramref name="course"/> of a wall starts and where its grid of units starts. The front
    /// and back cross the corners on even courses, the sides on odd ones, and alternate courses move the
    /// joints half a unit over, so the bond runs on wherever the course is continued.
    /// </summary>
    private static (float RunFrom, float GridStart, bool Crossing) CourseRun(HousePlan plan, WallCourses walls, SideFrame frame, int course)
    {
        var crossing = (course % 2 == 0) == frame.RunsAlongX;
        var runFrom = crossing ? -frame.HalfLength - walls.Overhang : -frame.HalfLength + plan.WallThickness;
        return (runFrom, runFrom + (course % 2 == 1 ? walls.UnitLength / 2 : 0), crossing);
    }

    // ---- Roof -----------------------------------------------------------------------------------

    /// <summary>
    /// A gable roof: the two gables first, then the tiles in rows from the eaves up, a row on one slope and
    /// then the same row on the other, then the caps along the ridge. The gables go on with the walls'
    /// courses (logs or bricks in the same bond) up under the slopes, over a triangle set back a little that
    /// closes the steps the courses leave at the slope; without walls before them they are plain triangles.
    /// The second material, when given, is for the gables and the ridge (the catalogue gives the walls' own).
    /// </summary>
    private static List<PieceLayout> RoofTiles(ShapeContext c)
    {
        var f = c.Fields;
        var ridgeAlongX = f.ChoiceOr("ridge", "x", "x", "z") == "x";
        var rise = f.Number("rise", 0.3f, 5);
        var overhang = f.Number("overhang", 0, 1.2f, 0.35f);
        var gableOverhang = f.Number("gableOverhang", 0, 1.2f, overhang);
        var rows = f.Int("rows", 1, 20);
        var columns = f.Int("columns", 1, 40);
        var thickness = f.Number("thickness", 0.02f, 0.3f, 0.06f);
        var gables = f.Flag("gables", true);
        var ridgeCaps = f.Flag("ridgeCaps", true);

        var plan = c.Plan;
        var top = plan.WallTop;
        if (top + rise > MaxHeight) throw f.FailHere($"rise puts the ridge at {top + rise:0.##}, above {MaxHeight}");
        // "Along" runs with the ridge, "across" from the ridge down to the eaves.
        var along = ridgeAlongX ? Vector3.UnitX : Vector3.UnitZ;
        var across = ridgeAlongX ? Vector3.UnitZ : Vector3.UnitX;
        var halfAlong = (ridgeAlongX ? plan.Width : plan.Depth) / 2;
        var halfAcross = (ridgeAlongX ? plan.Depth : plan.Width) / 2;
        var slope = MathF.Atan2(rise, halfAcross);
        // Prisms stand across their own x axis; turn them when the ridge runs along x.
        var gableTurn = ridgeAlongX ? QuarterTurn : Quaternion.Identity;

        var pieces = new List<PieceLayout>();
        var slot = c.Slot(1);
        if (gables && c.House.Walls is { } walls)
            pieces.AddRange(GableCourses(plan, walls, ridgeAlongX, rise, slot));
        else if (gables)
            foreach (var end in new[] { -1f, 1f })
                pieces.Add(new("Gable", PieceShape.Prism,
                    along * end * (halfAlong - plan.WallThickness / 2) + Vector3.UnitY * (top + rise / 2),
                    new(2 * halfAcross, rise, plan.WallThickness), gableTurn, slot));

        // The slope plane runs through the outer top edge of the walls and the ridge; the eaves reach
        // past the walls by the overhang.
        var eaveAcross = halfAcross + overhang;
        var eaveY = top - rise * overhang / halfAcross;
        var slopeLength = MathF.Sqrt(eaveAcross * eaveAcross + (top + rise - eaveY) * (top + rise - eaveY));
        var rowLength = slopeLength / rows;
        var length = 2 * (halfAlong + gableOverhang);
        var tileWidth = length / columns;
        for (var row = 0; row < rows; row++)
            foreach (var face in new[] { 1f, -1f })
            {
                var outward = across * face;
                var down = Vector3.Normalize(outward * MathF.Cos(slope) - Vector3.UnitY * MathF.Sin(slope));
                var normal = Vector3.Normalize(outward * MathF.Sin(slope) + Vector3.UnitY * MathF.Cos(slope));
                var turn = Basis(Vector3.Cross(normal, down), normal, down);
                var eave = outward * eaveAcross + Vector3.UnitY * eaveY;
                // Every other row sits a little proud of the one below, so the overlaps read as shingles.
                var lift = thickness * (0.5f + 0.4f * (row % 2));
                var middle = eave - down * (row + 0.5f) * rowLength + normal * lift;
                for (var col = 0; col < columns; col++)
                {
                    // Tiles of a row meet edge to edge, with no seam to see the sky through; every other one
                    // sits a hair higher, so their faces never share a plane and the joint still shows.
                    var centre = middle + along * (-length / 2 + (col + 0.5f) * tileWidth) + normal * (TileStep * (col % 2));
                    pieces.Add(new("Tile", PieceShape.Box, centre, new(tileWidth, thickness, rowLength * 1.12f), turn));
                }
            }

        if (ridgeCaps)
        {
            // A cap is a low prism lying along the ridge over the seam where the slopes meet.
            var capHeight = thickness * 3;
            for (var col = 0; col < columns; col++)
            {
                var centre = along * (-length / 2 + (col + 0.5f) * tileWidth) + Vector3.UnitY * (top + rise + capHeight / 2);
                pieces.Add(new("RidgeCap", PieceShape.Prism, centre,
                    new(thickness * 7, capHeight, tileWidth), gableTurn, slot));
            }
        }
        return pieces;
    }

    /// <summary>How much higher every other tile of a row sits than its neighbours.</summary>
    public const float TileStep = 0.006f;

    /// <summary>
    /// The two gables in the walls' courses, course by course from the top of the walls, one end and then
    /// the other: each course as long as the gable is wide at its top, so it stays under the slopes. Then
    /// the backing triangles, set into the middle of the wall, which close the steps at the slopes.
    /// </summary>
    private static List<PieceLayout> GableCourses(HousePlan plan, WallCourses walls, bool ridgeAlongX, float rise, int slot)
    {
        var ends = ridgeAlongX ? new[] { WallSide.Left, WallSide.Right } : new[] { WallSide.Front, WallSide.Back };
        var pieces = new List<PieceLayout>();
        var h = walls.CourseHeight;
        for (var g = 0; ; g++)
        {
            var course = walls.Count + g;
            var top = (g + 1) * h;
            var halfWidth = SideFrame.Of(plan, ends[0]).HalfLength * (1 - top / rise);
            // The last bit under the ridge, too short for a fair unit, is left to the backing.
            if (halfWidth * 2 < 0.6f * MathF.Min(walls.UnitLength, 3 * h)) break;
            foreach (var side in ends)
            {
                var frame = SideFrame.Of(plan, side);
                var (_, gridStart, _) = CourseRun(plan, walls, frame, course);
                foreach (var (from, to) in Cut(-halfWidth, halfWidth, gridStart, walls.UnitLength))
                    pieces.Add(frame.Place(walls.Label, walls.Shape, (from + to) / 2, plan.WallTop + g * h + h / 2, 0,
                        new(to - from - walls.Gap, h - walls.Gap, plan.WallThickness), slot));
            }
        }
        foreach (var side in ends)
        {
            var frame = SideFrame.Of(plan, side);
            // A prism stands across its own x axis, which the frame lays along the wall.
            pieces.Add(frame.Place("Gable", PieceShape.Prism, 0, plan.WallTop + rise / 2, 0,
                new(2 * frame.HalfLength, rise, plan.WallThickness * GableBacking), slot));
        }
        return pieces;
    }

    /// <summary>The backing triangle of a gable is this share of the wall's thickness, so the courses stand proud of it.</summary>
    public const float GableBacking = 0.6f;

    // ---- Geometry shared by the rules -----------------------------------------------------------

    /// <summary>No piece may stand higher than this; the camera frames houses up to here.</summary>
    public const float MaxHeight = 8.5f;

    /// <summary>Walls go up course by course all round: front, right, back, left.</summary>
    private static readonly WallSide[] SidesInBuildingOrder = { WallSide.Front, WallSide.Right, WallSide.Back, WallSide.Left };

    /// <summary>The floor area inside the walls.</summary>
    private static (float X0, float X1, float Z0, float Z1) Inside(HousePlan plan)
    {
        var t = plan.WallThickness;
        return (-plan.Width / 2 + t, plan.Width / 2 - t, -plan.Depth / 2 + t, plan.Depth / 2 - t);
    }

    /// <summary>
    /// Splits [from, to] at the grid lines gridStart + k * unit. A piece shorter than a third of a unit
    /// joins its neighbour, so no sliver is ever made.
    /// </summary>
    internal static List<(float From, float To)> Cut(float from, float to, float gridStart, float unit)
    {
        var points = new List<float> { from };
        if (float.IsFinite(unit))
        {
            var k = MathF.Floor((from - gridStart) / unit) + 1;
            for (var x = gridStart + k * unit; x < to - 1e-4f; x = gridStart + ++k * unit)
                if (x > from + 1e-4f) points.Add(x);
        }
        points.Add(to);
        var minimum = float.IsFinite(unit) ? unit / 3 : 0;
        if (points.Count > 2 && points[1] - points[0] < minimum) points.RemoveAt(1);
        if (points.Count > 2 && points[^1] - points[^2] < minimum) points.RemoveAt(points.Count - 2);
        var pieces = new List<(float, float)>();
        for (var i = 1; i < points.Count; i++) pieces.Add((points[i - 1], points[i]));
        return pieces;
    }

    /// <summary>What is left of [from, to] once the holes are taken out, without pieces shorter than minLength.</summary>
    internal static List<(float From, float To)> Subtract(float from, float to, IEnumerable<(float From, float To)> holes,
        float minLength)
    {
        var parts = new List<(float From, float To)> { (from, to) };
        foreach (var (h0, h1) in holes)
        {
            var next = new List<(float, float)>();
            foreach (var (a, b) in parts)
            {
                if (h1 <= a || h0 >= b) { next.Add((a, b)); continue; }
                if (h0 > a) next.Add((a, h0));
                if (h1 < b) next.Add((h1, b));
            }
            parts = next;
        }
        return parts.Where(p => p.To - p.From >= minLength).OrderBy(p => p.From).ToList();
    }

    /// <summary>The turn that carries the unit axes onto the given right-handed axes.</summary>
    internal static Quaternion Basis(Vector3 x, Vector3 y, Vector3 z)
    {
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The turn that carries the unit y axis onto the given direction.</summary>
    internal static Quaternion YOnto(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var axis = Vector3.Cross(Vector3.UnitY, d);
        if (axis.LengthSquared() < 1e-10f) return d.Y > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, d), -1, 1)));
    }

    /// <summary>
    /// One wall seen from outside: positions along it (x for the front and back, z for the sides),
    /// heights, and distances outward from the middle of the wall.
    /// </summary>
    internal readonly record struct SideFrame(WallSide Side, Vector3 Along, Vector3 Out, float Middle, float HalfLength,
        float Thickness)
    {
        public bool RunsAlongX => Side is WallSide.Front or WallSide.Back;

        public static SideFrame Of(HousePlan plan, WallSide side)
        {
            var t = plan.WallThickness;
            return side switch
            {
                WallSide.Front => new(side, Vector3.UnitX, Vector3.UnitZ, plan.Depth / 2 - t / 2, plan.Width / 2, t),
                WallSide.Back => new(side, Vector3.UnitX, -Vector3.UnitZ, plan.Depth / 2 - t / 2, plan.Width / 2, t),
                WallSide.Right => new(side, Vector3.UnitZ, Vector3.UnitX, plan.Width / 2 - t / 2, plan.Depth / 2, t),
                _ => new(side, Vector3.UnitZ, -Vector3.UnitX, plan.Width / 2 - t / 2, plan.Depth / 2, t),
            };
        }

        public Vector3 Point(float along, float y, float outward) =>
            Along * along + Out * (Middle + outward) + Vector3.UnitY * y;

        /// <summary>A piece lying along the wall; its size is given as (along, up, through the wall).</summary>
        public PieceLayout Place(string label, PieceShape shape, float along, float y, float outward, Vector3 size,
            int material = 0) =>
            new(label, shape, Point(along, y, outward), size, RunsAlongX ? Quaternion.Identity : QuarterTurn, material);
    }
}
