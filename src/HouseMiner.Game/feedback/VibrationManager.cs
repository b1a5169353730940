using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using HouseMiner.Game;

namespace Mobile.Vibrations;

/// <summary>
/// Haptic feedback through the Android vibrator. The class binds to the Android runtime once, on first
/// use, through <see cref="VibratorBridge.Current"/>. Main thread only: plain statics, no locking.
/// </summary>
public static class VibrationManager
{
    // Durations in milliseconds; amplitudes on the OS scale 1..255, 0 meaning off.
    public static long LightDuration;
    public static long MediumDuration;
    public static long HeavyDuration;
    public static int LightAmplitude;
    public static int MediumAmplitude;
    public static int HeavyAmplitude;

    /// <summary>Cached Android API level; -1 until first read.</summary>
    internal static int _sdkVersion;

    // Waveforms, built from the constants above during set-up. Changing the constants later does not
    // rebuild them; only Selection and Vibrate read the constants at each call.
    internal static long[] _lightimpactPattern;
    internal static int[] _lightimpactPatternAmplitude;
    internal static long[] _mediumimpactPattern;
    internal static int[] _mediumimpactPatternAmplitude;
    internal static long[] _HeavyimpactPattern;
    internal static int[] _HeavyimpactPatternAmplitude;
    internal static long[] _successPattern;
    internal static int[] _successPatternAmplitude;
    internal static long[] _warningPattern;
    internal static int[] _warningPatternAmplitude;
    internal static long[] _failurePattern;
    internal static int[] _failurePatternAmplitude;

    public static nint HostPlayerClass;
    public static nint CurrentActivity;
    public static nint AndroidVibrator;
    /// <summary>Handle of android.os.VibrationEffect; 0 until first needed.</summary>
    public static nint VibrationEffectClass;
    /// <summary>The last effect built; 0 until then.</summary>
    public static nint VibrationEffect;
    /// <summary>Identifier of the vibrator's vibrate(long), looked up once.</summary>
    public static nint AndroidVibrateMethodRawClass;
    /// <summary>Argument buffer for vibrate(long), allocated once and reused for every call.</summary>
    public static long[] AndroidVibrateMethodRawClassParameters;
    public static bool iOSHapticsInitialized;

    private static IAndroidVibratorBridge _bridge;

    static VibrationManager() => SetUp(VibratorBridge.Current);

    /// <summary>Resets every static and binds again to <paramref name="bridge"/>, so tests start from a fresh set-up.</summary>
    internal static void ResetForTests(IAndroidVibratorBridge bridge) => SetUp(bridge);

    [MemberNotNull(nameof(_lightimpactPattern), nameof(_lightimpactPatternAmplitude),
        nameof(_mediumimpactPattern), nameof(_mediumimpactPatternAmplitude),
        nameof(_HeavyimpactPattern), nameof(_HeavyimpactPatternAmplitude),
        nameof(_successPattern), nameof(_successPatternAmplitude),
        nameof(_warningPattern), nameof(_warningPatternAmplitude),
        nameof(_failurePattern), nameof(_failurePatternAmplitude),
        nameof(AndroidVibrateMethodRawClassParameters), nameof(_bridge))]
    private static void SetUp(IAndroidVibratorBridge bridge)
    {
        LightDuration = 20;
        MediumDuration = 40;
        HeavyDuration = 80;
        LightAmplitude = 40;
        MediumAmplitude = 120;
        HeavyAmplitude = 255;
        _sdkVersion = -1;

        _lightimpactPattern = [0, LightDuration];
        _lightimpactPatternAmplitude = [0, LightAmplitude];
        _mediumimpactPattern = [0, MediumDuration];
        _mediumimpactPatternAmplitude = [0, MediumAmplitude];
        _HeavyimpactPattern = [0, HeavyDuration];
        _HeavyimpactPatternAmplitude = [0, HeavyAmplitude];
        _successPattern = [0, LightDuration, LightDuration, HeavyDuration];
        _successPatternAmplitude = [0, LightAmplitude, 0, HeavyAmplitude];
        _warningPattern = [0, HeavyDuration, LightDuration, MediumDuration];
        _warningPatternAmplitude = [0, HeavyAmplitude, 0, MediumAmplitude];
        _failurePattern = [0, MediumDuration, LightDuration, MediumDuration, LightDuration, HeavyDuration, LightDuration, LightDuration];
        _failurePatternAmplitude = [0, MediumAmplitude, 0, MediumAmplitude, 0, HeavyAmplitude, 0, LightAmplitude];

        // Bind once: everything below is kept and reused by every operation.
        _bridge = bridge;
        HostPlayerClass = bridge.HostPlayerClass();
        CurrentActivity = bridge.CurrentActivity(HostPlayerClass);
        AndroidVibrator = bridge.GetSystemService(CurrentActivity, "vibrator");
        AndroidVibrateMethodRawClass = bridge.GetMethodId(AndroidVibrator, "vibrate", "(J)V");
        AndroidVibrateMethodRawClassParameters = new long[1];
        VibrationEffectClass = 0;
        VibrationEffect = 0;

        iOSHapticsInitialized = false;
    }

    public static bool Android() => true;

    public static bool iOS() => false;

    /// <summary>
    /// False: callers keep this answer in their vibration flag and so never request haptics. Haptic
    /// itself still works when called.
    /// </summary>
    public static bool HapticsSupported() => false;

