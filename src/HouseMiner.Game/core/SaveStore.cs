using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// The save file in the data folder, with the two previous good saves kept beside it
/// (<c>services_version.bak1.txt</c>, the newer, and <c>.bak2.txt</c>).
/// <para>
/// A write goes to a temporary file that is flushed to disk; only then does the save move down to the
/// first backup (and that one to the second) and the temporary file take the save's name. Every step
/// is one rename, so whenever a write is cut off, the save or the first backup holds a whole game: the
/// new one or the one before it. A failed write leaves no temporary file behind.
/// </para>
/// <para>
/// Start-up reads the save, else the newest backup that reads. Files that could not be read are not
/// overwritten: right before the first write they are kept aside under a new name
/// (<c>services_version.unreadable-20250101T120000.txt</c>), byte for byte.
/// </para>
/// </summary>
public sealed class SaveStore
{
    /// <summary>A save of this game is a few kilobytes; anything this large is not one and is not read into memory.</summary>
    public const long MaxFileBytes = 16L << 20;

    internal const int IsADirectory = 21; // EISDIR, as Linux reports it

    private readonly Log log;
    private readonly List<string> unreadable = new();

    /// <param name="folder">The data folder.</param>
    /// <param name="path">The save file's name after the folder, with its leading "/".</param>
    public SaveStore(string folder, string path, Log log)
    {
        this.log = log;
        Folder = folder;
        SavePath = folder + path;
        Backups = [DataFiles.Beside(SavePath, ".bak1"), DataFiles.Beside(SavePath, ".bak2")];
        TempPath = DataFiles.TempName(SavePath);
    }

    public string Folder { get; }
    public string SavePath { get; }
    public string TempPath { get; }

    /// <summary>The previous good saves, newest first.</summary>
    public IReadOnlyList<string> Backups { get; }

    /// <summary>Files found unreadable at start-up and not yet kept aside.</summary>
    public IReadOnlyList<string> Unreadable => unreadable;

    /// <summary>
    /// The record of the save, else of the newest backup, that <paramref name="read"/> accepts, with the
    /// file it came from; (null, null) when none does. Every file that exists but is refused is noted,
    /// with its reason, in the log and kept aside at the next write.
    /// </summary>
    public (Save? Save, string? From) Load(Func<byte[], Save> read)
    {
        foreach (var file in (string[])[SavePath, .. Backups])
        {
            if (!File.Exists(file)) continue;
            try
            {
                var length = new FileInfo(file).Length;
                if (length > MaxFileBytes) throw new FormatException($"the file is {length:N0} bytes long, far too long for a save");
                return (read(File.ReadAllBytes(file)), file);
            }
            catch (Exception e)
            {
                unreadable.Add(file);
                log.Warning($"{Path.GetFileName(file)} could not be read ({e.GetType().Name}: {e.Message}).");
            }
        }
        return (null, null);
    }

    /// <summary>Writes <paramref name="bytes"/> as the save file, keeping the previous save as the first backup.</summary>
    public void Write(byte[] bytes)
    {
        try
        {
            // The folder may have been removed while the game ran; the player's progress still has a place to go.
            Directory.CreateDirectory(Folder);
            if (Directory.Exists(SavePath))
                throw new IOException($"{Path.GetFileName(SavePath)} is a folder, not a file", IsADirectory);
            DataFiles.WriteFlushed(TempPath, bytes);
            KeepAsideUnreadable();
            // The save moves down only when there is one: after a cut-off write, or once an unreadable save
            // has been kept aside, the backups already hold the newest good games and stay as they are.
            if (File.Exists(SavePath))
            {
                if (File.Exists(Backups[0])) File.Move(Backups[0], Backups[1], overwrite: true);
                File.Move(SavePath, Backups[0], overwrite: true);
            }
            File.Move(TempPath, SavePath, overwrite: true);
        }
        catch
        {
            RemoveTemp();
            throw;
        }
    }

    private void RemoveTemp()
    {
        try
        {
            if (File.Exists(TempPath)) File.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The temporary file {TempPath} could not be removed: {e.Message}");
        }
    }

    /// <summary>Moves every file found unreadable out of the way before a write could replace it.</summary>
    private void KeepAsideUnreadable()
    {
        for (var i = unreadable.Count - 1; i >= 0; i--)
        {
            var file = unreadable[i];
            if (File.Exists(file))
            {
                var aside = DataFiles.AsideName(file);
                File.Move(file, aside);
                log.Warning($"The unreadable file {Path.GetFileName(file)} was kept as {Path.GetFileName(aside)}.");
            }
            unreadable.RemoveAt(i);
        }
    }
}
