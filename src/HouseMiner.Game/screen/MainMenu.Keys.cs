using HouseMiner.Engine;

namespace HouseMiner.Game;

// The key sheet: a popup panel over the game that lists what every key does, opened by the header's
// "?" button (or its keys, "?" and F1).
public sealed partial class MainMenu
{
    public SceneObject keySheetPanel = null!;
    public Button keySheetClose = null!;
    public Button keySheetBtn = null!;

    /// <summary>The store's opener, which the keyboard presses as a click would.</summary>
    public Button storeBtn = null!;

    /// <summary>The topmost open popup panel, or null when none is open.</summary>
    public SceneObject? OpenPanel()
    {
        for (var i = PopupPanels.All.Count - 1; i >= 0; i--)
            if (PopupPanels.All[i].Panel(this) is { ActiveSelf: true } panel) return panel;
        return null;
    }

    /// <summary>Opens the key sheet (true) or closes it (false), as every popup panel opens and closes.</summary>
    public void KeySheet(bool state) => Show(Popup.KeySheet, state);
}
