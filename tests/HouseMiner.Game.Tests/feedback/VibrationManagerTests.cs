/*
 * Runs the static VibrationManager against a recording bridge and compares the calls it makes,
 * joined into one string. Each test starts with Bind, which resets the manager onto a new bridge,
 * checks the binding calls and clears them, so later expectations hold only what the test itself
 * caused. The API level in the bridge's description picks the path: from 26 on, patterns are built
 * as VibrationEffect objects, and below that they go to vibrate directly. Since the state is
 * static, a test that skipped Bind would see what an earlier one left.
 */
using Mobile.Vibrations;

namespace HouseMiner.Game.Tests.Feedback;

[Collection("Haptics")]
public sealed class VibrationManagerTests
{
    /// <summary>
    /// The order is fixed because each call needs the handle from the one before: player class,
    /// activity, vibrator, then the method id. The names in brackets show that the right handle was
    /// passed on.
    /// </summary>
    private const string Binding =
        "HostPlayerClass(); CurrentActivity(player); getSystemService(activity, vibrator); GetMethodId(vibrator, vibrate, (J)V)";

    /// <summary>
    /// The hyphen after API has to be the first in the text, because the level is read from just
    /// behind it. For 26 the three characters read are \"26 \", with the space.
    /// </summary>
    private static string Description(int apiLevel) => $"Android OS 9 / API-{apiLevel} (PKQ1.180904.001/test)";

    /// <summary>A fresh set-up on a recording bridge, with the binding calls already checked and forgotten.</summary>
    private static RecordingVibratorBridge Bind(string description)
    {
        var bridge = new RecordingVibratorBridge(description);
        VibrationManager.ResetForTests(bridge);
        // The calls are there before any haptic is played, so the reset itself does the binding.
        // Each test that uses Bind repeats this check.
        Assert.Equal(Binding, string.Join("; ", bridge.Calls));
        // This also sets the count of description reads to zero, which the caching test relies on.
        bridge.Clear();
        return bridge;
    }

    private static RecordingVibratorBridge Bind(int apiLevel) => Bind(Description(apiLevel));

    private static string Calls(RecordingVibratorBridge bridge) => string.Join("; ", bridge.Calls);

    [Fact]
    public void Patterns_are_built_from_the_constants()
    {
        // The expected numbers below need the default constants, which another test changes.
        // Binding first puts them back, whatever order the tests run in.
        Bind(26);
        long l = VibrationManager.LightDuration, m = VibrationManager.MediumDuration, h = VibrationManager.HeavyDuration;
        int la = VibrationManager.LightAmplitude, ma = VibrationManager.MediumAmplitude, ha = VibrationManager.HeavyAmplitude;
        Assert.Equal((20L, 40L, 80L, 40, 120, 255), (l, m, h, la, ma, ha));

        // A pattern alternates pause and pulse, starting with a pause of 0, and its amplitude
        // array has the same length with 0 at each pause. Success therefore reads: no wait, 20 ms
        // at 40, 20 ms of pause, 80 ms at 255.
        Assert.Equal([0, l], VibrationManager._lightimpactPattern);
        Assert.Equal([0, la], VibrationManager._lightimpactPatternAmplitude);
        Assert.Equal([0, m], VibrationManager._mediumimpactPattern);
        Assert.Equal([0, ma], VibrationManager._mediumimpactPatternAmplitude);
        Assert.Equal([0, h], VibrationManager._HeavyimpactPattern);
        Assert.Equal([0, ha], VibrationManager._HeavyimpactPatternAmplitude);
        Assert.Equal([0, l, l, h], VibrationManager._successPattern);
        Assert.Equal([0, la, 0, ha], VibrationManager._successPatternAmplitude);
        Assert.Equal([0, h, l, m], VibrationManager._warningPattern);
        Assert.Equal([0, ha, 0, ma], VibrationManager._warningPatternAmplitude);
        Assert.Equal([0, m, l, m, l, h, l, l], VibrationManager._failurePattern);
        Assert.Equal([0, ma, 0, ma, 0, ha, 0, la], VibrationManager._failurePatternAmplitude);
    }

