/*
 * Drives the export, import and restore of a save through the same buttons and drops a player
 * uses, in a game running on a data folder of its own. An import goes in two steps: pasted text, a
 * dropped file or a backup is first checked and offered in the replace panel, and the save file
 * changes once the offer is accepted. Refused input leaves a reason in the settings screen's Said
 * and the save as it was. Tests compare the save file and its numbered backups before and after,
 * often across a restart, because a replaced game is played from the next start.
 */
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.settings;

/// <summary>The save in the player's hands: export, import from pasted text or a dropped file, restore a backup.</summary>
[Collection("Scene")]
public class SaveTransferTests
{
    /// <summary>
    /// Key and salt for a save that is well formed but written under other settings than the
    /// game's, which the import has to refuse.
    /// </summary>
    private static readonly SaveSettings Other = new("OtherKey-16-char", "OtherSalt15char", "https://other.test/connect");

    /// <summary>A game with some progress: coins, gems, pieces of the first house and a level.</summary>
    private static TestGame Played(int coins)
    {
        var game = TestGame.StartNew();
        // The million pays for the three build steps; the coins the caller asked for are set
        // afterwards, so that building does not take from them. The three steps bring the first
        // piece of the first house to progress 3, which the import test reads back.
        game.Manager.CoinsCount = 1_000_000;
        for (var i = 0; i < 3; i++) game.Menu.BuildAction(0, 0);
        game.Manager.Level = 4;
        game.Manager.CoinsCount = coins;
        game.Manager.GemCount = 21;
        game.Frame();
        return game;
    }

    private static void OpenSettings(TestGame game)
    {
        game.Tap(game.Menu.settingsBtn);
        Assert.True(game.Menu.settingsPanel.ActiveSelf);
    }

    /// <summary>
    /// Saves are compared as their written JSON, so one string comparison covers whatever SaveJson
    /// writes.
    /// </summary>
    private static string Json(Save s) => SaveJson.Write(s);

    [Fact]
    public void An_exported_game_imported_into_a_new_data_folder_is_the_same_game()
    {
        // Declared outside the block because they must outlive the first game, which is disposed
        // before the second one starts.
        string text, exported;
        using (var a = Played(coins: 54_321))
        {
            OpenSettings(a);
            a.Tap(a.Main.Menu.settingsScreen.exportBtn);
            text = a.Clipboard.Text!;
            exported = Json(a.Manager.save);
            // The file beside the save holds the same game, dated in its name, and reads as a save file.
            var file = Assert.Single(Directory.GetFiles(a.DataFolder, "services_version.export-*.txt"));
            Assert.Matches(@"export-\d{4}-\d{2}-\d{2}_\d{6}\.txt$", file);
            Assert.Equal(exported, Json(TestGame.ReadSaveFile(file)));
            Assert.Contains("services_version.export-", a.Menu.settingsScreen.Said);
        }

        using var b = TestGame.StartNew();
        // Seven coins make this game differ from the imported one, and saving at once puts it on
        // disk, where it has to turn up later as the first backup.
        b.Manager.CoinsCount = 7;
        b.Manager.SaveIfChanged();
        var before = Json(b.Manager.save);
        OpenSettings(b);
        // Blank space around a pasted text must not matter.
        b.Clipboard.Text = "\n  " + text + "  \n";
        b.Tap(b.Menu.settingsScreen.pasteBtn);

        // What it holds is shown, and nothing has changed before the answer.
        Assert.True(b.Menu.replacePanel.ActiveSelf);
        // The counts are shown in short form: 54,321 coins read 54.3K. The one house begun is the
        // one Played built on.
        Assert.Equal("Level 4 · 54.3K coins · 21 gems · 1 house begun", b.Menu.settingsScreen.offerContents.Text);
        Assert.Equal(before, Json(TestGame.ReadSaveFile(b.SavePath)));
        b.Tap(b.Menu.replaceBtn);

        Assert.True(b.Manager.Replaced);
        Assert.Equal(exported, Json(TestGame.ReadSaveFile(b.SavePath)));
        // The replaced game is the first backup, and closing writes nothing over the new save.
        Assert.Equal(before, Json(TestGame.ReadSaveFile(Path.Combine(b.DataFolder, "services_version.bak1.txt"))));
        // A change made after the replacement must be lost: if closing still saved this game, the
        // restart would show 99 coins instead of 54,321.
        b.Manager.CoinsCount = 99;
        using var next = b.Restart();
        Assert.Equal(54_321, next.Manager.CoinsCount);
        Assert.Equal(21, next.Manager.GemCount);
        Assert.Equal(4, next.Manager.Level);
        Assert.Equal(3, next.Menu.housesInf[0].housesItems[0].currentProgress);
    }

