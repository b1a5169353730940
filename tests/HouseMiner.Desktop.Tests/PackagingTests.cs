using System.Diagnostics;
using System.Reflection;
using System.Xml.Linq;
using HouseMiner.Testing;

namespace HouseMiner.Desktop.Tests;

/// <summary>The desktop entry and the AppStream metainfo in packaging/, as the desktop's own validators and the game see them.</summary>
public sealed class PackagingTests
{
    [PackagingValidatorsFact]
    public void The_desktop_entry_and_the_metainfo_pass_the_desktops_validators()
    {
        var entry = Path.Combine(Directory.CreateTempSubdirectory("houseminer-entry-").FullName, IconArt.Id + ".desktop");
        try
        {
            File.WriteAllText(entry, Packaging.Entry("\"/home/a player/.local/bin/houseminer\""));
            Packaging.AssertValid(entry);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(entry)!, recursive: true);
        }
    }

    [Fact]
    public void The_entry_and_the_metainfo_name_the_game_its_window_its_icon_and_its_version()
    {
        var entry = Packaging.Entry("houseminer");
        Assert.Equal(GameWindow.Title, Packaging.Field(entry, "StartupWMClass"));
        Assert.Equal(IconArt.Id, Packaging.Field(entry, "Icon"));
        Assert.Equal("Game;Simulation;", Packaging.Field(entry, "Categories"));

        var metainfo = XDocument.Load(Path.Combine(Packaging.Folder, IconArt.Id + ".metainfo.xml")).Root!;
        Assert.Equal(IconArt.Id, metainfo.Element("id")!.Value);
        Assert.Equal(IconArt.Id + ".desktop", metainfo.Element("launchable")!.Value);
        var version = typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];
        Assert.Equal(version, metainfo.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
        // The screenshots are the README's own pictures.
        var readme = File.ReadAllText(Path.Combine(Packaging.Repository, "README.md"));
        var shots = metainfo.Descendants("image").Select(i => Path.GetFileName(new Uri(i.Value).AbsolutePath)).ToList();
        Assert.NotEmpty(shots);
        Assert.All(shots, shot =>
        {
            Assert.Contains($"docs/screenshots/{shot}", readme);
            Assert.True(File.Exists(Path.Combine(Packaging.Repository, "docs", "screenshots", shot)), shot);
        });
    }
}

/// <summary>The files in packaging/ and the validators of the desktop (Debian packages desktop-file-utils and appstream).</summary>
internal static class Packaging
{
    public static string Repository { get; } = FindRepository();

    public static string Folder => Path.Combine(Repository, "packaging");

    /// <summary>The desktop entry as the install writes it, with the launcher's Exec value in place.</summary>
    public static string Entry(string exec) => File.ReadAllText(Path.Combine(Folder, IconArt.Id + ".desktop")).Replace("@LAUNCHER@", exec);

    public static string Field(string entry, string key) =>
        entry.Split('\n').Single(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];

    /// <summary>Why the validators cannot run here, or null.</summary>
    public static string? MissingValidator() =>
        !OperatingSystem.IsLinux() ? "the desktop's validators run on Linux"
        : new[] { "desktop-file-validate", "appstreamcli" }.FirstOrDefault(t => ProcessRunner.Which(t) == null) is { } missing
            ? $"{missing} is not installed (Debian: desktop-file-utils, appstream)"
            : null;

    /// <summary>Runs desktop-file-validate on <paramref name="entry"/> and appstreamcli on the metainfo beside the entry's template; both must say nothing is wrong.</summary>
    public static void AssertValid(string entry)
    {
        var runner = new ProcessRunner();
        var desktop = runner.Run(ProcessRunner.Which("desktop-file-validate")!, [entry]);
        Assert.True(desktop.Succeeded && desktop.Output.Length == 0, $"desktop-file-validate: {desktop.Said}");
        var appstream = runner.Run(ProcessRunner.Which("appstreamcli")!, ["validate", "--no-net", "--explain", Path.Combine(Folder, IconArt.Id + ".metainfo.xml")]);
        Assert.True(appstream.Succeeded, $"appstreamcli validate: {appstream.Said}");
        Assert.DoesNotContain("W:", appstream.Output);
        Assert.DoesNotContain("E:", appstream.Output);
    }

    private static string FindRepository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "HouseMiner.slnx"))) return folder.FullName;
        throw new InvalidOperationException($"no HouseMiner.slnx above {AppContext.BaseDirectory}");
    }
}

/// <summary>Runs only where desktop-file-validate and appstreamcli are installed; skipped elsewhere, saying which is missing.</summary>
public sealed class PackagingValidatorsFactAttribute : FactAttribute
{
    public PackagingValidatorsFactAttribute() => Skip = Packaging.MissingValidator();
}
