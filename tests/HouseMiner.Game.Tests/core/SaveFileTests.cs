/*
 * Checks how a game becomes a save file and comes back, first layer by layer and then with whole
 * games. The layers nest: SaveJson turns the record into text, SaveCipher encrypts that text to
 * Base64, and SaveContainer puts a header, a length and an end byte around it. The later tests
 * start a game in a folder, make it write by losing focus or closing, and start again to see what
 * was kept. Expected bytes are spelled out or rebuilt in the tests, so a changed format fails even
 * if the game can still read its own files.
 */
using System.Security.Cryptography;
using System.Text;
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.core;

/// <summary>
/// SaveFuzzTests is in the same xUnit collection, so the two classes never run at the same time.
/// </summary>
[Collection("Scene")]
public class SaveFileTests
{
    /// <summary>
    /// Builds a fresh record on each call, so a test may change its copy freely. The level reward
    /// has to be above zero, because a record with 0 or none there is refused on reading.
    /// </summary>
    private static Save NewGameRecord() => new()
    {
        level = 1,
        levelreward = 7500,
        progress = 0,
        autocraft = 0,
        coins = 0,
        gems = 5,
        currentHouse = 1,
        mute = false,
        minedCount = 100,
        tutorial = true,
    };

    [Fact]
    public void The_record_is_written_as_compact_json_with_its_keys_in_order()
    {
        // Order and number form are both fixed: the float progress is written as 0.0 while the
        // integer counts have no fraction, and empty lists appear as [] instead of being left out.
        Assert.Equal(
            "{\"level\":1,\"levelreward\":7500,\"progress\":0.0,\"autocraft\":0,\"coins\":0,\"gems\":5,\"currentHouse\":1," +
            "\"mute\":false,\"minedCount\":100,\"tutorial\":true,\"upgrades\":[],\"houses\":[]}",
            SaveJson.Write(NewGameRecord()));

        var full = NewGameRecord();
        full.progress = 12.5f;
        full.upgrades.Add(new ItemsUpgradeSave(250, 10));
        full.houses.Add(new HousesUpgradeSave(true, [new HousesUpgradeData(120, 3), new HousesUpgradeData(90, 0)]));
        // Only the tail is compared, as the keys before it are covered above. An upgrade's
        // progress is a float (10.0), a house piece's is an integer (3), and "unlocked" comes
        // after the list although the constructor takes it first.
        Assert.EndsWith(
            "\"progress\":12.5,\"autocraft\":0,\"coins\":0,\"gems\":5,\"currentHouse\":1,\"mute\":false,\"minedCount\":100," +
            "\"tutorial\":true,\"upgrades\":[{\"currentPrice\":250,\"currentProgress\":10.0}]," +
            "\"houses\":[{\"housesUpgradeData\":[{\"price\":120,\"progress\":3},{\"price\":90,\"progress\":0}],\"unlocked\":true}]}",
            SaveJson.Write(full));
    }

    [Fact]
    public void Reading_matches_keys_by_name_ignores_unknown_ones_and_accepts_other_number_forms()
    {
        // Absent keys fall back to defaults: coins to 0 and houses to an empty list, not null. The
        // float fields accept both a plain 0 and the exponent form 1e1, which is 10.
        var s = SaveJson.Read("{\"gems\":7,\"progress\":0,\"extra\":[1,2],\"level\":3,\"upgrades\":[{\"currentProgress\":1e1}]}");
        Assert.Equal((3, 7, 0f, 0), (s.level, s.gems, s.progress, s.coins));
        Assert.Equal(10f, s.upgrades.Single().currentProgress);
        Assert.Empty(s.houses);

        var odd = 0.1f + 0.2f;
        var record = NewGameRecord();
        record.progress = odd;
        // Compared without a tolerance, so the writer has to give enough digits to bring back the
        // very same float.
        Assert.Equal(odd, SaveJson.Read(SaveJson.Write(record)).progress);
    }

