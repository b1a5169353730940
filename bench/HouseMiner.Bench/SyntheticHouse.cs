using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Bench;

/// <summary>
/// A house of about two thousand small boxes, laid out as the game's houses are: a stone foundation and
/// floor, staggered brick walls with windows and a door, brick gables, a tiled roof with a ridge and a
/// chimney. Every piece is its own object with a mesh holder and a renderer of one material.
/// </summary>
public sealed class SyntheticHouse
{
    public static readonly Material Brick = new("Brick", Rgba.FromHex("#e9dcc3"));
    public static readonly Material Stone = new("Stone", Rgba.FromHex("#aaa59b"));
    public static readonly Material Roof = new("Roof", Rgba.FromHex("#a24b38"));
    public static readonly Material Wood = new("Wood", Rgba.FromHex("#f4f1ea"));
    public static readonly Material Door = new("Door", Rgba.FromHex("#7a5134"));
    public static readonly Material Glass = new("Glass", Rgba.FromHex("#9cc7dc"));

    private const float HalfWidth = 4f;   // along x
    private const float HalfDepth = 3f;   // along z
    private const float BrickLength = 0.4f;
    private const float BrickHeight = 0.2f;
    private const float WallThickness = 0.22f;
    private const float WallBase = 0.3f;
    private const int WallRows = 16;
    private const float RidgeRise = 2.1f;

    // A few shades of the same unit box, so a wall of one material still reads as separate bricks.
    private readonly Mesh[] shades;
    private readonly Scene scene;
    private int next;

    private SyntheticHouse(Scene scene, SceneObject root)
    {
        this.scene = scene;
        Root = root;
        shades = [Box(1f), Box(0.93f), Box(0.87f), Box(0.97f), Box(0.9f)];
    }

    public SceneObject Root { get; }
    public List<MeshRenderer> Pieces { get; } = new();

    public static SyntheticHouse Build(Scene scene, SceneObject parent)
    {
        var house = new SyntheticHouse(scene, scene.CreateObject("House", parent));
        house.Foundation();
        house.Walls();
        house.Gables();
        house.Openings();
        house.RoofTiles();
        house.Chimney();
        return house;
    }

    private SceneObject Element(string name) => scene.CreateObject(name, Root);

    private void Foundation()
    {
        var e = Element("Foundation");
        for (var x = -HalfWidth + 0.25f; x < HalfWidth; x += 0.5f)
        {
            Piece(e, Stone, new Vector3(x, 0.15f, -HalfDepth + 0.14f), new Vector3(0.5f, 0.3f, 0.3f));
            Piece(e, Stone, new Vector3(x, 0.15f, HalfDepth - 0.14f), new Vector3(0.5f, 0.3f, 0.3f));
        }
        for (var z = -HalfDepth + 0.55f; z < HalfDepth - 0.3f; z += 0.5f)
        {
            Piece(e, Stone, new Vector3(-HalfWidth + 0.14f, 0.15f, z), new Vector3(0.3f, 0.3f, 0.5f));
            Piece(e, Stone, new Vector3(HalfWidth - 0.14f, 0.15f, z), new Vector3(0.3f, 0.3f, 0.5f));
        }
        var floor = Element("Floor");
        for (var x = -HalfWidth + 0.5f; x < HalfWidth - 0.3f; x += 0.5f)
            for (var z = -HalfDepth + 0.5f; z < HalfDepth - 0.3f; z += 0.5f)
                Piece(floor, Stone, new Vector3(x, 0.26f, z), new Vector3(0.49f, 0.08f, 0.49f));
    }

    /// <summary>Openings in wall coordinates: distance along the wall, bottom, width, height.</summary>
    private static readonly (int Wall, float U, float Y, float W, float H)[] Holes =
    [
        (0, 3.6f, WallBase, 0.8f, 2.0f),          // door, front
        (0, 1.2f, WallBase + 0.8f, 1.2f, 1.2f),   // front windows
        (0, 5.6f, WallBase + 0.8f, 1.2f, 1.2f),
        (1, 1.6f, WallBase + 0.8f, 1.2f, 1.2f),   // back windows
        (1, 5.2f, WallBase + 0.8f, 1.2f, 1.2f),
        (2, 2.2f, WallBase + 0.8f, 1.2f, 1.2f),   // side windows
        (3, 2.2f, WallBase + 0.8f, 1.2f, 1.2f),
    ];

