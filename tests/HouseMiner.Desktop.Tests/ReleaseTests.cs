/*
 * Checks the published release by running real processes on a virtual display: the single file
 * and, after install.sh, its launcher are started in a temporary home, driven with xdotool and
 * quit, and the files left behind are inspected. A further test compares the screenshots of the
 * built program with those of the release. PublishedRelease runs dotnet publish in its
 * constructor, so its folder and program are ready before the first test begins. InHome prepares
 * the environment of the game's process, and each test deletes its temporary folder in a finally
 * block.
 */
using System.Diagnostics;
using HouseMiner.Game;
using HouseMiner.Testing;
using Xunit.Abstractions;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// The release a player installs: the published single file played from an empty home, and the
/// install for one user, started through its launcher and uninstalled again. The release is published
/// once for the tests of this class (about half a minute).
/// </summary>
public sealed class ReleaseTests(PublishedRelease release, ITestOutputHelper output) : IClassFixture<PublishedRelease>
{
    /// <summary>
    /// ReadSave gets the defaults because the game is started in an empty home, where no settings
    /// file could have given it other values.
    /// </summary>
    private static readonly SaveSettings DefaultSave = new(Settings.DefaultKey, Settings.DefaultSalt, Settings.DefaultConnectUrl);

    [XvfbFact("import")]
    public void The_published_file_starts_from_an_empty_home_earns_on_a_tap_and_quits_with_a_save_on_Escape_twice()
    {
        var (miningX, miningY) = LayoutPoints.MiningButton;
        using var display = VirtualDisplay.Start();
        var home = Directory.CreateTempSubdirectory("houseminer-home-").FullName;
        try
        {
            using (var game = GameProgram.StartFile(output, release.Program, start => InHome(start, home, display)))
            {
                var window = display.GameWindow();
                Assert.Contains(window, display.Run("xdotool", "search", "--class", $"^{GameWindow.Title}$").Split('\n'));
                var fit = display.Fit(window);
                // Capture geometry in the form width x height + left + top, with the layout's
                // units turned into this window's pixels by fit.
                var coinsArea = $"{fit.X(150)}x{fit.Y(44)}+{fit.X(64)}+{fit.Y(14)}";
                // WaitForChange takes a single differing byte as success, so the baseline must not
                // be captured while the window is still drawing its first frames.
                Thread.Sleep(500);
                var before = display.Capture(window, coinsArea);
                display.Run("xdotool", "mousemove", "--window", window, fit.X(miningX).ToString(), fit.Y(miningY).ToString(), "click", "1");
                Assert.True(WaitForChange(display, window, coinsArea, before), "a tap on the mining button changed nothing");

                game.QuitWithEscapeTwice(display, window);
                Assert.Contains(ProgramVersion.Text, game.Errors[0]);
            }

            // The save is read only after the using block above has ended, when the game has quit
            // and written it.
            var data = Path.Combine(home, ".local", "share", "HouseMiner");
            var save = GameProgram.ReadSave(Path.Combine(data, "services_version.txt"), DefaultSave);
            Assert.True(save.coins >= 105, $"the save holds {save.coins} coins");
            // The data folder and the settings file are all the game leaves in the home.
            Assert.All(FilesUnder(home), f => Assert.True(f.StartsWith(".local/share/HouseMiner/") || f == ".config/HouseMiner/settings.json", f));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [XvfbFact]
    public void The_release_draws_every_prepared_screen_exactly_as_the_built_program_does()
    {
        // Trimming must keep every catalogue, font, picture and panel: the pictures of both are the same bytes.
        using var display = VirtualDisplay.Start();
        var folder = Directory.CreateTempSubdirectory("houseminer-release-shots-").FullName;
        try
        {
            // The built program is a dll that dotnet has to run, so its path goes before the
            // options; the release is started directly and gets no leading argument. Apart from
            // that, the two runs differ only in the folder they write to.
            foreach (var (name, program, first) in new[]
                     {
                         ("built", "dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "HouseMiner.dll") }),
                         ("release", release.Program, Array.Empty<string>()),
                     })
            {
                using var game = GameProgram.StartFile(output, program, display.ApplyTo, [.. first, "--screenshot", Path.Combine(folder, name)]);
                Assert.True(game.WaitForExit(120_000), $"the {name} program did not finish its pictures");
                Assert.Equal(0, game.Process.ExitCode);
            }
            // Bare names, sorted, because a directory does not promise to list its files in any
            // order.
            var pictures = Directory.GetFiles(Path.Combine(folder, "built"), "*.png").Select(Path.GetFileName).Order().ToList();
            // Two empty folders would pass both comparisons below, so at least one picture is
            // required.
            Assert.NotEmpty(pictures);
            // Equal lists rule out missing and extra pictures alike, so the byte comparison can
            // open each name in both folders.
            Assert.Equal(pictures, Directory.GetFiles(Path.Combine(folder, "release"), "*.png").Select(Path.GetFileName).Order());
            Assert.All(pictures, picture => Assert.True(
                File.ReadAllBytes(Path.Combine(folder, "built", picture!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(folder, "release", picture!))),
                $"{picture} differs between the built program and the release"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [XvfbFact]
    public void Installed_for_one_user_it_starts_from_its_launcher_and_the_uninstall_leaves_only_the_players_files()
    {
        using var display = VirtualDisplay.Start();
        var home = Directory.CreateTempSubdirectory("houseminer-home-").FullName;
        try
        {
            Assert.Equal(0, InstallScript(home, "--from", release.Folder));

            var launcher = Path.Combine(home, ".local", "bin", "houseminer");
            var share = Path.Combine(home, ".local", "share");
            var entry = File.ReadAllText(Path.Combine(share, "applications", IconArt.Id + ".desktop"));
            Assert.Equal(Packaging.Entry($"\"{launcher}\""), entry);
            Assert.True(File.Exists(Path.Combine(share, "metainfo", IconArt.Id + ".metainfo.xml")));
            // The size is read from each file, so a picture installed in another size's folder
            // fails here.
            foreach (var size in IconArt.ThemeSizes)
                Assert.Equal((size, size), PngSize(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", IconArt.Id + ".png")));
            if (Packaging.MissingValidator() is { } missing) output.WriteLine($"The installed entry is not validated: {missing}.");
            else Packaging.AssertValid(Path.Combine(share, "applications", IconArt.Id + ".desktop"));

            using (var game = GameProgram.StartFile(output, launcher, start => InHome(start, home, display)))
            {
                var window = display.GameWindow();
                // The window is the one the entry's StartupWMClass names.
                Assert.Contains(window, display.Run("xdotool", "search", "--class", $"^{Packaging.Field(entry, "StartupWMClass")}$").Split('\n'));
                game.QuitWithEscapeTwice(display, window);
            }
            // Checked before the uninstall, so that there is a player's file for it to keep.
            Assert.True(File.Exists(Path.Combine(share, "HouseMiner", "services_version.txt")));

            Assert.Equal(0, InstallScript(home, "--uninstall"));
            Assert.All(FilesUnder(home), f => Assert.True(f.StartsWith(".local/share/HouseMiner/") || f == ".config/HouseMiner/settings.json", f));
            // FilesUnder lists files only, so empty folders left behind have to be looked for
            // separately.
            Assert.False(Directory.Exists(Path.Combine(home, ".local", "lib")));
            Assert.False(Directory.Exists(Path.Combine(home, ".local", "bin")));
            // Assert.All above also passes when no file is left; this line requires the player's
            // folder to be still there, and alone in share.
            Assert.Equal(["HouseMiner"], Directory.GetDirectories(share).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>An empty home of the test's own, with none of the XDG folders set: the program finds its folders by the defaults.</summary>
    private static void InHome(ProcessStartInfo start, string home, VirtualDisplay display)
    {
        display.ApplyTo(start);
        start.Environment["HOME"] = home;
        // The process inherits the test run's environment, and XDG variables set there would lead
        // the program's files out of the temporary home.
        foreach (var variable in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "HOUSEMINER_DATA_DIR" })
            start.Environment.Remove(variable);
        // Without a time service of the test's own, it refuses: no calendar covers the screen.
        start.Environment["HOUSEMINER_TIME_SERVICE"] = LoopbackHttpServer.Refusing().AbsoluteUri;
    }

    /// <summary>
    /// Runs install.sh against the given home and returns its exit code for the caller to assert;
    /// what the script printed goes to the test's output.
    /// </summary>
    private int InstallScript(string home, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(Packaging.Folder, "install.sh"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        start.Environment.Remove("XDG_DATA_HOME");
        using var script = Process.Start(start)!;
        // Both streams are read while the script runs: a pipe nobody empties can fill up and block
        // the script, and WaitForExit would then wait in vain.
        var said = script.StandardOutput.ReadToEndAsync();
        var errors = script.StandardError.ReadToEndAsync();
        Assert.True(script.WaitForExit(120_000), "install.sh did not finish");
        output.WriteLine(said.Result + errors.Result);
        return script.ExitCode;
    }

    /// <summary>
    /// Captures the area about every 200 ms for up to ten seconds. The first capture whose bytes
    /// differ from the baseline gives true; running out of time gives false, which the caller
    /// reports.
    /// </summary>
    private static bool WaitForChange(VirtualDisplay display, string window, string area, byte[] before)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            Thread.Sleep(200);
            if (!display.Capture(window, area).AsSpan().SequenceEqual(before)) return true;
        }
        return false;
    }

    private static List<string> FilesUnder(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).ToList();

    /// <summary>The width and height a PNG file's header gives.</summary>
    private static (int, int) PngSize(string file)
    {
        // The first 24 bytes hold 8 of signature, 4 of chunk length and 4 of chunk type, then the
        // width at offset 16 and the height at 20, both big-endian. A 48 × 48 icon has the bytes
        // 0, 0, 0, 48 in both places. A file shorter than 24 bytes throws at the slice.
        var header = File.ReadAllBytes(file)[..24];
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, header[..8]);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)),
            System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)));
    }
}

/// <summary>The release for linux-x64, published from this checkout into a folder of its own, once for the tests that need it.</summary>
public sealed class PublishedRelease : IDisposable
{
    /// <summary>
    /// Off Linux this stops once the folder is made, and Program then names a file that does not
    /// exist. On Linux it returns only if publish ended in time with exit code 0 and left the
    /// executable; otherwise it throws with publish's output.
    /// </summary>
    public PublishedRelease()
    {
        Folder = Directory.CreateTempSubdirectory("houseminer-release-").FullName;
        if (!OperatingSystem.IsLinux()) return;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(Packaging.Repository, "src", "HouseMiner.Desktop"), "-r", "linux-x64", "-o", Folder })
            start.ArgumentList.Add(a);
        // The test host's own build settings must not reach the build of the release.
        foreach (var variable in start.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(variable);
        using var publish = Process.Start(start)!;
        var said = publish.StandardOutput.ReadToEndAsync();
        var errors = publish.StandardError.ReadToEndAsync();
        // A publish that takes over five minutes is killed together with the processes it started,
        // which also ends the streams the two reads wait for; the condition below then throws.
        if (!publish.WaitForExit(300_000)) publish.Kill(entireProcessTree: true);
        if (!publish.HasExited || publish.ExitCode != 0 || !File.Exists(Program))
            throw new InvalidOperationException($"dotnet publish failed:\n{said.Result}\n{errors.Result}");
    }

    public string Folder { get; }

    public string Program => Path.Combine(Folder, "HouseMiner");

    /// <summary>
    /// xUnit disposes a class fixture after the last test of the class, so the folder outlives
    /// every run of the program.
    /// </summary>
    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
