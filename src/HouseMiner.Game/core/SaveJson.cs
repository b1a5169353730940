/*
 * Turns a Save into JSON text and back. Writing goes through the small key-and-value helpers into
 * a JsonText, a character buffer the caller may keep, so repeated saves reuse its memory. Reading
 * parses a document and hands each nested list to ReadList with the reader for its items. Only the
 * kind of a value and whether it fits its type are checked here; a negative count reads without
 * error and is left to SaveCheck. A new field needs a line in both Write and the matching reader.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace HouseMiner.Game;

/// <summary>
/// The JSON text of a <see cref="Save"/>: one compact object, keys in field order, nested records as
/// objects, lists as arrays. Floats are written in their shortest round-trip form with at least one
/// decimal (0.0, 12.5). Reading matches keys by name, ignores unknown keys and leaves missing ones at
/// their new-record values; a value of the wrong kind is a <see cref="FormatException"/>.
/// </summary>
public static class SaveJson
{
    public static string Write(Save s)
    {
        var text = new JsonText(256);
        Write(s, text);
        return text.ToString();
    }

    /// <summary>Writes the record's JSON text into <paramref name="b"/> (emptied first), the same text as <see cref="Write(Save)"/>.</summary>
    public static void Write(Save s, JsonText b)
    {
        b.Clear();
        b.Append('{');
        // Each helper returns the buffer, so the comma can be chained on; the last field of an
        // object goes without one.
        Int(b, "level", s.level).Append(',');
        Int(b, "levelreward", s.levelreward).Append(',');
        Float(b, "progress", s.progress).Append(',');
        Int(b, "autocraft", s.autocraft).Append(',');
        Int(b, "coins", s.coins).Append(',');
        Int(b, "gems", s.gems).Append(',');
        Int(b, "currentHouse", s.currentHouse).Append(',');
        Bool(b, "mute", s.mute).Append(',');
        Int(b, "minedCount", s.minedCount).Append(',');
        Bool(b, "tutorial", s.tutorial).Append(',');
        b.Append("\"upgrades\":[");
        for (var i = 0; i < s.upgrades.Count; i++)
        {
            // The comma comes before each item but the first, so an empty list becomes [] and no
            // comma trails.
            if (i > 0) b.Append(',');
            var u = s.upgrades[i];
            b.Append('{');
            Int(b, "currentPrice", u.currentPrice).Append(',');
            Float(b, "currentProgress", u.currentProgress);
            b.Append('}');
        }
        b.Append("],\"houses\":[");
        for (var i = 0; i < s.houses.Count; i++)
        {
            if (i > 0) b.Append(',');
            var h = s.houses[i];
            b.Append("{\"housesUpgradeData\":[");
            for (var j = 0; j < h.housesUpgradeData.Count; j++)
            {
                if (j > 0) b.Append(',');
                var d = h.housesUpgradeData[j];
                b.Append('{');
                Int(b, "price", d.price).Append(',');
                Int(b, "progress", d.progress);
                b.Append('}');
            }
            b.Append("],");
            Bool(b, "unlocked", h.unlocked);
            b.Append('}');
        }
        b.Append("]}");
    }

    public static Save Read(string json)
    {
        // Malformed text fails here as a JsonException, not a FormatException. The elements are
        // usable only until the document is disposed, so the readers copy plain values out of
        // them.
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Expect(root, JsonValueKind.Object, "the record");
        var s = new Save();
        // A key that occurs twice is met twice, and the later value wins.
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "level": s.level = ReadInt(p); break;
                case "levelreward": s.levelreward = ReadInt(p); break;
                case "progress": s.progress = ReadFloat(p); break;
                case "autocraft": s.autocraft = ReadInt(p); break;
                case "coins": s.coins = ReadInt(p); break;
                case "gems": s.gems = ReadInt(p); break;
                case "currentHouse": s.currentHouse = ReadInt(p); break;
                case "mute": s.mute = ReadBool(p); break;
                case "minedCount": s.minedCount = ReadInt(p); break;
                case "tutorial": s.tutorial = ReadBool(p); break;
                // The list read replaces the one a new Save starts with; nothing is merged, so []
                // leaves no upgrades.
                case "upgrades": s.upgrades = ReadList(p, ReadUpgrade); break;
                case "houses": s.houses = ReadList(p, ReadHouse); break;
            }
        }
        return s;
    }

    private static ItemsUpgradeSave ReadUpgrade(JsonElement e)
    {
        Expect(e, JsonValueKind.Object, "an upgrade record");
        var u = new ItemsUpgradeSave(0, 0);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "currentPrice") u.currentPrice = ReadInt(p);
            else if (p.Name == "currentProgress") u.currentProgress = ReadFloat(p);
        }
        return u;
    }

    private static HousesUpgradeSave ReadHouse(JsonElement e)
    {
        Expect(e, JsonValueKind.Object, "a house record");
        // A house without its list key keeps this empty list rather than null, so loops over its
        // elements still work.
        var h = new HousesUpgradeSave(false, new List<HousesUpgradeData>());
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "housesUpgradeData") h.housesUpgradeData = ReadList(p, ReadElement);
            else if (p.Name == "unlocked") h.unlocked = ReadBool(p);
        }
        return h;
    }

    private static HousesUpgradeData ReadElement(JsonElement e)
    {
        Expect(e, JsonValueKind.Object, "a building element record");
        var d = new HousesUpgradeData(0, 0);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "price") d.price = ReadInt(p);
            else if (p.Name == "progress") d.progress = ReadInt(p);
        }
        return d;
    }

    /// <summary>
    /// Items keep their order, and one bad item fails the whole read because the exception from its
    /// reader is not caught. The kind is checked first since GetArrayLength throws an
    /// InvalidOperationException on anything but an array.
    /// </summary>
    private static List<T> ReadList<T>(JsonProperty p, Func<JsonElement, T> read)
    {
        Expect(p.Value, JsonValueKind.Array, p.Name);
        var list = new List<T>(p.Value.GetArrayLength());
        foreach (var item in p.Value.EnumerateArray()) list.Add(read(item));
        return list;
    }

    private static int ReadInt(JsonProperty p)
    {
        // TryGetInt32 throws on a value that is not a number, hence the kind check before it. It
        // returns false for 1.5 or 3000000000, which then end in the FormatException below.
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) return v;
        throw new FormatException($"'{p.Name}' is not a 32-bit integer.");
    }

    private static float ReadFloat(JsonProperty p)
    {
        // A number too large for a float, such as 1e60, can parse as infinity, so IsFinite turns
        // it away.
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var v) && float.IsFinite(v)) return v;
        throw new FormatException($"'{p.Name}' is not a number.");
    }

    private static bool ReadBool(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"'{p.Name}' is not true or false."),
    };

    private static void Expect(JsonElement e, JsonValueKind kind, string what)
    {
        if (e.ValueKind != kind) throw new FormatException($"{what} is not a JSON {kind.ToString().ToLowerInvariant()}.");
    }

    /// <summary>
    /// The key is written without escaping, so it must be plain text with no quote or backslash, as
    /// the literals passed above are.
    /// </summary>
    private static JsonText Int(JsonText b, string key, int v) => b.Append('"').Append(key).Append("\":").Append(v);

    private static JsonText Bool(JsonText b, string key, bool v) => b.Append('"').Append(key).Append("\":").Append(v ? "true" : "false");

    private static JsonText Float(JsonText b, string key, float v) => b.Append('"').Append(key).Append("\":").Append(v);

    /// <summary>The shortest text that reads back as the same float, with ".0" added to whole numbers.</summary>
    public static string FormatFloat(float v) => new JsonText(32).Append(v).ToString();
}

/// <summary>
/// A text written piece by piece into a character buffer that is kept and reused: appending counts and
/// floats makes no string, and the buffer grows only for a longer text than any before.
/// </summary>
public sealed class JsonText(int capacity)
{
    /// <summary>
    /// Any of these marks shows that a formatted float is more than bare digits: 12 has none and
    /// becomes 12.0, while 12.5 and 1E+20 stay as they are.
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> FloatMarks = System.Buffers.SearchValues.Create(".EeNI");
    private char[] chars = new char[Math.Max(16, capacity)];

    public int Length { get; private set; }

    /// <summary>
    /// A view into the buffer, not a copy: read it before the next Clear or Append, which may
    /// overwrite the characters or move on to a larger array.
    /// </summary>
    public ReadOnlySpan<char> Chars => chars.AsSpan(0, Length);

    /// <summary>
    /// Only the count is reset; the array stays, and later text overwrites the old characters.
    /// </summary>
    public void Clear() => Length = 0;

    public JsonText Append(char c)
    {
        Room(1)[0] = c;
        Length++;
        return this;
    }

    public JsonText Append(string text)
    {
        text.CopyTo(Room(text.Length));
        Length += text.Length;
        return this;
    }

    public JsonText Append(int v)
    {
        // 11 characters hold the longest int, -2147483648, so TryFormat has room for every value.
        v.TryFormat(Room(11), out var n, default, CultureInfo.InvariantCulture);
        Length += n;
        return this;
    }

    /// <summary>The shortest text that reads back as the same float, with ".0" added to whole numbers (as <see cref="SaveJson.FormatFloat"/>).</summary>
    public JsonText Append(float v)
    {
        var room = Room(32);
        v.TryFormat(room, out var n, "R", CultureInfo.InvariantCulture);
        Length += n;
        // The span still starts where the number was written, so only its n characters are
        // searched. It must be used before Append, which may replace the array.
        if (!room[..n].ContainsAny(FloatMarks)) Append(".0");
        return this;
    }

    public override string ToString() => new(Chars);

    /// <summary>
    /// Makes sure n characters fit and returns all the free space after the text, often more than
    /// n. Length is not moved, so each caller adds what it wrote. Growth doubles the array unless
    /// more is needed: 16 characters with 10 used and 40 wanted become 50, not 32.
    /// </summary>
    private Span<char> Room(int n)
    {
        if (chars.Length - Length < n) Array.Resize(ref chars, Math.Max(chars.Length * 2, Length + n));
        return chars.AsSpan(Length);
    }
}