    /// <summary>The four walls: front and back run along x, the sides along z between them.</summary>
    private static (Vector3 Start, Vector3 Along, float Length) WallLine(int wall) => wall switch
    {
        0 => (new Vector3(-HalfWidth, 0, HalfDepth - WallThickness / 2), Vector3.UnitX, 2 * HalfWidth),
        1 => (new Vector3(HalfWidth, 0, -HalfDepth + WallThickness / 2), -Vector3.UnitX, 2 * HalfWidth),
        2 => (new Vector3(HalfWidth - WallThickness / 2, 0, HalfDepth - WallThickness), -Vector3.UnitZ, 2 * (HalfDepth - WallThickness)),
        _ => (new Vector3(-HalfWidth + WallThickness / 2, 0, -HalfDepth + WallThickness), Vector3.UnitZ, 2 * (HalfDepth - WallThickness)),
    };

    private void Walls()
    {
        var e = Element("Walls");
        for (var wall = 0; wall < 4; wall++)
        {
            var (start, along, length) = WallLine(wall);
            for (var row = 0; row < WallRows; row++)
            {
                var y = WallBase + row * BrickHeight;
                BrickRow(e, wall, start, along, length, y, 0, length, row % 2 == 1);
            }
        }
    }

    /// <summary>
    /// One course of bricks from <paramref name="from"/> to <paramref name="to"/> along a wall, on a grid
    /// shifted by half a brick in staggered courses; bricks are cut short at the ends and at openings.
    /// </summary>
    private void BrickRow(SceneObject e, int wall, Vector3 start, Vector3 along, float length, float y, float from, float to, bool staggered)
    {
        var rotation = along.X != 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var shift = staggered ? BrickLength / 2 : 0f;
        var cuts = new List<float> { from, to };
        foreach (var h in Holes)
            if (h.Wall == wall && y < h.Y + h.H - 0.01f && y + BrickHeight > h.Y + 0.01f) cuts.AddRange([h.U, h.U + h.W]);
        for (var k = (int)MathF.Floor((from - shift) / BrickLength); k * BrickLength + shift < to; k++)
            cuts.Add(k * BrickLength + shift);
        cuts.Sort();
        for (var i = 0; i + 1 < cuts.Count; i++)
        {
            float a = MathF.Max(cuts[i], from), b = MathF.Min(cuts[i + 1], to);
            if (b - a < 0.02f || InHole(wall, (a + b) / 2, y + BrickHeight / 2)) continue;
            Piece(e, Brick, start + along * ((a + b) / 2) + new Vector3(0, y + BrickHeight / 2, 0),
                new Vector3(b - a, BrickHeight, WallThickness), rotation);
        }
    }

    private static bool InHole(int wall, float u, float y)
    {
        foreach (var h in Holes)
            if (h.Wall == wall && u > h.U && u < h.U + h.W && y > h.Y && y < h.Y + h.H) return true;
        return false;
    }

    private void Gables()
    {
        var e = Element("Gables");
        var top = WallBase + WallRows * BrickHeight;
        var (_, drop, slope, _) = RoofShape();
        for (var wall = 2; wall < 4; wall++)
        {
            var (start, along, length) = WallLine(wall);
            for (var row = 0; ; row++)
            {
                var y = top + row * BrickHeight;
                // The gable narrows with the roof: a brick's top stays under the tiles above it.
                var fromEaves = (y + BrickHeight - (top - drop)) / MathF.Tan(slope);
                var inset = fromEaves - RoofOverhang - WallThickness;
                var from = MathF.Max(0, inset);
                var to = MathF.Min(length, length - inset);
                if (to - from < 0.1f) break;
                BrickRow(e, wall, start, along, length, y, from, to, row % 2 == 0);
            }
        }
    }

    private const float RoofOverhang = 0.45f;

    /// <summary>The run from the eaves to the ridge, the drop of the eaves under the wall top, the slope and its length.</summary>
    private static (float Run, float Drop, float Slope, float Length) RoofShape()
    {
        var run = HalfDepth + RoofOverhang;
        var drop = RidgeRise * RoofOverhang / HalfDepth;
        var slope = MathF.Atan2(RidgeRise + drop, run);
        return (run, drop, slope, MathF.Sqrt(run * run + (RidgeRise + drop) * (RidgeRise + drop)));
    }

