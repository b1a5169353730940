using System.Numerics;
using HouseMiner.Engine;
using Raylib_cs;
using EngineRect = HouseMiner.Engine.Rect;

namespace HouseMiner.Desktop;

/// <summary>Draws the 3D view of the scene into its rectangle of the screen, under the user interface.</summary>
public sealed class ViewRenderer : IDisposable
{
    public void Draw(Scene scene, EngineRect view, float scale, Vector2 offset)
    {
        var x = (int)(view.X * scale + offset.X);
        var y = (int)(view.Y * scale + offset.Y);
        var w = (int)(view.Width * scale);
        var h = (int)(view.Height * scale);
        // Sky over a green hill: the stage on which the houses stand.
        var ambient = scene.AmbientColor;
        var top = UiRenderer.ToColor(Rgba.Lerp(Rgba.FromHex("#4f86c6"), ambient, 0.2f));
        var bottom = UiRenderer.ToColor(Rgba.Lerp(Rgba.FromHex("#bfe3f5"), ambient, 0.2f));
        Raylib.DrawRectangleGradientV(x, y, w, h, top, bottom);
        var horizon = y + (int)(h * 0.7f);
        Raylib.DrawRectangleGradientV(x, horizon, w, y + h - horizon, new Color(118, 176, 84, 255), new Color(78, 132, 60, 255));
    }

    public void Dispose() { }
}
