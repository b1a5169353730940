using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>Where a hint's hand or line goes beside the rectangle it is placed by.</summary>
public enum HintSide
{
    Left,
    Right,
    Above,
    Below,
}

/// <summary>How a line placed above or below (left or right of) its anchor lines up with it along the other axis.</summary>
public enum HintAlign
{
    Center,
    /// <summary>Left edges (top edges) meet.</summary>
    Start,
    /// <summary>Right edges (bottom edges) meet.</summary>
    End,
}

/// <summary>Which rectangle a hint's line is placed beside.</summary>
public enum LineAnchor
{
    Hand,
    Target,
    /// <summary>The object that holds the target, such as the card of a popup panel.</summary>
    TargetParent,
}

/// <summary>Where a hint's hand and line go beside its control.</summary>
public sealed record HintPlacement(HintSide HandSide, HintSide LineSide, LineAnchor LineAnchor, HintAlign LineAlign = HintAlign.Center,
    float LineGap = 8, float LineWidth = 300);

/// <summary>
/// One hint: what the hand points at (looked up every frame, since rows and panels come and go; null when
/// there is nothing to point at), the line that says what to do, and where hand and line go; a screen
/// wider than tall (the landscape arrangement) may place them otherwise.
/// </summary>
public sealed class TutorialHint
{
    public required string Line { get; init; }
    public required Func<SceneObject?> Target { get; init; }
    public required HintPlacement Place { get; init; }

    /// <summary>The placement on a screen wider than tall; <see cref="Place"/> when null.</summary>
    public HintPlacement? Wide { get; init; }

    /// <summary>The placement for the screen's shape.</summary>
    public HintPlacement PlacementFor(bool wide) => wide ? Wide ?? Place : Place;
}

/// <summary>
/// Moves the pointing hand and its line to the hint of the current step: the first hint of the step whose
/// control can be seen. The hand glides from where it was, then keeps tapping toward the control; hand and
/// line sit beside the control, never over it, and move to another side where the screen has no room.
/// Everything is placed from the controls' rectangles of the last layout, so the hint follows them when
/// the window changes size. Allocates nothing per frame.
/// </summary>
public sealed class TutorialHand : Component
{
    public const float HandSize = 80;
    /// <summary>How far the fingertip is from the picture's corner, in reference pixels.</summary>
    public const float TipInset = 9;
    /// <summary>Closest the hand's picture comes to the control, at the end of its tap.</summary>
    public const float Gap = 4;
    public const float TapDistance = 10;
    public const float TapPeriod = 0.9f;
    public const float LineHeight = 44;
    public const float ScreenMargin = 6;

    /// <summary>The hand's four pictures, named after the corner the fingertip is in.</summary>
    public static readonly Sprite TopLeft = new(HouseMiner.Game.Pictures.HandTopLeft), TopRight = new(HouseMiner.Game.Pictures.HandTopRight), BottomLeft = new(HouseMiner.Game.Pictures.HandBottomLeft), BottomRight = new(HouseMiner.Game.Pictures.HandBottomRight);
    public static IReadOnlyList<Sprite> Pictures { get; } = [TopLeft, TopRight, BottomLeft, BottomRight];

    public RectLayout pointer = null!;
    public Image pointerImage = null!;
    public RectLayout lineBox = null!;
    public Label line = null!;

    /// <summary>The hints of each step, by step number, in the order they are tried.</summary>
    public TutorialHint[][] steps = [];

    /// <summary>Controls that do nothing until the tutorial ends; they look disabled while it runs.</summary>
    public Button[] locked = [];

    private RectLayout? screenLayout;
    private int step;
    private TutorialHint? shown;
    private bool placed;
    private float time;
    private float lostFor;
    private Vector2 handAt, lineAt;

    // What the hand and line were last placed from, and where that put them.
    private (HintPlacement? Place, Rect Target, Rect Screen, Rect? Parent) placedFor;
    private Vector2 wantedHand, wantedLine, tapDirection;

