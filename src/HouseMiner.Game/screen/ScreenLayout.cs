using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>The two arrangements of the screen.</summary>
public enum ScreenShape
{
    /// <summary>One column, 540 by 960 reference pixels: the 3D view on top, the lists below.</summary>
    Portrait,

    /// <summary>Side by side, 720 reference pixels high: the 3D view on the left, a 540-wide column on the right.</summary>
    Landscape,
}

/// <summary>
/// Chooses the arrangement of the screen from the shape of the window and applies it. Portrait is the
/// game's own frame, 540 by 960 reference pixels, fitted into the window whole (with bands beside or
/// above it when the shapes differ). A window clearly wider than tall is laid out side by side instead,
/// 720 reference pixels high and as wide as the window's shape makes it, so it fills the window: the
/// 3D view takes the room on the left, and the header, the mining button, the tabs and the lists stand
/// in a column of the portrait's width on the right. Each part of the screen says in its own builder
/// where it goes in the landscape arrangement (<see cref="UiKit.InLandscape"/>); everything else follows
/// its parent, and popup panels sit in the middle of either.
/// </summary>
public sealed class ScreenLayout(SceneObject canvas)
{
    public const float PortraitWidth = 540;
    public const float PortraitHeight = 960;
    public const float LandscapeHeight = 720;

    /// <summary>No text of the game is drawn smaller than this, in window pixels.</summary>
    public const float SmallestText = 11;

    /// <summary>
    /// The smallest window: the portrait frame scaled to 0.74, at which the smallest texts of the screen
    /// (15 reference pixels) are still 11 pixels high. A narrower or lower window would shrink them below.
    /// </summary>
    public static readonly Vector2 MinimumWindow = new(400, 712);

    /// <summary>The width of the landscape arrangement's right-hand column: the portrait's.</summary>
    public const float ColumnWidth = PortraitWidth;

    /// <summary>A window at least this many times as wide as it is high is laid out side by side.</summary>
    public const float WideAspect = 1.4f;

    /// <summary>The narrowest landscape arrangement (a window of exactly <see cref="WideAspect"/>).</summary>
    public const float MinLandscapeWidth = LandscapeHeight * WideAspect;

    public ScreenShape Shape { get; private set; }

    /// <summary>The size of the arrangement in reference pixels.</summary>
    public Vector2 Size { get; private set; } = new(PortraitWidth, PortraitHeight);

    /// <summary>The screen in reference pixels, as the layout is computed in it.</summary>
    public Rect Reference => new(0, 0, Size.X, Size.Y);

    /// <summary>Raised after another arrangement or size has been applied.</summary>
    public event Action? Changed;

    /// <summary>The arrangement for a window of the given size: landscape only when it is clearly wider than tall.</summary>
    public static ScreenShape ShapeFor(float width, float height) =>
        height > 0 && width >= WideAspect * height ? ScreenShape.Landscape : ScreenShape.Portrait;

    /// <summary>The reference size of an arrangement in a window of the given size.</summary>
    public static Vector2 SizeFor(ScreenShape shape, float width, float height) => shape == ScreenShape.Portrait
        ? new Vector2(PortraitWidth, PortraitHeight)
        : new Vector2(MathF.Max(MinLandscapeWidth, MathF.Round(LandscapeHeight * width / MathF.Max(1, height))), LandscapeHeight);

    /// <summary>Chooses and applies the arrangement for a window of the given size in pixels.</summary>
    public void FitWindow(float width, float height)
    {
        var shape = ShapeFor(width, height);
        Apply(shape, SizeFor(shape, width, height));
    }

    /// <summary>The scale and offset (window pixels) that fit the arrangement into a window of the given size, centred.</summary>
    public (float Scale, Vector2 Offset) FitInto(float width, float height)
    {
        var scale = MathF.Min(width / Size.X, height / Size.Y);
        if (!(scale > 0)) scale = 1;
        return (scale, new Vector2((width - Size.X * scale) / 2, (height - Size.Y * scale) / 2));
    }

    /// <summary>
    /// What a front end with a window of the given size tells the scene: the window's size, and as its
    /// safe area the part the arrangement is drawn in (all of it, or the inner rectangle of a letterbox).
    /// </summary>
    public ScreenInfo ScreenOf(float width, float height)
    {
        var (scale, offset) = FitInto(width, height);
        return new ScreenInfo((int)MathF.Round(width), (int)MathF.Round(height), new Rect(offset.X, offset.Y, Size.X * scale, Size.Y * scale));
    }

    /// <summary>The whole window in reference pixels: the frame the user interface is laid out in, the canvas fitted inside it.</summary>
    public Rect WindowFrame(float width, float height)
    {
        var (scale, offset) = FitInto(width, height);
        return new Rect(-offset.X / scale, -offset.Y / scale, width / scale, height / scale);
    }

