namespace HouseMiner.Game;

/// <summary>
/// The part of the Android runtime the haptics code talks to. Handles stand for objects, classes and
/// method identifiers on the Android side; 0 means "none". A handle the bridge hands out must stay
/// valid for the life of the process, because the haptics code keeps it in statics.
/// </summary>
public interface IAndroidVibratorBridge
{
    /// <summary>Handle of the host player class, the class that knows the running activity.</summary>
    nint HostPlayerClass();

    /// <summary>The activity the host player class holds as its current one.</summary>
    nint CurrentActivity(nint hostPlayerClass);

    /// <summary>Context.getSystemService(name) on the activity.</summary>
    nint GetSystemService(nint activity, string name);

    /// <summary>Identifier of the method with this name and signature on the class of <paramref name="instance"/>.</summary>
    nint GetMethodId(nint instance, string name, string signature);

    /// <summary>
    /// Calls a looked-up void method. Each slot of <paramref name="arguments"/> holds one 64-bit argument
    /// value; the caller owns the buffer and may reuse it for the next call.
    /// </summary>
    void CallVoidMethod(nint instance, nint methodId, long[] arguments);

    /// <summary>Handle of the class with this fully qualified name (for example android.os.VibrationEffect).</summary>
    nint FindClass(string className);

    /// <summary>VibrationEffect.createOneShot(milliseconds, amplitude).</summary>
    nint CreateOneShot(nint vibrationEffectClass, long milliseconds, int amplitude);

    /// <summary>VibrationEffect.createWaveform(timings, amplitudes, repeat).</summary>
    nint CreateWaveform(nint vibrationEffectClass, long[] timings, int[] amplitudes, int repeat);

    /// <summary>VibrationEffect.createWaveform(timings, repeat).</summary>
    nint CreateWaveform(nint vibrationEffectClass, long[] timings, int repeat);

    /// <summary>Vibrator.vibrate(VibrationEffect).</summary>
    void Vibrate(nint vibrator, nint effect);

    /// <summary>Vibrator.vibrate(long[] pattern, int repeat), the call for devices older than API level 26.</summary>
    void Vibrate(nint vibrator, long[] pattern, int repeat);

    /// <summary>Vibrator.cancel().</summary>
    void Cancel(nint vibrator);

    /// <summary>The operating-system description text, which on Android carries the API level after a hyphen.</summary>
    string OperatingSystemDescription { get; }
}

/// <summary>
/// Where the host puts its Android bridge. It has to be set before the first use of
/// <see cref="Mobile.Vibrations.VibrationManager"/>: that class binds to the bridge once, on first use,
/// and later changes here do not reach it.
/// </summary>
public static class VibratorBridge
{
    public static IAndroidVibratorBridge Current { get; set; } = new NoAndroidRuntime();
}
