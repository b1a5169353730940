/*
 * Checks the encrypted preference store against real files: values that survive into the next run,
 * files that cannot be read, and writes that fail. Most tests put a file or an obstacle at
 * FilePath, call Open for a store over it, and then look at the values, the log and the folder's
 * contents. One test goes through the daily gift of a whole game instead. An unreadable file acts
 * as an empty store and stays in place until the first write, which keeps it under another name.
 * The folder and log sink belong to one test, as xUnit makes a new instance for each.
 */
using System.Text;
using HouseMiner.Engine;
using HouseMiner.Game;
using HouseMiner.Testing;

namespace HouseMiner.Desktop.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("houseminer-prefs-").FullName;
    private readonly RecordingLogSink logSink = new();
    private readonly Log log;

    /// <summary>
    /// The log is made here because a field initializer cannot refer to another instance field.
    /// </summary>
    public PreferenceStoreTests() => log = new Log(logSink);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, EncryptedPreferenceStore.FileName);
    /// <summary>
    /// Each call makes a new store over the same folder, so a second Open plays the part of the
    /// next run and sees only what reached the disk.
    /// </summary>
    private EncryptedPreferenceStore Open(string key = "test-key-1") => new(folder, key, log);

    [Fact]
    public void What_is_written_reads_back_in_the_next_run_and_the_file_hides_it()
    {
        var first = Open();
        Assert.False(first.HasKey("playinfo"));
        Assert.Equal(("", 0), (first.GetString("playinfo"), first.GetInt("activity")));
        first.SetInt("activity", 3);
        first.SetString("playinfo", "07.03.2024 09:00:00");
        // Written a second time to show that the last value wins: the next run reads 4, not 3.
        first.SetInt("activity", 4);

        var second = Open();
        Assert.True(second.HasKey("playinfo") && second.HasKey("activity"));
        Assert.Equal(("07.03.2024 09:00:00", 4), (second.GetString("playinfo"), second.GetInt("activity")));
        var bytes = File.ReadAllBytes(FilePath);
        // Latin-1 turns each byte into exactly one character, so plain ASCII text anywhere in the
        // binary file would be found.
        Assert.DoesNotContain("playinfo", Encoding.Latin1.GetString(bytes));
        Assert.DoesNotContain("2024", Encoding.Latin1.GetString(bytes));
        // The preference file must be alone in the folder, so a finished write leaves no temporary
        // file behind.
        Assert.Equal([EncryptedPreferenceStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    public static TheoryData<string> Damage => new() { "empty", "truncated", "one bit flipped", "another key", "not ours", "random" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void An_unreadable_file_is_an_empty_store_and_is_kept_aside_at_the_first_write(string damage)
    {
        var good = Open();
        good.SetInt("activity", 5);
        good.SetString("playinfo", "06.03.2024 10:00:00");
        var bytes = File.ReadAllBytes(FilePath);
        // "another key" leaves the bytes as they are and opens them with a different key below.
        // "random" is a fixed pattern, the same in every run: the cast keeps the low byte, so i =
        // 7 gives 270, stored as 14.
        byte[] damaged = damage switch
        {
            "empty" => [],
            "truncated" => bytes[..(bytes.Length / 2)],
            "one bit flipped" => Flip(bytes, bytes.Length - 3),
            "another key" => bytes,
            "not ours" => "{\"ints\":{\"activity\":6},\"strings\":{\"playinfo\":\"07.03.2024 09:00:00\"}}"u8.ToArray(),
            _ => Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11)).ToArray(),
        };
        File.WriteAllBytes(FilePath, damaged);

        var store = Open(damage == "another key" ? "some-other-key" : "test-key-1");
        Assert.False(store.HasKey("playinfo"));
        Assert.Equal(0, store.GetInt("activity"));
        Assert.True(logSink.Contains("cannot be read"));
        Assert.Equal(damaged, File.ReadAllBytes(FilePath)); // untouched until something is written

        store.SetInt("activity", 1);
        // Assert.Single fails on none as well as on several, so the first write must set aside
        // exactly one copy. The store then opens normally with the same key.
        var aside = Assert.Single(Directory.GetFiles(folder, "preferences.unreadable-*.dat"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal(1, Open(damage == "another key" ? "some-other-key" : "test-key-1").GetInt("activity"));
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_the_values_stay_for_this_run()
    {
        var store = Open();
        store.SetInt("activity", 2);
        // Another process holds the temporary file, so this write cannot go through.
        using var blocker = new FileStream(FilePath + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None);

        // The setter does not throw when the disk refuses: the failure goes to the log and the new
        // value is still served from memory.
        store.SetInt("activity", 3);
        Assert.Equal(3, store.GetInt("activity"));
        Assert.Contains(logSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be written"));
    }

    [Fact]
    public void A_damaged_file_starts_the_calendar_at_day_one_or_offers_nothing_offline_and_is_kept_aside()
    {
        File.WriteAllText(FilePath, "this was never a preference file");
        var device = new TestDevice { RealPreferences = Open() };
        device.TimeService.Offline();
        using (var offline = TestGame.StartNew(device: device))
        {
            // Two seconds is longer than the 1.1 the online game below needs to show its panel, so
            // a closed panel here comes from being offline and not from looking too early.
            offline.RunFor(2);
            Assert.False(offline.Main.DailyGift.giftPanel.ActiveSelf);
        }

        var online = new TestDevice { RealPreferences = Open() };
        online.TimeService.AnswerAt(new DateTime(2024, 3, 7, 9, 0, 0));
        using var game = TestGame.StartNew(device: online);
        game.RunFor(1.1f);
        var gift = game.Main.DailyGift;
        Assert.True(gift.giftPanel.ActiveSelf);
        Assert.True(gift.giftDays[0].takeReward.ActiveSelf);
        game.Tap(gift.giftDays[0].takeReward);

        Assert.Equal("this was never a preference file", File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "preferences.unreadable-*.dat"))));
        // Claiming the gift wrote day 1 and the time service's date through the store that began
        // as unreadable, and a new store reads both back.
        var reread = Open();
        Assert.Equal((1, "07.03.2024 09:00:00"), (reread.GetInt("activity"), reread.GetString("playinfo")));
    }

    /// <summary>
    /// Each text is valid JSON that leaves at least one of the two maps null or absent. In the
    /// last, the integers are fine, yet the whole file counts as unreadable: activity reads as 0,
    /// not 3.
    /// </summary>
    public static TheoryData<string> NullContents => new() { "null", "{}", "{\"ints\":null,\"strings\":null}", "{\"ints\":{\"activity\":3},\"strings\":null}" };

    [Theory]
    [MemberData(nameof(NullContents))]
    public void A_file_whose_contents_are_null_is_unreadable_and_kept_aside_at_the_first_write(string contents)
    {
        // Sealed with the key the store opens with, so decryption succeeds and only the contents
        // are at fault.
        var written = Sealed(contents, "test-key-1");
        File.WriteAllBytes(FilePath, written);

        var store = Open();
        Assert.Equal(0, store.GetInt("activity"));
        Assert.True(logSink.Contains("cannot be read"), contents);
        store.SetInt("activity", 1);
        Assert.Equal(written, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "preferences.unreadable-*.dat"))));
        Assert.Equal(1, Open().GetInt("activity"));
    }

    [Fact]
    public void A_folder_in_the_files_place_leaves_no_temporary_file_and_the_failure_is_logged_once()
    {
        // A folder with the file's name lets the store prepare its data but not put it in place.
        Directory.CreateDirectory(FilePath);
        var store = Open();
        store.SetInt("activity", 1);
        store.SetString("playinfo", "07.03.2024 09:00:00");

        Assert.Equal([EncryptedPreferenceStore.FileName], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        // Two writes failed, one for each setter, but only the first is logged.
        Assert.Single(logSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be written"));
        Assert.Equal((1, "07.03.2024 09:00:00"), (store.GetInt("activity"), store.GetString("playinfo")));

        // Once the name is free again the next write goes through, and a later failure is logged again.
        Directory.Delete(FilePath);
        store.SetInt("activity", 2);
        Assert.Equal(2, Open().GetInt("activity"));
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        store.SetInt("activity", 3);
        // Three writes have failed by now and two errors are logged, because the successful write
        // in between ended the first run of failures.
        Assert.Equal(2, logSink.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("could not be written")));
    }

    /// <summary>A preference file holding <paramref name="json"/>, sealed as the store seals its contents.</summary>
    private static byte[] Sealed(string json, string key)
    {
        // The layout is 8 bytes of magic, a 12-byte nonce at 8, a 16-byte tag at 20 and the
        // ciphertext from 36, so "{}" makes 38 bytes. The magic is also authenticated as
        // associated data. Keep this in step with the store: with any other layout the file would
        // be unreadable for that reason, and the null contents would go untested.
        var magic = "HMPREFS1"u8.ToArray();
        var plain = Encoding.UTF8.GetBytes(json);
        var data = new byte[magic.Length + 12 + 16 + plain.Length];
        magic.CopyTo(data, 0);
        System.Security.Cryptography.RandomNumberGenerator.Fill(data.AsSpan(magic.Length, 12));
        using var aes = new System.Security.Cryptography.AesGcm(EncryptedPreferenceStore.DeriveKey(key), 16);
        aes.Encrypt(data.AsSpan(magic.Length, 12), plain, data.AsSpan(magic.Length + 28), data.AsSpan(magic.Length + 12, 16), magic);
        return data;
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // Toggles a single bit and keeps the length, so 0x41 becomes 0x51; authenticated
        // decryption has to notice it.
        copy[at] ^= 0x10;
        return copy;
    }
}