    /// <summary>
    /// Levels 25 and 26 sit on either side of the switch to effects. Selection is a single pulse,
    /// so it uses createOneShot or the looked-up method, while the others send a pattern, where -1
    /// means no repeat. None and values outside the enum, such as 8 and -1, make no call.
    /// </summary>
    [Theory]
    [InlineData(HapticTypes.Selection, 26, "FindClass(android.os.VibrationEffect); VibrationEffect.createOneShot(20, 40) -> effect1; vibrate(vibrator, effect1)")]
    [InlineData(HapticTypes.Selection, 25, "call vibrate(J)V on vibrator [20]")]
    [InlineData(HapticTypes.LightImpact, 26, "FindClass(android.os.VibrationEffect); VibrationEffect.createWaveform([0,20], [0,40], -1) -> effect1; vibrate(vibrator, effect1)")]
    [InlineData(HapticTypes.MediumImpact, 26, "FindClass(android.os.VibrationEffect); VibrationEffect.createWaveform([0,40], [0,120], -1) -> effect1; vibrate(vibrator, effect1)")]
    [InlineData(HapticTypes.MediumImpact, 25, "vibrate(vibrator, [0,40], -1)")]
    [InlineData(HapticTypes.HeavyImpact, 33, "FindClass(android.os.VibrationEffect); VibrationEffect.createWaveform([0,80], [0,255], -1) -> effect1; vibrate(vibrator, effect1)")]
    [InlineData(HapticTypes.Success, 26, "FindClass(android.os.VibrationEffect); VibrationEffect.createWaveform([0,20,20,80], [0,40,0,255], -1) -> effect1; vibrate(vibrator, effect1)")]
    [InlineData(HapticTypes.Success, 21, "vibrate(vibrator, [0,20,20,80], -1)")]
    [InlineData(HapticTypes.Warning, 26, "FindClass(android.os.VibrationEffect); VibrationEffect.createWaveform([0,80,20,40], [0,255,0,120], -1) -> effect1; vibrate(vibrator, effect1)")]
    [InlineData(HapticTypes.Failure, 26, "FindClass(android.os.VibrationEffect); VibrationEffect.createWaveform([0,40,20,40,20,80,20,20], [0,120,0,120,0,255,0,40], -1) -> effect1; vibrate(vibrator, effect1)")]
    [InlineData(HapticTypes.Failure, 25, "vibrate(vibrator, [0,40,20,40,20,80,20,20], -1)")]
    [InlineData(HapticTypes.None, 26, "")]
    [InlineData((HapticTypes)8, 26, "")]
    [InlineData((HapticTypes)(-1), 25, "")]
    public void Haptic_plays_the_matching_feedback_whatever_defaultToRegularVibrate_says(HapticTypes type, int apiLevel, string expected)
    {
        foreach (bool defaultToRegularVibrate in new[] { false, true })
        {
            // Binding again for each flag value restarts the effect numbers at 1 and forgets the
            // effect class, so the same expected text fits both passes.
            var bridge = Bind(apiLevel);
            VibrationManager.Haptic(type, defaultToRegularVibrate);
            Assert.Equal(expected, Calls(bridge));
        }
    }

    [Fact]
    public void Plain_pulses_below_26_go_through_the_looked_up_method_and_one_reused_buffer()
    {
        var bridge = Bind(25);
        // The array is taken before the first pulse, so the check at the end covers a replacement
        // made by any of the three calls.
        long[] buffer = VibrationManager.AndroidVibrateMethodRawClassParameters;

        VibrationManager.Haptic(HapticTypes.Selection, false);
        VibrationManager.Vibrate();
        VibrationManager.Haptic(HapticTypes.Selection, false);

        Assert.Equal("call vibrate(J)V on vibrator [20]; call vibrate(J)V on vibrator [40]; call vibrate(J)V on vibrator [20]", Calls(bridge));
        Assert.Single(buffer);
        // The same array carries 20, 40 and 20 in turn. The text above still shows each value
        // because the bridge wrote it down at the time of the call.
        Assert.All(bridge.Buffers, b => Assert.Same(buffer, b));
    }

