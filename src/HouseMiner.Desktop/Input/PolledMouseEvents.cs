using System.Numerics;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>
/// Builds the button event stream from raylib's polled state, for when <see cref="MouseEventHook"/>
/// cannot be installed (another platform, a stripped or unfamiliar raylib build).
/// <para>
/// Polling sees a button change only if the button is in a different state at the end of this frame
/// than at the end of the last one, so a press and release that both land between two frames vanish.
/// raylib's gesture recogniser is fed from inside its button callback, one transition at a time, so it
/// is the one polled source that hears such a press at all: when it reports a tap while the button is
/// up and polling saw no press, the click is rebuilt as a press followed by a release at the current
/// pointer position. That cannot invent a click, since a tap seen by polling already produced a press
/// and a tap lasts a single frame. Its reach is small, though: raylib 5.5's recogniser also ends the
/// gesture on the release, so when both arrive in one poll the gesture already reads None by the time
/// a frame can look (with xdotool clicks under Xvfb, none was recovered this way). In practice this
/// fallback reliably reports only clicks that span frames.
/// </para>
/// <para>
/// Positions are those at the end of the frame rather than at the moment of each change, and the order
/// between different buttons within one frame is unknown. The hook has none of these gaps, which is
/// why it is used whenever it can be installed.
/// </para>
/// </summary>
internal sealed class PolledMouseEvents
{
    // The buttons raylib's polling and the game care about: left, right, middle.
    private const int ButtonCount = 3;

    private readonly MouseEventQueue queue = new(32);

    /// <summary>
    /// Reads this frame's state. Call exactly once per frame, after <c>EndDrawing</c> (or
    /// <c>PollInputEvents</c>), then drain with <see cref="TryDequeue"/>.
    /// </summary>
    public void Update()
    {
        Vector2 position = Raylib.GetMousePosition();
        bool anyPress = false;
        for (int button = 0; button < ButtonCount; button++)
        {
            var mb = (MouseButton)button;
            // A button can only have been released or pressed this frame, never both, so the order of
            // these two checks does not matter.
            if (Raylib.IsMouseButtonReleased(mb))
                queue.Enqueue(new MouseButtonEvent(button, false, position));
            if (Raylib.IsMouseButtonPressed(mb))
            {
                queue.Enqueue(new MouseButtonEvent(button, true, position));
                anyPress = true;
            }
        }

        // A tap that polling saw start already produced a press above; one it did not see, with the
        // button already up again, is a click that came and went within the frame. Gestures follow the
        // primary button, so that is the one rebuilt.
        if (!anyPress && Raylib.IsMouseButtonUp(MouseButton.Left))
        {
            Gesture gesture = Raylib.GetGestureDetected();
            if (gesture == Gesture.Tap || gesture == Gesture.DoubleTap)
            {
                queue.Enqueue(new MouseButtonEvent(0, true, position));
                queue.Enqueue(new MouseButtonEvent(0, false, position));
            }
        }
    }

    public bool TryDequeue(out MouseButtonEvent e) => queue.TryDequeue(out e);
}
