namespace HouseMiner.Desktop;

/// <summary>Writing and naming the files of the data folder.</summary>
public static class DataFiles
{
    /// <summary>A free name for keeping an unreadable file aside: stem.unreadable-time.extension, numbered if taken.</summary>
    public static string AsideName(string folder, string stem, string extension)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = Path.Combine(folder, $"{stem}.unreadable-{stamp}{extension}");
        for (var n = 2; File.Exists(aside); n++) aside = Path.Combine(folder, $"{stem}.unreadable-{stamp}-{n}{extension}");
        return aside;
    }

    /// <summary>
    /// Replaces a file whole: the bytes go to a temporary file beside it, flushed to disk, which then takes
    /// the file's name, so a crash leaves the old file or the new one, never half of either.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
