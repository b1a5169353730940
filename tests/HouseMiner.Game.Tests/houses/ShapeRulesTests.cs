using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Game.Tests.Content;

public class ShapeRulesTests
{
    // Mortar joints leave up to this much air between courses.
    private const float Tolerance = 0.07f;
    private static readonly IReadOnlyList<HouseDefinition> Houses = HouseCatalogue.LoadBuiltIn();

    public static TheoryData<int> HouseIndices => new(Enumerable.Range(0, Houses.Count));

    [Theory]
    [MemberData(nameof(HouseIndices))]
    public void Every_piece_rests_on_the_ground_or_on_a_piece_built_before_it(int house)
    {
        var built = new List<(string Name, Box Box)>();
        foreach (var element in Houses[house].Elements)
            for (var i = 0; i < element.Pieces.Count; i++)
            {
                var box = Box.Of(element.Pieces[i]);
                var rests = box.Min.Y <= Tolerance || built.Any(b => b.Box.Holds(box));
                Assert.True(rests, $"{element.Title}: piece {i} ({element.Pieces[i].Label}) at height {box.Min.Y:0.00} hangs in the air");
                built.Add(($"{element.Title} {i}", box));
            }
    }

    [Theory]
    [MemberData(nameof(HouseIndices))]
    public void Pieces_go_up_as_they_are_built(int house)
    {
        // Broadly: the first half of an element stands no higher than its second half. (Strictly it does
        // not hold: windows go up one by one, furniture item by item.)
        foreach (var element in Houses[house].Elements)
        {
            var bottoms = element.Pieces.Select(p => Box.Of(p).Min.Y).ToList();
            var half = bottoms.Count / 2;
            Assert.True(bottoms.Take(half).Average() <= bottoms.Skip(half).Average() + Tolerance, $"{element.Title}: built top down");
        }
    }

    [Theory]
    [MemberData(nameof(HouseIndices))]
    public void The_walls_leave_every_opening_open_and_windows_and_doors_fill_them(int house)
    {
        var def = Houses[house];
        var walls = def.Elements.Single(e => e.UpgradeType == UpgradeType.WALL).Pieces.Select(Box.Of).ToList();
        var windows = def.Elements.Single(e => e.UpgradeType == UpgradeType.WINDOW).Pieces;
        var doors = def.Elements.Single(e => e.UpgradeType == UpgradeType.DOOR).Pieces;
        foreach (var opening in def.Openings)
        {
            var hole = OpeningBox(def.Plan, opening);
            Assert.DoesNotContain(walls, w => w.Overlaps(hole));
            var fillers = opening.Kind == OpeningKind.Window ? windows.Where(p => p.Label == "Pane") : doors.Where(p => p.Label == "Plank");
            Assert.Contains(fillers, p => hole.Contains(p.Center));
        }
    }

    [Theory]
    [MemberData(nameof(HouseIndices))]
    public void The_gables_go_on_with_the_walls_courses_and_stay_under_the_slopes(int house)
    {
        var def = Houses[house];
        var walls = def.Elements.Single(e => e.UpgradeType == UpgradeType.WALL);
        var roof = def.Elements.Single(e => e.UpgradeType == UpgradeType.ROOF);
        var unit = walls.Pieces[0];
        var pitch = walls.Pieces.Select(p => p.Center.Y).Distinct().Order().Take(2).Aggregate((a, b) => b - a);
        var courses = roof.Pieces.Where(p => p.Label == unit.Label).ToList();
        Assert.True(courses.Count >= 4, $"{roof.Title}: the gables are not built of the walls' {unit.Label.ToLowerInvariant()}s");

        var rise = roof.Pieces.Where(p => p.Label == "Gable").Max(p => p.Size.Y);
        var halfAcross = def.Plan.Depth / 2;
        foreach (var piece in courses)
        {
            Assert.Equal(unit.Shape, piece.Shape);
            Assert.Equal(unit.Size.Y, piece.Size.Y, 3);
            Assert.Equal(walls.Materials[0].Name, roof.Materials[piece.Material].Name);
            // On the walls' course lines, and the top corners of every unit under the slopes.
            var course = (piece.Center.Y - def.Plan.BaseHeight) / pitch - 0.5f;
            Assert.Equal(MathF.Round(course), course, 2);
            var top = piece.Center.Y + piece.Size.Y / 2 - def.Plan.WallTop;
            var reach = MathF.Abs(piece.Center.Z) + piece.Size.X / 2;
            Assert.True(reach <= halfAcross * (1 - top / rise) + 0.01f, $"{roof.Title}: a gable unit pokes out of the roof at height {top:0.00}");
        }
        // The backing triangles close the steps at the slopes from behind the courses.
        Assert.All(roof.Pieces.Where(p => p.Label == "Gable"), g => Assert.True(g.Size.Z < def.Plan.WallThickness));
    }

    [Theory]
    [MemberData(nameof(HouseIndices))]
    public void Roof_tiles_of_a_row_meet_without_a_seam_and_neighbours_never_share_a_plane(int house)
    {
        var roof = Houses[house].Elements.Single(e => e.UpgradeType == UpgradeType.ROOF);
        // The ridges run along x: a row is the pieces at one place across the roof, one after another along x.
        foreach (var label in new[] { "Tile", "RidgeCap" })
        {
            var rows = new List<List<PieceLayout>>();
            foreach (var piece in roof.Pieces.Where(p => p.Label == label).OrderBy(p => p.Center.Z))
            {
                if (rows.Count == 0 || piece.Center.Z - rows[^1][^1].Center.Z > 0.05f) rows.Add(new());
                rows[^1].Add(piece);
            }
            foreach (var row in rows)
            {
                var tiles = row.OrderBy(p => p.Center.X).ToList();
                for (var i = 1; i < tiles.Count; i++)
                {
                    // A tile's width along the ridge is its size x; a ridge cap lies turned, its length is its size z.
                    float Width(PieceLayout p) => label == "Tile" ? p.Size.X : p.Size.Z;
                    var gap = tiles[i].Center.X - tiles[i - 1].Center.X - (Width(tiles[i]) + Width(tiles[i - 1])) / 2;
                    Assert.True(gap <= 1e-4f, $"{roof.Title}: {gap * 100:0.#} cm of sky between two {label.ToLowerInvariant()}s");
                    if (label == "Tile") Assert.NotEqual(tiles[i].Center.Y, tiles[i - 1].Center.Y);
                }
            }
        }
    }

