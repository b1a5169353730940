using System.Text;
using HouseMiner.Engine;

namespace HouseMiner.Game;

// The save file: read once at start-up (the save, else its newest backup that reads), written at every
// focus loss, pause and quit, and every 30 seconds of play when the game has changed.
public sealed partial class GameManager
{
    /// <summary>Seconds of play (game time) between two automatic saves.</summary>
    public float autoSaveInterval = 30f;

    private SaveStore? store;

    // The JSON text of the record as last written, or as read from the save file (none: lastLength -1):
    // a save moment with nothing new writes nothing, so the backups keep two different earlier games.
    // Kept as characters, and the record's text and the file's bytes are made in buffers kept between
    // saves, so an automatic save makes no new text of the record.
    private char[] lastWritten = [];
    private int lastLength = -1;
    private string? lastWrittenText;
    private readonly SaveFileBytes fileBytes = new();

    private ReadOnlySpan<char> LastWritten => lastWritten.AsSpan(0, Math.Max(0, lastLength));

    private void RememberWritten(ReadOnlySpan<char> json)
    {
        if (lastWritten.Length < json.Length) lastWritten = new char[Math.Max(2 * json.Length, 1024)];
        json.CopyTo(lastWritten);
        lastLength = json.Length;
        lastWrittenText = null;
    }

    private void ForgetWritten()
    {
        lastLength = -1;
        lastWrittenText = null;
    }

    public string SavePath => dataFolder + path;

    /// <summary>Why the last write of the save failed, or null while writes succeed.</summary>
    public SaveFailure? SaveProblem { get; private set; }

    /// <summary>Raised at every moment to save, whether or not the save has anything new; the files kept beside it write then.</summary>
    public event Action? SaveMoment;

    /// <summary>Raised when a write fails after a good one (with the failure), and when one succeeds again (with null).</summary>
    public event Action<SaveFailure?>? SaveUpdate;

    private SaveStore Store => store ??= new SaveStore(dataFolder, path, Scene.Log);

    /// <summary>The cipher of the UTF-8 bytes of <paramref name="value"/>; empty text for an empty value.</summary>
    public string Encrypt(string? value, string password) =>
        string.IsNullOrEmpty(value) ? "" : Encrypt(Encoding.UTF8.GetBytes(value), password);

    public string Encrypt(byte[] value, string password) => SaveCipher.Encrypt(value, password, key, salt, keyLength);

    public string Decrypt(string value, string password) => SaveCipher.Decrypt(value, password, key, salt, keyLength);

    /// <summary>What the catalogue lets a record hold; without it only the bounds that need no catalogue are held.</summary>
    public SaveLimits? limits;

    /// <summary>The file the record in play was read from; null for a new game.</summary>
    public string? LoadedFrom { get; private set; }

    /// <summary>
    /// Reads the save file, or when it cannot be read the newest backup that can. An empty record (which
    /// starts a new game) when there is none, or none that reads; the reasons go to the log. Values out
    /// of the game's reach are held within it (the log says which), and the file is then kept aside as read.
    /// </summary>
    public Save LoadData()
    {
        string? text = null;
        var (loaded, from) = Store.Load(bytes =>
        {
            var (record, json) = ReadRecord(bytes, password, key, salt, keyLength);
            text = json;
            return record;
        });
        LoadedFrom = from;
        if (loaded == null)
        {
            if (Store.Unreadable.Count > 0) Scene.Log.Warning("No save file or backup could be read; a new game starts.");
            return new Save();
        }
        if (from != Store.SavePath) Scene.Log.Warning($"The game continues from {Path.GetFileName(from)}, the newest backup that reads.");

        var changes = SaveBounds.Hold(loaded, limits, minedCount);
        if (changes.Count > 0) RecordChanged($"values out of the game's reach were held: {string.Join("; ", changes)}");
        // The file is taken as written only when it holds exactly this record. One with keys missing, other
        // number forms or unknown keys is written whole at the first save moment, as every run would write it.
        var json = SaveJson.Write(loaded);
        if (from == Store.SavePath && changes.Count == 0 && string.Equals(json, text, StringComparison.Ordinal))
        {
            RememberWritten(json);
            lastWrittenText = json;
        }
        return loaded;
    }

    /// <summary>How the reason starts when a record reads but holds no game to continue.</summary>
    public const string NotAGame = "not a game to continue";

    /// <summary>
    /// The record read at start-up had to be changed to be played (<paramref name="what"/> says how): the log
    /// says so, the file is kept aside as read before the first write replaces it, and the next save moment writes.
    /// </summary>
    public void RecordChanged(string what)
    {
        ForgetWritten();
        if (LoadedFrom is not { } file) return;
        Scene.Log.Warning($"{Path.GetFileName(file)}: {what}.");
        Store.KeepAsRead(file);
    }

