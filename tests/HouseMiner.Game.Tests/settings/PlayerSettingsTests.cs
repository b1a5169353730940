/*
 * Checks that the player's settings survive a trip through JSON and that one bad value does not
 * spoil the rest. Settings go out through WriteTo, which fills a JsonObject, and come back through
 * PlayerSettings.Read, which returns them and adds a line to a list for a value it cannot use. No
 * game is started: the tests work on JSON text and objects alone.
 */
using System.Text.Json.Nodes;

namespace HouseMiner.Game.Tests.settings;

public class PlayerSettingsTests
{
    private static (PlayerSettings Settings, List<string> Problems) Read(string json)
    {
        // A new list for each call, so the problems a test counts come from that one read. The
        // text must hold a JSON object, as AsObject throws for anything else.
        var problems = new List<string>();
        return (PlayerSettings.Read(JsonNode.Parse(json)!.AsObject(), problems), problems);
    }

    [Fact]
    public void Every_setting_written_reads_back_as_it_was()
    {
        var chosen = new PlayerSettings
        {
            Sound = false,
            Volume = 30,
            Scale = 125,
            ReducedMotion = true,
            Numbers = NumberStyle.Full,
            AskBeforeQuit = false,
        };
        var o = new JsonObject();
        chosen.WriteTo(o);

        var (back, problems) = Read(o.ToJsonString());

        // PlayerSettings compares by value, so this one assertion covers the six settings set
        // above.
        Assert.Equal(chosen, back);
        Assert.Empty(problems);
        // An empty object is a valid input: a missing key takes its default.
        Assert.Equal(PlayerSettings.Defaults, Read("{}").Settings);
    }

    // One wrong value among good ones: that one takes its default and is named; the others are kept.
    [Theory]
    [InlineData("""{"interfaceScale": 0, "volume": 40}""", "interfaceScale")]
    [InlineData("""{"interfaceScale": 10000, "volume": 40}""", "interfaceScale")]
    [InlineData("""{"interfaceScale": 112.5, "volume": 40}""", "interfaceScale")]
    [InlineData("""{"interfaceScale": "150", "volume": 40}""", "interfaceScale")]
    [InlineData("""{"interfaceScale": 1e300, "volume": 40}""", "interfaceScale")]
    [InlineData("""{"interfaceScale": 150, "volume": -1}""", "volume")]
    [InlineData("""{"interfaceScale": 150, "volume": 40, "reducedMotion": "yes"}""", "reducedMotion")]
    [InlineData("""{"interfaceScale": 150, "volume": 40, "numberFormat": "roman"}""", "numberFormat")]
    [InlineData("""{"interfaceScale": 150, "volume": 40, "numberFormat": 2}""", "numberFormat")]
    [InlineData("""{"interfaceScale": 150, "volume": 40, "askBeforeQuit": 0}""", "askBeforeQuit")]
    [InlineData("""{"interfaceScale": 150, "volume": 40, "sound": [true]}""", "sound")]
    public void A_wrong_value_takes_its_default_and_the_rest_is_kept(string json, string wrongKey)
    {
        var (settings, problems) = Read(json);

        var problem = Assert.Single(problems);
        Assert.StartsWith(wrongKey + ":", problem);
        var d = PlayerSettings.Defaults;
        // Traced for a scale of 0 with volume 40: the scale falls back to its default, the volume
        // stays 40 and the one problem starts with "interfaceScale:".
        Assert.Equal(wrongKey == "interfaceScale" ? d.Scale : 150, settings.Scale);
        Assert.Equal(wrongKey == "volume" ? d.Volume : 40, settings.Volume);
        Assert.Equal(d.ReducedMotion, settings.ReducedMotion);
        Assert.Equal(d.Numbers, settings.Numbers);
        Assert.Equal(d.AskBeforeQuit, settings.AskBeforeQuit);
        // Sound is null both where the key is missing and where its value is wrong, as with
        // [true].
        Assert.Null(settings.Sound);
    }

    [Fact]
    public void Writing_changes_only_its_own_keys()
    {
        var o = JsonNode.Parse("""{"window": {"width": 800, "maximised": true}, "fromANewerVersion": [1, 2], "volume": 10}""")!.AsObject();

        new PlayerSettings { Volume = 70 }.WriteTo(o);

        // ToJsonString writes without spaces, hence the compact form of what was parsed above.
        Assert.Equal("""{"width":800,"maximised":true}""", o["window"]!.ToJsonString());
        Assert.Equal("[1,2]", o["fromANewerVersion"]!.ToJsonString());
        Assert.Equal(70, (int)o["volume"]!);
        // Keys that are not settings, such as "window", are passed over by the read and not
        // reported as problems.
        Assert.Empty(Read(o.ToJsonString()).Problems);
    }
}
