using System.Runtime.InteropServices;

namespace HouseMiner.Desktop;

/// <summary>
/// How many threads Mesa's software renderer (llvmpipe) fills pixels with. Left to itself it starts one
/// per processor, and a window this size keeps them all busy handing work to each other: a few cost
/// less for the same frames. The game asks for <see cref="Default"/> through the driver's variable,
/// set for its own process before the window opens; a value the user set is left alone, and a driver
/// that draws with a graphics card does not read it.
/// </summary>
public static partial class RendererThreads
{
    public const string Variable = "LP_NUM_THREADS";

    public const int Default = 4;

    /// <summary>Sets the variable unless the user did; tells what the renderer will use ("4 (the game's)", "2 (LP_NUM_THREADS)").</summary>
    public static string Apply(Func<string, string?> environment)
    {
        if (environment(Variable) is { Length: > 0 } own) return $"{own} ({Variable})";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return "the driver's own number";
        // The runtime keeps its own copy of the environment; the driver reads the process's.
        return SetEnv(Variable, Default.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 0
            ? $"{Default} (the game's)"
            : "the driver's own number";
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
