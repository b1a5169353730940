using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// A 32-bit integer kept in memory with a random mask, so that the plain count is not found by
/// scanning memory. A fresh mask is drawn on every write; a never-written value reads 0.
/// </summary>
public readonly struct SecureInt
{
    public readonly int offset;
    public readonly int value;

    public SecureInt(int v, RandomSource random)
    {
        offset = random.Range(-9999, 9999);
        value = unchecked(v + offset);
    }

    public int GetValue() => unchecked(value - offset);

    public override string ToString() => GetValue().ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Counter arithmetic that stops at the ends of the 32-bit range instead of wrapping around.</summary>
public static class Saturating
{
    public static int Add(int a, int b) => Clamp((long)a + b);

    public static int Multiply(int a, int b) => Clamp((long)a * b);

    private static int Clamp(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
}
