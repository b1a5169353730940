using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;
using HouseMiner.Testing;
using Raylib_cs;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// A frame drawn only where it changed, into the kept frame, is the frame a whole drawing gives: the
/// game is played through states that move small parts, big parts and the order of parts (the
/// tutorial's hand, taps with flying coins, a panel opening and closing, a scroll, a resize, the
/// house turning), and after every tick the window drawn by regions is read back beside the same
/// state drawn whole by a second painter, pixel for pixel.
/// </summary>
public sealed unsafe class RegionFrameTests(ViewWindow window) : IClassFixture<ViewWindow>
{
    /// <summary>
    /// Two painters over the same game: one draws by regions (into the back buffer it keeps, or into a
    /// kept texture), the other every frame whole (straight into the window, or into a texture).
    /// </summary>
    private sealed class Pair : IDisposable
    {
        private readonly Fonts fonts = new();
        private readonly SpriteLibrary sprites = new(new Log(new RecordingLogSink()));
        private readonly ViewRenderer regionView = new() { KeepPicture = true }, wholeView = new() { KeepPicture = true };
        public readonly ScreenPainter Regions, Whole;
        public readonly TestGame Game;
        public int Frames;
        public double DrawnShare;

        private readonly bool partial;
        private Texture2D restore;

        public Pair(TestGame game, bool partial)
        {
            Game = game;
            this.partial = partial;
            var present = partial ? SubBufferPresent.TryOpen() : null;
            Assert.True(present != null || !partial, "Mesa's GLX offers no partial present here");
            Regions = new ScreenPainter(regionView, new UiRenderer(fonts, sprites), fonts, null) { Regions = true, Partial = present };
            // Each beside a whole drawing into the same kind of target: blending rounds a little differently
            // in a texture than in the window's back buffer.
            Whole = new ScreenPainter(wholeView, new UiRenderer(fonts, sprites), fonts, null) { Regions = !partial, WholeFrames = true };
        }

        /// <summary>Ticks the game and compares the two drawings after every tick; gives the share of the window the region painter drew, summed.</summary>
        public void Play(string what, int ticks, Action<int>? act = null)
        {
            for (var i = 0; i < ticks; i++)
            {
                act?.Invoke(i);
                Game.Frame();
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                Game.Resize(w, h);
                var (scale, offset) = Game.Main.Layout.FitInto(w, h);
                var byRegions = Capture(Regions, scale, offset);
                DrawnShare += Regions.DrawnShare;
                var whole = Capture(Whole, scale, offset);
                if (partial) Restore(byRegions, w, h);
                Frames++;
                Compare(what + DamageText(), i, byRegions, whole, w, h);
            }
        }

        private string DamageText()
        {
            var d = Regions.Damage;
            var text = $" (view {Regions.ViewDrawn}, drawn again:";
            for (var k = 0; k < d.Count; k++) text += $" {d[k].Left},{d[k].Top}–{d[k].Right},{d[k].Bottom}";
            return text + ")";
        }