    /// <summary>
    /// Each length byte carries seven bits, lowest group first, with 0x80 set while more follow.
    /// For 300 the low group is 44, written as 0xAC, and 300 &gt;&gt; 7 leaves 0x02. The cases 127
    /// and 128 sit on either side of the step from one byte to two.
    /// </summary>
    [Theory]
    [InlineData(100, new byte[] { 0x64 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(300, new byte[] { 0xAC, 0x02 })]
    public void The_container_holds_the_text_length_in_seven_bit_groups(int length, byte[] lengthBytes)
    {
        var text = new string('A', length);
        var bytes = SaveContainer.Write(text);
        // The 23 fixed bytes are the 22 before the length and the single end byte; a text of 300
        // gives 23 + 2 + 300 = 325.
        Assert.Equal(23 + lengthBytes.Length + length, bytes.Length);
        Assert.Equal(new byte[] { 0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x06, 1, 0, 0, 0 }, bytes[..22]);
        Assert.Equal(lengthBytes, bytes[22..(22 + lengthBytes.Length)]);
        Assert.Equal(0x0B, bytes[^1]);
        Assert.Equal(text, SaveContainer.Read(bytes));
    }

    [Fact]
    public void The_kept_buffers_make_the_same_file_as_the_layers_one_by_one_whatever_came_before()
    {
        var s = TestGame.Settings;
        // One instance serves every round on purpose: a new one per text would start with clean
        // buffers, and leftovers of the 20,000 characters could not show up.
        var bytes = new SaveFileBytes();
        // Long before short (stale bytes must not stay in the padding), lengths around a block and around the
        // 7-bit groups of the container's length, characters of more than one UTF-8 byte, another password.
        foreach (var (text, password) in new[]
                 {
                     (new string('a', 20_000), "pw"), ("x", "pw"), (new string('b', 16), "pw"), (new string('c', 17), "pw"),
                     (new string('d', 95), "pw"), (new string('e', 96), "pw"), ("BUY ×10 · é", "pw"), ("{\"level\":1}", "other"),
                 })
        {
            // Texts of 95 and 96 bytes both encrypt to 96 bytes, which is 128 Base64 characters,
            // the first length that takes two bytes in the container.
            var expected = SaveContainer.Write(SaveCipher.Encrypt(Encoding.UTF8.GetBytes(text), password, s.Key, s.Salt, 128));
            Assert.Equal(expected, bytes.File(text, password, s.Key, s.Salt, 128).ToArray());
        }
    }

    [Theory]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    [InlineData(1, 16)]
    public void Zero_padding_fills_up_to_the_next_block_and_adds_nothing_at_a_block_boundary(int plainLength, int cipherLength)
    {
        var plain = new string('x', plainLength);
        var base64 = SaveCipher.Encrypt(Encoding.UTF8.GetBytes(plain), "pw", TestGame.Settings.Key, TestGame.Settings.Salt, 128);
        // A text of 17 bytes gets 15 zeros to reach 32, while 16 stays 16, where PKCS#7 padding
        // would add a whole block.
        Assert.Equal(cipherLength, Convert.FromBase64String(base64).Length);
        // The padding carries no count of its own, so Decrypt has to drop the trailing zeros for
        // the text to match.
        Assert.Equal(plain, SaveCipher.Decrypt(base64, "pw", TestGame.Settings.Key, TestGame.Settings.Salt, 128));
    }

    [Fact]
    public void The_file_is_the_container_of_the_base64_aes_cbc_text_under_the_derived_password()
    {
        using var game = TestGame.StartNew();
        game.Manager.CoinsCount = 4321;
        game.LoseFocus();

        // Decoded here step by step with the library, independently of the game's own reader.
        var s = TestGame.Settings;
        var salt = Encoding.UTF8.GetBytes(s.Salt);
        var iv = Encoding.UTF8.GetBytes(s.Key);
        // The AES key is 16 bytes of PBKDF2 output from the password and salt, while s.Key
        // supplies the IV and so must be 16 bytes in UTF-8. Decryption uses no padding mode, which
        // leaves the filling zeros for the caller to trim.
        byte[] Cipher(byte[] data, string pw, bool encrypt)
        {
            using var aes = Aes.Create();
            aes.Key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(pw), salt, 1000, HashAlgorithmName.SHA1, 16);
            return encrypt ? aes.EncryptCbc(data, iv, PaddingMode.Zeros) : aes.DecryptCbc(data, iv, PaddingMode.None);
        }
        // The password of the file is itself a ciphertext: the connect text encrypted under s.Key
        // as password, then kept as Base64 text.
        var password = Convert.ToBase64String(Cipher(Encoding.UTF8.GetBytes(s.ConnectUrl), s.Key, encrypt: true));
        Assert.Equal(password, game.Manager.password);

        var file = game.SaveBytes;
        int n = file[22], m = 1;
        // Joins two seven-bit groups: 0xAC and 0x02 give 44 | 256 = 300. Two bytes reach up to
        // 16,383 characters, so the record written here has to stay below that.
        if ((n & 0x80) != 0) { n = (n & 0x7F) | (file[23] << 7); m = 2; }
        var base64 = Encoding.ASCII.GetString(file, 22 + m, n);
        var json = Encoding.UTF8.GetString(Cipher(Convert.FromBase64String(base64), password, encrypt: false)).TrimEnd('\0');
        Assert.StartsWith("{\"level\":1,\"levelreward\":7500,", json);
        Assert.Contains("\"coins\":4321,", json);
    }

    [Fact]
    public void A_game_written_at_focus_loss_continues_at_the_next_start()
    {
        using var first = TestGame.StartNew();
        first.Manager.CoinsCount = 1234;
        first.Manager.GemCount = 17;
        first.Manager.Level = 4;
        first.Manager.Progress = 30;
        first.Manager.Mute = true;
        first.Manager.Tutorial = false;
        first.Manager.PickaxeProgress = 10;
        first.LoseFocus();

        // The first game is not disposed yet while the second reads its folder; using variables
        // are disposed in reverse order, the second game first.
        using var second = first.Restart();
        var m = second.Manager;
        // The test sets neither minedCountTemp nor LevelupProgress, so 110 and 7900 check values
        // the game arrived at itself.
        Assert.Equal((1234, 17, 4, 30f, true, false, 110, 7900), (m.CoinsCount, m.GemCount, m.Level, m.Progress, m.Mute, m.Tutorial, m.minedCountTemp, m.LevelupProgress));
        Assert.Equal(1, m.Speed);
        Assert.Equal("1.2K", second.Menu.coinsCountTxt.Text);
    }

    [Fact]
    public void Closing_the_game_writes_the_save_as_well()
    {
        // No focus loss happens here, so the coins can only have been written by Close.
        using var first = TestGame.StartNew();
        first.Manager.CoinsCount = 999;
        first.Close();
        using var second = first.Restart();
        Assert.Equal(999, second.Manager.CoinsCount);
    }

    [Fact]
    public void An_empty_connect_text_gives_an_empty_password_and_the_file_still_reads_back()
    {
        var settings = TestGame.Settings with { ConnectUrl = "" };
        using var first = TestGame.StartIn(TestGame.NewFolder(), settings: settings, ownsFolder: true);
        Assert.Equal("", first.Manager.password);
        first.Manager.CoinsCount = 77;
        first.LoseFocus();
        // The changed settings are passed again because the password comes from them; another
        // connect text would make the file unreadable.
        using var second = first.Restart(settings: settings);
        Assert.Equal(77, second.Manager.CoinsCount);
    }

    /// <summary>
    /// Each entry pairs a label for the failure message with the bytes of one file. They cover the
    /// container, the Base64 and cipher layer, the JSON, and records that parse but hold values no
    /// game can continue from.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        var key = TestGame.Settings.Key;
        var salt = TestGame.Settings.Salt;
        string Password() => SaveCipher.Encrypt(Encoding.UTF8.GetBytes(TestGame.Settings.ConnectUrl), key, key, salt, 128);
        // Wraps any text correctly in the outer layers, so a case built with it can only be
        // refused for its JSON.
        byte[] Wrapped(string json) => SaveContainer.Write(SaveCipher.Encrypt(Encoding.UTF8.GetBytes(json), Password(), key, salt, 128));
        var good = Wrapped(SaveJson.Write(NewGameRecord()));
        // Cloned because the array is used again below; changing it in place would damage the
        // other cases too. Index 9 is the byte right after the four 0xFF bytes of the header.
        var otherHeader = (byte[])good.Clone();
        otherHeader[9] = 2;
        var trailing = good.Append((byte)0).ToArray();
        // "co\xFFins": read leniently, the key is garbled and the coins silently read 0.
        var notUtf8 = Encoding.UTF8.GetBytes("{\"level\":2,\"levelreward\":7500,\"co\u0001ins\":500}");
        // A string cannot hold an invalid UTF-8 byte, so a one-byte placeholder is encoded first
        // and then overwritten.
        notUtf8[Array.IndexOf(notUtf8, (byte)1)] = 0xFF;
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "truncated", good[..40] },
            { "random bytes", Enumerable.Range(0, 200).Select(i => (byte)(i * 73 + 11)).ToArray() },
            { "another container version", otherHeader },
            { "bytes after the end record", trailing },
            { "text that is not base64", SaveContainer.Write("not base64 at all!") },
            { "a ciphertext of 15 bytes", SaveContainer.Write(Convert.ToBase64String(new byte[15])) },
            { "json that is not an object", Wrapped("[1,2,3]") },
            { "a count of the wrong kind", Wrapped("{\"level\":\"one\",\"levelreward\":7500}") },
            { "a list of the wrong kind", Wrapped("{\"level\":2,\"levelreward\":7500,\"houses\":{}}") },
            { "a foreign password", SaveContainer.Write(SaveCipher.Encrypt(Encoding.UTF8.GetBytes(SaveJson.Write(NewGameRecord())), "someone else", key, salt, 128)) },
            { "text that is not UTF-8", SaveContainer.Write(SaveCipher.Encrypt(notUtf8, Password(), key, salt, 128)) },
            { "an empty record", Wrapped("{}") },
            { "a record without its level reward", Wrapped("{\"level\":3,\"coins\":900,\"gems\":4}") },
            { "a negative count", Wrapped("{\"level\":3,\"levelreward\":7500,\"coins\":-900}") },
            { "a negative element progress", Wrapped("{\"level\":3,\"levelreward\":7500,\"houses\":[{\"housesUpgradeData\":[{\"price\":5,\"progress\":-1}],\"unlocked\":true}]}") },
            { "level 0", Wrapped("{\"level\":0,\"levelreward\":7500}") },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_starts_a_new_game_and_is_kept_aside_before_the_first_write(string what, byte[] content)
    {
        var folder = TestGame.NewFolder();
        // Written before the game starts, so that start-up is what meets the file.
        File.WriteAllBytes(Path.Combine(folder, "services_version.txt"), content);
        using var game = TestGame.StartIn(folder, ownsFolder: true, tutorial: true);
        // These are the new-game values; some refused records hold 900 coins or 4 gems, and none
        // of that may leak through.
        Assert.Equal((0, 5, 1, true), (game.Manager.CoinsCount, game.Manager.GemCount, game.Manager.Level, game.Manager.Tutorial));

        game.LoseFocus();
        var aside = Directory.GetFiles(folder, "services_version.unreadable-*.txt");
        Assert.True(aside.Length == 1, what);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.True(game.Log.Contains("kept as"), what);
        // The new game's file replaces it and reads back.
        game.LoseFocus();
        // Still one file: the second write finds the game's own readable save and has nothing to
        // put aside.
        Assert.Single(Directory.GetFiles(folder, "services_version.unreadable-*.txt"));
        using var next = game.Restart();
        Assert.False(next.Log.Contains("could not be read"));
    }