    /// <summary>
    /// Builds the text for each named case. SaveContainer.Read takes the text out of the bytes of a
    /// save file, giving what a player would paste. The two Base64 cases differ by the "@", which
    /// the Base64 alphabet does not have. The kind "no game" falls to the last arm: a save in the
    /// right form whose level reward is 0.
    /// </summary>
    private static string BadText(string kind) => kind switch
    {
        "empty" => "",
        "blank" => " \n\t ",
        "10 MB" => new string('A', 10 * 1024 * 1024),
        "words" => "this is not a save at all",
        "not Base64" => "QUJD@RA==",
        "Base64 of no save" => "QUJDRA==",
        "other settings" => SaveContainer.Read(TestGame.SaveFileBytes(Json(TestSave()), Other)),
        _ => SaveContainer.Read(TestGame.SaveFileBytes("""{"level":3,"levelreward":0}""")),
    };

    /// <summary>
    /// A small valid save. Its level reward is above 0, since a save with 0 is refused as holding
    /// no game.
    /// </summary>
    private static Save TestSave() => new() { level = 2, levelreward = 7500, coins = 10, gems = 5, currentHouse = 1 };

    [Theory]
    [InlineData("empty", "The pasted text is empty")]
    [InlineData("blank", "The pasted text is empty")]
    [InlineData("10 MB", "The pasted text is 10,485,760 characters long, far too long for a save")]
    [InlineData("words", "The pasted text is not a save: a save is Base64 text")]
    [InlineData("not Base64", "The pasted text is not a save: a save is Base64 text")]
    [InlineData("Base64 of no save", "The pasted text is not a save of this game, or was written under other settings")]
    [InlineData("other settings", "The pasted text is not a save of this game, or was written under other settings")]
    [InlineData("no game", "The pasted text holds no game to continue: the level reward is 0")]
    public void A_bad_pasted_text_is_refused_with_the_reason_and_changes_nothing(string kind, string reason)
    {
        var text = BadText(kind);
        using var game = Played(coins: 1234);
        // Saved before the bytes are taken, so a later difference points at the import and not at
        // progress still waiting to be written.
        game.Manager.SaveIfChanged();
        var saved = game.SaveBytes;
        OpenSettings(game);
        game.Clipboard.Text = text;

        game.Tap(game.Menu.settingsScreen.pasteBtn);

        Assert.StartsWith(reason, game.Menu.settingsScreen.Said);
        // A long reason goes on two lines that each read at the message's size.
        Assert.All(new[] { game.Menu.settingsScreen.message.Text, game.Menu.settingsScreen.message2.Text }, line => Assert.InRange(line.Length, 0, 60));
        // A refusal leaves the player in the settings, with no offer opened.
        Assert.True(game.Menu.settingsPanel.ActiveSelf);
        Assert.False(game.Menu.replacePanel.ActiveSelf);
        Assert.False(game.Manager.Replaced);
        Assert.Equal(saved, game.SaveBytes);
        Assert.Equal(1234, game.Manager.CoinsCount);
    }

