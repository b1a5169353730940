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
/// A save that is a symbolic link stays one: the file it points to is written, its temporary file and
/// rename in that file's own folder, and the game it held is copied to the first backup beside the link.
/// </para>
/// <para>
/// Start-up reads the save, else the newest backup that reads. Files that could not be read are not
/// overwritten: right before the first write they are kept aside under a new name
/// (<c>services_version.unreadable-20250101T120000.txt</c>), byte for byte; so is a file whose record
/// had to be changed to be played (<c>services_version.as-read-….txt</c>).
/// </para>
/// </summary>
public sealed class SaveStore
{
    /// <summary>A save of this game is a few kilobytes; anything this large is not one and is not read into memory.</summary>
    public const long MaxFileBytes = 16L << 20;

    internal const int IsADirectory = 21; // EISDIR, as Linux reports it

    private readonly Log log;
    private readonly List<(string File, string Tag)> aside = new();

    /// <param name="folder">The data folder.</param>
    /// <param name="path">The save file's name after the folder, with its leading "/".</param>
    public SaveStore(string folder, string path, Log log)
    {
        this.log = log;
        Folder = folder;
        SavePath = folder + path;
        Backups = [DataFiles.Beside(SavePath, ".bak1"), DataFiles.Beside(SavePath, ".bak2")];
    }

    public string Folder { get; }
    public string SavePath { get; }

    /// <summary>The file a write goes to: the save, or the file it links to.</summary>
    public string TargetPath => DataFiles.WriteTarget(SavePath);

    public string TempPath => DataFiles.TempName(TargetPath);

    /// <summary>The previous good saves, newest first.</summary>
    public IReadOnlyList<string> Backups { get; }

    /// <summary>Files found unreadable at start-up and not yet kept aside.</summary>
    public IReadOnlyList<string> Unreadable => aside.Where(a => a.Tag == DataFiles.UnreadableTag).Select(a => a.File).ToList();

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
                var length = new FileInfo(DataFiles.WriteTarget(file)).Length;
                if (length > MaxFileBytes) throw new FormatException($"the file is {length:N0} bytes long, far too long for a save");
                return (read(File.ReadAllBytes(file)), file);
            }
            catch (Exception e)
            {
                aside.Add((file, DataFiles.UnreadableTag));
                log.Warning($"{Path.GetFileName(file)} could not be read ({e.GetType().Name}: {e.Message}).");
            }
        }
        return (null, null);
    }

    /// <summary>
    /// Notes that <paramref name="file"/>, read at start-up, holds a record the game had to change: it is
    /// kept aside as it is, byte for byte, before the next write could replace it.
    /// </summary>
    public void KeepAsRead(string file)
    {
        if (!aside.Contains((file, DataFiles.AsReadTag))) aside.Add((file, DataFiles.AsReadTag));
    }

    /// <summary>Writes <paramref name="bytes"/> as the save file, keeping the previous save as the first backup.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        var target = TargetPath;
        var linked = !string.Equals(target, SavePath, StringComparison.Ordinal);
        var temp = DataFiles.TempName(target);
        try
        {
            // The folder may have been removed while the game ran; the player's progress still has a place to go.
            DataFiles.EnsureFolder(Folder);
            if (Directory.Exists(target))
                throw new IOException($"{Path.GetFileName(SavePath)} is a folder, not a file", IsADirectory);
            DataFiles.WriteFlushed(temp, bytes);
            KeepAside();
            // The save moves down only when there is one: after a cut-off write, or once an unreadable save
            // has been kept aside, the backups already hold the newest good games and stay as they are.
            if (File.Exists(target))
            {
                if (File.Exists(Backups[0])) File.Move(Backups[0], Backups[1], overwrite: true);
                // A linked save keeps its link: the game it holds is copied down instead of moved.
                if (linked) DataFiles.Replace(Backups[0], File.ReadAllBytes(target));
                else File.Move(SavePath, Backups[0], overwrite: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            if (DataFiles.TryDelete(temp) is { } why) log.Warning($"The temporary file {temp} could not be removed: {why}");
            throw;
        }
    }

    /// <summary>Moves every file noted at start-up out of the way before a write could replace it.</summary>
    private void KeepAside()
    {
        for (var i = aside.Count - 1; i >= 0; i--)
        {
            var (file, tag) = aside[i];
            if (File.Exists(file))
            {
                var name = DataFiles.AsideName(file, tag);
                // A linked save stays a link: the bytes it leads to are copied aside, and the write that follows replaces them.
                if (DataFiles.IsLink(file)) DataFiles.WriteFlushed(name, File.ReadAllBytes(file));
                else File.Move(file, name);
                log.Warning(tag == DataFiles.UnreadableTag
                    ? $"The unreadable file {Path.GetFileName(file)} was kept as {Path.GetFileName(name)}."
                    : $"{Path.GetFileName(file)} was kept as {Path.GetFileName(name)}, as it was read, before the changed record replaces it.");
            }
            aside.RemoveAt(i);
        }
    }
}
