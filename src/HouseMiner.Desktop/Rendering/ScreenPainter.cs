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
/// With <see cref="Regions"/> the frame is kept in a texture of its own and only the parts of it that
/// changed are drawn again (see there).
/// </summary>
public sealed class ScreenPainter(ViewRenderer view, UiRenderer ui, Fonts fonts, LocalAdNetwork? ads, ReminderBanner? banner = null)
    : IDisposable
{
    /// <summary>
    /// Damage over this share of the window is drawn as a whole frame: the same pixels, with a moving
    /// 3D view drawn live instead of into its picture first (measured: the turning house in portrait
    /// damages 64 % of the window and costs 0.24 cores drawn in parts, 0.28 whole).
    /// </summary>
    public const double WholeShare = 0.85;

    private InterfaceList listed = new(), shown = new();
    private readonly DamageRegions damage = new();
    private RenderTexture2D kept;
    private bool hasKept, keptValid;
    private SceneObject? keptCover, keptFrom;
    private float keptScale;
    private Vector2 keptOffset;
    private Color keptHaze;
    private int keptWidth, keptHeight;
    private int partFrames;
    private int swapsLeft;

    /// <summary>Frames swapped whole after the window's size changed, before parts are put on screen again.</summary>
    private const int SwapsAfterResize = 2;

    /// <summary>With <see cref="Partial"/>, at most this many frames are put on screen in parts before one goes whole.</summary>
    public const int WholePresentEvery = 30;

    /// <summary>The next frame is drawn whole (the window came back from being minimised, say, and what it showed may be gone).</summary>
    public void Invalidate() => keptValid = false;

    /// <summary>Puts parts of the back buffer on screen without a swap: with it, <see cref="Regions"/> draws straight into the back buffer.</summary>
    public SubBufferPresent? Partial { get; init; }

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

    /// <summary>
    /// Keep the whole frame in a texture and draw again only the rectangles that changed since the last
    /// frame: where an interface item's look, place or order changed, appeared or went, and the 3D view's
    /// rectangle when its picture was drawn afresh. Each rectangle is drawn over the ground it has in a
    /// whole frame (the haze, the bands beside the layout, the view's kept picture) with every item that
    /// reaches into it, in the order of a whole frame, clipped to it; the texture is then copied to the
    /// window. The first frame, another window size or scale, a panel covering the view or leaving it,
    /// another haze, and damage over most of the window draw the frame whole. For a software renderer,
    /// which pays for every pixel: the view is then always kept as a picture.
    /// </summary>
    public bool Regions { get; init; }

    /// <summary>With <see cref="Regions"/>, draw every frame whole into the kept texture (to compare with).</summary>
    public bool WholeFrames { get; set; }

    /// <summary>The share of the window drawn in the last frame (1 for a whole frame, 0 when nothing changed).</summary>
    public double DrawnShare { get; private set; }

    /// <summary>The rectangles the last frame drew again, in window pixels (whole frames list the window).</summary>
    public DamageRegions Damage => damage;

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
            keptValid = false;
            DrawnShare = 1;
            ads.Draw(fonts);
            Present();
            return;
        }
        // Window pixels are framebuffer pixels here: on a high-density screen the frame is drawn whole.
        if (Regions && Raylib.GetRenderWidth() == Raylib.GetScreenWidth() && Raylib.GetRenderHeight() == Raylib.GetScreenHeight())
        {
            DrawByRegions(main, scale, offset, hold);
            return;
        }
        keptValid = false;
        DrawnShare = 1;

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
        ui.Draw(scene, scale, offset, window, cover != null && cover.GetComponent<RectLayout>()!.Rect.Covers(reference) ? cover : null,
            StillsUnderPanel(main.Menu));
        banner?.Draw(fonts, reference.Width, scale, offset);
        Rlgl.DrawRenderBatchActive();
        Present();
    }

    private void DrawByRegions(MainScene main, float scale, Vector2 offset, ViewHold hold)
    {
        var scene = main.Scene;
        var reference = main.Layout.Reference;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var cover = UiLayout.CoverOf(scene, main.View.Rect);
        ViewDrawn = cover == null;
        var change = ViewDrawn ? view.Prepare(scene, main.View.Rect, scale, offset, ViewStill(main) ? ViewHold.Still : hold, keepMoving: false) : ViewChange.None;
        var from = cover != null && cover.GetComponent<RectLayout>()!.Rect.Covers(reference) ? cover : null;
        var window = main.Layout.WindowFrame(width, height);
        (listed, shown) = (shown, listed);
        ui.Collect(listed, scene, scale, offset, window, from, StillsUnderPanel(main.Menu));

        if (Partial != null)
        {
            // The driver sizes its back buffer anew only at a swap: the first frames at a new size are swapped whole.
            if (width != keptWidth || height != keptHeight)
            {
                swapsLeft = SwapsAfterResize;
                // What the screen shows already, swapped once so that what is drawn next goes into a back buffer of the new size.
                Raylib.SwapScreenBuffer();
            }
            (keptWidth, keptHeight) = (width, height);
            if (swapsLeft > 0) keptValid = false;
        }
        else if (!(hasKept && kept.Texture.Width == width && kept.Texture.Height == height))
        {
            if (hasKept) Raylib.UnloadRenderTexture(kept);
            kept = Raylib.LoadRenderTexture(width, height);
            hasKept = true;
            keptValid = false;
        }
        var haze = ViewDrawn ? ViewRenderer.HazeColor(scene) : Backdrop;
        var same = keptValid && !WholeFrames && cover == keptCover && from == keptFrom && scale == keptScale && offset == keptOffset &&
                   haze.R == keptHaze.R && haze.G == keptHaze.G && haze.B == keptHaze.B && haze.A == keptHaze.A;
        damage.Reset(width, height);
        // The banner is drawn over the frame where it stands: in the back buffer it would stay there.
        var overlay = Partial != null && banner is { IsShowing: true };
        if (!same || overlay) damage.AddAll();
        else
        {
            InterfaceList.Compare(shown, listed, damage);
            if (change != ViewChange.None)
            {
                var r = main.View.Rect;
                damage.Add(PixelRect.Around(r.X * scale + offset.X, r.Y * scale + offset.Y, r.Width * scale, r.Height * scale).Inflate(1));
            }
        }
        var whole = damage.Area > WholeShare * width * height;
        if (whole) damage.AddAll();
        DrawnShare = (double)damage.Area / Math.Max(1L, (long)width * height);
        // A moving view is drawn live into a whole frame; parts of a frame are put on the view's picture, which must show it now.
        var live = whole && change == ViewChange.Moving;
        if (change == ViewChange.Moving && !whole) view.Prepare(scene, main.View.Rect, scale, offset);

        if (Partial == null) Raylib.BeginTextureMode(kept);
        if (whole)
        {
            DrawGround(main, scale, offset, haze, live);
            ui.DrawList(listed, null);
        }
        else
        {
            for (var i = 0; i < damage.Count; i++)
            {
                var r = damage[i];
                Raylib.BeginScissorMode(r.Left, r.Top, r.Width, r.Height);
                DrawGround(main, scale, offset, haze, live: false);
                Raylib.EndScissorMode();
                ui.DrawList(listed, r);
            }
        }
        if (overlay) banner!.Draw(fonts, reference.Width, scale, offset);
        Rlgl.DrawRenderBatchActive();
        if (Partial == null) Raylib.EndTextureMode();
        (keptValid, keptCover, keptFrom, keptScale, keptOffset, keptHaze) = (!overlay, cover, from, scale, offset, haze);

        if (Partial != null && swapsLeft > 0)
        {
            swapsLeft--;
            keptValid = false;
            Present();
            return;
        }
        if (Partial != null)
        {
            BeforePresent?.Invoke();
            // Now and then, and when nothing changed (a refresh), the whole frame goes to the screen
            // again, as a swap would: a part of the window another one uncovered shows it again.
            if (damage.Count == 0 || ++partFrames >= WholePresentEvery)
            {
                partFrames = 0;
                Partial.Present(new PixelRect(0, 0, width, height), height);
            }
            else
                for (var i = 0; i < damage.Count; i++) Partial.Present(damage[i], height);
            return;
        }
        // The kept frame covers the window with opaque colour: a copy, no blending.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(kept.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        // The banner lies over the kept frame, not in it: it comes and goes without a mark there.
        banner?.Draw(fonts, reference.Width, scale, offset);
        Present();
    }

    /// <summary>
    /// What the interface lies on in a frame: the haze, the bands beside the layout and the 3D view
    /// (its picture, or drawn <paramref name="live"/>), or the backdrop under an opaque panel.
    /// </summary>
    private void DrawGround(MainScene main, float scale, Vector2 offset, Color clear, bool live)
    {
        Raylib.ClearBackground(clear);
        if (!ViewDrawn) return;
        DrawLetterbox(main.Layout.Reference, scale, offset);
        if (live) view.DrawLive(main.Scene, main.View.Rect, scale, offset);
        else view.DrawPicture(main.View.Rect, scale, offset);
    }

    /// <summary>Frees the kept frame; drawing again makes a new one.</summary>
    public void Dispose()
    {
        if (hasKept) Raylib.UnloadRenderTexture(kept);
        hasKept = keptValid = false;
    }

    /// <summary>
    /// The parts of the screen an open panel hides, laid out where they stand, to be drawn as a still
    /// picture under the panel's dimmed backdrop instead of leaving the ground bare; none without a panel.
    /// </summary>
    private static IReadOnlyList<SceneObject>? StillsUnderPanel(MainMenu menu)
    {
        if (!menu.ScreenShownUnderPanel) return null;
        var parts = menu.ScreenParts;
        for (var i = 0; i < parts.Count; i++)
            if (!parts[i].ActiveSelf) UiLayout.ComputeHidden(parts[i]);
        return parts;
    }

    /// <summary>
    /// A popup panel is open over the 3D view: the view shows as it was when the panel opened (a house
    /// turning by itself stands still behind it), so the panel costs no more than the screen under it.
    /// </summary>
    public static bool ViewStill(MainScene main) => main.Menu.ScreenShownUnderPanel;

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
