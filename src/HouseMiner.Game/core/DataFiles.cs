using System.Globalization;

namespace HouseMiner.Game;

/// <summary>Writing and naming the files of the data folder.</summary>
public static class DataFiles
{
    /// <summary>The temporary file a write of <paramref name="path"/> goes to first.</summary>
    internal static string TempName(string path) => path + ".tmp";

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/> and flushes them to disk.</summary>
    internal static void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
    {
        using var file = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(file, bytes, 0);
        RandomAccess.FlushToDisk(file);
    }

    /// <summary>Makes the folder unless it is there (as <see cref="Directory.CreateDirectory(string)"/>, without its cost when it is).</summary>
    internal static void EnsureFolder(string folder)
    {
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// Replaces a file whole: the bytes go to a temporary file beside it, flushed to disk, which then takes
    /// the file's name, so a crash leaves the old file or the new one, never half of either. A write that
    /// fails leaves the old file as it was and no temporary file behind.
    /// </summary>
    /// <exception cref="IOException">The write or the rename failed; the temporary file is gone again.</exception>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TempName(path);
        try
        {
            WriteFlushed(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A rename refused (the name taken by a folder, say) must not leave the temporary file behind.
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes a file if it is there; the reason when that fails, else null.</summary>
    internal static string? TryDelete(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The file a write of <paramref name="path"/> goes to: the final target when it is a symbolic link (so the
    /// link stays and the file it points to is written), else <paramref name="path"/> itself.
    /// </summary>
    public static string WriteTarget(string path)
    {
        // Only a link (or nothing there) needs a closer look; a plain file or folder is its own target.
        if (File.Exists(path) || Directory.Exists(path))
        {
            if ((File.GetAttributes(path) & FileAttributes.ReparsePoint) == 0) return path;
        }
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        var target = info.ResolveLinkTarget(returnFinalTarget: true);
        return target?.FullName ?? path;
    }

    /// <summary>Whether <paramref name="path"/> is a symbolic link (to anything, or to nothing).</summary>
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>The tag of a file kept aside because it could not be read, or held no game to continue.</summary>
    public const string UnreadableTag = "unreadable";

    /// <summary>The tag of a save kept aside as it was read, before values out of the game's reach were held in it.</summary>
    public const string AsReadTag = "as-read";

    /// <summary>
    /// A free name for keeping a file aside, in its folder: <c>name.unreadable-20250101T120000.extension</c>
    /// (or another <paramref name="tag"/>), numbered when a file or folder already has it.
    /// </summary>
    public static string AsideName(string file, string tag = UnreadableTag)
    {
        // A file's name is read by people in a file manager, so it carries the wall-clock moment.
#pragma warning disable RS0030
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var aside = Beside(file, $".{tag}-{stamp}");
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside) || IsLink(aside); n++) aside = Beside(file, $".{tag}-{stamp}-{n}");
        return aside;
    }

    /// <summary>A file in the same folder as <paramref name="file"/>, with <paramref name="tag"/> between its name and its extension.</summary>
    internal static string Beside(string file, string tag) =>
        Path.Combine(Path.GetDirectoryName(file) ?? "", Path.GetFileNameWithoutExtension(file) + tag + Path.GetExtension(file));
}