    [Fact]
    public void A_record_the_game_wrote_without_a_level_reward_is_kept_aside_before_the_new_game_replaces_it()
    {
        using var first = TestGame.StartNew();
        first.Manager.CoinsCount = 50;
        // Set directly on the record, so the game itself writes a file that its next start
        // refuses, together with the 50 coins in it.
        first.Manager.save.levelreward = 0;
        first.LoseFocus();
        var written = first.SaveBytes;
        using var second = first.Restart();
        Assert.Equal(0, second.Manager.CoinsCount);
        Assert.Equal(7500, second.Manager.save.levelreward);
        second.LoseFocus();
        Assert.Equal(written, File.ReadAllBytes(Assert.Single(Directory.GetFiles(second.DataFolder, "*unreadable*"))));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_previous_file_readable_and_the_next_focus_loss_writes_again()
    {
        using var first = TestGame.StartNew();
        first.Manager.CoinsCount = 10;
        first.LoseFocus();
        Directory.CreateDirectory(first.SavePath + ".tmp"); // the temporary file cannot be created
        first.Manager.CoinsCount = 20;
        first.LoseFocus();
        Assert.Contains(first.Log.Lines, l => l.Level == LogLevel.Error);
        // Read straight from disk with the first game's password, since that game must stay
        // running for the retry below.
        Assert.Equal(10, SaveJson.Read(first.Manager.Decrypt(SaveContainer.Read(first.SaveBytes), first.Manager.password)).coins);

        Directory.Delete(first.SavePath + ".tmp");
        // Nothing has changed since the failed attempt, so the game must not have counted that
        // attempt as a finished write.
        first.LoseFocus();
        using var second = first.Restart();
        Assert.Equal(20, second.Manager.CoinsCount);
    }
}
