using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// Fits the layout rectangle of its object to the screen's safe area: on a phone the part clear of a
/// notch or rounded corners, on the desktop the window's drawable area, or the inner rectangle of the
/// layout where it is letterboxed. It fits when it is created, and again whenever the front end reports
/// another screen: a window can be resized, where a phone's screen stays as it is.
/// </summary>
public sealed class SafeAreaFitter : Component
{
    private RectLayout? panel;

    protected override void OnCreate()
    {
        panel = GetComponent<RectLayout>();
        if (panel == null) return;
        Fit(panel, Scene.Screen);
        Scene.ScreenChanged += Refit;
    }

    protected override void OnTeardown()
    {
        if (panel != null) Scene.ScreenChanged -= Refit;
    }

    private void Refit() => Fit(panel!, Scene.Screen);

    /// <summary>Anchors <paramref name="layout"/> to the safe area's corners as fractions of the screen.</summary>
    public static void Fit(RectLayout layout, ScreenInfo screen)
    {
        if (screen.Width <= 0 || screen.Height <= 0) return;
        var area = screen.SafeArea;
        float w = screen.Width, h = screen.Height;
        layout.AnchorMin = new Vector2(area.X / w, area.Y / h);
        layout.AnchorMax = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
    }
}
