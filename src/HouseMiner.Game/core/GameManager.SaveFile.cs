using System.Text;

namespace HouseMiner.Game;

// The save file: written at every focus loss (and at quit), read once at start-up.
public sealed partial class GameManager
{
    private bool unreadableOnLoad;

    public string SavePath => dataFolder + path;

    /// <summary>The cipher of the UTF-8 bytes of <paramref name="value"/>; empty text for an empty value.</summary>
    public string Encrypt(string? value, string password) =>
        string.IsNullOrEmpty(value) ? "" : Encrypt(Encoding.UTF8.GetBytes(value), password);

    public string Encrypt(byte[] value, string password) => SaveCipher.Encrypt(value, password, key, salt, keyLength);

    public string Decrypt(string value, string password) => SaveCipher.Decrypt(value, password, key, salt, keyLength);

    /// <summary>Reads the save file; a missing file gives an empty record, which starts a new game.</summary>
    public Save LoadData()
    {
        if (!File.Exists(SavePath)) return new Save();
        var text = SaveContainer.Read(File.ReadAllBytes(SavePath));
        return SaveJson.Read(Decrypt(text, password));
    }

    /// <summary>
    /// Writes the save file through a temporary file in the same folder, flushed to disk and then renamed
    /// over the save, so an interrupted write leaves the previous file readable.
    /// </summary>
    public void SaveData(Save data)
    {
        var json = SaveJson.Write(data);
        var bytes = SaveContainer.Write(Encrypt(json, password));
        if (unreadableOnLoad) SetAsideUnreadable();
        var temp = SavePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, SavePath, overwrite: true);
    }

    /// <summary>Remembers that an existing file could not be read, so the first write keeps it aside.</summary>
    private void NoteUnreadableFile(Exception e)
    {
        unreadableOnLoad = File.Exists(SavePath);
        Scene.Log.Warning($"The save file could not be read ({e.GetType().Name}: {e.Message}); a new game starts.");
    }

    /// <summary>Moves a save file that could not be read out of the way before it is overwritten.</summary>
    private void SetAsideUnreadable()
    {
        if (File.Exists(SavePath))
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var aside = $"{dataFolder}/services_version.unreadable-{stamp}.txt";
            for (var n = 2; File.Exists(aside); n++) aside = $"{dataFolder}/services_version.unreadable-{stamp}-{n}.txt";
            File.Move(SavePath, aside);
            Scene.Log.Warning($"The unreadable save file was kept as {Path.GetFileName(aside)}.");
        }
        unreadableOnLoad = false;
    }
}
