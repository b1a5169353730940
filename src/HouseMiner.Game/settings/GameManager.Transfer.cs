using System.Globalization;

namespace HouseMiner.Game;

// The save in the player's hands: exported as text and as a file, another game put in its place.
public sealed partial class GameManager
{
    /// <summary>True once another game has replaced this one on disk; nothing more is saved, and the front end starts the game anew.</summary>
    public bool Replaced { get; private set; }

    /// <summary>Raised once another game has replaced this one on disk.</summary>
    public event Action? GameReplaced;

    /// <summary>
    /// The record held in a save file's text (as exported), read and checked as the save file is at
    /// start-up, its values held within the game's reach as start-up holds them: what the game will be.
    /// </summary>
    public Save ReadText(string text)
    {
        var record = ReadFile(SaveContainer.Write(text), password, key, salt, keyLength);
        SaveBounds.Hold(record, limits, minedCount);
        return record;
    }

    /// <summary>The whole game as it is now, as the text the save file holds.</summary>
    public string ExportText() => Encrypt(SaveJson.Write(save), password);

    /// <summary>
    /// Writes the game as it is now as a save file beside the save, named with the moment
    /// (<c>services_version.export-2025-01-31_120000.txt</c>), and gives its text and the file.
    /// A failure to write is an exception.
    /// </summary>
    public (string Text, string File) Export(DateTime now)
    {
        var text = ExportText();
        var stamp = now.ToString("yyyy-MM-dd_HHmmss", CultureInfo.InvariantCulture);
        var file = DataFiles.Beside(SavePath, ".export-" + stamp);
        for (var n = 2; File.Exists(file) || Directory.Exists(file); n++) file = DataFiles.Beside(SavePath, $".export-{stamp}-{n}");
        Directory.CreateDirectory(dataFolder);
        DataFiles.Replace(file, SaveContainer.Write(text));
        return (text, file);
    }

    /// <summary>A backup of the save: its file, when it was written, and what it holds (or why it cannot be read).</summary>
    public sealed record Backup(string File, DateTime Written, SaveOffer? Offer, string? Problem);

    /// <summary>The save's two backups that exist, newest first, each read and checked.</summary>
    public IReadOnlyList<Backup> Backups()
    {
        var list = new List<Backup>();
        foreach (var file in Store.Backups)
        {
            if (!File.Exists(file)) continue;
            var check = SaveTransfer.FromFile(file, ReadText);
            list.Add(new Backup(file, File.GetLastWriteTime(file), check.Offer, check.Refusal));
        }
        return list;
    }

    /// <summary>
    /// Puts a checked save in the place of this game: the game as it is now is saved first, then becomes
    /// the first backup as the offered save is written as the save file. From then on this game saves
    /// nothing more; the front end starts the game anew from the save file. A failed write is an
    /// exception and changes nothing.
    /// </summary>
    public void Replace(SaveOffer offer)
    {
        if (Replaced) throw new InvalidOperationException("This game has already been replaced.");
        // Checked once more: the offer may have been made from a file that has changed since.
        ReadText(offer.Text);
        SaveIfChanged();
        if (SaveProblem is { } problem) throw new IOException($"the game now could not be kept as a backup: {problem.Reason}");
        Store.Write(SaveContainer.Write(offer.Text));
        ForgetWritten();
        Replaced = true;
        Scene.Log.Info($"The game was replaced by a save from {offer.From} ({offer.Contents}); the game before it is the first backup.");
        GameReplaced?.Invoke();
    }
}
