/*
 * Answers as an Android bridge with fixed handles and keeps a line of text for each operation
 * called on it, which tests compare as strings. The constructor names handles 1 to 5 and NewEffect
 * names those of created effects, while N turns a received handle back into its name. Calls,
 * Buffers and the read count grow until Clear, which leaves the names and the effect numbering
 * alone.
 */
using HouseMiner.Game;

namespace HouseMiner.Game.Tests.Feedback;

/// <summary>
/// An Android runtime that writes down every call. Each handle it gives out has a name, and calls show
/// the handles they receive by that name, so a call on the wrong object reads as "?n".
/// </summary>
internal sealed class RecordingVibratorBridge : IAndroidVibratorBridge
{
    private readonly Dictionary<nint, string> _names = new();
    private int _effects;

    public RecordingVibratorBridge(string operatingSystemDescription)
    {
        OperatingSystemDescription = operatingSystemDescription;
        // These numbers must agree with what the lookup methods below return; otherwise a correct
        // call would be written down under a wrong name.
        Name(1, "player"); Name(2, "activity"); Name(3, "vibrator"); Name(4, "vibrate(J)V"); Name(5, "VibrationEffect");
    }

    public List<string> Calls { get; } = new();

    /// <summary>The argument buffers passed to CallVoidMethod, by reference.</summary>
    public List<long[]> Buffers { get; } = new();

    /// <summary>
    /// Counts reads of the description, which do not appear in Calls, so a test can tell a cached
    /// value from one read again.
    /// </summary>
    public int DescriptionReads { get; private set; }

    public string OperatingSystemDescription
    {
        get { DescriptionReads++; return field; }
        set;
    }

    public nint HostPlayerClass() { Calls.Add("HostPlayerClass()"); return 1; }
    public nint CurrentActivity(nint hostPlayerClass) { Calls.Add($"CurrentActivity({N(hostPlayerClass)})"); return 2; }
    public nint GetSystemService(nint activity, string name) { Calls.Add($"getSystemService({N(activity)}, {name})"); return 3; }
    public nint GetMethodId(nint instance, string name, string signature) { Calls.Add($"GetMethodId({N(instance)}, {name}, {signature})"); return 4; }

    public void CallVoidMethod(nint instance, nint methodId, long[] arguments)
    {
        // The array itself is kept so that a test can check its identity. Its contents may change
        // in a later call, so the values go into the text now.
        Buffers.Add(arguments);
        Calls.Add($"call {N(methodId)} on {N(instance)} [{Join(arguments)}]");
    }

    public nint FindClass(string className) { Calls.Add($"FindClass({className})"); return 5; }

    public nint CreateOneShot(nint vibrationEffectClass, long milliseconds, int amplitude) =>
        NewEffect($"{N(vibrationEffectClass)}.createOneShot({milliseconds}, {amplitude})");

    public nint CreateWaveform(nint vibrationEffectClass, long[] timings, int[] amplitudes, int repeat) =>
        NewEffect($"{N(vibrationEffectClass)}.createWaveform([{Join(timings)}], [{Join(amplitudes)}], {repeat})");

    public nint CreateWaveform(nint vibrationEffectClass, long[] timings, int repeat) =>
        NewEffect($"{N(vibrationEffectClass)}.createWaveform([{Join(timings)}], {repeat})");

    public void Vibrate(nint vibrator, nint effect) => Calls.Add($"vibrate({N(vibrator)}, {N(effect)})");
    public void Vibrate(nint vibrator, long[] pattern, int repeat) => Calls.Add($"vibrate({N(vibrator)}, [{Join(pattern)}], {repeat})");
    public void Cancel(nint vibrator) => Calls.Add($"cancel({N(vibrator)})");

    /// <summary>Forgets the calls so far (typically the binding), keeping the handles.</summary>
    public void Clear() { Calls.Clear(); Buffers.Clear(); DescriptionReads = 0; }

    private nint NewEffect(string call)
    {
        // Counting from 101 keeps effects clear of the fixed handles: the first is 101,
        // \"effect1\", the third 103, \"effect3\".
        nint handle = 100 + ++_effects;
        Name(handle, $"effect{_effects}");
        Calls.Add($"{call} -> effect{_effects}");
        return handle;
    }

    private void Name(nint handle, string name) => _names[handle] = name;
    private string N(nint handle) => _names.TryGetValue(handle, out var name) ? name : $"?{handle}";
    private static string Join<T>(IEnumerable<T> values) => string.Join(",", values);
}
