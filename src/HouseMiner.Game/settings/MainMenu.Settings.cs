namespace HouseMiner.Game;

// The player's settings on the screen.
public sealed partial class MainMenu
{
    /// <summary>The screen follows a change of the settings: the sound button, the camera's own turning.</summary>
    private void SettingsApplied(PlayerSettings settings)
    {
        muteBtn.SetActive(!Game.Mute);
        unmuteBtn.SetActive(Game.Mute);
        cameraController.AutoRotateAllowed = !settings.ReducedMotion;
    }
}
