using System.Numerics;
using HouseMiner.Engine;
using Raylib_cs;
using EngineImage = HouseMiner.Engine.Image;
using EngineRect = HouseMiner.Engine.Rect;

namespace HouseMiner.Desktop.Tests;

/// <summary>The user interface drawn for real on a virtual screen and read back pixel by pixel.</summary>
public sealed class UiRendererTests(ViewWindow window) : IClassFixture<ViewWindow>
{
    [XvfbFact]
    public void A_sliced_picture_keeps_round_ends_at_every_scale_from_the_smallest_window_up()
    {
        window.Open();
        using var sprites = new SpriteLibrary(new Log(new ConsoleLogSink()));
        using var fonts = new Fonts();
        var ui = new UiRenderer(fonts, sprites);
        var scene = new Scene(1);
        var root = scene.CreateObject("Canvas");
        root.AddComponent<RectLayout>().Stretch();
        // A house tab as the screen has it: 120 by 54 reference pixels, a pill face in nine slices.
        var tab = scene.CreateObject("Tab", root);
        tab.AddComponent<RectLayout>().Place(Vector2.Zero, 10, 10, 120, 54);
        var face = tab.AddComponent<EngineImage>();
        face.Sprite = new Sprite("tab_active");
        face.SliceBorder = 28;
        var reference = new EngineRect(0, 0, ViewWindow.Size, ViewWindow.Size);
        UiLayout.Compute(scene, reference);

        foreach (var scale in new[] { 0.5f, 0.55f, 0.63f, 0.8f, 1f, 1.6f, 2.5f })
        {
            var offset = new Vector2(7, 5);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            ui.Draw(scene, scale, offset, reference);
            Rlgl.DrawRenderBatchActive(); // the shapes wait in raylib's batch until then
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                float x0 = offset.X + 10 * scale, y0 = offset.Y + 10 * scale, w = 120 * scale, h = 54 * scale;
                bool Filled(float x, float y) => Raylib.GetImageColor(image, (int)x, (int)y) is var c && c.R > 120 && c.G > 100;
                float FirstFilledFromLeft(float y)
                {
                    for (var x = x0 - 2; x < x0 + w / 2; x++) if (Filled(x, y)) return x - x0;
                    return w / 2;
                }

                Assert.True(Filled(x0 + w / 2, y0 + h / 2), $"scale {scale}: the middle is not drawn");
                Assert.True(Filled(x0 + w / 2, y0 + MathF.Max(2.5f, 0.1f * h)), $"scale {scale}: the flat top does not reach the top edge");
                Assert.False(Filled(x0 + 0.5f, y0 + 0.5f), $"scale {scale}: the corner is not rounded");
                // The ends are half circles: at a quarter of the height they are nearly at the side (0.07 of
                // the height for a true circle), where a pointed or lens-shaped end is far in.
                var quarter = FirstFilledFromLeft(y0 + h / 4);
                Assert.True(quarter <= 0.16f * h + 1.5f, $"scale {scale}: at a quarter of the height the end starts {quarter:0.#} px in, not round");
                Assert.True(FirstFilledFromLeft(y0 + h / 2) <= 0.08f * h + 1.5f, $"scale {scale}: the end does not reach the side at mid-height");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
