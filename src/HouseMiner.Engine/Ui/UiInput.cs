using System.Numerics;

namespace HouseMiner.Engine;

/// <summary>
/// Turns pointer events (in reference pixels) into widget events: a press goes to the button under the
/// pointer, the release to the same button, and a click follows when the release is still over it and
/// no drag began. A drag that starts over a list scrolls it and lets go of the button it began on; one
/// that starts over nothing of the user interface is reported as a view drag (the front end turns the
/// camera with it).
/// </summary>
public sealed class UiInput(Scene scene)
{
    /// <summary>Pointer travel, in reference pixels, after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>
    /// A press this soon after a click, at about the same place, is the second click of a double click:
    /// it reaches only the button that took the first click. So a button that took the place of another
    /// under the pointer (a buy button turned into a video's, a panel's button where its opener was)
    /// ignores presses for this moment, and a video never starts from the second click of a double click.
    /// Quick taps on one button all reach it.
    /// </summary>
    public const double ChangedButtonSeconds = 0.4;

    private Button? pressedButton;
    private Button? lastClicked;
    private double lastClickTime = double.NegativeInfinity;
    private Vector2 lastClickAt;
    private Rect lastClickedRect;
    private ScrollView? dragScroll;
    private Vector2 downAt;
    private Vector2 last;
    private bool down;
    private bool dragging;
    private bool overView;

    /// <summary>Raised while the pointer drags over no user-interface element, with the movement in pixels.</summary>
    public event Action<Vector2>? ViewDragged;

    public bool IsDraggingView => down && dragging && overView;

    public void PointerDown(Vector2 p)
    {
        down = true;
        dragging = false;
        downAt = last = p;
        var target = UiLayout.TargetAt(scene, p);
        overView = target == null;
        pressedButton = UiLayout.ButtonAt(scene, p);
        if (pressedButton != null && IgnoresPress(pressedButton, p)) pressedButton = null;
        dragScroll = UiLayout.ScrollViewAt(scene, p);
        if (dragScroll != null) dragScroll.PointerDown = true;
        pressedButton?.Press();
    }

    public void PointerMove(Vector2 p)
    {
        if (!down) return;
        var delta = p - last;
        last = p;
        if (!dragging && Vector2.Distance(p, downAt) >= DragThreshold && (dragScroll != null || overView))
        {
            dragging = true;
            // A press that becomes a scroll lets go of its button at once, so a held buy button in a list
            // does not go on repeating while the list moves under the pointer.
            pressedButton?.Release();
            pressedButton = null;
        }
        if (!dragging) return;
        if (dragScroll != null)
        {
            dragScroll.ScrollBy(-delta.Y);
            // The player moved the list: what lies under the pointer now is what they aim at.
            ForgetLastClick();
        }
        else if (overView) ViewDragged?.Invoke(delta);
    }

    public void PointerUp(Vector2 p)
    {
        if (!down) return;
        PointerMove(p);
        down = false;
        if (dragScroll != null)
        {
            dragScroll.PointerDown = false;
            dragScroll.HeldUntil = scene.Clock.Time + ScrollView.HoldAfterRelease;
        }
        var button = pressedButton;
        pressedButton = null;
        if (button == null) return;
        button.Release();
        if (dragging || UiLayout.ButtonAt(scene, p) != button) return;
        (lastClicked, lastClickTime, lastClickAt) = (button, scene.Clock.Time, p);
        lastClickedRect = button.Owner.GetComponent<RectLayout>()?.Rect ?? new Rect(p.X, p.Y, 0, 0);
        button.Click();
    }

    /// <summary>
    /// Whether a press at <paramref name="p"/> would be ignored by <paramref name="button"/> now: it is not
    /// the button clicked there a moment ago, so it took that one's place under the pointer. A button
    /// that stood beside the one clicked is not held back.
    /// </summary>
    public bool IgnoresPress(Button button, Vector2 p) => GuardEndsAt(button, p) > scene.Clock.Time;

    /// <summary>
    /// The game time from which <paramref name="button"/> takes a press at <paramref name="p"/>: the end of
    /// the moment after a click on another button at that place, or after the clicked button itself took
    /// on another action (<see cref="Button.ActionChanged"/>); any earlier time when there is none.
    /// </summary>
    public double GuardEndsAt(Button button, Vector2 p)
    {
        if (lastClicked == null || Vector2.Distance(p, lastClickAt) >= 2 * DragThreshold || !lastClickedRect.Contains(p))
            return double.NegativeInfinity;
        if (button != lastClicked) return lastClickTime + ChangedButtonSeconds;
        return button.ActionChangedAt >= lastClickTime ? button.ActionChangedAt + ChangedButtonSeconds : double.NegativeInfinity;
    }

    private void ForgetLastClick() => (lastClicked, lastClickTime) = (null, double.NegativeInfinity);

    /// <summary>How far one notch of the mouse wheel scrolls a list, in reference pixels.</summary>
    public const float PixelsPerNotch = 60;

    /// <summary>The mouse wheel over a list scrolls it; positive is toward the top.</summary>
    public void Wheel(Vector2 p, float notches, float pixelsPerNotch = PixelsPerNotch)
    {
        if (UiLayout.ScrollViewAt(scene, p) is not { } list) return;
        var before = list.Position;
        list.ScrollBy(-notches * pixelsPerNotch);
        // The player moved the list: what lies under the pointer now is what they aim at.
        if (list.Position != before) ForgetLastClick();
    }
}