    private void Openings()
    {
        var frames = Element("Windows");
        foreach (var h in Holes)
        {
            var (start, along, _) = WallLine(h.Wall);
            var rotation = along.X != 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            Vector3 At(float u, float y) => start + along * u + new Vector3(0, y, 0);
            var isDoor = h.H > 1.5f;
            const float bar = 0.12f;
            const float depth = WallThickness + 0.06f;
            // Frame: two posts, a lintel and (for windows) a sill and a cross.
            Piece(frames, Wood, At(h.U, h.Y + h.H / 2), new Vector3(bar, h.H + bar, depth), rotation);
            Piece(frames, Wood, At(h.U + h.W, h.Y + h.H / 2), new Vector3(bar, h.H + bar, depth), rotation);
            Piece(frames, Wood, At(h.U + h.W / 2, h.Y + h.H), new Vector3(h.W + bar, bar, depth), rotation);
            if (isDoor)
            {
                for (var i = 0; i < 4; i++)
                    Piece(frames, Door, At(h.U + h.W * (i + 0.5f) / 4, h.Y + h.H / 2), new Vector3(h.W / 4 - 0.01f, h.H, 0.08f), rotation);
                continue;
            }
            Piece(frames, Wood, At(h.U + h.W / 2, h.Y), new Vector3(h.W + 0.2f, bar, depth + 0.06f), rotation);
            Piece(frames, Wood, At(h.U + h.W / 2, h.Y + h.H / 2), new Vector3(0.06f, h.H, 0.1f), rotation);
            Piece(frames, Wood, At(h.U + h.W / 2, h.Y + h.H / 2), new Vector3(h.W, 0.06f, 0.1f), rotation);
            Piece(frames, Glass, At(h.U + h.W / 2, h.Y + h.H / 2), new Vector3(h.W, h.H, 0.04f), rotation);
        }
    }

    private void RoofTiles()
    {
        var e = Element("Roof");
        var top = WallBase + WallRows * BrickHeight;
        var (run, drop, slope, length) = RoofShape();
        const float tileW = 0.4f;
        const float tileL = 0.36f;
        var rows = (int)MathF.Ceiling(length / tileL);
        for (var side = -1; side <= 1; side += 2)
        {
            // Tiles lie on the slope, lifted a little so that the gables end under them.
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * slope);
            for (var r = 0; r < rows; r++)
            {
                var s = (r + 0.5f) * length / rows;   // from the eaves up
                var z = side * (run - s * MathF.Cos(slope));
                var y = top - drop + s * MathF.Sin(slope) + 0.12f;
                for (var x = -HalfWidth - 0.4f + tileW / 2; x < HalfWidth + 0.4f; x += tileW)
                    Piece(e, Roof, new Vector3(x + (r % 2) * 0.02f, y, z), new Vector3(tileW - 0.015f, 0.07f, length / rows + 0.05f), tilt);
            }
        }
        for (var x = -HalfWidth - 0.4f + 0.25f; x < HalfWidth + 0.4f; x += 0.5f)
            Piece(e, Roof, new Vector3(x, top + RidgeRise + 0.18f, 0), new Vector3(0.5f, 0.16f, 0.3f));
        // Barge boards along the gable ends, under the tiles.
        var trim = Element("Trim");
        for (var side = -1; side <= 1; side += 2)
            for (var end = -1; end <= 1; end += 2)
            {
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * slope);
                var mid = length / 2;
                var at = new Vector3(end * (HalfWidth + 0.06f), top - drop + mid * MathF.Sin(slope) - 0.08f, side * (run - mid * MathF.Cos(slope)));
                Piece(trim, Wood, at, new Vector3(0.1f, 0.34f, length), tilt);
            }
    }

    private void Chimney()
    {
        var e = Element("Chimney");
        for (var row = 0; row < 14; row++)
        {
            var y = WallBase + WallRows * BrickHeight + 0.6f + row * BrickHeight;
            for (var i = 0; i < 4; i++)
            {
                var (dx, dz, sx, sz) = i switch
                {
                    0 => (0f, -0.25f, 0.7f, 0.2f),
                    1 => (0f, 0.25f, 0.7f, 0.2f),
                    2 => (-0.25f, 0f, 0.2f, 0.3f),
                    _ => (0.25f, 0f, 0.2f, 0.3f),
                };
                Piece(e, Stone, new Vector3(2.2f + dx, y + BrickHeight / 2, -1.2f + dz), new Vector3(sx, BrickHeight, sz));
            }
        }
    }

    private void Piece(SceneObject element, Material material, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var piece = scene.CreateObject($"Piece{Pieces.Count}", element);
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        piece.Transform.LocalScale = size;
        piece.AddComponent<MeshFilter>().SharedMesh = shades[Shade(next++)];
        Pieces.Add(piece.AddComponent<MeshRenderer>());
        Pieces[^1].SharedMaterials = [material];
    }

    /// <summary>A shade for the n-th piece that looks random but is the same on every run.</summary>
    private int Shade(int n)
    {
        var h = (uint)n * 2654435761u;
        h ^= h >> 13;
        h *= 2246822519u;
        h ^= h >> 16;
        return (int)(h % (uint)shades.Length);
    }

    /// <summary>A unit box around the origin in a grey of the given shade.</summary>
    public static Mesh Box(float shade)
    {
        var c = (byte)Math.Clamp((int)(255 * shade), 0, 255);
        return Mesh.Box($"Box{shade:F2}", new Color32(c, c, c));
    }
}
