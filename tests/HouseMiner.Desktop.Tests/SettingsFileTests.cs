using System.Text;
using System.Text.Json.Nodes;
using HouseMiner.Engine;

namespace HouseMiner.Desktop.Tests;

/// <summary>The player's settings file: shared by the parts of the program, written whole through a rename, damaged ones kept aside.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("houseminer-settings-").FullName;
    private readonly RecordingLogSink log = new();

    private string FilePath => Path.Combine(folder, "HouseMiner", SettingsFile.FileName);

    private SettingsFile File() => new(FilePath, new Log(log));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_file_lives_in_the_config_home_else_in_the_home_folders_config()
    {
        Assert.Equal("/cfg/HouseMiner/settings.json", SettingsFile.DefaultPath(n => n == "XDG_CONFIG_HOME" ? "/cfg" : null));
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // A relative or empty value is not a place to rely on.
        foreach (var value in new[] { null, "", "relative/cfg" })
            Assert.Equal(Path.Combine(home, ".config", "HouseMiner", "settings.json"), SettingsFile.DefaultPath(_ => value));
    }

    [Fact]
    public void An_update_keeps_every_key_it_does_not_change_and_leaves_no_temporary_file()
    {
        Assert.Empty(File().Load());
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        System.IO.File.WriteAllText(FilePath, """{"window": {"x": 10, "y": 20}, "unknown": "kept", "volume": 100}""");

        Assert.True(File().Update(o => o["volume"] = 25));

        var back = File().Load();
        Assert.Equal(25, (int)back["volume"]!);
        Assert.Equal("""{"x":10,"y":20}""", back["window"]!.ToJsonString());
        Assert.Equal("kept", (string)back["unknown"]!);
        Assert.Equal([FilePath], Directory.GetFiles(Path.GetDirectoryName(FilePath)!));
    }

    [Theory]
    [InlineData("{\"volume\": 40")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("\u00ff\u00fe{")]
    public void A_damaged_file_reads_as_empty_is_kept_aside_byte_for_byte_and_is_logged(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var bytes = content.StartsWith('\u00ff') ? [0xFF, 0xFE, (byte)'{'] : Encoding.UTF8.GetBytes(content);
        System.IO.File.WriteAllBytes(FilePath, bytes);

        Assert.Empty(File().Load());

        Assert.False(System.IO.File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.unreadable-*.json"));
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(aside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be read") && l.Message.Contains(Path.GetFileName(aside)));
        // The next write starts a good file again.
        Assert.True(File().Update(o => o["volume"] = 5));
        Assert.Equal(5, (int)File().Load()["volume"]!);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_and_nothing_breaks()
    {
        // The settings folder's name is taken by a file.
        Directory.CreateDirectory(folder);
        System.IO.File.WriteAllText(Path.Combine(folder, "HouseMiner"), "not a folder");

        Assert.False(File().Update(o => o["volume"] = 5));
        Assert.Empty(File().Load());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be written"));
    }
}