        /// <summary>
        /// Puts the region painter's frame back into the back buffer, which it keeps from frame to frame
        /// and which the whole drawing beside it used: the next frame is drawn by regions over its own last one.
        /// </summary>
        private void Restore(Color[] pixels, int w, int h)
        {
            if (restore.Width != w || restore.Height != h)
            {
                if (restore.Id != 0) Raylib.UnloadTexture(restore);
                var blank = Raylib.GenImageColor(w, h, Color.Black);
                restore = Raylib.LoadTextureFromImage(blank);
                Raylib.UnloadImage(blank);
            }
            fixed (Color* p = pixels) Raylib.UpdateTexture(restore, p);
            Raylib.BeginDrawing();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexture(restore, 0, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        private Color[] Capture(ScreenPainter painter, float scale, Vector2 offset)
        {
            Color[] pixels = [];
            painter.BeforePresent = () =>
            {
                var image = Raylib.LoadImageFromScreen();
                var colors = Raylib.LoadImageColors(image);
                pixels = new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray();
                Raylib.UnloadImageColors(colors);
                Raylib.UnloadImage(image);
            };
            painter.Draw(Game.Main, scale, offset);
            return pixels;
        }

        private static void Compare(string what, int tick, Color[] byRegions, Color[] whole, int w, int h)
        {
            Assert.Equal(whole.Length, byRegions.Length);
            int count = 0, left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
            string first = "";
            for (var i = 0; i < whole.Length; i++)
            {
                Color a = byRegions[i], b = whole[i];
                // Within one level of rounding in each colour; the window's alpha is not shown.
                if (Math.Abs(a.R - b.R) <= 1 && Math.Abs(a.G - b.G) <= 1 && Math.Abs(a.B - b.B) <= 1) continue;
                int x = i % w, y = i / w;
                if (count++ == 0) first = $"({x}, {y}): {a} by regions, {b} whole";
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
            if (count > 0 && Environment.GetEnvironmentVariable("REGION_DUMP") is { } dump)
            {
                Save(byRegions, w, h, dump + "-regions.png");
                Save(whole, w, h, dump + "-whole.png");
            }
            Assert.True(count == 0, $"{what}, tick {tick}, window {w} × {h}: {count} pixels differ, within ({left}, {top})–({right}, {bottom}); first at {first}");
        }

        private static void Save(Color[] pixels, int w, int h, string path)
        {
            fixed (Color* p = pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.ExportImage(image, path);
            }
        }

        public void Dispose()
        {
            if (restore.Id != 0) Raylib.UnloadTexture(restore);
            Regions.Dispose();
            Whole.Dispose();
            regionView.Dispose();
            wholeView.Dispose();
            sprites.Dispose();
            fonts.Dispose();
            Game.Dispose();
        }
    }

    private static void SetWindowSize(int w, int h)
    {
        Raylib.SetWindowSize(w, h);
        // The window's size and its framebuffer's come in events of their own; the driver's back buffer follows at a swap.
        for (var i = 0; i < 100 && (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h ||
                                    Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h); i++)
        {
            Thread.Sleep(10);
            Raylib.PollInputEvents();
        }
        Assert.Equal((w, h, w, h), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
        Raylib.SwapScreenBuffer();
    }

    [XvfbTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_player_tapping_opening_panels_and_scrolling_sees_the_frames_a_whole_drawing_gives(bool partial)
    {
        window.Open();
        using var pair = new Pair(TestGame.StartNew(tutorial: true), partial);
        var game = pair.Game;
        var rock = game.Main.MiningButton;

        pair.Play("the tutorial's hand over the mining button", 45);
        pair.Play("taps on the mining button, coins flying", 90, i =>
        {
            if (i % 6 == 0) game.Press(rock);
            if (i % 6 == 3) game.Release(rock);
        });
        pair.Play("the coins landing", 60);
        pair.Play("the boost panel opening", 40, i =>
        {
            if (i == 0) game.Menu.Boost(true);
        });
        pair.Play("the boost panel closing", 40, i =>
        {
            if (i == 0) game.Menu.Boost(false);
        });
        var list = TestGame.CenterOf(game.Menu.scrollRect.Owner);
        pair.Play("the list scrolled by the wheel", 40, i => game.Input.Wheel(list, i < 20 ? -1 : 1));
        Assert.True(pair.DrawnShare < 0.8 * pair.Frames, $"drawn by regions: {pair.DrawnShare / pair.Frames:P0} of the window a tick");
    }

    [XvfbTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_resized_window_and_a_turning_house_are_drawn_as_a_whole_drawing_would(bool partial)
    {
        window.Open();
        try
        {
            using var pair = new Pair(TestGame.StartNew(), partial);
            var game = pair.Game;
            pair.Play("the free screen", 30, i =>
            {
                if (i % 10 == 0) game.Tap(game.Main.MiningButton);
            });
            SetWindowSize(ViewWindow.Size - 60, ViewWindow.Size);
            pair.Play("after a resize", 30, i =>
            {
                if (i % 10 == 0) game.Tap(game.Main.MiningButton);
            });
            SetWindowSize(ViewWindow.Size, ViewWindow.Size - 100);
            pair.Play("landscape", 20);
            game.Scene.FindComponent<OrbitCamera>()!.AutoRotate = true;
            pair.Play("the camera turning by itself, taps beside it", 40, i =>
            {
                if (i % 10 == 0) game.Tap(game.Main.MiningButton);
            });
        }
        finally
        {
            SetWindowSize(ViewWindow.Size, ViewWindow.Size);
        }
    }
}