    /// <summary>How long the hand swells and its line flashes after a press on a held-back control.</summary>
    public const float NudgeSeconds = 0.8f;

    private float nudgeLeft;

    /// <summary>True while the hand shows its hint again after a press on a control the tutorial holds back.</summary>
    public bool Nudging => nudgeLeft > 0;

    /// <summary>A press on a held-back control: the hand swells twice and its line flashes, saying what to do instead.</summary>
    public void Nudge()
    {
        if (step <= 0) return;
        nudgeLeft = NudgeSeconds;
        MarkPictureChanged();
    }

    /// <summary>The hint in use, or null while none is shown.</summary>
    public TutorialHint? Shown => pointer.Owner.ActiveSelf ? shown : null;

    // The hand keeps tapping and its line follows it: idle motion, which the window may draw at its slower rate.
    protected override void OnCreate()
    {
        pointer.Owner.Ambient = true;
        lineBox.Owner.Ambient = true;
    }

    /// <summary>The step the hints show; 0 (the tutorial over) hides them. Bound to the animator float "tutorial".</summary>
    public void ShowStep(float value)
    {
        step = (int)MathF.Round(value);
        foreach (var control in locked) control.Interactable = step <= 0;
        if (step <= 0) Hide();
    }

    protected override void OnFrame(float dt)
    {
        if (step <= 0 || step >= steps.Length) return;
        time += dt;

        TutorialHint? hint = null;
        var target = default(Rect);
        SceneObject? targetObject = null;
        foreach (var candidate in steps[step])
        {
            targetObject = candidate.Target();
            if (!Visible(targetObject, out target)) continue;
            hint = candidate;
            break;
        }
        if (hint == null)
        {
            // A control that has just been shown has no rectangle until the next layout; the hint waits
            // for it where it is rather than blinking.
            lostFor += dt;
            if (lostFor > 0.15f) Hide();
            return;
        }
        lostFor = 0;
        if (hint != shown)
        {
            // Into or out of a popup panel the hand goes at once: gliding there it would pass over the
            // panel's offers, its line with it.
            var inPanel = InPanel(targetObject!);
            if (shown != null && inPanel != shownInPanel) placed = false;
            shownInPanel = inPanel;
            shown = hint;
            line.Text = hint.Line;
        }

        screenLayout ??= Owner.GetComponent<RectLayout>()!;
        var screen = screenLayout.Rect;
        var place = hint.PlacementFor(screen.Width > screen.Height);
        var parent = place.LineAnchor == LineAnchor.TargetParent ? targetObject!.Parent?.GetComponent<RectLayout>()?.Rect : null;
        // Hand and line are placed from these rectangles alone: placed again only when one of them changes.
        var placing = (place, target, screen, parent);
        if (placing != placedFor)
        {
            placedFor = placing;
            var (hand, tip) = PlaceHand(target, place.HandSide, screen);
            var anchor = place.LineAnchor switch
            {
                LineAnchor.Hand => hand,
                LineAnchor.TargetParent when parent is { } card => card,
                _ => target,
            };
            var lineRect = PlaceLine(anchor, place, target, Grow(hand, TapDistance), screen);
            wantedHand = new Vector2(hand.X, hand.Y);
            wantedLine = new Vector2(lineRect.X, lineRect.Y);
            pointerImage.Sprite = tip;
            tapDirection = TapDirection(tip);
        }

        if (!placed)
        {
            handAt = wantedHand;
            lineAt = wantedLine;
            placed = true;
        }
        else
        {
            // The line glides with the hand, held where it will rest beside it: the two never cross.
            var k = 1f - MathF.Exp(-8f * dt);
            handAt += (wantedHand - handAt) * k;
            lineAt = handAt + (wantedLine - wantedHand);
        }
        var tap = tapDirection * (TapDistance * (0.5f - 0.5f * MathF.Cos(2 * MathF.PI * time / TapPeriod)));
        Swell(dt);
        Put(pointer, handAt + tap, new Vector2(HandSize, HandSize), screen);
        Put(lineBox, lineAt, new Vector2(place.LineWidth, LineHeight), screen);
        pointer.Owner.SetActive(true);
        lineBox.Owner.SetActive(true);
    }

