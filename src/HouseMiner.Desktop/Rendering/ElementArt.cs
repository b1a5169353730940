using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>
/// The pictures of the building elements, one per element of each house in the element's own materials
/// (log walls in pine, a marble floor in marble and basalt, a slate roof in slate), plus one per kind for
/// the upgrades. Bold shapes with a dark rim, so they read at 64 pixels on a light or a dark row. The
/// colours are those of the catalogue's materials, lighter and darker by a little for the shading.
/// </summary>
public static class ElementArt
{
    private static Rgba C(string hex) => Rgba.FromHex(hex);

    // The colours of the house catalogue's materials, read from the catalogue.
    private static readonly IReadOnlyDictionary<string, Material> Materials = HouseCatalogue.BuiltInMaterials();

    private static Rgba M(string name) => Materials.TryGetValue(name, out var material)
        ? material.Color
        : throw new InvalidOperationException($"The house catalogue has no material {name}, which the element pictures are painted in.");

    private static readonly Rgba Fieldstone = M("Fieldstone"), Plank = M("Plank"), Pine = M("Pine"), Oak = M("Oak");
    private static readonly Rgba Shingle = M("Shingle"), Frame = M("Frame"), Glass = M("Glass"), Iron = M("Iron");
    private static readonly Rgba Cloth = M("Cloth"), Concrete = M("Concrete"), Parquet = M("Parquet"), Brick = M("Brick");
    private static readonly Rgba Sandstone = M("Sandstone"), RoofTile = M("RoofTile"), Walnut = M("Walnut"), Velvet = M("Velvet");
    private static readonly Rgba Granite = M("Granite"), Limestone = M("Limestone"), Marble = M("Marble"), Basalt = M("Basalt");
    private static readonly Rgba Slate = M("Slate"), Mahogany = M("Mahogany"), Damask = M("Damask");

    public static IReadOnlyDictionary<string, Action<SpritePainter>> All { get; } = new Dictionary<string, Action<SpritePainter>>
    {
        // The pictures of the upgrades, one per kind of element.
        ["build_foundation"] = p => Stones(p, Fieldstone),
        ["build_floor"] = p => Planks(p, Plank),
        ["build_walls"] = p => Bricks(p, Brick, Sandstone),
        ["build_windows"] = p => Window(p, panesUp: 2, shutters: false),
        ["build_door"] = p => PlankDoor(p, Oak),
        ["build_steps"] = p => Steps(p, Sandstone),
        ["build_interior"] = p => Armchair(p, Oak, Cloth),
        ["build_ladder"] = p => Ladder(p, Pine),
        ["build_roof"] = p => TileRoof(p, RoofTile),
        ["build_chimney"] = p => BrickChimney(p, Brick, Sandstone),
        ["build_fence"] = p => Railing(p, Limestone, Iron),

        // The Log Cabin.
        ["foundation_fieldstone"] = p => Stones(p, Fieldstone),
        ["floor_planks"] = p => Planks(p, Plank),
        ["walls_logs"] = p => Logs(p, Pine),
        ["windows_shutters"] = p => Window(p, panesUp: 2, shutters: true),
        ["door_planks"] = p => PlankDoor(p, Oak),
        ["steps_fieldstone"] = p => Steps(p, Fieldstone),
        ["interior_cloth"] = p => Armchair(p, Oak, Cloth),
        ["ladder_pine"] = p => Ladder(p, Pine),
        ["roof_shingle"] = p => SlabRoof(p, Shingle, Pine, slates: false),
        ["chimney_fieldstone"] = p => StoneChimney(p, Fieldstone, Iron),

        // The Town House.
        ["foundation_concrete"] = p => Slabs(p, Concrete),
        ["floor_parquet"] = p => Parquetry(p, Parquet),
        ["walls_brick"] = p => Bricks(p, Brick, Sandstone),
        ["windows_sash"] = p => Window(p, panesUp: 2, shutters: false),
        ["door_panels"] = p => PanelDoor(p, Oak, Sandstone),
        ["steps_sandstone"] = p => Steps(p, Sandstone),
        ["interior_velvet"] = p => Armchair(p, Walnut, Velvet),
        ["ladder_iron"] = p => Ladder(p, Iron),
        ["roof_tile"] = p => TileRoof(p, RoofTile),
        ["chimney_brick"] = p => BrickChimney(p, Brick, Sandstone),

        // The Stone Manor.
        ["foundation_granite"] = p => Ashlar(p, Granite, Granite),
        ["floor_marble"] = p => Chequer(p, Marble, Basalt),
        ["walls_stone"] = p => Ashlar(p, Granite, Limestone),
        ["windows_tall"] = p => Window(p, panesUp: 3, shutters: false),
        ["door_double"] = p => DoubleDoor(p, Mahogany, Limestone),
        ["steps_limestone"] = p => Steps(p, Limestone),
        ["interior_damask"] = p => Armchair(p, Mahogany, Damask),
        ["ladder_oak"] = p => Ladder(p, Oak),
        ["roof_slate"] = p => SlabRoof(p, Slate, Granite, slates: true),
        ["fence_railing"] = p => Railing(p, Limestone, Iron),
    };

