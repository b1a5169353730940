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
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Replaces a file whole: the bytes go to a temporary file beside it, flushed to disk, which then takes
    /// the file's name, so a crash leaves the old file or the new one, never half of either. A write that
    /// fails leaves the old file as it was and no temporary file behind.
    /// </summary>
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
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The folder no longer lets anything be removed; the next write replaces the temporary file.
            }
            throw;
        }
    }

    /// <summary>
    /// A free name for keeping an unreadable file aside, in its folder:
    /// <c>name.unreadable-20250101T120000.extension</c>, numbered when a file or folder already has it.
    /// </summary>
    public static string AsideName(string file)
    {
        // A file's name is read by people in a file manager, so it carries the wall-clock moment.
#pragma warning disable RS0030
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var aside = Beside(file, ".unreadable-" + stamp);
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = Beside(file, $".unreadable-{stamp}-{n}");
        return aside;
    }

    /// <summary>A file in the same folder as <paramref name="file"/>, with <paramref name="tag"/> between its name and its extension.</summary>
    internal static string Beside(string file, string tag) =>
        Path.Combine(Path.GetDirectoryName(file) ?? "", Path.GetFileNameWithoutExtension(file) + tag + Path.GetExtension(file));
}
