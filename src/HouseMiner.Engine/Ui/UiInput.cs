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

    private Button? pressedButton;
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
        if (dragScroll != null) dragScroll.ScrollBy(-delta.Y);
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
        if (!dragging && UiLayout.ButtonAt(scene, p) == button) button.Click();
    }

    /// <summary>How far one notch of the mouse wheel scrolls a list, in reference pixels.</summary>
    public const float PixelsPerNotch = 60;

    /// <summary>The mouse wheel over a list scrolls it; positive is toward the top.</summary>
    public void Wheel(Vector2 p, float notches, float pixelsPerNotch = PixelsPerNotch)
    {
        UiLayout.ScrollViewAt(scene, p)?.ScrollBy(-notches * pixelsPerNotch);
    }
}
