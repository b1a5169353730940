using System.Globalization;
using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// The settings panel at work: shows the settings in force, changes them one step per tap, and carries
/// the save's export, import and restore, saying in its message line what happened or why not.
/// </summary>
public sealed class SettingsScreen : Component
{
    public MainMenu menu = null!;
    public IClipboard? clipboard;
    public ILocalClock clock = null!;

    public Label sound = null!, volume = null!, scale = null!, motion = null!, numbers = null!, quit = null!, message = null!, message2 = null!;
    public Button soundToggle = null!, motionToggle = null!, numbersToggle = null!, quitToggle = null!;
    public Button volumeDown = null!, volumeUp = null!, scaleDown = null!, scaleUp = null!;
    public Button exportBtn = null!, pasteBtn = null!;
    public BackupRow[] backups = [];
    public Label offerFrom = null!, offerContents = null!, currentContents = null!;

    private IReadOnlyList<GameManager.Backup> listed = [];

    /// <summary>The save waiting for the player's answer to the question, or null.</summary>
    public SaveOffer? Pending { get; private set; }

    /// <summary>The last thing the message lines said.</summary>
    public string Said => message2.Text.Length == 0 ? message.Text : message.Text + " " + message2.Text;

    /// <summary>About as many characters as one message line holds at its size.</summary>
    public const int LineLength = 48;

    /// <summary>Writes the message on one line, or on two split at the space nearest the middle.</summary>
    private void Say(string text)
    {
        if (text.Length <= LineLength)
        {
            (message.Text, message2.Text) = (text, "");
            return;
        }
        var middle = text.Length / 2;
        var before = text.LastIndexOf(' ', middle);
        var after = text.IndexOf(' ', middle);
        var at = before < 0 ? after : after < 0 ? before : middle - before <= after - middle ? before : after;
        if (at < 0) (message.Text, message2.Text) = (text, "");
        else (message.Text, message2.Text) = (text[..at], text[(at + 1)..]);
    }

    private GameManager Game => GameManager.instance!;

    /// <summary>Shows the settings in force and the backups as they are now; the message line says <paramref name="say"/>, or nothing.</summary>
    public void Refresh(string? say = null)
    {
        ShowSettings();
        ListBackups();
        Say(say ?? "");
    }

    /// <summary>Shows the settings in force.</summary>
    private void ShowSettings()
    {
        var s = Game.Settings;
        sound.Text = s.Sound == false ? "OFF" : "ON";
        volume.Text = s.Volume + " %";
        volumeDown.Interactable = s.Volume > 0;
        volumeUp.Interactable = s.Volume < 100;
        scale.Text = s.Scale + " %";
        scaleDown.Interactable = s.Scale > PlayerSettings.MinScale;
        scaleUp.Interactable = s.Scale < PlayerSettings.MaxScale;
        motion.Text = s.ReducedMotion ? "ON" : "OFF";
        numbers.Text = s.Numbers == NumberStyle.Full ? "1,234,567" : "1.2M";
        quit.Text = s.AskBeforeQuit ? "ON" : "OFF";
        pasteBtn.Interactable = clipboard != null;
    }

    private void ListBackups()
    {
        listed = Game.Backups();
        for (var i = 0; i < backups.Length; i++)
        {
            var row = backups[i];
            var backup = i < listed.Count ? listed[i] : null;
            row.Restore.Interactable = backup?.Offer != null;
            row.Text.Text = backup == null
                ? $"Backup {i + 1}: none yet"
                : backup.Written.ToString("d MMM HH:mm", CultureInfo.InvariantCulture);
            row.Detail.Text = backup == null ? "" : backup.Offer?.Contents ?? "cannot be read";
        }
    }

    private void Change(Func<PlayerSettings, PlayerSettings> change)
    {
        Game.ChangeSettings(change(Game.Settings));
        Scene.Audio.PlayNamed("click");
        ShowSettings();
    }

    public void ToggleSound()
    {
        // Through the sound button's own operation, so the header's button follows.
        menu.Mute(!Game.Mute);
        ShowSettings();
    }

    public void StepVolume(int direction) => Change(s => s with { Volume = s.VolumeStepped(direction) });
    public void StepScale(int direction) => Change(s => s with { Scale = s.ScaleStepped(direction) });
    public void ToggleMotion() => Change(s => s with { ReducedMotion = !s.ReducedMotion });
    public void ToggleNumbers() => Change(s => s with { Numbers = s.Numbers == NumberStyle.Full ? NumberStyle.Short : NumberStyle.Full });
    public void ToggleQuit() => Change(s => s with { AskBeforeQuit = !s.AskBeforeQuit });

    /// <summary>The whole game as text to the clipboard, and as a file beside the save.</summary>
    public void Export()
    {
        Scene.Audio.PlayNamed("click");
        try
        {
            var (text, file) = Game.Export(clock.Now);
            clipboard?.SetText(text);
            Refresh(clipboard != null ? $"Copied to the clipboard and kept as {Path.GetFileName(file)}." : $"Kept as {Path.GetFileName(file)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var failure = SaveFailure.Of(Game.dataFolder, "the export", e);
            Scene.Log.Warning($"The export could not be written in {failure.Folder}: {e.Message}");
            Refresh($"The export could not be written: {failure.Reason}.");
        }
    }

    /// <summary>The text on the clipboard, checked as a save.</summary>
    public void ImportPasted()
    {
        Scene.Audio.PlayNamed("click");
        Offer(SaveTransfer.FromText(clipboard?.GetText(), Game.ReadText));
    }

    /// <summary>A file dropped on the window, checked as a save.</summary>
    public void ImportFile(string path) => Offer(SaveTransfer.FromFile(path, Game.ReadText));

    /// <summary>One of the listed backups, checked again as it is on disk now.</summary>
    public void Restore(int index)
    {
        Scene.Audio.PlayNamed("click");
        if (index >= listed.Count) return;
        Offer(SaveTransfer.FromFile(listed[index].File, Game.ReadText));
    }

    private void Offer(SaveTransfer.Check check)
    {
        if (check.Offer is not { } offer)
        {
            Scene.Log.Info($"A save was refused: {check.Refusal}");
            Refresh(check.Refusal);
            return;
        }
        Pending = offer;
        offerFrom.Text = "From " + offer.From + ":";
        offerContents.Text = offer.Contents;
        currentContents.Text = SaveTransfer.Describe(Game.save);
        menu.ReplaceQuestion(true);
    }

    /// <summary>The answer yes: the waiting save replaces the game, which becomes the first backup.</summary>
    public void ConfirmReplace()
    {
        if (Pending is not { } offer) return;
        Pending = null;
        try
        {
            Game.Replace(offer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException
                                      or System.Security.Cryptography.CryptographicException or System.Text.Json.JsonException)
        {
            Scene.Log.Warning($"The save from {offer.From} could not replace the game: {e.Message}");
            menu.ReplaceQuestion(false);
            Refresh($"Nothing was changed: {e.Message}.");
        }
    }

    /// <summary>The answer no: the save is forgotten and the settings panel comes back.</summary>
    public void Decline() => Pending = null;
}
