using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>One house of the catalogue: what its tab shows, its lighting, its ground plan and its elements in building order.</summary>
public sealed record HouseDefinition(
    string Title,
    string HouseSprite,
    Rgba AmbientColor,
    HousePlan Plan,
    IReadOnlyList<Opening> Openings,
    IReadOnlyList<ElementDefinition> Elements)
{
    public int PieceCount => Elements.Sum(e => e.Pieces.Count);
}

/// <summary>
/// A building element: the caption and picture of its row, its prices and base income, and its pieces,
/// laid out by its shape rule when the catalogue is read.
/// </summary>
public sealed record ElementDefinition(
    string Title,
    string Icon,
    int Price,
    int PriceStep,
    int PerSecond,
    UpgradeType UpgradeType,
    string Shape,
    IReadOnlyList<Material> Materials,
    IReadOnlyList<PieceLayout> Pieces)
{
    /// <summary>The kind in plain words for object names: FOUNDATION gives "Foundation".</summary>
    public string KindName => UpgradeType switch
    {
        UpgradeType.INTHERIOR => "Interior",
        var kind => kind.ToString()[..1] + kind.ToString()[1..].ToLowerInvariant(),
    };

    /// <summary>Coins for all pieces: n first prices plus the steps, which grow by one step per piece.</summary>
    public long TotalCost => (long)Pieces.Count * Price + (long)PriceStep * Pieces.Count * (Pieces.Count - 1) / 2;
}

/// <summary>
/// The ground plan every shape rule of a house builds on, so walls, roof, windows and steps meet.
/// The house stands on y = 0, centred at the origin; the front faces +z. The foundation fills
/// 0 to <see cref="BaseHeight"/>, the walls rise from there by <see cref="WallHeight"/>, their outer
/// faces on the plan's outline.
/// </summary>
public sealed record HousePlan(float Width, float Depth, float BaseHeight, float WallHeight, float WallThickness)
{
    /// <summary>Thickness of floor boards and tiles; furniture stands on top of them.</summary>
    public const float FloorThickness = 0.06f;

    public float WallTop => BaseHeight + WallHeight;
    public float FloorTop => BaseHeight + FloorThickness;
}

public enum OpeningKind { Window, Door }

public enum WallSide { Front, Back, Left, Right }

/// <summary>
/// A hole in a wall that the walls leave open and a window or door fills. <see cref="Offset"/> is the
/// centre along the wall (x for the front and back, z for the sides); <see cref="Bottom"/> is measured
/// from the top of the foundation.
/// </summary>
public sealed record Opening(OpeningKind Kind, WallSide Side, float Offset, float Bottom, float Width, float Height)
{
    public float Top => Bottom + Height;
    public float From => Offset - Width / 2;
    public float To => Offset + Width / 2;
}

/// <summary>The unit meshes that pieces are made of; every piece is one of them, scaled and turned.</summary>
public enum PieceShape
{
    /// <summary>A cube from -0.5 to 0.5.</summary>
    Box,

    /// <summary>A triangular prism: base from (-0.5, -0.5) to (0.5, -0.5), apex (0, 0.5), extruded along z.</summary>
    Prism,

    /// <summary>A six-sided log lying along x, its width and height across 1.</summary>
    Log,
}

/// <summary>
/// Where one piece goes in the house's own space: its shape, centre, size along its own axes, turn and
/// which of the element's materials it wears. <see cref="Label"/> names the piece ("Brick", "Pane").
/// </summary>
public readonly record struct PieceLayout(
    string Label,
    PieceShape Shape,
    Vector3 Center,
    Vector3 Size,
    Quaternion Rotation,
    int Material = 0)
{
    /// <summary>The piece's bounds along the house's axes.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        var h = Size / 2;
        var extent = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return (Center - extent, Center + extent);
    }
}