    private Rgba? lineColor;
    private bool shownInPanel;

    /// <summary>Whether the control lies on a popup panel: one of its holders has a backdrop of its own.</summary>
    private static bool InPanel(SceneObject control)
    {
        for (var o = control.Parent; o != null; o = o.Parent)
            if (o.Find("Backdrop") is { } backdrop && backdrop.Parent == o) return true;
        return false;
    }

    private void Swell(float dt)
    {
        if (nudgeLeft <= 0) return;
        nudgeLeft = MathF.Max(0, nudgeLeft - dt);
        var t = 1 - nudgeLeft / NudgeSeconds;
        var swell = nudgeLeft > 0 ? MathF.Abs(MathF.Sin(2 * MathF.PI * t)) : 0;
        pointer.Owner.Transform.LocalScale = new Vector3(1 + 0.3f * swell, 1 + 0.3f * swell, 1);
        lineColor ??= line.Color;
        line.Color = Rgba.Lerp(lineColor.Value, Rgba.White, swell);
    }

    private void Hide()
    {
        if (nudgeLeft > 0)
        {
            nudgeLeft = 0;
            pointer.Owner.Transform.LocalScale = Vector3.One;
            if (lineColor is { } color) line.Color = color;
        }
        pointer.Owner.SetActive(false);
        lineBox.Owner.SetActive(false);
        placed = false;
        shown = null;
    }

    /// <summary>Shown, and some of it inside the part of the screen it can be seen in.</summary>
    private static bool Visible(SceneObject? obj, out Rect rect)
    {
        rect = default;
        if (obj == null || obj.IsDestroyed || !obj.ActiveInHierarchy) return false;
        var layout = obj.GetComponent<RectLayout>();
        if (layout == null) return false;
        rect = layout.Rect.Intersect(layout.Clip);
        return rect.Width > 1 && rect.Height > 1;
    }

    /// <summary>
    /// The hand's picture beside the target on the wanted side (then the opposite one, then the other
    /// two), far enough out that its tap stops short of the target; and the picture whose fingertip
    /// points at the target from there.
    /// </summary>
    private static (Rect Hand, Sprite Tip) PlaceHand(Rect target, HintSide side, Rect screen)
    {
        (Rect, Sprite) first = default;
        for (var i = 0; i < 4; i++)
        {
            var s = Try(side, i);
            var placed = HandOn(target, s, screen);
            if (i == 0) first = placed;
            if (Inside(placed.Item1, screen) && !Overlaps(placed.Item1, target)) return placed;
        }
        return first;
    }

    private static (Rect, Sprite) HandOn(Rect t, HintSide side, Rect screen)
    {
        const float size = HandSize, away = Gap + TapDistance;
        var c = t.Center;
        switch (side)
        {
            case HintSide.Right:
            case HintSide.Left:
                {
                    var x = side == HintSide.Right ? t.Right + away : t.X - away - size;
                    // The fingertip level with the target's middle, the hand hanging below it where there is room.
                    var down = c.Y - TipInset + size <= screen.Bottom - ScreenMargin;
                    var y = down ? c.Y - TipInset : c.Y + TipInset - size;
                    var tip = side == HintSide.Right ? (down ? TopLeft : BottomLeft) : (down ? TopRight : BottomRight);
                    return (new Rect(x, y, size, size), tip);
                }
            default:
                {
                    var y = side == HintSide.Below ? t.Bottom + away : t.Y - away - size;
                    // The fingertip a little right of the target's middle, the hand to its right where there is room.
                    var tipX = c.X + t.Width * 0.15f;
                    var right = tipX - TipInset + size <= screen.Right - ScreenMargin;
                    if (!right) tipX = c.X - t.Width * 0.15f;
                    var x = right ? tipX - TipInset : tipX + TipInset - size;
                    var tip = side == HintSide.Below ? (right ? TopLeft : TopRight) : (right ? BottomLeft : BottomRight);
                    return (new Rect(x, y, size, size), tip);
                }
        }
    }

