/*
 * Checks how command-line options, environment variables and defaults combine into the program's
 * settings, and how bad values are reported. Most tests go through the Parse helper, which hands
 * Settings.Parse a dictionary in place of the real environment, and then look at either the
 * Settings or the Problems of the result. Two tests go further, to Program.Main and
 * ScreenshotTour.Prepare, and expect an exit code and a message on the error stream. Those two
 * swap Console.Error, which the whole process shares, so they put it back in a finally block.
 */
using HouseMiner.Game;

namespace HouseMiner.Desktop.Tests;

public sealed class SettingsTests
{
    /// <summary>
    /// A name missing from the dictionary is looked up as null, meaning not set, while an empty
    /// string is passed on as a set value. Settings is null when a value is bad, so the tests that
    /// use "Settings!" also rely on the parse having succeeded.
    /// </summary>
    private static Settings.ParseResult Parse(string[] args, Dictionary<string, string>? environment = null) =>
        Settings.Parse(args, name => environment != null && environment.TryGetValue(name, out var v) ? v : null);

    [Fact]
    public void The_ad_keys_default_to_valid_keys()
    {
        var settings = Parse([]).Settings!;

        Assert.Equal(new AdKeys(Settings.DefaultAdsKeyAndroid, Settings.DefaultAdsKeyIos), settings.AdKeys);
        // The built-in keys must pass the same check as keys given by the user, or a start without
        // options would fail.
        Assert.Empty(settings.AdKeys.Problems());
    }

    [Fact]
    public void An_ad_key_option_wins_over_its_environment_variable_which_wins_over_the_default()
    {
        var environment = new Dictionary<string, string>
        {
            ["HOUSEMINER_ADS_KEY_ANDROID"] = "11112222",
            ["HOUSEMINER_ADS_KEY_IOS"] = "33334444",
        };

        // Each key is resolved by itself: giving the Android option leaves the iOS key to its
        // variable. Both option forms, with a space and with "=", are covered, and the letter case
        // of the key is kept as typed.
        Assert.Equal(new AdKeys("11112222", "33334444"), Parse([], environment).Settings!.AdKeys);
        Assert.Equal(new AdKeys("ABCDEF09", "33334444"), Parse(["--ads-key-android", "ABCDEF09"], environment).Settings!.AdKeys);
        Assert.Equal(new AdKeys("11112222", "abcdef09"), Parse(["--ads-key-ios=abcdef09"], environment).Settings!.AdKeys);
    }

    /// <summary>
    /// Seven and nine digits test the length on both sides of 8. The last three rows are 8
    /// characters long, so the length alone would accept them: "g" and "x" are not hexadecimal
    /// digits, and the full-width digits are Unicode digits outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("--ads-key-android", "1234567", "--ads-key-android / HOUSEMINER_ADS_KEY_ANDROID: must be 8 hexadecimal digits")]
    [InlineData("--ads-key-android", "123456789", "--ads-key-android / HOUSEMINER_ADS_KEY_ANDROID: must be 8 hexadecimal digits")]
    [InlineData("--ads-key-android", "", "--ads-key-android / HOUSEMINER_ADS_KEY_ANDROID: must be 8 hexadecimal digits")]
    [InlineData("--ads-key-ios", "1234567g", "--ads-key-ios / HOUSEMINER_ADS_KEY_IOS: must be 8 hexadecimal digits")]
    [InlineData("--ads-key-ios", "0x123456", "--ads-key-ios / HOUSEMINER_ADS_KEY_IOS: must be 8 hexadecimal digits")]
    [InlineData("--ads-key-ios", "１２３４５６７８", "--ads-key-ios / HOUSEMINER_ADS_KEY_IOS: must be 8 hexadecimal digits")]
    public void A_bad_ad_key_is_reported_naming_the_setting(string option, string value, string problem)
    {
        var result = Parse([option, value]);

        Assert.Null(result.Settings);
        Assert.Equal([problem], result.Problems);
    }

    [Fact]
    public void A_bad_ad_key_from_the_environment_is_reported_too()
    {
        // "not-hex!" has exactly 8 characters, so it must be rejected for what it contains. The
        // message is the same as for the option and names both sources.
        var result = Parse([], new Dictionary<string, string> { ["HOUSEMINER_ADS_KEY_IOS"] = "not-hex!" });

        Assert.Equal(["--ads-key-ios / HOUSEMINER_ADS_KEY_IOS: must be 8 hexadecimal digits"], result.Problems);
    }

