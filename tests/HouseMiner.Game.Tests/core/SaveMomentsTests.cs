using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.core;

/// <summary>When the game writes its save file, and what the player sees when a write fails.</summary>
[Collection("Scene")]
public class SaveMomentsTests
{
    [Fact]
    public void A_pause_saves_as_a_focus_loss_does()
    {
        using var game = TestGame.StartNew();
        game.Manager.CoinsCount = 77;
        game.Scene.NotifyPause(true);
        Assert.Equal(77, TestGame.ReadSaveFile(game.SavePath).coins);
    }

    [Fact]
    public void The_game_saves_every_30_seconds_of_play_when_something_changed()
    {
        using var game = TestGame.StartNew();
        game.RunFor(29.9f);
        Assert.False(File.Exists(game.SavePath));
        game.RunFor(0.2f);
        var first = TestGame.ReadSaveFile(game.SavePath);
        Assert.Equal(game.Manager.CoinsCount, first.coins);

        // The houses pay every 1.5 s, so the next autosave has something new to write.
        game.RunFor(30f);
        Assert.True(TestGame.ReadSaveFile(game.SavePath).coins > first.coins);

        // Without income nothing changes after the next autosave, and later ones write nothing: a write
        // would have moved the save to the first backup.
        game.Manager.AutoCraftCount = 0;
        game.RunFor(30f);
        Assert.Equal(game.Manager.CoinsCount, TestGame.ReadSaveFile(game.SavePath).coins);
        var backup = File.ReadAllBytes(Path.Combine(game.DataFolder, "services_version.bak1.txt"));
        game.RunFor(60f);
        Assert.Equal(backup, File.ReadAllBytes(Path.Combine(game.DataFolder, "services_version.bak1.txt")));
        Assert.NotEqual(backup, game.SaveBytes);
    }

    /// <summary>Ways a data folder can refuse the save; each returns the undo.</summary>
    public static TheoryData<string, string> Failures() => new()
    {
        { "the save's name is taken by a folder", "services_version.txt is a folder, not a file" },
        { "the disk is full", "the disk is full" },
        { "the data folder's name is taken by a file", "the folder's path is taken by a file" },
    };

    private static Action Break(string what, string folder)
    {
        var save = Path.Combine(folder, "services_version.txt");
        switch (what)
        {
            case "the save's name is taken by a folder":
                File.Delete(save);
                Directory.CreateDirectory(save);
                return () => Directory.Delete(save);
            case "the disk is full":
                // Every byte written to /dev/full fails with "no space left on device".
                File.CreateSymbolicLink(save + ".tmp", "/dev/full");
                return () => { };
            default:
                var aside = folder + ".moved";
                Directory.Move(folder, aside);
                File.WriteAllText(folder, "");
                return () =>
                {
                    File.Delete(folder);
                    Directory.Move(aside, folder);
                };
        }
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_write_shows_a_banner_naming_the_folder_and_reason_until_a_write_succeeds(string what, string reason)
    {
        if (what == "the disk is full" && !File.Exists("/dev/full")) return;
        using var game = TestGame.StartNew();
        game.Manager.CoinsCount = 10;
        game.LoseFocus();
        var banner = game.Scene.FindComponent<SaveBannerView>()!;
        Assert.False(banner.Owner.ActiveSelf);

        var undo = Break(what, game.DataFolder);
        game.Manager.CoinsCount = 20;
        game.LoseFocus();
        Assert.True(banner.Owner.ActiveInHierarchy, what);
        Assert.Equal(SaveBannerView.TitleText, banner.title.Text);
        Assert.Equal("Folder: " + Shown(game.DataFolder), banner.folder.Text);
        Assert.Equal(reason, banner.reason.Text);
        Assert.Equal(new SaveFailure(game.DataFolder, reason), game.Manager.SaveProblem);
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(game.DataFolder));
        // A popup panel covers the screen's buttons, and the banner with them, until it closes.
        game.Menu.Store(true);
        Assert.False(banner.Owner.ActiveInHierarchy);
        game.Menu.Store(false);
        Assert.True(banner.Owner.ActiveInHierarchy);

        // A failed write leaves no temporary file, and the save moment after it tries again.
        Assert.False(File.Exists(game.SavePath + ".tmp"), what);
        if (what == "the disk is full") Assert.Equal(10, TestGame.ReadSaveFile(game.SavePath).coins);
        undo();
        game.LoseFocus();
        Assert.False(banner.Owner.ActiveSelf, what);
        Assert.Null(game.Manager.SaveProblem);
        Assert.Equal(20, TestGame.ReadSaveFile(game.SavePath).coins);
        Assert.False(File.Exists(game.SavePath + ".tmp"), what);
    }

    private static string Shown(string folder) => folder.Length <= 48 ? folder : "…" + folder[^47..];

    [Fact]
    public void The_banner_keeps_the_end_of_a_long_folder_path()
    {
        var deep = Path.Combine(TestGame.NewFolder(), string.Join('/', Enumerable.Repeat("a-rather-long-folder-name", 5)));
        Directory.CreateDirectory(deep);
        using var game = TestGame.StartIn(deep);
        Directory.CreateDirectory(game.SavePath);
        game.LoseFocus();
        var folder = game.Scene.FindComponent<SaveBannerView>()!.folder.Text;
        Assert.Equal(48, folder.Length - "Folder: ".Length);
        Assert.StartsWith("Folder: …", folder);
        Assert.EndsWith("/a-rather-long-folder-name", folder);
        Directory.Delete(game.SavePath);
    }
}