    /// <summary>The line beside its anchor, kept on the screen and off the target and the hand.</summary>
    private static Rect PlaceLine(Rect anchor, HintPlacement hint, Rect target, Rect hand, Rect screen)
    {
        var first = default(Rect);
        for (var i = 0; i < 4; i++)
        {
            var rect = Clamp(LineOn(anchor, Try(hint.LineSide, i), hint), screen);
            if (i == 0) first = rect;
            if (Inside(rect, screen) && !Overlaps(rect, target) && !Overlaps(rect, hand)) return rect;
        }
        return first;
    }

    private static Rect LineOn(Rect a, HintSide side, HintPlacement hint)
    {
        float w = hint.LineWidth, h = LineHeight, gap = hint.LineGap;
        float Along(float start, float length, float size) => hint.LineAlign switch
        {
            HintAlign.Start => start,
            HintAlign.End => start + length - size,
            _ => start + (length - size) / 2,
        };
        return side switch
        {
            HintSide.Left => new Rect(a.X - gap - w, Along(a.Y, a.Height, h), w, h),
            HintSide.Right => new Rect(a.Right + gap, Along(a.Y, a.Height, h), w, h),
            HintSide.Above => new Rect(Along(a.X, a.Width, w), a.Y - gap - h, w, h),
            _ => new Rect(Along(a.X, a.Width, w), a.Bottom + gap, w, h),
        };
    }

    /// <summary>The wanted side first, then its opposite, then the other two.</summary>
    private static HintSide Try(HintSide side, int attempt)
    {
        var horizontal = side is HintSide.Left or HintSide.Right;
        return attempt switch
        {
            0 => side,
            1 => Opposite(side),
            2 => horizontal ? HintSide.Above : HintSide.Left,
            _ => horizontal ? HintSide.Below : HintSide.Right,
        };
    }

    private static HintSide Opposite(HintSide side) => side switch
    {
        HintSide.Left => HintSide.Right,
        HintSide.Right => HintSide.Left,
        HintSide.Above => HintSide.Below,
        _ => HintSide.Above,
    };

    private static Vector2 TapDirection(Sprite tip)
    {
        const float d = 0.70710677f;
        if (tip == TopLeft) return new Vector2(-d, -d);
        if (tip == TopRight) return new Vector2(d, -d);
        if (tip == BottomLeft) return new Vector2(-d, d);
        return new Vector2(d, d);
    }

    private static Rect Clamp(Rect r, Rect screen)
    {
        var x = Math.Clamp(r.X, screen.X + ScreenMargin, Math.Max(screen.X + ScreenMargin, screen.Right - ScreenMargin - r.Width));
        var y = Math.Clamp(r.Y, screen.Y + ScreenMargin, Math.Max(screen.Y + ScreenMargin, screen.Bottom - ScreenMargin - r.Height));
        return new Rect(x, y, r.Width, r.Height);
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static bool Inside(Rect r, Rect screen) =>
        r.X >= screen.X && r.Y >= screen.Y && r.Right <= screen.Right && r.Bottom <= screen.Bottom;

    private static bool Overlaps(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>Places a child of the hint's full-screen object at a point of the screen.</summary>
    private static void Put(RectLayout layout, Vector2 at, Vector2 size, Rect screen)
    {
        var offset = at - new Vector2(screen.X, screen.Y);
        layout.OffsetMin = offset;
        layout.OffsetMax = offset + size;
    }
}