    /// <summary>
    /// Level 30 could use effects, yet the expected text has no FindClass and no effect: Vibrate
    /// does not branch on the level as Selection does.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(30)]
    public void Vibrate_is_the_plain_pulse_at_any_api_level(int apiLevel)
    {
        var bridge = Bind(apiLevel);
        VibrationManager.Vibrate();
        Assert.Equal("call vibrate(J)V on vibrator [40]", Calls(bridge));
    }

    [Fact]
    public void Changed_constants_reach_Selection_and_Vibrate_but_not_the_built_patterns()
    {
        var bridge = Bind(26);
        // The constants change after Bind, when the pattern arrays are already filled. Selection
        // and Vibrate read the constants at each call and so send 30, 60 and 50, while LightImpact
        // still sends its array with 20 and 40.
        VibrationManager.LightDuration = 30;
        VibrationManager.LightAmplitude = 60;
        VibrationManager.MediumDuration = 50;

        VibrationManager.Haptic(HapticTypes.Selection, false);
        VibrationManager.Vibrate();
        VibrationManager.Haptic(HapticTypes.LightImpact, false);

        Assert.Equal(
            "FindClass(android.os.VibrationEffect); VibrationEffect.createOneShot(30, 60) -> effect1; vibrate(vibrator, effect1); " +
            "call vibrate(J)V on vibrator [50]; " +
            "VibrationEffect.createWaveform([0,20], [0,40], -1) -> effect2; vibrate(vibrator, effect2)",
            Calls(bridge));
    }

    [Fact]
    public void The_effect_class_is_created_once_and_the_last_effect_is_kept()
    {
        var bridge = Bind(26);
        // Both handles are 0 after binding: the class is looked up only when the first effect is
        // needed.
        Assert.Equal(0, VibrationManager.VibrationEffectClass);
        Assert.Equal(0, VibrationManager.VibrationEffect);

        VibrationManager.Haptic(HapticTypes.Selection, false);
        VibrationManager.Haptic(HapticTypes.Success, false);
        // This overload takes a pattern without amplitudes. It shares the class found by the first
        // call, and its repeat index of 1 reaches the bridge unchanged.
        VibrationManager.AndroidVibrate([0, 10, 10], 1);

        Assert.Single(bridge.Calls, c => c.StartsWith("FindClass("));
        Assert.Equal(5, VibrationManager.VibrationEffectClass);
        Assert.Equal(103, VibrationManager.VibrationEffect); // effect3, the waveform
        Assert.EndsWith("VibrationEffect.createWaveform([0,10,10], 1) -> effect3; vibrate(vibrator, effect3)", Calls(bridge));
    }

    [Fact]
    public void Binding_is_done_once()
    {
        var bridge = Bind(26);
        VibrationManager.Haptic(HapticTypes.Selection, false);
        VibrationManager.Haptic(HapticTypes.HeavyImpact, false);
        VibrationManager.Vibrate();
        VibrationManager.AndroidCancelVibrations();

        // Bind has cleared its own calls, so a binding call found here would come from one of the
        // four operations above.
        Assert.DoesNotContain(bridge.Calls, c =>
            c.StartsWith("HostPlayerClass") || c.StartsWith("CurrentActivity") || c.StartsWith("getSystemService") || c.StartsWith("GetMethodId"));
        // The numbers are those the recording bridge hands out, so each field must hold the result
        // of its own lookup.
        Assert.Equal((1, 2, 3, 4), (VibrationManager.HostPlayerClass, VibrationManager.CurrentActivity,
            VibrationManager.AndroidVibrator, VibrationManager.AndroidVibrateMethodRawClass));
        Assert.EndsWith("cancel(vibrator)", Calls(bridge));
    }

    [Theory]
    [InlineData(26, "VibrationEffect.createWaveform([0,40,40], 0) -> effect1; vibrate(vibrator, effect1)")]
    [InlineData(25, "vibrate(vibrator, [0,40,40], 0)")]
    public void A_waveform_without_amplitudes_follows_the_api_level(int apiLevel, string expected)
    {
        var bridge = Bind(apiLevel);
        // 5 is the handle the bridge knows as VibrationEffect; another number would show up as
        // \"?n\" in the text. With the class already set, no FindClass is expected at level 26,
        // and at 25 the class plays no part.
        VibrationManager.VibrationEffectClass = 5; // as if created earlier
        VibrationManager.AndroidVibrate([0, 40, 40], 0);
        Assert.Equal(expected, Calls(bridge));
    }

