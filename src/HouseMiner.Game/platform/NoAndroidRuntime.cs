using System.Runtime.InteropServices;

namespace HouseMiner.Game;

/// <summary>
/// The desktop stand-in for the Android runtime: there is no vibrator, so every call does nothing and
/// every handle is 0. The description is the desktop's own, which carries no Android API level; the game
/// asks for none because it never requests haptics there.
/// </summary>
public sealed class NoAndroidRuntime : IAndroidVibratorBridge
{
    public nint HostPlayerClass() => 0;
    public nint CurrentActivity(nint hostPlayerClass) => 0;
    public nint GetSystemService(nint activity, string name) => 0;
    public nint GetMethodId(nint instance, string name, string signature) => 0;
    public void CallVoidMethod(nint instance, nint methodId, long[] arguments) { }
    public nint FindClass(string className) => 0;
    public nint CreateOneShot(nint vibrationEffectClass, long milliseconds, int amplitude) => 0;
    public nint CreateWaveform(nint vibrationEffectClass, long[] timings, int[] amplitudes, int repeat) => 0;
    public nint CreateWaveform(nint vibrationEffectClass, long[] timings, int repeat) => 0;
    public void Vibrate(nint vibrator, nint effect) { }
    public void Vibrate(nint vibrator, long[] pattern, int repeat) { }
    public void Cancel(nint vibrator) { }
    public string OperatingSystemDescription => RuntimeInformation.OSDescription;
}
