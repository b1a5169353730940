using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;
using HouseMiner.Testing;
using Raylib_cs;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// A frame of the game screen drawn for real: what cannot be seen is not drawn, and the window's own
/// work in a frame (layout, input routing, drawing the 3D view, the interface and a video, texts)
/// allocates nothing once warmed up: with the screen idle, while a list scrolls, and while a video plays.
/// The game's step runs between the measured parts, as in the window's loop.
/// </summary>
public sealed class ScreenPainterTests(ViewWindow window) : IClassFixture<ViewWindow>
{
    private static readonly HouseMiner.Engine.Rect Reference = new(0, 0, MainSceneBuilder.Width, MainSceneBuilder.Height);

    [XvfbFact]
    public void The_3D_view_is_left_undrawn_while_an_opaque_panel_or_a_video_covers_it()
    {
        window.Open();
        using var game = TestGame.StartNew();
        var log = new Log(new RecordingLogSink());
        var ads = new LocalAdNetwork(true, log);
        ads.SetClientSideCallbacks(true);
        ads.Init("4d1e5c0a");
        using var fonts = new Fonts();
        using var sprites = new SpriteLibrary(log);
        using var view = new ViewRenderer();
        var painter = new ScreenPainter(view, new UiRenderer(fonts, sprites), fonts, ads);
        var panel = game.Scene.CreateObject("Panel", game.Main.Canvas);
        panel.AddComponent<RectLayout>().Stretch();
        var backdrop = panel.AddComponent<HouseMiner.Engine.Image>();
        panel.SetActive(false);

        bool ViewDrawn()
        {
            game.Frame();
            painter.Draw(game.Main, ViewWindow.Size / Reference.Height, Vector2.Zero);
            return painter.ViewDrawn;
        }

        Assert.True(ViewDrawn());
        panel.SetActive(true);
        backdrop.Tint = new Rgba(0, 0, 0, 0.6f);
        Assert.True(ViewDrawn(), "a panel the view shows through must not hide it");
        backdrop.Tint = Rgba.Black;
        backdrop.Opaque = true;
        Assert.False(ViewDrawn(), "the view was drawn under an opaque panel");
        panel.SetActive(false);
        Assert.True(ViewDrawn());
        ads.ShowRewardedVideo();
        Assert.False(ViewDrawn(), "the view was drawn under a video");
    }

    [XvfbTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_draws_idle_scrolling_and_video_frames_without_allocating(bool regions)
    {
        window.Open();
        using var game = TestGame.StartNew();
        var log = new Log(new RecordingLogSink());
        var ads = new LocalAdNetwork(true, log);
        ads.SetClientSideCallbacks(true);
        ads.Init("4d1e5c0a");
        using var fonts = new Fonts();
        using var sprites = new SpriteLibrary(log);
        using var view = new ViewRenderer { KeepPicture = regions };
        using var painter = new ScreenPainter(view, new UiRenderer(fonts, sprites), fonts, ads) { Regions = regions };
        var scale = MathF.Min(ViewWindow.Size / Reference.Width, ViewWindow.Size / Reference.Height);
        var offset = new Vector2((ViewWindow.Size - Reference.Width * scale) / 2, 0);
        var list = TestGame.CenterOf(game.Menu.scrollRect.Owner);

        long Frames(int count, Action<int>? input = null)
        {
            var bytes = 0L;
            for (var i = 0; i < count; i++)
            {
                game.Scene.Step(TestGame.FrameTime);
                ads.Update(TestGame.FrameTime);
                var before = GC.GetAllocatedBytesForCurrentThread();
                UiLayout.Compute(game.Scene, Reference);
                input?.Invoke(i);
                if (ads.IsShowing) ads.ProcessInput();
                painter.Draw(game.Main, scale, offset);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return bytes;
        }

        // Warm up every path once: income payments grow the coin text, a video plays through.
        Frames(600, i => game.Input.Wheel(list, i % 40 < 20 ? -1 : 1));
        ads.ShowRewardedVideo();
        Frames(60);
        ads.Close();
        Frames(120);

        var idle = Frames(300);
        var scrolling = Frames(300, i => game.Input.Wheel(list, i % 40 < 20 ? -1 : 1));
        ads.ShowRewardedVideo();
        var video = Frames(240);
        Assert.Equal((0L, 0L, 0L), (idle, scrolling, video));
        Assert.True(ads.IsShowing);
    }
}