    [Theory]
    [InlineData("folder", "a-folder is a folder, not a save file")]
    [InlineData("missing", "gone.txt cannot be found")]
    [InlineData("empty", "empty.txt is empty")]
    [InlineData("huge", "huge.txt is 10,485,760 bytes long, far too long for a save")]
    [InlineData("damaged", "damaged.txt is not a save file: it is damaged or something else")]
    [InlineData("cut", "cut.txt is not a save file: it is damaged or something else")]
    [InlineData("other settings", "other.txt is not a save of this game, or was written under other settings")]
    [InlineData("no game", "nogame.txt holds no game to continue")]
    public void A_bad_dropped_file_is_refused_with_the_reason_and_changes_nothing(string what, string reason)
    {
        using var game = Played(coins: 1234);
        game.Manager.SaveIfChanged();
        var saved = game.SaveBytes;
        // Outside the game's data folder, as a dropped file would be; the finally block removes it
        // even when an assertion fails.
        var folder = Directory.CreateTempSubdirectory("houseminer-drop-").FullName;
        try
        {
            var good = TestGame.SaveFileBytes(Json(TestSave()));
            // The folder's path ends in a slash, for which Path.GetFileName gives an empty name;
            // the message must still call it "a-folder".
            var path = what switch
            {
                "folder" => Directory.CreateDirectory(Path.Combine(folder, "a-folder")).FullName + "/",
                "missing" => Path.Combine(folder, "gone.txt"),
                _ => Path.Combine(folder, what switch
                {
                    "empty" => "empty.txt",
                    "huge" => "huge.txt",
                    "damaged" => "damaged.txt",
                    "cut" => "cut.txt",
                    "other settings" => "other.txt",
                    _ => "nogame.txt",
                }),
            };
            // Null means there is nothing to write, as for the folder and the missing file.
            // "damaged" keeps the length but alters the bytes at 3, 10, 17 and so on, and "cut"
            // keeps the first half.
            byte[]? bytes = what switch
            {
                "empty" => [],
                "huge" => new byte[10 * 1024 * 1024],
                "damaged" => good.Select((b, i) => i % 7 == 3 ? (byte)(b ^ 0x5A) : b).ToArray(),
                "cut" => good[..(good.Length / 2)],
                "other settings" => TestGame.SaveFileBytes(Json(TestSave()), Other),
                "no game" => TestGame.SaveFileBytes("""{"level":1,"levelreward":0}"""),
                _ => null,
            };
            if (bytes != null) File.WriteAllBytes(path, bytes);

            // True even though the file is refused: the result does not tell whether the file was
            // good, so the reason is read from Said. The settings need not be open for a drop.
            Assert.True(game.Menu.DropFile(path));

            Assert.StartsWith(reason, game.Menu.settingsScreen.Said);
            Assert.False(game.Menu.replacePanel.ActiveSelf);
            Assert.False(game.Manager.Replaced);
            Assert.Equal(saved, game.SaveBytes);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_dropped_save_file_or_exported_text_file_is_offered_and_can_be_declined()
    {
        using var game = Played(coins: 1234);
        var folder = Directory.CreateTempSubdirectory("houseminer-drop-").FullName;
        try
        {
            var file = Path.Combine(folder, "friend.txt");
            File.WriteAllBytes(file, TestGame.SaveFileBytes(Json(TestSave())));
            var text = Path.Combine(folder, "pasted.txt");
            // The same save as plain text, with the line end an editor may leave behind.
            File.WriteAllText(text, SaveContainer.Read(File.ReadAllBytes(file)) + "\n");

            foreach (var dropped in new[] { file, text })
            {
                Assert.True(game.Menu.DropFile(dropped));
                Assert.True(game.Menu.replacePanel.ActiveSelf);
                Assert.Equal("From " + Path.GetFileName(dropped) + ":", game.Menu.settingsScreen.offerFrom.Text);
                Assert.Equal("Level 2 · 10 coins · 5 gems · 0 houses begun", game.Menu.settingsScreen.offerContents.Text);
                // Declining returns to the settings and drops the pending offer, so the second
                // round starts with nothing left from the first.
                game.Tap(game.Menu.replaceClose);
                Assert.True(game.Menu.settingsPanel.ActiveSelf);
                Assert.Null(game.Menu.settingsScreen.Pending);
            }
            Assert.False(game.Manager.Replaced);
            Assert.Equal(1234, game.Manager.CoinsCount);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_offered_save_shows_what_the_game_will_hold_once_its_values_are_held_within_reach()
    {
        using var game = Played(coins: 1234);
        // Both large values fit an int, so the save itself is readable; they lie beyond SaveBounds
        // and must be shown cut down to it.
        var wild = SaveContainer.Read(TestGame.SaveFileBytes(Json(new Save
        {
            level = 250_000,
            levelreward = 7500,
            coins = 10,
            gems = 2_000_000_000,
            currentHouse = 1,
        })));
        game.Clipboard.Text = wild;
        OpenSettings(game);

        game.Tap(game.Menu.settingsScreen.pasteBtn);

        Assert.Equal($"Level {SaveBounds.MaxLevel} · 10 coins · {NumberFormat.ReturnNumber(SaveBounds.MaxGems)} gems · 0 houses begun",
            game.Menu.settingsScreen.offerContents.Text);
    }

    [Fact]
    public void A_save_that_cannot_be_written_replaces_nothing_and_says_why()
    {
        // Nothing is saved first here, unlike in the tests above: CreateDirectory throws when a
        // file already has that name.
        using var game = Played(coins: 1234);
        // The save's name is taken by a folder: neither the game now nor the offered one can be written.
        Directory.CreateDirectory(game.SavePath);
        game.Clipboard.Text = SaveContainer.Read(TestGame.SaveFileBytes(Json(TestSave())));
        OpenSettings(game);
        game.Tap(game.Menu.settingsScreen.pasteBtn);

        // The offer itself is good, so the failure comes at the moment of replacing. Keeping the
        // present game as a backup comes first, and when that fails the offered save is not put in
        // its place.
        game.Tap(game.Menu.replaceBtn);

        Assert.False(game.Manager.Replaced);
        Assert.True(game.Menu.settingsPanel.ActiveSelf);
        Assert.False(game.Menu.replacePanel.ActiveSelf);
        Assert.Equal("Nothing was changed: the game now could not be kept as a backup: services_version.txt is a folder, not a file.",
            game.Menu.settingsScreen.Said);
        Assert.Equal(1234, game.Manager.CoinsCount);
    }

    [Fact]
    public void A_backup_is_listed_with_what_it_holds_and_restores_as_an_import_does()
    {
        // After these steps the save file holds 2000 coins, the first backup 1000, and the 3000
        // are in memory alone.
        using var game = Played(coins: 1000);
        game.Manager.SaveIfChanged();
        game.Manager.CoinsCount = 2000;
        game.Manager.SaveIfChanged();
        game.Manager.CoinsCount = 3000;
        OpenSettings(game);
        var rows = game.Menu.settingsScreen.backups;
        // The label is the time of the backup, which differs from run to run, so its form is
        // checked and not its text.
        Assert.Matches(@"^\d{1,2} \w{3} \d{2}:\d{2}$", rows[0].Text.Text);
        Assert.Equal("Level 4 · 1K coins · 21 gems · 1 house begun", rows[0].Detail.Text);
        Assert.Equal(("Backup 2: none yet", ""), (rows[1].Text.Text, rows[1].Detail.Text));
        // An empty slot is listed, but its button cannot be used.
        Assert.False(rows[1].Restore.Interactable);

        game.Tap(rows[0].Restore);
        Assert.True(game.Menu.replacePanel.ActiveSelf);
        game.Tap(game.Menu.replaceBtn);

        using var next = game.Restart();
        Assert.Equal(1000, next.Manager.CoinsCount);
        // The game that was replaced (with its 3000 coins, saved on the way) is now the first backup.
        Assert.Equal(3000, TestGame.ReadSaveFile(Path.Combine(next.DataFolder, "services_version.bak1.txt")).coins);
        // Saving the 3000 moves the 2000 to the first backup, and writing the restored game then
        // moves them on to the second. The 1000 still come back, though their own slot has been
        // overwritten by then.
        Assert.Equal(2000, TestGame.ReadSaveFile(Path.Combine(next.DataFolder, "services_version.bak2.txt")).coins);
    }
}
