/*
 * Checks the program's version text and its icon writing, partly by calling ProgramVersion and
 * IconArt directly and partly by running HouseMiner.dll from the test output folder as a separate
 * process. The process runs are judged by exit code and printed output, and the icon run also by
 * the files it leaves. The tests that need a path make a temporary one and delete it in a finally
 * block, even when an assertion fails.
 */
namespace HouseMiner.Desktop.Tests;

public sealed class ProgramVersionTests
{
    /// <summary>
    /// The text after the plus sign is the commit, cut to 12 characters when longer and shown whole
    /// when shorter. Nothing after the plus counts as no commit, and null as no version.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+b1a0457e237af15c364bdb4f1f9a1fad6ed136d8", "HouseMiner 1.0.0 (commit b1a0457e237a)")]
    [InlineData("2.1.0-beta.3+abc123", "HouseMiner 2.1.0-beta.3 (commit abc123)")]
    [InlineData("1.0.0", "HouseMiner 1.0.0")]
    [InlineData("1.0.0+", "HouseMiner 1.0.0")]
    [InlineData(null, "HouseMiner (version unknown)")]
    public void The_version_names_the_commit_where_the_build_knew_it(string? informational, string expected) =>
        Assert.Equal(expected, ProgramVersion.Describe(informational));

    [Fact]
    public void Version_prints_the_projects_version_with_this_checkouts_commit_and_exits_0()
    {
        var run = new ProcessRunner().Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "HouseMiner.dll"), "--version"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(ProgramVersion.Text, run.Output.Trim());
        // The commit is required here, so a build that did not record one fails, as does a version
        // with a pre-release suffix.
        Assert.Matches(@"^HouseMiner \d+\.\d+\.\d+ \(commit [0-9a-f]{12}\)$", ProgramVersion.Text);
    }

    [Fact]
    public void The_icon_is_drawn_sharp_at_every_size_of_the_theme_and_into_a_folder_an_installer_names()
    {
        var folder = Directory.CreateTempSubdirectory("houseminer-icons-").FullName;
        try
        {
            var run = new ProcessRunner().Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "HouseMiner.dll"), "--write-icons", folder]);
            Assert.Equal(0, run.ExitCode);
            var files = IconArt.ThemeSizes.Select(s => Path.Combine(folder, $"{s}x{s}", "apps", IconArt.Id + ".png")).ToList();
            // The program prints one path per line, in the order of ThemeSizes.
            Assert.Equal(files, run.Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
            Assert.All(files, f => Assert.True(File.Exists(f), f));

            foreach (var size in IconArt.ThemeSizes)
            {
                var rgba = IconArt.Pixels(size);
                // Pixels are stored row by row, four bytes each with alpha last: at size 16, pixel
                // (8, 1) has its alpha at (16 + 8) * 4 + 3 = 99.
                byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
                // A rounded tile: clear in the corners, solid inside and along the middle of each edge.
                Assert.Equal(0, Alpha(0, 0));
                Assert.Equal(0, Alpha(size - 1, size - 1));
                Assert.Equal(255, Alpha(size / 2, size / 2));
                Assert.Equal(255, Alpha(size / 2, size / 10));
                // Painted at its own resolution, not scaled from another: the tile's edge is soft over two pixels at most.
                var soft = Enumerable.Range(0, size / 4).Count(x => Alpha(x, size / 2) is > 0 and < 255);
                Assert.InRange(soft, 0, 2);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Icons_into_a_folder_that_cannot_be_made_end_with_exit_code_2_naming_it()
    {
        // GetTempFileName creates the file, so the path is taken and no folder can be made there.
        var file = Path.GetTempFileName();
        try
        {
            var run = new ProcessRunner().Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "HouseMiner.dll"), "--write-icons", file]);

            Assert.Equal(Program.ExitBadSetting, run.ExitCode);
            Assert.Contains($"--write-icons: cannot write the icons into {file}", run.Output);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
