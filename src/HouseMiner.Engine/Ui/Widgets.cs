using System.Numerics;

namespace HouseMiner.Engine;

/// <summary>
/// Places a user-interface object inside its parent's rectangle: the anchors are fractions of the parent
/// (0,0 top left to 1,1 bottom right), the offsets are reference pixels added to the anchored corners.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 AnchorMin { get; set => SetPlacement(ref field, value); } = Vector2.Zero;
    public Vector2 AnchorMax { get; set => SetPlacement(ref field, value); } = Vector2.One;
    public Vector2 OffsetMin { get; set => SetPlacement(ref field, value); }
    public Vector2 OffsetMax { get; set => SetPlacement(ref field, value); }

    /// <summary>Height of this object inside a <see cref="VerticalLayout"/>.</summary>
    public float PreferredHeight { get; set => SetLaidOut(ref field, value); } = 100;

    /// <summary>The rectangle in reference pixels, computed by <see cref="UiLayout"/>.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>The part of the screen in which this object can be seen and tapped (scroll views clip).</summary>
    public Rect Clip { get; internal set; }

    /// <summary>Stretches over the whole parent with the given insets.</summary>
    public RectLayout Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>A fixed-size box placed relative to an anchor point of the parent (its top-left corner at the offset).</summary>
    public RectLayout Place(Vector2 anchor, float x, float y, float width, float height)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        OffsetMin = new Vector2(x, y);
        OffsetMax = new Vector2(x + width, y + height);
        PreferredHeight = height;
        return this;
    }

    internal Rect Compute(Rect parent)
    {
        var x0 = parent.X + parent.Width * AnchorMin.X + OffsetMin.X;
        var y0 = parent.Y + parent.Height * AnchorMin.Y + OffsetMin.Y;
        var x1 = parent.X + parent.Width * AnchorMax.X + OffsetMax.X;
        var y1 = parent.Y + parent.Height * AnchorMax.Y + OffsetMax.Y;
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A text label. <see cref="Version"/> changes with the text, so a front end rebuilds its glyphs only then.
/// A text that changes often (a count) can be written from characters with <see cref="SetText"/>: they
/// go into a buffer the label keeps, and a string of them is made only when <see cref="Text"/> is read.
/// </summary>
public sealed class Label : Component
{
    // The text as a string, or null while it is only in the buffer (written by SetText and not read since).
    private string? text = "";
    private char[] buffer = [];
    private int length;

    public string Text
    {
        get => text ??= new string(buffer, 0, length);
        set
        {
            value ??= "";
            if (value.AsSpan().SequenceEqual(Chars))
            {
                text ??= value;
                return;
            }
            text = value;
            Changed();
        }
    }

    /// <summary>The text's characters, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => text != null ? text.AsSpan() : buffer.AsSpan(0, length);

    /// <summary>
    /// Shows <paramref name="chars"/>; nothing changes when they are the text already. They are copied
    /// into the label's buffer, which grows only for a longer text than any before.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (buffer.Length < chars.Length) buffer = new char[Math.Max(chars.Length, Math.Max(2 * buffer.Length, 16))];
        chars.CopyTo(buffer);
        length = chars.Length;
        text = null;
        Changed();
    }

    private void Changed()
    {
        Version++;
        MarkPictureChanged();
    }

    public int Version { get; private set; }
    public float FontSize { get; set => SetDrawn(ref field, value); } = 24;
    public Rgba Color { get; set => SetDrawn(ref field, value); } = Rgba.White;
    public TextAlign Align { get; set => SetDrawn(ref field, value); } = TextAlign.Center;
    public bool Bold { get; set => SetDrawn(ref field, value); } = true;

    /// <summary>Draws a dark outline so the text reads over the 3D view.</summary>
    public bool Outline { get; set => SetDrawn(ref field, value); }

    /// <summary>Slot for the front end's cached glyph data.</summary>
    public object? RenderCache { get; set; }
}

/// <summary>A picture drawn by the front end from its name (pictures are made by code, not loaded).</summary>
public sealed class Sprite(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
}

/// <summary>An image: a sprite, or a rounded box of its tint when it has none; partly filled when asked.</summary>
public sealed class Image : Component
{
    /// <summary>Fill changes smaller than this, counted from the fill last marked, are too small to draw anew.</summary>
    public const float FillStep = 0.001f;

    private float fillAmount = 1f;
    private float markedFill = 1f;

    public Sprite? Sprite { get; set => SetDrawn(ref field, value); }
    public Rgba Tint { get; set => SetDrawn(ref field, value); } = Rgba.White;
    public float CornerRadius { get; set => SetDrawn(ref field, value); }
    public FillMethod FillMethod { get; set => SetDrawn(ref field, value); }

    /// <summary>How much of the image shows, 0 to 1, along <see cref="FillMethod"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = Math.Clamp(value, 0f, 1f);
            // A bar that sinks by a tiny fraction every frame (a decay's long tail) is redrawn only once
            // the change adds up to something a player could see; reaching either end always counts.
            var step = MathF.Abs(fillAmount - markedFill);
            if (step >= FillStep || (step > 0 && fillAmount is 0f or 1f))
            {
                markedFill = fillAmount;
                MarkPictureChanged();
            }
        }
    }

    /// <summary>
    /// The image is fully opaque over its whole rectangle, so nothing behind it can be seen: a front end
    /// need not draw what it covers (the 3D view is skipped while such an image covers it). Set it on the
    /// backdrop of a full-screen panel.
    /// </summary>
    public bool Opaque { get; set => SetDrawn(ref field, value); }

    /// <summary>Taps on this image stop here instead of reaching what lies behind it.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Draws a circle inscribed in the rectangle instead of a box.</summary>
    public bool Round { get; set => SetDrawn(ref field, value); }

    /// <summary>
    /// When above 0, the sprite is drawn in nine slices: corners of this many sprite pixels keep their
    /// size and the rest stretches over the rectangle. Otherwise the sprite keeps its proportions.
    /// </summary>
    public float SliceBorder { get; set => SetDrawn(ref field, value); }
}