    public static readonly Rgba Rim = C("#2c2a33");

    /// <summary>A rounded box with a dark rim of the given width around it.</summary>
    public static void Block(SpritePainter p, float x0, float y0, float x1, float y1, float radius, Rgba fill, float rim = 3)
    {
        p.RoundRect(x0 - rim, y0 - rim, x1 + rim, y1 + rim, radius + rim, Rim);
        p.RoundRect(x0, y0, x1, y1, radius, fill);
    }

    /// <summary>A filled polygon with a rounded dark rim along its edges.</summary>
    public static void Shape(SpritePainter p, Rgba fill, float rim, params Vector2[] points)
    {
        for (var i = 0; i < points.Length; i++) p.Capsule(points[i], points[(i + 1) % points.Length], rim, Rim);
        p.Polygon(fill, points);
    }

    private static Rgba Light(Rgba c) => Rgba.Lerp(c, Rgba.White, 0.35f);

    /// <summary>
    /// Courses of blocks in a running bond between <paramref name="left"/> and <paramref name="right"/>: a block
    /// <paramref name="width"/> wide every <paramref name="pitch"/>, every second course moved left by
    /// <paramref name="shift"/>. <paramref name="block"/> draws one from its course, its place in the course,
    /// its edges cut to the bond's and its top.
    /// </summary>
    private static void Bond(int courses, float top, float rise, float left, float right, float pitch, float width, float shift,
        Action<int, int, float, float, float> block)
    {
        for (var row = 0; row < courses; row++)
        {
            var i = 0;
            for (var x = left - (row % 2 == 0 ? 0 : shift); x < right; x += pitch, i++)
                block(row, i, MathF.Max(left, x), MathF.Min(right, x + width), top + row * rise);
        }
    }

    // ---- Foundations ------------------------------------------------------------------------------

    /// <summary>Two courses of rounded field stones in a bond, on a strip of earth.</summary>
    private static void Stones(SpritePainter p, Rgba stone)
    {
        Rgba[] shades = { stone.Scale(1.08f), stone.Scale(1.17f), stone.Scale(0.97f) };
        p.RoundRect(6, 100, 122, 114, 6, C("#7a5a3a"));
        float[][] courses = { new float[] { 10, 48, 86, 118 }, new float[] { 10, 30, 68, 106, 118 } };
        for (var row = 0; row < 2; row++)
        {
            var y0 = row == 0 ? 72f : 42f;
            var edges = courses[row];
            for (var i = 0; i + 1 < edges.Length; i++)
            {
                Block(p, edges[i] + 2, y0, edges[i + 1] - 2, y0 + 24, 8, shades[(i + row) % 3]);
                p.RoundRect(edges[i] + 6, y0 + 3, edges[i + 1] - 8, y0 + 8, 3, Rgba.White.WithAlpha(0.22f));
            }
        }
    }

