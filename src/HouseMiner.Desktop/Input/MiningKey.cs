using HouseMiner.Engine;

namespace HouseMiner.Desktop;

/// <summary>
/// Space as the mining button: the key presses the button only when a click at the button's centre
/// would reach it, so a popup panel, the daily gift's calendar or anything else that lies over the
/// button keeps the key from mining underneath, as it keeps the mouse.
/// </summary>
public sealed class MiningKey(Scene scene, Button button)
{
    public void Down()
    {
        var layout = button.Owner.GetComponent<RectLayout>();
        if (layout != null && UiLayout.ButtonAt(scene, layout.Rect.Center) == button) button.Press();
    }

    /// <summary>Lets go of a press the key made; a key held while something opened over the button still lets go.</summary>
    public void Up() => button.Release();
}