    [Fact]
    public void A_bad_ad_key_stops_the_program_with_exit_code_2()
    {
        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            // The data folder is given so that the last assertion can show that Main stopped
            // before making it. Its name is fixed, so a folder of that name already in the
            // temporary directory would also fail the test.
            Assert.Equal(Program.ExitBadSetting, Program.Main(["--data-dir", Path.Combine(Path.GetTempPath(), "houseminer-never-made"), "--ads-key-android", "xyz"]));
        }
        finally
        {
            Console.SetError(error);
        }
        Assert.Contains("--ads-key-android / HOUSEMINER_ADS_KEY_ANDROID", captured.ToString());
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "houseminer-never-made")));
    }

    [Fact]
    public void Help_lists_both_ad_keys_with_their_defaults()
    {
        var help = Settings.Help();

        // The defaults are searched for together with their "default: " label, so a key appearing
        // elsewhere in the help would not satisfy this.
        foreach (var name in new[] { "--ads-key-android", "HOUSEMINER_ADS_KEY_ANDROID", "--ads-key-ios", "HOUSEMINER_ADS_KEY_IOS",
                     "default: " + Settings.DefaultAdsKeyAndroid, "default: " + Settings.DefaultAdsKeyIos })
            Assert.Contains(name, help);
    }

    [Fact]
    public void The_preference_key_has_a_default_and_an_option_wins_over_its_environment_variable()
    {
        Assert.Equal(Settings.DefaultPrefsKey, Parse([]).Settings!.PrefsKey);
        var environment = new Dictionary<string, string> { ["HOUSEMINER_PREFS_KEY"] = "from-the-environment" };
        Assert.Equal("from-the-environment", Parse([], environment).Settings!.PrefsKey);
        Assert.Equal("from-the-option", Parse(["--prefs-key", "from-the-option"], environment).Settings!.PrefsKey);
        // "short" has 5 characters, below the minimum of 8.
        Assert.Equal(["--prefs-key / HOUSEMINER_PREFS_KEY: must be at least 8 characters"], Parse(["--prefs-key=short"]).Problems);
        var help = Settings.Help();
        Assert.Contains("--prefs-key", help);
        // Unlike the ad keys, the default preference key must not be printed in the help.
        Assert.DoesNotContain(Settings.DefaultPrefsKey, help);
    }

    /// <summary>
    /// The third row sets both sources to opposite values, and the option's "off" must beat the
    /// variable's "on".
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, Multisampling.Auto)]
    [InlineData(new[] { "--msaa", "on" }, null, Multisampling.On)]
    [InlineData(new[] { "--msaa=off" }, "on", Multisampling.Off)]
    [InlineData(new string[0], "off", Multisampling.Off)]
    public void Multisampling_is_auto_unless_the_option_or_its_variable_says_otherwise(string[] args, string? variable, Multisampling expected)
    {
        var environment = variable == null ? null : new Dictionary<string, string> { ["HOUSEMINER_MSAA"] = variable };
        Assert.Equal(expected, Parse(args, environment).Settings!.Msaa);
    }

    /// <summary>
    /// The words are matched by exact case, so "ON" is refused, and an empty value is an error
    /// instead of a return to auto.
    /// </summary>
    [Theory]
    [InlineData("4x")]
    [InlineData("ON")]
    [InlineData("")]
    public void A_bad_multisampling_value_is_reported_naming_the_setting(string value)
    {
        Assert.Equal(["--msaa / HOUSEMINER_MSAA: must be 'auto', 'on' or 'off'"], Parse(["--msaa", value]).Problems);
    }

    [Fact]
    public void Screenshots_are_off_unless_a_folder_is_given_which_is_taken_as_a_full_path()
    {
        Assert.Null(Parse([]).Settings!.ScreenshotFolder);
        // A relative folder is resolved against the current directory, so the expected value is
        // computed the same way here.
        Assert.Equal(Path.GetFullPath("shots"), Parse(["--screenshot", "shots"]).Settings!.ScreenshotFolder);
        Assert.Equal("/tmp/pictures", Parse([], new Dictionary<string, string> { ["HOUSEMINER_SCREENSHOT"] = "/tmp/pictures" }).Settings!.ScreenshotFolder);
    }

    /// <summary>
    /// In the last row the option is empty while the variable names a usable folder. The option
    /// still wins, so the result is a problem and not a fallback to the variable.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "" }, null)]
    [InlineData(new[] { "--screenshot=   " }, null)]
    [InlineData(new string[0], "")]
    [InlineData(new string[0], " \t")]
    [InlineData(new[] { "--screenshot", "" }, "/tmp/pictures")]
    public void An_empty_or_blank_screenshot_folder_is_a_bad_setting(string[] args, string? variable)
    {
        var environment = variable == null ? null : new Dictionary<string, string> { ["HOUSEMINER_SCREENSHOT"] = variable };
        var result = Parse(args, environment);
        Assert.Null(result.Settings);
        Assert.Equal(["--screenshot / HOUSEMINER_SCREENSHOT: must name a folder"], result.Problems);
    }

    [Fact]
    public void A_screenshot_folder_that_cannot_be_made_stops_the_program_with_exit_code_2_before_a_window_opens()
    {
        // GetTempFileName creates the file, and no folder can be made beneath a file, so Prepare
        // is certain to fail whatever rights the user has.
        var file = Path.GetTempFileName();
        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(Program.ExitBadSetting, ScreenshotTour.Prepare(Path.Combine(file, "shots")));
        }
        finally
        {
            Console.SetError(error);
            File.Delete(file);
        }
        Assert.Contains("--screenshot / HOUSEMINER_SCREENSHOT", captured.ToString());
    }
}
