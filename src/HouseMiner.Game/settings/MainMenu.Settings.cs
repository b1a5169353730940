using HouseMiner.Engine;

namespace HouseMiner.Game;

// The settings panel, the statistics panel and the question before another save replaces the game.
public sealed partial class MainMenu
{
    public Button settingsBtn = null!;
    public SceneObject settingsPanel = null!;
    public Button settingsClose = null!;
    public SettingsScreen settingsScreen = null!;
    public Button statisticsBtn = null!;
    public SceneObject statisticsPanel = null!;
    public Button statisticsClose = null!;
    public StatisticsScreen statisticsScreen = null!;
    public SceneObject replacePanel = null!;
    public Button replaceClose = null!;
    public Button replaceBtn = null!;

    // Handed over by the scene builder for the settings and statistics panels.
    public IClipboard? clipboard;
    public ILocalClock localClock = null!;
    public Statistics playStatistics = null!;

    /// <summary>The screen follows a change of the settings: the sound button, the camera's own turning.</summary>
    private void SettingsApplied(PlayerSettings settings)
    {
        muteBtn.SetActive(!Game.Mute);
        unmuteBtn.SetActive(Game.Mute);
        cameraController.AutoRotateAllowed = !settings.ReducedMotion;
    }

    /// <summary>Opens or closes the settings panel; it waits until the tutorial is over, as the other panels do.</summary>
    public void Settings(bool state)
    {
        if (tutorialCurrentStep != 0 || (state && settingsPanel.ActiveSelf)) return;
        if (state) settingsScreen.Refresh();
        Show(Popup.Settings, state);
    }

    /// <summary>Opens the statistics panel in the place of the settings panel; closing it goes back there.</summary>
    public void Statistics(bool state)
    {
        if (state == statisticsPanel.ActiveSelf) return;
        if (state) statisticsScreen.Refresh();
        Show(Popup.Statistics, state);
        if (!state) settingsScreen.Refresh();
    }

    /// <summary>
    /// Shows the question before a save replaces the game, in the place of the settings panel; closing it
    /// (or answering no) forgets the save and goes back there.
    /// </summary>
    public void ReplaceQuestion(bool state)
    {
        if (state == replacePanel.ActiveSelf) return;
        Show(Popup.ReplaceQuestion, state);
        if (!state)
        {
            settingsScreen.Decline();
            settingsScreen.Refresh();
        }
    }

    /// <summary>
    /// A save file dropped on the window: it is checked at once, and the question (or the reason it was
    /// refused, in the settings panel) shows. Nothing happens during the tutorial or over another panel.
    /// </summary>
    public bool DropFile(string path)
    {
        if (tutorialCurrentStep != 0 || dailyGift.giftPanel.ActiveSelf) return false;
        if (!settingsPanel.ActiveSelf)
        {
            if (OpenPanelClose() != null) return false;
            Settings(true);
        }
        settingsScreen.ImportFile(path);
        return true;
    }
}