    /// <summary>Plays one kind of feedback. <paramref name="defaultToRegularVibrate"/> has no effect on Android.</summary>
    public static void Haptic(HapticTypes type, bool defaultToRegularVibrate = false)
    {
        switch (type)
        {
            case HapticTypes.Selection:
                AndroidVibrate(LightDuration, LightAmplitude);
                break;
            case HapticTypes.Success:
                AndroidVibrate(_successPattern, _successPatternAmplitude, -1);
                break;
            case HapticTypes.Warning:
                AndroidVibrate(_warningPattern, _warningPatternAmplitude, -1);
                break;
            case HapticTypes.Failure:
                AndroidVibrate(_failurePattern, _failurePatternAmplitude, -1);
                break;
            case HapticTypes.LightImpact:
                AndroidVibrate(_lightimpactPattern, _lightimpactPatternAmplitude, -1);
                break;
            case HapticTypes.MediumImpact:
                AndroidVibrate(_mediumimpactPattern, _mediumimpactPatternAmplitude, -1);
                break;
            case HapticTypes.HeavyImpact:
                AndroidVibrate(_HeavyimpactPattern, _HeavyimpactPatternAmplitude, -1);
                break;
                // None and values outside the enumeration play nothing.
        }
    }

    /// <summary>A plain pulse of <see cref="MediumDuration"/>, at any API level.</summary>
    public static void Vibrate() => AndroidVibrate(MediumDuration);

    /// <summary>vibrate(long) through the identifier and argument buffer set up once, so a pulse allocates nothing.</summary>
    public static void AndroidVibrate(long milliseconds)
    {
        AndroidVibrateMethodRawClassParameters[0] = milliseconds;
        _bridge.CallVoidMethod(AndroidVibrator, AndroidVibrateMethodRawClass, AndroidVibrateMethodRawClassParameters);
    }

    /// <summary>A one-shot at this amplitude; below API level 26 the amplitude is dropped.</summary>
    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        if (AndroidSDKVersion() < 26)
        {
            AndroidVibrate(milliseconds);
            return;
        }
        EnsureVibrationEffectClass();
        VibrationEffect = _bridge.CreateOneShot(VibrationEffectClass, milliseconds, amplitude);
        _bridge.Vibrate(AndroidVibrator, VibrationEffect);
    }

    /// <summary>A waveform with amplitudes; below API level 26 the amplitudes are dropped.</summary>
    public static void AndroidVibrate(long[] pattern, int[] amplitudes, int repeat)
    {
        if (AndroidSDKVersion() < 26)
        {
            _bridge.Vibrate(AndroidVibrator, pattern, repeat);
            return;
        }
        EnsureVibrationEffectClass();
        VibrationEffect = _bridge.CreateWaveform(VibrationEffectClass, pattern, amplitudes, repeat);
        _bridge.Vibrate(AndroidVibrator, VibrationEffect);
    }

    /// <summary>A waveform at the device's default amplitude.</summary>
    public static void AndroidVibrate(long[] pattern, int repeat)
    {
        if (AndroidSDKVersion() < 26)
        {
            _bridge.Vibrate(AndroidVibrator, pattern, repeat);
            return;
        }
        EnsureVibrationEffectClass();
        VibrationEffect = _bridge.CreateWaveform(VibrationEffectClass, pattern, repeat);
        _bridge.Vibrate(AndroidVibrator, VibrationEffect);
    }

    public static void AndroidCancelVibrations() => _bridge.Cancel(AndroidVibrator);

    /// <summary>
    /// The Android API level: the (up to) three characters after the first hyphen of the OS description,
    /// read as a decimal integer. Cached after the first good read.
    /// </summary>
    /// <exception cref="FormatException">The description has no hyphen, or no number after it; nothing is cached.</exception>
    public static int AndroidSDKVersion()
    {
        if (_sdkVersion != -1) return _sdkVersion;

        string description = _bridge.OperatingSystemDescription;
        int hyphen = description.IndexOf('-');
        if (hyphen < 0)
            throw new FormatException($"No API level in the OS description \"{description}\": it has no hyphen.");
        // A description that ends within three characters of the hyphen gives what is left.
        ReadOnlySpan<char> digits = description.AsSpan(hyphen + 1, Math.Min(3, description.Length - hyphen - 1));
        if (!int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
            throw new FormatException($"No API level in the OS description \"{description}\": \"{digits}\" after the hyphen is not a number.");
        _sdkVersion = level;
        return _sdkVersion;
    }

    // Created on first need, then reused for every effect.
    private static void EnsureVibrationEffectClass()
    {
        if (VibrationEffectClass == 0)
            VibrationEffectClass = _bridge.FindClass("android.os.VibrationEffect");
    }

    // iOS feedback: this build runs on Android and the desktop, so these do nothing.
    public static void iOSInitializeHaptics() { }
    public static void iOSReleaseHaptics() { }
    public static void iOSTriggerHaptics(HapticTypes type, bool defaultToRegularVibrate = false) { }
    public static void InstantiateFeedbackGenerators() { }
    public static void ReleaseFeedbackGenerators() { }
    public static void SelectionHaptic() { }
    public static void SuccessHaptic() { }
    public static void WarningHaptic() { }
    public static void FailureHaptic() { }
    public static void LightImpactHaptic() { }
    public static void MediumImpactHaptic() { }
    public static void HeavyImpactHaptic() { }
    public static string? iOSSDKVersion() => null;
}