    /// <summary>Cast slabs side by side, seen from above at a slant, with thin joints.</summary>
    private static void Slabs(SpritePainter p, Rgba concrete)
    {
        Vector2 top = new(64, 30), right = new(122, 62), bottom = new(64, 94), left = new(6, 62);
        var drop = new Vector2(0, 18);
        Shape(p, concrete.Scale(0.8f), 3, left, bottom, bottom + drop, left + drop);
        Shape(p, concrete.Scale(0.7f), 3, bottom, right, right + drop, bottom + drop);
        Shape(p, concrete, 3, top, right, bottom, left);
        var face = Rhombus(top, right, left);
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var shade = concrete.Scale((i + j) % 2 == 0 ? 1.08f : 1f);
                p.Polygon(shade, face(i / 3f + 0.02f, j / 3f + 0.02f), face((i + 1) / 3f - 0.02f, j / 3f + 0.02f),
                    face((i + 1) / 3f - 0.02f, (j + 1) / 3f - 0.02f), face(i / 3f + 0.02f, (j + 1) / 3f - 0.02f));
            }
    }

    /// <summary>Dressed blocks in courses with fine joints, corner stones of the second colour at both ends.</summary>
    private static void Ashlar(SpritePainter p, Rgba stone, Rgba corner)
    {
        Block(p, 8, 16, 120, 112, 4, stone.Scale(0.78f));
        Rgba[] shades = { stone.Scale(1.1f), stone, stone.Scale(0.92f) };
        Bond(4, 19, 23.5f, 11, 117, 36, 34, 18, (row, i, x0, x1, y0) =>
        {
            if (x1 - x0 < 8) return;
            var atEnd = x0 <= 11 || x1 >= 117;
            p.RoundRect(x0, y0, x1, y0 + 21, 2, atEnd && corner != stone ? corner : shades[(row - row % 2 + i + 4) % 3]);
            p.RoundRect(x0 + 3, y0 + 2, x1 - 3, y0 + 5, 1.5f, Rgba.White.WithAlpha(0.18f));
        });
    }

    // ---- Floors -----------------------------------------------------------------------------------

    /// <summary>A square of floor seen from above at a slant; the pattern is drawn in the square's own (u, v).</summary>
    private static void Floor(SpritePainter p, Rgba edge, Rgba face, Action<Func<float, float, Vector2>> pattern)
    {
        Vector2 top = new(64, 22), right = new(120, 56), bottom = new(64, 90), left = new(8, 56);
        var drop = new Vector2(0, 12);
        Shape(p, edge, 3, left, bottom, bottom + drop, left + drop);
        Shape(p, edge.Scale(0.82f), 3, bottom, right, right + drop, bottom + drop);
        Shape(p, face, 3, top, right, bottom, left);
        pattern(Rhombus(top, right, left));
    }

    /// <summary>The point (u, v) of the square whose corners are top, top + right edge and top + left edge.</summary>
    private static Func<float, float, Vector2> Rhombus(Vector2 top, Vector2 right, Vector2 left) =>
        (u, v) => top + (right - top) * u + (left - top) * v;

    /// <summary>Planks with staggered joints.</summary>
    private static void Planks(SpritePainter p, Rgba wood) => Floor(p, wood.Scale(0.55f), wood, at =>
    {
        Rgba[] planks = { wood.Scale(1.06f), wood.Scale(0.95f), wood.Scale(1.03f), wood.Scale(0.91f) };
        var joint = wood.Scale(0.55f);
        const int count = 5;
        for (var i = 0; i < count; i++)
        {
            float v0 = (float)i / count, v1 = (float)(i + 1) / count;
            p.Polygon(planks[i % planks.Length], at(0, v0), at(1, v0), at(1, v1), at(0, v1));
            p.Capsule(at(0, v1), at(1, v1), 1.2f, joint);
            var t = 0.3f + 0.2f * (i % 3);
            p.Capsule(at(t, v0), at(t, v1), 1.2f, joint);
        }
    });

    /// <summary>Short blocks in pairs, each square of the floor turned across its neighbours (a basket weave).</summary>
    private static void Parquetry(SpritePainter p, Rgba wood) => Floor(p, wood.Scale(0.55f), wood.Scale(0.8f), at =>
    {
        Rgba[] blocks = { wood.Scale(1.08f), wood.Scale(0.94f), wood };
        const int n = 4;
        const float cell = 1f / n, g = 0.01f;
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
                for (var k = 0; k < 2; k++)
                {
                    float u0 = i * cell, v0 = j * cell, u1 = u0 + cell, v1 = v0 + cell;
                    if ((i + j) % 2 == 0) (v0, v1) = (v0 + k * cell / 2, v0 + (k + 1) * cell / 2);
                    else (u0, u1) = (u0 + k * cell / 2, u0 + (k + 1) * cell / 2);
                    p.Polygon(blocks[(i * 3 + j * 2 + k) % blocks.Length], at(u0 + g, v0 + g), at(u1 - g, v0 + g), at(u1 - g, v1 - g), at(u0 + g, v1 - g));
                }
    });

    /// <summary>Square tiles of two stones in a chequer, the light one veined.</summary>
    private static void Chequer(SpritePainter p, Rgba light, Rgba dark) => Floor(p, dark.Scale(0.8f), dark, at =>
    {
        const int n = 4;
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                const float g = 0.015f;
                float u0 = (float)i / n + g, u1 = (float)(i + 1) / n - g, v0 = (float)j / n + g, v1 = (float)(j + 1) / n - g;
                var isLight = (i + j) % 2 == 0;
                p.Polygon(isLight ? light : dark.Scale(1.1f), at(u0, v0), at(u1, v0), at(u1, v1), at(u0, v1));
                if (isLight) p.Capsule(at(u0 + 0.05f, v0 + 0.15f), at(u1 - 0.08f, v1 - 0.05f), 0.8f, light.Scale(0.86f));
            }
    });

    // ---- Walls ------------------------------------------------------------------------------------

    /// <summary>Round logs stacked, their cut ends crossing at the corner with the rings showing.</summary>
    private static void Logs(SpritePainter p, Rgba wood)
    {
        for (var i = 0; i < 5; i++)
        {
            var y = 26 + i * 19f;
            var x0 = i % 2 == 0 ? 18f : 28f;
            p.Capsule(new(x0, y), new(114, y), 11, Rim);
            p.Capsule(new(x0, y), new(114, y), 8, wood);
            p.Capsule(new(x0 + 4, y - 3), new(110, y - 3), 2.5f, Light(wood).WithAlpha(0.6f));
            p.Capsule(new(x0 + 6, y + 4), new(112, y + 4), 1.2f, wood.Scale(0.78f));
            if (i % 2 == 0)
            {
                // The cut end of a log that runs on round the corner.
                p.Circle(x0, y, 10, Rim);
                p.Circle(x0, y, 8, wood.Scale(1.14f));
                p.Ring(x0, y, 4.5f, 1.3f, wood.Scale(0.85f));
                p.Circle(x0, y, 1.6f, wood.Scale(0.8f));
            }
        }
    }

    /// <summary>Bricks in a running bond in mortar, the corners of the second colour.</summary>
    private static void Bricks(SpritePainter p, Rgba brick, Rgba mortar)
    {
        Block(p, 10, 20, 118, 108, 6, mortar);
        Rgba[] bricks = { brick.Scale(1.06f), brick.Scale(0.95f), brick.Scale(1.12f) };
        Bond(5, 24, 17, 14, 114, 35, 32, 17, (row, i, x0, x1, y0) =>
        {
            if (x1 - x0 < 6) return;
            p.RoundRect(x0, y0, x1, y0 + 13, 3, bricks[(i + row) % 3]);
            p.RoundRect(x0 + 3, y0 + 2, x1 - 3, y0 + 5, 2, Rgba.White.WithAlpha(0.2f));
        });
    }

    // ---- Windows and doors ------------------------------------------------------------------------

    private static void Window(SpritePainter p, int panesUp, bool shutters)
    {
        var (x0, x1) = shutters ? (36f, 92f) : panesUp > 2 ? (32f, 96f) : (22f, 106f);
        Block(p, x0, 10, x1, 106, 8, Frame);
        var paneW = (x1 - x0 - 10 - 6) / 2;
        var paneH = (106 - 10 - 10 - 3f * (panesUp - 1)) / panesUp;
        for (var row = 0; row < panesUp; row++)
            for (var col = 0; col < 2; col++)
            {
                var x = x0 + 5 + col * (paneW + 6);
                var y = 15 + row * (paneH + 3);
                p.RoundRect(x, y, x + paneW, y + paneH, 3, Glass.Scale(0.9f));
                p.Polygon(Light(Glass).WithAlpha(0.9f), new(x + 3, y + paneH * 0.8f), new(x + 3, y + paneH * 0.45f),
                    new(x + paneW * 0.6f, y + 3), new(x + paneW * 0.85f, y + 3));
            }
        if (shutters)
        {
            foreach (var (s0, s1) in new[] { (10f, 32f), (96f, 118f) })
            {
                Block(p, s0, 12, s1, 104, 3, Frame.Scale(0.94f));
                for (var y = 22f; y < 100; y += 10) p.Capsule(new(s0 + 3, y), new(s1 - 3, y), 1.3f, Frame.Scale(0.78f));
            }
        }
        Block(p, x0 - 8, 106, x1 + 8, 116, 4, Frame.Scale(0.93f));
    }

    /// <summary>Planks under an arched top, held by battens, in a light frame.</summary>
    private static void PlankDoor(SpritePainter p, Rgba wood)
    {
        var frame = C("#e8dcc4");
        p.Circle(64, 44, 38, Rim);
        p.RoundRect(23, 44, 105, 120, 4, Rim);
        p.Circle(64, 44, 35, frame);
        p.RoundRect(26, 44, 102, 118, 3, frame);
        p.Circle(64, 46, 29, wood);
        p.RoundRect(35, 46, 93, 116, 2, wood);
        foreach (var x in new[] { 49f, 64f, 79f })
            p.Capsule(new(x, 22), new(x, 114), 1.5f, wood.Scale(0.68f));
        foreach (var y in new[] { 56f, 96f })
            p.RoundRect(37, y, 91, y + 8, 2, wood.Scale(0.8f));
        p.Circle(82, 78, 6, Rim);
        p.Circle(82, 78, 4, Iron.Scale(1.6f));
    }

    /// <summary>A door of four raised panels under a fanlight, in a stone surround.</summary>
    private static void PanelDoor(SpritePainter p, Rgba wood, Rgba stone)
    {
        Block(p, 22, 8, 106, 120, 4, stone);
        p.RoundRect(32, 16, 96, 34, 8, Rim);
        p.RoundRect(34, 18, 94, 32, 6, Glass);
        Block(p, 34, 40, 94, 120, 2, wood, 2.5f);
        foreach (var (x, y, h) in new[] { (40f, 46f, 30f), (70f, 46f, 30f), (40f, 82f, 32f), (70f, 82f, 32f) })
        {
            p.RoundRect(x, y, x + 18, y + h, 2, wood.Scale(0.8f));
            p.RoundRect(x + 3, y + 3, x + 15, y + h - 3, 2, wood.Scale(1.1f));
        }
        p.Circle(86, 82, 4.5f, Rim);
        p.Circle(86, 82, 3, C("#f0c040"));
    }

    /// <summary>Two tall leaves with long panels under a round arch of stone.</summary>
    private static void DoubleDoor(SpritePainter p, Rgba wood, Rgba stone)
    {
        p.Circle(64, 46, 44, Rim);
        p.RoundRect(17, 46, 111, 122, 3, Rim);
        p.Circle(64, 46, 41, stone);
        p.RoundRect(20, 46, 108, 120, 2, stone);
        p.Circle(64, 48, 33, wood.Scale(0.85f));
        p.RoundRect(31, 48, 97, 120, 1, wood.Scale(0.85f));
        foreach (var x0 in new[] { 33f, 66f })
        {
            p.RoundRect(x0, 50, x0 + 29, 118, 2, wood);
            p.RoundRect(x0 + 5, 56, x0 + 24, 84, 2, wood.Scale(1.15f));
            p.RoundRect(x0 + 5, 90, x0 + 24, 112, 2, wood.Scale(1.15f));
        }
        foreach (var x in new[] { 58f, 70f })
        {
            p.Circle(x, 86, 4.5f, Rim);
            p.Circle(x, 86, 3, C("#f0c040"));
        }
    }

    // ---- Steps, interiors and ladders -------------------------------------------------------------

    /// <summary>Three steps rising to the right, each with a lit tread and a joint down its face.</summary>
    private static void Steps(SpritePainter p, Rgba stone)
    {
        Rgba[] faces = { stone.Scale(0.95f), stone, stone.Scale(1.05f) };
        for (var i = 0; i < 3; i++)
        {
            var x0 = 12 + i * 34f;
            var y0 = 86 - i * 28f;
            Block(p, x0, y0, 116, 114, 4, faces[i]);
            p.RoundRect(x0 + 2, y0 + 1, 114, y0 + 8, 3, Light(stone));
            p.Capsule(new(x0 + 17, y0 + 12), new(x0 + 17, 112), 1.3f, stone.Scale(0.8f));
        }
    }

    /// <summary>An armchair with a wooden frame: cloth back and seat, wooden arms, rail and legs.</summary>
    private static void Armchair(SpritePainter p, Rgba wood, Rgba cloth)
    {
        Block(p, 28, 12, 100, 70, 14, cloth);
        p.RoundRect(38, 20, 90, 28, 4, Rgba.White.WithAlpha(0.18f));
        foreach (var x in new[] { 48f, 64f, 80f }) p.Circle(x, 44, 2.5f, cloth.Scale(0.7f));
        Block(p, 34, 64, 94, 86, 8, cloth.Scale(0.86f));
        Block(p, 18, 84, 110, 98, 4, wood);
        foreach (var x0 in new[] { 10f, 96f })
        {
            Block(p, x0, 46, x0 + 22, 96, 8, wood);
            p.RoundRect(x0 + 4, 49, x0 + 18, 54, 2, Light(wood).WithAlpha(0.6f));
        }
        foreach (var x in new[] { 24f, 104f })
        {
            p.Capsule(new(x, 98), new(x, 116), 6, Rim);
            p.Capsule(new(x, 98), new(x, 114), 4, wood.Scale(0.9f));
        }
    }

    private static void Ladder(SpritePainter p, Rgba material)
    {
        Vector2 l0 = new(30, 118), l1 = new(46, 10), r0 = new(98, 118), r1 = new(82, 10);
        for (var i = 0; i < 5; i++)
        {
            var t = 0.12f + i * 0.19f;
            var a = Vector2.Lerp(l0, l1, t);
            var b = Vector2.Lerp(r0, r1, t);
            p.Capsule(a, b, 7, Rim);
            p.Capsule(a, b, 4.5f, material.Scale(1.12f));
        }
        foreach (var (a, b) in new[] { (l0, l1), (r0, r1) })
        {
            p.Capsule(a, b, 9.5f, Rim);
            p.Capsule(a, b, 6.5f, material.Scale(0.95f));
            p.Capsule(a + new Vector2(-2, 0), b + new Vector2(-2, 0), 1.8f, Light(material).WithAlpha(0.5f));
        }
    }

    // ---- Roofs and what stands on them ------------------------------------------------------------

    private static readonly Vector2 Apex = new(64, 12), EaveRight = new(124, 90), EaveLeft = new(4, 90);

    /// <summary>The roof's triangle and the board along its eaves, in the gable's colour.</summary>
    private static void RoofBase(SpritePainter p, Rgba roof, Rgba board)
    {
        Shape(p, roof, 3.5f, Apex, EaveRight, EaveLeft);
        p.RoundRect(2, 88, 126, 98, 4, Rim);
        p.RoundRect(5, 90, 123, 96, 3, board);
    }

    /// <summary>Half width of the roof's triangle at height y.</summary>
    private static float HalfAt(float y) => (y - Apex.Y) * (EaveRight.X - Apex.X) / (EaveRight.Y - Apex.Y);

    /// <summary>Rows of rounded clay tiles, a row narrower at every step up.</summary>
    private static void TileRoof(SpritePainter p, Rgba tile)
    {
        RoofBase(p, tile, tile.Scale(0.7f));
        Rgba[] tiles = { Rgba.Lerp(tile, Rgba.White, 0.28f), Rgba.Lerp(tile, Rgba.White, 0.16f) };
        for (var row = 0; row < 4; row++)
        {
            var y = 82 - row * 17f;
            var half = HalfAt(y) - 8;
            var n = Math.Max(1, (int)(half * 2 / 17));
            var w = half * 2 / n;
            for (var i = 0; i < n; i++)
                p.Arc(64 - half + (i + 0.5f) * w, y - 8, w / 2 - 1.5f, 4.5f, 0.15f, MathF.PI - 0.15f, tiles[(i + row) % 2]);
        }
    }

    /// <summary>Rows of flat shingles or slates, each row over the joints of the one below, cut to the roof's slopes.</summary>
    private static void SlabRoof(SpritePainter p, Rgba slab, Rgba board, bool slates)
    {
        RoofBase(p, slab.Scale(0.78f), board);
        Rgba[] shades = { slab.Scale(1.1f), slab, slab.Scale(1.18f) };
        var rows = slates ? 5 : 4;
        var rowHeight = 68f / rows;
        var width = slates ? 15f : 20f;
        // The slabs keep a few pixels inside the roof's rim.
        float Left(float y) => 64 - (HalfAt(y) - 5);
        float Right(float y) => 64 + (HalfAt(y) - 5);
        for (var row = 0; row < rows; row++)
        {
            var y1 = 86 - row * rowHeight;
            var y0 = y1 - rowHeight + 2;
            if (Right(y0) - Left(y0) < 6) y0 = y1 - (y1 - y0) / 2;
            var shift = row % 2 == 0 ? 0 : width / 2;
            for (var x = 64 - width * 5 - shift; x < Right(y1); x += width)
            {
                float a = x + 1, b = x + width - 1;
                Vector2[] box = [new(a, y0), new(b, y0), new(b, y1), new(a, y1)];
                var cut = Clip(Clip(box, q => q.X - Left(q.Y)), q => Right(q.Y) - q.X);
                if (cut.Length < 3 || Area(cut) < 12) continue;
                p.Polygon(shades[(row + (int)((x + 200) / width)) % 3], cut);
                var edge = Clip(Clip([new(a, y1 - 3), new(b, y1 - 3), new(b, y1), new(a, y1)], q => q.X - Left(q.Y)), q => Right(q.Y) - q.X);
                if (edge.Length >= 3) p.Polygon(slab.Scale(0.72f), edge);
            }
        }
    }

    /// <summary>The part of a convex polygon where <paramref name="inside"/> is not negative (the function is linear).</summary>
    private static Vector2[] Clip(Vector2[] polygon, Func<Vector2, float> inside)
    {
        var kept = new List<Vector2>();
        for (var i = 0; i < polygon.Length; i++)
        {
            var (a, b) = (polygon[i], polygon[(i + 1) % polygon.Length]);
            var (da, db) = (inside(a), inside(b));
            if (da >= 0) kept.Add(a);
            if ((da >= 0) != (db >= 0)) kept.Add(Vector2.Lerp(a, b, da / (da - db)));
        }
        return kept.ToArray();
    }

    private static float Area(Vector2[] polygon)
    {
        var twice = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var (a, b) = (polygon[i], polygon[(i + 1) % polygon.Length]);
            twice += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(twice) / 2;
    }

    /// <summary>A stack of bricks in mortar under a stone cap, a puff of smoke above.</summary>
    private static void BrickChimney(SpritePainter p, Rgba brick, Rgba mortar)
    {
        Smoke(p);
        Block(p, 38, 44, 90, 118, 3, mortar);
        // The courses take turns in two shades.
        Bond(5, 47, 14, 41, 87, 24, 21, 12, (row, _, x0, x1, y0) =>
        {
            if (x1 - x0 > 4) p.RoundRect(x0, y0, x1, y0 + 11, 2, row % 2 == 0 ? brick.Scale(0.95f) : brick.Scale(1.06f));
        });
        Block(p, 32, 36, 96, 46, 3, mortar.Scale(0.9f));
    }

    /// <summary>A stack of rounded field stones under an iron cap.</summary>
    private static void StoneChimney(SpritePainter p, Rgba stone, Rgba cap)
    {
        Smoke(p);
        Block(p, 36, 44, 92, 118, 4, stone.Scale(0.8f));
        Rgba[] shades = { stone.Scale(1.08f), stone.Scale(0.97f), stone.Scale(1.16f) };
        Bond(4, 47, 17.5f, 39, 89, 27, 25, 14, (row, i, x0, x1, y0) =>
        {
            if (x1 - x0 > 6) p.RoundRect(x0, y0, x1, y0 + 15, 6, shades[(row + i + 2) % 3]);
        });
        Block(p, 30, 34, 98, 44, 3, cap.Scale(1.3f));
    }

    private static void Smoke(SpritePainter p)
    {
        p.Circle(76, 22, 12, C("#c9ced6").WithAlpha(0.9f));
        p.Circle(92, 14, 9, C("#dde1e7").WithAlpha(0.9f));
        p.Circle(64, 30, 9, C("#b7bdc6").WithAlpha(0.9f));
    }

    /// <summary>Stone posts with caps, iron rails between them and iron bars with spear points.</summary>
    private static void Railing(SpritePainter p, Rgba post, Rgba iron)
    {
        foreach (var y in new[] { 54f, 92f })
        {
            p.RoundRect(8, y - 4, 120, y + 4, 3, Rim);
            p.RoundRect(10, y - 2.5f, 118, y + 2.5f, 2, iron.Scale(1.2f));
        }
        foreach (var x in new[] { 34f, 46f, 82f, 94f })
        {
            p.Capsule(new(x, 40), new(x, 108), 3.5f, Rim);
            p.Capsule(new(x, 40), new(x, 108), 2, iron.Scale(1.3f));
            p.Polygon(Rim, new(x - 5, 42), new(x, 30), new(x + 5, 42));
            p.Polygon(iron.Scale(1.3f), new(x - 3, 41), new(x, 33), new(x + 3, 41));
        }
        foreach (var x in new[] { 16f, 64f, 112f })
        {
            Block(p, x - 9, 30, x + 9, 116, 2, post);
            Block(p, x - 12, 22, x + 12, 30, 2, post.Scale(0.92f));
            p.RoundRect(x - 6, 34, x - 2, 112, 2, Rgba.White.WithAlpha(0.3f));
        }
    }
}