    /// <summary>
    /// At most three characters are taken and parsed as a whole number, which allows spaces around
    /// it and a leading sign: \"29 \" gives 29, \" 7 \" gives 7 and \"+8 \" gives 8. Where the text
    /// ends sooner, the one or two characters left are enough.
    /// </summary>
    [Theory]
    [InlineData("Android OS 10 / API-29 (QKQ1.190910.002/V12.0.5.0)", 29)]
    [InlineData("Android OS 20 / API-101 (X)", 101)]
    [InlineData("API-101", 101)]
    [InlineData("API- 7 (padded)", 7)]
    [InlineData("API-+8 (signed)", 8)]
    [InlineData("API-29", 29)] // two characters left after the hyphen
    [InlineData("API-9", 9)]   // one character left
    public void Api_level_is_read_from_the_three_characters_after_the_first_hyphen(string description, int expected)
    {
        var bridge = Bind(description);
        Assert.Equal(expected, VibrationManager.AndroidSDKVersion());

        // The new text says 40, but the second call must still return the first level, with one
        // read in total: the level is cached after it has been parsed.
        bridge.OperatingSystemDescription = Description(40);
        Assert.Equal(expected, VibrationManager.AndroidSDKVersion());
        Assert.Equal(1, bridge.DescriptionReads);
    }

    /// <summary>
    /// The first two texts have no hyphen. In the others the characters behind it are no whole
    /// number: \"abc\", \"2.9\", \"8x \", nothing at all, or a single space.
    /// </summary>
    [Theory]
    [InlineData("Linux 6.8.0 generic")]
    [InlineData("")]
    [InlineData("API-abc")]
    [InlineData("API-2.9")]
    [InlineData("API-8x (trailing letter)")]
    [InlineData("API-")]
    [InlineData("API- ")]
    public void A_description_without_an_api_level_raises_and_caches_nothing(string description)
    {
        // Binding works with these texts too, since it does not need the level. The failure comes
        // only when the level is asked for.
        var bridge = Bind(description);
        Assert.Throws<FormatException>(() => VibrationManager.AndroidSDKVersion());
        // Haptic needs the level to choose its path, so the exception comes before any call to the
        // bridge, and the list checked below stays empty.
        Assert.Throws<FormatException>(() => VibrationManager.Haptic(HapticTypes.Success, false));
        // -1 marks a level not yet known. Because a failed parse leaves it in place, the next call
        // reads the description again and can succeed, as the 29 below shows.
        Assert.Equal(-1, VibrationManager._sdkVersion);
        Assert.Empty(bridge.Calls);

        bridge.OperatingSystemDescription = Description(29);
        Assert.Equal(29, VibrationManager.AndroidSDKVersion());
        Assert.Equal(29, VibrationManager._sdkVersion);
    }

    [Fact]
    public void Platform_answers_and_the_ios_operations_touch_nothing()
    {
        // Level 26 is one where Haptic does reach the bridge, so the empty list at the end says
        // something about these operations and not about the set-up.
        var bridge = Bind(26);
        Assert.False(VibrationManager.HapticsSupported());
        Assert.True(VibrationManager.Android());
        Assert.False(VibrationManager.iOS());
        Assert.Null(VibrationManager.iOSSDKVersion());

        VibrationManager.iOSInitializeHaptics();
        VibrationManager.InstantiateFeedbackGenerators();
        VibrationManager.iOSTriggerHaptics(HapticTypes.HeavyImpact, true);
        VibrationManager.SelectionHaptic();
        VibrationManager.SuccessHaptic();
        VibrationManager.WarningHaptic();
        VibrationManager.FailureHaptic();
        VibrationManager.LightImpactHaptic();
        VibrationManager.MediumImpactHaptic();
        VibrationManager.HeavyImpactHaptic();
        VibrationManager.ReleaseFeedbackGenerators();
        VibrationManager.iOSReleaseHaptics();

        // One check covers the whole sequence. If it fails, the text of the recorded call helps to
        // find the operation behind it.
        Assert.Empty(bridge.Calls);
        Assert.False(VibrationManager.iOSHapticsInitialized);
    }
}