    /// <summary>Applies an arrangement at the given reference size (a landscape one at its narrowest if none is given).</summary>
    public void Apply(ScreenShape shape, Vector2? size = null)
    {
        var wanted = size ?? SizeFor(shape, MinLandscapeWidth, LandscapeHeight);
        if (shape == Shape && wanted == Size) return;
        var placeAgain = shape != Shape;
        Shape = shape;
        Size = wanted;
        // Only a change of arrangement moves anything; within one, anchors follow the size by themselves.
        if (placeAgain)
            foreach (var placement in canvas.GetComponentsInChildren<ShapePlacement>(includeInactive: true))
                placement.Apply(shape);
        Changed?.Invoke();
    }

    /// <summary>
    /// The part of the 3D view the screen leaves free for the house: in portrait under the header and the
    /// level bar and over the mining button; in landscape the whole height; between the buttons down the
    /// sides in both.
    /// </summary>
    public ViewBand FreeView => Shape == ScreenShape.Portrait
        ? new ViewBand(PortraitWidth, MainSceneBuilder.ViewBottom, ScreenButtons.LevelBarBottom, Mining.Top, ScreenButtons.ColumnReach)
        : new ViewBand(Size.X - ColumnWidth, Size.Y, 0, Size.Y, ScreenButtons.ColumnReach);

    /// <summary>The 3D view in reference pixels: the top of the portrait column, or all but the right-hand column.</summary>
    public Rect View => Shape == ScreenShape.Portrait
        ? new Rect(0, 0, PortraitWidth, MainSceneBuilder.ViewBottom)
        : new Rect(0, 0, Size.X - ColumnWidth, Size.Y);
}

/// <summary>Where a user-interface object goes: anchors in its parent (0,0 top left to 1,1 bottom right) and offsets in reference pixels.</summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax)
{
    public static Placement Of(RectLayout layout) => new(layout.AnchorMin, layout.AnchorMax, layout.OffsetMin, layout.OffsetMax);

    /// <summary>A fixed-size box whose top-left corner is at the offset from an anchor point of the parent.</summary>
    public static Placement Box(Vector2 anchor, float x, float y, float width, float height) =>
        new(anchor, anchor, new Vector2(x, y), new Vector2(x + width, y + height));

    public void ApplyTo(RectLayout layout)
    {
        layout.AnchorMin = AnchorMin;
        layout.AnchorMax = AnchorMax;
        layout.OffsetMin = OffsetMin;
        layout.OffsetMax = OffsetMax;
    }
}

/// <summary>An object placed one way in the portrait arrangement and another in the landscape one.</summary>
public sealed class ShapePlacement : Component
{
    public Placement Portrait;
    public Placement Landscape;

    public void Apply(ScreenShape shape) =>
        (shape == ScreenShape.Landscape ? Landscape : Portrait).ApplyTo(GetComponent<RectLayout>()!);
}

/// <summary>Placements of the landscape arrangement, for the builders of the screen's parts.</summary>
public static class Landscape
{
    private const float Column = ScreenLayout.ColumnWidth;

    /// <summary>A box in the right-hand column, in the column's own coordinates (0 to 540 across, 0 at the top).</summary>
    public static Placement InColumn(float x, float y, float width, float height) =>
        Placement.Box(UiKit.TopRight, x - Column, y, width, height);

    /// <summary>A box at the bottom of the right-hand column.</summary>
    public static Placement ColumnBottom(float height) =>
        new(Vector2.One, Vector2.One, new Vector2(-Column, -height), Vector2.Zero);

    /// <summary>
    /// The portrait screen's frame (540 by 960) moved into the column, <paramref name="down"/> pixels lower
    /// (negative: higher): a group whose children keep their portrait places moves as a whole.
    /// </summary>
    public static Placement ColumnFrame(float down) => InColumn(0, down, ScreenLayout.PortraitWidth, ScreenLayout.PortraitHeight);

    /// <summary>The portrait frame over the 3D view, its left edge at the view's left edge.</summary>
    public static Placement ViewLeftFrame(float down) =>
        Placement.Box(UiKit.TopLeft, 0, down, ScreenLayout.PortraitWidth, ScreenLayout.PortraitHeight);

    /// <summary>The portrait frame over the 3D view, its right edge at the view's right edge (beside the column).</summary>
    public static Placement ViewRightFrame(float down) =>
        Placement.Box(UiKit.TopRight, -Column - ScreenLayout.PortraitWidth, down, ScreenLayout.PortraitWidth, ScreenLayout.PortraitHeight);

    /// <summary>The 3D view: everything left of the column.</summary>
    public static Placement View => new(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-Column, 0));
}
