/*
 * Checks, on a real disk, where the user folders lie on each system and what SettingsFile does
 * with a missing, valid, damaged or unwritable file. xUnit makes a new instance of the class for
 * each test case, so the temporary folder and the recording log are not shared, and Dispose
 * removes the folder afterwards. The tests put raw text at the file's path, call Load or Set, then
 * compare the returned object, the directory listing and the logged lines.
 */
using System.Text.Json.Nodes;
using HouseMiner.Engine;

namespace HouseMiner.Desktop.Tests;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("houseminer-settings-").FullName;
    private readonly RecordingLogSink sink = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Inside this class the name File means this method, so the disk calls must be written
    /// System.IO.File. The default path lies two folders deep, and neither folder exists until a
    /// test or Set makes it.
    /// </summary>
    private SettingsFile File(string name = "config/HouseMiner/settings.json") => new(Path.Combine(folder, name), new Log(sink));

    /// <summary>
    /// An XDG variable counts if it holds an absolute path: with "" and "relative/data" both
    /// folders fall back to the ones under /home/p. The macOS row sets both variables and expects
    /// them to be ignored.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Freedesktop, "/xdg/config", "/xdg/data", "/xdg/config/HouseMiner", "/xdg/data/HouseMiner")]
    [InlineData(DesktopSystem.Freedesktop, null, null, "/home/p/.config/HouseMiner", "/home/p/.local/share/HouseMiner")]
    [InlineData(DesktopSystem.Freedesktop, "", "relative/data", "/home/p/.config/HouseMiner", "/home/p/.local/share/HouseMiner")]
    [InlineData(DesktopSystem.MacOS, "/xdg/config", "/xdg/data", "/home/p/Library/Application Support/HouseMiner",
        "/home/p/Library/Application Support/HouseMiner")]
    public void The_folders_follow_the_systems_convention(DesktopSystem system, string? xdgConfig, string? xdgData, string config, string data)
    {
        var environment = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdgConfig, ["XDG_DATA_HOME"] = xdgData };
        string? Variable(string name) => environment.GetValueOrDefault(name);

        Assert.Equal(config, UserFolders.Config(system, Variable, "/home/p"));
        Assert.Equal(data, UserFolders.Data(system, Variable, "/home/p"));
    }

    [Theory]
    [InlineData(@"C:\Users\p\AppData\Roaming", @"C:\Users\p\AppData\Roaming")]
    [InlineData(null, "/home/p/AppData/Roaming")]
    public void On_windows_both_folders_are_in_the_roaming_application_data(string? appData, string root)
    {
        string? Variable(string name) => name == "APPDATA" ? appData : null;

        // The expected path is built with Path.Combine because the separator is that of the system
        // running the test, not of the DesktopSystem passed in.
        Assert.Equal(Path.Combine(root, "HouseMiner"), UserFolders.Config(DesktopSystem.Windows, Variable, "/home/p"));
        Assert.Equal(Path.Combine(root, "HouseMiner"), UserFolders.Data(DesktopSystem.Windows, Variable, "/home/p"));
    }

    [Fact]
    public void A_writer_changes_only_its_own_key_and_keeps_every_other_one()
    {
        var file = File();
        Directory.CreateDirectory(Path.GetDirectoryName(file.Path)!);
        // The window entry differs from the one set below, and the unknown key holds a nested
        // list, a null and a number in exponent form, so any loss or rewriting of foreign values
        // shows.
        System.IO.File.WriteAllText(file.Path,
            """{ "sound": false, "window": { "width": 1 }, "from-a-later-version": { "list": [1, "two", null], "n": 1.5e3 } }""");

        Assert.True(file.Set("window", new JsonObject { ["width"] = 800, ["maximised"] = true }));

        var read = file.Load();
        // The order counts too: the replaced "window" must stay second, not move to the end.
        Assert.Equal(["sound", "window", "from-a-later-version"], read.Select(p => p.Key));
        Assert.False(read["sound"]!.GetValue<bool>());
        Assert.Equal("""{"width":800,"maximised":true}""", read["window"]!.ToJsonString());
        Assert.Equal("""{"list":[1,"two",null],"n":1.5e3}""", read["from-a-later-version"]!.ToJsonString());
        // The settings file must be alone in its folder, so a temporary file left behind by the
        // write would fail here.
        Assert.Equal([FileName(file)], Directory.GetFiles(Path.GetDirectoryName(file.Path)!).Select(Path.GetFileName));
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void No_file_reads_as_an_empty_object_and_the_first_write_makes_the_folder()
    {
        var file = File();

        Assert.Empty(file.Load());
        // Reading must leave the disk untouched; the folder appears with the first Set.
        Assert.False(Directory.Exists(Path.GetDirectoryName(file.Path)));

        Assert.True(file.Set("sound", false));
        Assert.Equal("""{"sound":false}""", file.Load().ToJsonString());
        Assert.Empty(sink.Lines);
    }

    /// <summary>
    /// The rows are an object cut short, two valid JSON values that are not objects, an empty file,
    /// a repeated key, and stray characters before an object. WriteAllText encodes the last as
    /// UTF-8, so its first two characters become ordinary text and not a byte-order mark.
    /// </summary>
    [Theory]
    [InlineData("{ \"window\": { \"width\": 800 ")]
    [InlineData("[ { \"window\": {} } ]")]
    [InlineData("42")]
    [InlineData("")]
    [InlineData("{ \"sound\": true, \"sound\": false }")]
    [InlineData("\u00ff\u00fe{}")]
    public void A_damaged_file_reads_as_empty_is_kept_aside_and_is_said_in_the_log(string contents)
    {
        var file = File();
        Directory.CreateDirectory(Path.GetDirectoryName(file.Path)!);
        System.IO.File.WriteAllText(file.Path, contents);

        Assert.Empty(file.Load());

        // Load moves the damaged file instead of copying it: the old path is free and the contents
        // survive unchanged under the new name.
        Assert.False(System.IO.File.Exists(file.Path));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file.Path)!));
        Assert.StartsWith("settings.unreadable-", Path.GetFileName(aside));
        Assert.Equal(contents, System.IO.File.ReadAllText(aside));
        var line = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains($"The settings file {file.Path} is damaged", line.Message);

        // The next write starts the file again; the damaged one stays where it was put.
        Assert.True(file.Set("sound", true));
        Assert.Equal("""{"sound":true}""", file.Load().ToJsonString());
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(file.Path)!).Length);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_said_in_the_log_and_the_game_goes_on()
    {
        // The settings folder's place is taken by a file.
        System.IO.File.WriteAllText(Path.Combine(folder, "config"), "not a folder");
        var file = File();

        // With a plain file named "config", the folder config/HouseMiner cannot be created, and
        // Set must answer false instead of throwing.
        Assert.False(file.Set("sound", true));

        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be written"));
    }

    private static string FileName(SettingsFile file) => Path.GetFileName(file.Path);
}