/// <summary>
/// A button. Press and release come straight from the pointer; a click is a press and release on the
/// same button. Every handler is reached only while the button is interactable and active.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> pressed = new();
    private readonly List<Action> released = new();
    private readonly List<Action> clicked = new();
    private readonly List<Action> refused = new();

    public bool Interactable { get; set => SetDrawn(ref field, value); } = true;

    /// <summary>The image that shows the button's state (dimmed when not interactable, darker while held).</summary>
    public Image? TargetGraphic { get; set => SetDrawn(ref field, value); }

    /// <summary>True between a press and its release.</summary>
    public bool IsHeld { get; private set => SetDrawn(ref field, value); }

    public bool CanReceive => Interactable && IsActiveAndEnabled;

    /// <summary>
    /// Game time at which the button last took on another action where it stands (a "no video" face
    /// turned into an offer of one); <see cref="UiInput"/> holds back presses on it for a moment after.
    /// </summary>
    public double ActionChangedAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Tells that the button now does something else than a moment ago, though it stands where it was.</summary>
    public void ActionChanged() => ActionChangedAt = Scene.Clock.Time;

    public void AddPressHandler(Action handler) => pressed.Add(handler);
    public void AddReleaseHandler(Action handler) => released.Add(handler);
    public void AddClickHandler(Action handler) => clicked.Add(handler);

    /// <summary>Runs when a press lands on the button while it is shown but not interactable, so the screen can say why.</summary>
    public void AddRefusedHandler(Action handler) => refused.Add(handler);
    public void RemoveAllHandlers()
    {
        pressed.Clear();
        released.Clear();
        clicked.Clear();
        refused.Clear();
    }

    public int ClickHandlerCount => clicked.Count;

    public void Press()
    {
        if (!Interactable && IsActiveAndEnabled) Invoke(refused);
        if (!CanReceive) return;
        IsHeld = true;
        Invoke(pressed);
    }

    public void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        if (!CanReceive) return;
        Invoke(released);
    }

    public void Click()
    {
        if (!CanReceive) return;
        Invoke(clicked);
    }

    /// <summary>A whole tap as a player makes it: press, release, click.</summary>
    public void Tap()
    {
        Press();
        Release();
        Click();
    }

    private static void Invoke(List<Action> handlers)
    {
        // A handler may add handlers (a row built during a click); those wait for the next tap.
        var count = handlers.Count;
        for (var i = 0; i < count && i < handlers.Count; i++) handlers[i]();
    }
}

/// <summary>A scrolling viewport over <see cref="Content"/>, whose children are stacked by a <see cref="VerticalLayout"/>.</summary>
public sealed class ScrollView : Component
{
    private float position;

    public SceneObject? Content { get; set => SetLaidOut(ref field, value); }

    /// <summary>Vertical scrolling by the player is allowed.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Pixels scrolled from the top, 0 to <see cref="MaxScroll"/>.</summary>
    public float Position
    {
        get => position;
        set => SetLaidOut(ref position, Math.Clamp(value, 0, MaxScroll));
    }

    /// <summary>How far the content reaches beyond the viewport, computed by the layout.</summary>
    public float MaxScroll { get; internal set; }

    /// <summary>Scrolling by the player: ignored while vertical scrolling is off.</summary>
    public void ScrollBy(float pixels)
    {
        if (Vertical) Position += pixels;
    }

    /// <summary>
    /// Asks the layout to bring a row of the content wholly into view, the list standing on a row's top
    /// edge. A row already in view stays where it is. It waits while the pointer is down on the list and
    /// for <see cref="HoldAfterRelease"/> after it lets go, so the button under the pointer never moves
    /// between a player's clicks.
    /// </summary>
    public void ScrollIntoView(SceneObject row)
    {
        PendingRow = row;
        Owner?.Scene.MarkLayoutChanged(Owner);
    }

    public const double HoldAfterRelease = 0.6;

    internal SceneObject? PendingRow { get; set; }

    /// <summary>The pointer is down on the list (set by <see cref="UiInput"/>).</summary>
    internal bool PointerDown { get; set; }

    /// <summary>Game time until which a pending row waits after the pointer let go of the list.</summary>
    internal double HeldUntil { get; set; } = double.NegativeInfinity;

    internal bool HoldsStill => PointerDown || Scene.Clock.Time < HeldUntil;

    /// <summary>A layout left a row waiting while the list held still; it asks for the layout again once the hold ends.</summary>
    internal bool RowWaiting { get; set; }

    protected internal override void OnFrame(float dt)
    {
        if (!RowWaiting || HoldsStill) return;
        RowWaiting = false;
        Scene.MarkLayoutChanged(Owner);
    }
}

/// <summary>Stacks the active children of its object from the top, each with its preferred height.</summary>
public sealed class VerticalLayout : Component
{
    public float Spacing { get; set => SetLaidOut(ref field, value); } = 8;
    public float Padding { get; set => SetLaidOut(ref field, value); } = 8;
}
