using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;
using Raylib_cs;
using EngineRect = HouseMiner.Engine.Rect;

namespace HouseMiner.Desktop;

/// <summary>
/// Draws one frame of the game: the 3D view, the user interface over it, a reminder banner over that,
/// and a rewarded video over everything. What cannot be seen is not drawn: while a video plays, only the
/// video; while an opaque panel covers the 3D view, no 3D view, and the interface from that panel on.
/// </summary>
public sealed class ScreenPainter(ViewRenderer view, UiRenderer ui, Fonts fonts, LocalAdNetwork? ads, ReminderBanner? banner = null)
{
    /// <summary>The colour around the layout when the window's shape is not the layout's.</summary>
    public static readonly Color Backdrop = new(14, 18, 28, 255);

    /// <summary>Whether the last frame drew the 3D view.</summary>
    public bool ViewDrawn { get; private set; }

    /// <summary>Runs after drawing and before presenting, while the frame can still be read back (tests, benchmarks).</summary>
    public Action? BeforePresent { get; set; }

    /// <summary>
    /// Whether presenting also polls the window's events, as raylib's end of a frame does (on by
    /// default). The game's window turns it off and polls at the start of each tick itself, so that
    /// the input a frame answers is as fresh as it can be.
    /// </summary>
    public bool PollOnPresent { get; init; } = true;

    /// <summary>Draws a frame and presents it; presenting also polls the window's events unless <see cref="PollOnPresent"/> is off.</summary>
    /// <param name="hold">
    /// How the 3D view may be shown from its kept picture (see <see cref="ViewHold"/>); under a popup panel
    /// it is always held still.
    /// </param>
    public void Draw(MainScene main, float scale, Vector2 offset, ViewHold hold = ViewHold.None)
    {
        Raylib.BeginDrawing();
        if (ads is { IsShowing: true })
        {
            // The video's card fills the window with opaque colour.
            ViewDrawn = false;
            ads.Draw(fonts);
            Present();
            return;
        }

        var scene = main.Scene;
        var reference = main.Layout.Reference;
        var cover = UiLayout.CoverOf(scene, main.View.Rect);
        ViewDrawn = cover == null;
        if (ViewDrawn)
        {
            // One clear in the colour of the horizon's haze does for the view's background.
            Raylib.ClearBackground(ViewRenderer.HazeColor(scene));
            DrawLetterbox(reference, scale, offset);
            view.Draw(scene, main.View.Rect, scale, offset, ViewStill(main) ? ViewHold.Still : hold);
        }
        else
        {
            Raylib.ClearBackground(Backdrop);
        }
        // The interface is laid out in the whole window; under a panel that hides the whole screen nothing before it shows.
        var window = main.Layout.WindowFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ui.Draw(scene, scale, offset, window, cover != null && cover.GetComponent<RectLayout>()!.Rect.Covers(reference) ? cover : null);
        banner?.Draw(fonts, reference.Width, scale, offset);
        Present();
    }

    /// <summary>
    /// A popup panel is open over the 3D view: the view shows as it was when the panel opened (a house
    /// turning by itself stands still behind it), so the panel costs no more than the screen under it.
    /// </summary>
    public static bool ViewStill(MainScene main) => main.Menu.OpenPanelClose() != null || main.Menu.dailyGift.giftPanel.ActiveSelf;

    private void Present()
    {
        if (BeforePresent != null)
        {
            // The interface waits in raylib's batch until the frame ends; what is read back must include it.
            Rlgl.DrawRenderBatchActive();
            BeforePresent();
        }
        if (PollOnPresent)
        {
            Raylib.EndDrawing();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }

    /// <summary>The bands beside or above and below the layout, when the window's shape differs from it.</summary>
    private static void DrawLetterbox(EngineRect reference, float scale, Vector2 offset)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var left = (int)MathF.Floor(offset.X);
        var top = (int)MathF.Floor(offset.Y);
        var right = (int)MathF.Ceiling(offset.X + reference.Width * scale);
        var bottom = (int)MathF.Ceiling(offset.Y + reference.Height * scale);
        if (left > 0) Raylib.DrawRectangle(0, 0, left, h, Backdrop);
        if (right < w) Raylib.DrawRectangle(right, 0, w - right, h, Backdrop);
        if (top > 0) Raylib.DrawRectangle(0, 0, w, top, Backdrop);
        if (bottom < h) Raylib.DrawRectangle(0, bottom, w, h - bottom, Backdrop);
    }
}