    /// <summary>
    /// The record held in the bytes of a save file. Anything else (a damaged or foreign file, a wrong
    /// password, a record that is not a game to continue) is an exception that says why.
    /// </summary>
    public static Save ReadFile(byte[] bytes, string password, string key, string salt, int keyLength) =>
        ReadRecord(bytes, password, key, salt, keyLength).Record;

    private static (Save Record, string Json) ReadRecord(byte[] bytes, string password, string key, string salt, int keyLength)
    {
        var json = SaveCipher.Decrypt(SaveContainer.Read(bytes), password, key, salt, keyLength);
        var record = SaveJson.Read(json);
        if (SaveCheck.Problem(record) is { } problem) throw new FormatException($"{NotAGame}: {problem}");
        return (record, json);
    }

    /// <summary>
    /// Writes the save file through a temporary file in the same folder, flushed to disk and then renamed
    /// over the save (the previous save becoming the first backup), so an interrupted write leaves a whole
    /// game behind. A failure is an exception; the record in memory is not affected.
    /// </summary>
    public void SaveData(Save data) => Write(SaveJson.Write(data));

    private void Write(ReadOnlySpan<char> json)
    {
        Store.Write(fileBytes.File(json, password, key, salt, keyLength));
        RememberWritten(json);
    }

    /// <summary>
    /// A moment to save (focus loss, pause, quit, the autosave): writes the record unless it is the one
    /// last written and still on disk. A failed write is reported through <see cref="SaveUpdate"/> and
    /// tried again at the next moment, changed or not.
    /// </summary>
    public void SaveIfChanged()
    {
        SaveMoment?.Invoke();
        // Once another game has replaced this one on disk, the game in memory is no longer the player's.
        if (Replaced) return;
        // The record's text, made once: compared with the last one written, and written when it differs.
        fileBytes.Write(save);
        var json = fileBytes.Json;
        if (SaveProblem == null && lastLength >= 0 && File.Exists(SavePath) && json.SequenceEqual(LastWritten))
        {
            Saved?.Invoke();
            return;
        }
        try
        {
            Write(json);
        }
        catch (Exception e)
        {
            var failure = SaveFailure.Of(dataFolder, Path.GetFileName(SavePath), e);
            Scene.Log.Error($"The save file could not be written in {failure.Folder}: {failure.Reason} ({e.GetType().Name}: {e.Message})");
            if (failure != SaveProblem)
            {
                SaveProblem = failure;
                SaveUpdate?.Invoke(failure);
            }
            return;
        }
        if (SaveProblem != null)
        {
            SaveProblem = null;
            Scene.Log.Info("The save file was written again.");
            SaveUpdate?.Invoke(null);
        }
        Saved?.Invoke();
    }

    /// <summary>Raised at every save moment after which the save file holds the game in memory (written now or before).</summary>
    public event Action? Saved;

    /// <summary>The JSON text of the save file on disk as this run knows it (read at start-up or last written); null when none.</summary>
    public string? SavedJson => lastLength < 0 ? null : lastWrittenText ??= new string(LastWritten);

    /// <summary>A short fingerprint of <see cref="SavedJson"/>, made without a string of the whole text.</summary>
    public string SavedFingerprint => lastLength < 0 ? AwayEarnings.Fingerprint(null) : AwayEarnings.Fingerprint(LastWritten);

    /// <summary>Saves every interval of play when something changed, so a crash or a power cut loses at most that much.</summary>
    private IEnumerator<Wait> AutoSave()
    {
        while (true)
        {
            yield return Engine.Wait.Seconds(autoSaveInterval);
            SaveIfChanged();
        }
    }
}

/// <summary>A write of the save file that failed: the data folder and the reason, in words a player can act on.</summary>
public sealed record SaveFailure(string Folder, string Reason)
{
    public static SaveFailure Of(string folder, string fileName, Exception e) => new(folder, e switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "the folder cannot be reached",
        IOException { HResult: 28 } => "the disk is full",
        IOException { HResult: 122 } => "the disk quota is used up",
        IOException { HResult: 30 } => "the disk is read-only",
        IOException { HResult: SaveStore.IsADirectory } => $"{fileName} is a folder, not a file",
        IOException { HResult: 17 or 20 } => "the folder's path is taken by a file",
        IOException { HResult: 5 } => "the disk reported an input/output error",
        _ => e.Message,
    });
}