    [Theory]
    [InlineData(0f, 3f, 0f, 1f, new[] { 1f, 1f, 1f })]
    [InlineData(0f, 3f, 0.5f, 1f, new[] { 0.5f, 1f, 1f, 0.5f })]
    [InlineData(0f, 3.1f, 0f, 1f, new[] { 1f, 1f, 1.1f })]       // a 0.1 sliver joins its neighbour
    [InlineData(0f, 2.2f, 0.1f, 1f, new[] { 1.1f, 1.1f })]       // slivers at both ends
    [InlineData(0f, 0.2f, 0f, 1f, new[] { 0.2f })]               // shorter than a unit: one piece
    [InlineData(-1f, 4f, 0f, float.PositiveInfinity, new[] { 5f })] // a log runs the whole way
    public void A_run_is_cut_on_the_grid_without_slivers(float from, float to, float gridStart, float unit, float[] lengths)
    {
        var pieces = ShapeRules.Cut(from, to, gridStart, unit);
        Assert.Equal(lengths, pieces.Select(p => MathF.Round(p.To - p.From, 3)));
        Assert.Equal(from, pieces[0].From);
        Assert.Equal(to, pieces[^1].To);
    }

    [Theory]
    [InlineData(PieceShape.Box)]
    [InlineData(PieceShape.Prism)]
    [InlineData(PieceShape.Log)]
    public void Unit_meshes_are_closed_face_outward_and_fill_the_unit_cube(PieceShape shape)
    {
        var mesh = PieceMeshes.Get(shape, 0);
        var v = mesh.Vertices;
        var idx = mesh.Indices!;
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The winding agrees with the stored normal, and faces look away from the middle.
            Assert.True(Vector3.Dot(normal, mesh.Normals[idx[t]]) > 0.999f);
            Assert.True(Vector3.Dot(normal, (a + b + c) / 3) > 0);
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
                edges[(Round(p), Round(q))] = edges.GetValueOrDefault((Round(p), Round(q))) + 1;
        }
        // Closed and consistently wound: every edge is walked once each way.
        Assert.All(edges, e => Assert.Equal(1, edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1))));
        Assert.Equal(new Vector3(-0.5f), v.Aggregate(Vector3.Min), new Vector3Comparer());
        Assert.Equal(new Vector3(0.5f), v.Aggregate(Vector3.Max), new Vector3Comparer());
        Assert.All(Enumerable.Range(0, PieceMeshes.TintCount), tint => Assert.Equal(mesh.VertexCount, PieceMeshes.Get(shape, tint).VertexCount));
    }

    [Fact]
    public void Pieces_of_one_element_get_varied_tints()
    {
        var tints = Enumerable.Range(0, 40).Select(i => PieceMeshes.TintOf(2, i)).ToList();
        Assert.True(tints.Distinct().Count() >= PieceMeshes.TintCount / 2);
        Assert.Equal(tints, Enumerable.Range(0, 40).Select(i => PieceMeshes.TintOf(2, i)));
    }

    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));

    /// <summary>The hole of an opening, a little smaller than itself so touching edges do not count.</summary>
    private static Box OpeningBox(HousePlan plan, Opening o)
    {
        const float inset = 0.02f;
        var outer = o.Side is WallSide.Front or WallSide.Back ? plan.Depth / 2 : plan.Width / 2;
        var (from, to) = (o.From + inset, o.To - inset);
        var (y0, y1) = (plan.BaseHeight + o.Bottom + inset, plan.BaseHeight + o.Top - inset);
        var (d0, d1) = (outer - plan.WallThickness + inset, outer - inset);
        return o.Side switch
        {
            WallSide.Front => new(new(from, y0, d0), new(to, y1, d1)),
            WallSide.Back => new(new(from, y0, -d1), new(to, y1, -d0)),
            WallSide.Right => new(new(d0, y0, from), new(d1, y1, to)),
            _ => new(new(-d1, y0, from), new(-d0, y1, to)),
        };
    }

    /// <summary>The world-axis bounds of a piece.</summary>
    private readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        public static Box Of(PieceLayout p)
        {
            var (min, max) = p.Bounds();
            return new(min, max);
        }

        /// <summary>
        /// This box starts lower than the other and reaches up to its bottom, under it or beside it:
        /// the other rests on it or leans on it. A neighbour on the same level does not hold a piece up.
        /// </summary>
        public bool Holds(Box above) =>
            Min.Y < above.Min.Y - 0.01f && Max.Y >= above.Min.Y - Tolerance &&
            Min.X <= above.Max.X + Tolerance && Max.X >= above.Min.X - Tolerance &&
            Min.Z <= above.Max.Z + Tolerance && Max.Z >= above.Min.Z - Tolerance;

        public bool Overlaps(Box o) =>
            Min.X < o.Max.X && Max.X > o.Min.X && Min.Y < o.Max.Y && Max.Y > o.Min.Y && Min.Z < o.Max.Z && Max.Z > o.Min.Z;

        public bool Contains(Vector3 p) =>
            p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
