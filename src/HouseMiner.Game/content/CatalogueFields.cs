using System.Text.Json;

namespace HouseMiner.Game;

/// <summary>A catalogue that cannot be used; the message names the entry and what is wrong with it.</summary>
public sealed class CatalogueException(string message) : Exception(message);

/// <summary>
/// Reads the fields of one JSON object of a catalogue and reports every mistake with the entry's name,
/// so that a typo in the data stops the program with a message that points at it. Fields that are never
/// asked for count as mistakes too (<see cref="RejectUnknown"/>): a misspelt optional field would
/// otherwise be skipped without a word.
/// </summary>
internal sealed class CatalogueFields
{
    private readonly JsonElement element;
    private readonly string prefix;
    private readonly HashSet<string> read = new();

    /// <param name="entry">The entry for messages, e.g. <c>houses[1].elements[3] ("Roof tiles")</c>.</param>
    /// <param name="prefix">Prepended to field names in messages, e.g. "shape." for the fields of a shape rule.</param>
    public CatalogueFields(JsonElement element, string entry, string prefix = "")
    {
        Entry = entry;
        this.prefix = prefix;
        if (element.ValueKind != JsonValueKind.Object)
            throw Fail($"{(prefix.Length > 0 ? prefix.TrimEnd('.') : "the entry")} must be an object, got {Describe(element)}");
        this.element = element;
    }

    public string Entry { get; }

    /// <summary>The text of a catalogue built into the game.</summary>
    public static string BuiltInText(string resourceName, string what)
    {
        using var stream = typeof(CatalogueFields).Assembly.GetManifestResourceStream(resourceName)
                           ?? throw new CatalogueException($"the built-in {what} {resourceName} is missing");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Parses a catalogue's JSON (comments allowed); a syntax error names the catalogue.</summary>
    public static JsonDocument Document(string json, string what)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new CatalogueException($"{what}: not valid JSON ({e.Message})");
        }
    }

    public CatalogueException Fail(string problem) => new($"{Entry}: {problem}");

    /// <summary>A problem of this object as a whole, after its place: "openings[2]: the opening ...".</summary>
    public CatalogueException FailHere(string problem) =>
        prefix.Length == 0 ? Fail(problem) : Fail($"{prefix.TrimEnd('.')}: {problem}");

    public bool Has(string name) => element.TryGetProperty(name, out _);

    /// <summary>The names of all fields, in the order written, for objects whose fields are the data.</summary>
    public List<string> Names() => element.EnumerateObject().Select(p => p.Name).ToList();

    public string Text(string name)
    {
        var value = Get(name);
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
            throw Fail($"{prefix}{name} must be a non-empty text, got {Describe(value)}");
        return value.GetString()!;
    }

    public string Text(string name, string fallback) => Has(name) ? Text(name) : Touch(name, fallback);

    /// <summary>A text that must be one of <paramref name="choices"/> (as written in the data).</summary>
    public string Choice(string name, params string[] choices)
    {
        var text = Text(name);
        if (!choices.Contains(text))
            throw Fail($"{prefix}{name} must be one of {string.Join(", ", choices)}, got \"{text}\"");
        return text;
    }

    /// <summary>An optional <see cref="Choice"/>: <paramref name="fallback"/> when the field is absent.</summary>
    public string ChoiceOr(string name, string fallback, params string[] choices) =>
        Has(name) ? Choice(name, choices) : Touch(name, fallback);

    public int Int(string name, int min, int max)
    {
        var value = Get(name);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || d != Math.Floor(d))
            throw Fail($"{prefix}{name} must be a whole number, got {Describe(value)}");
        if (d < min || d > max) throw Fail($"{prefix}{name} must be {Range(min, max)}, got {Describe(value)}");
        return (int)d;
    }

    public int Int(string name, int min, int max, int fallback) => Has(name) ? Int(name, min, max) : Touch(name, fallback);

    public float Number(string name, float min, float max)
    {
        var value = Get(name);
        if (value.ValueKind != JsonValueKind.Number)
            throw Fail($"{prefix}{name} must be a number, got {Describe(value)}");
        var d = value.GetDouble();
        if (d < min || d > max)
            throw Fail($"{prefix}{name} must be a number from {min:0.###} to {max:0.###}, got {Describe(value)}");
        return (float)d;
    }

    public float Number(string name, float min, float max, float fallback) =>
        Has(name) ? Number(name, min, max) : Touch(name, fallback);

    public bool Flag(string name, bool fallback)
    {
        if (!Has(name)) return Touch(name, fallback);
        var value = Get(name);
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw Fail($"{prefix}{name} must be true or false, got {Describe(value)}");
        return value.GetBoolean();
    }

    /// <summary>An array whose length is checked; its items are read by the caller.</summary>
    public List<JsonElement> Array(string name, int minCount, int maxCount)
    {
        var value = Get(name);
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail($"{prefix}{name} must be a list, got {Describe(value)}");
        var items = value.EnumerateArray().ToList();
        if (items.Count < minCount || items.Count > maxCount)
            throw Fail($"{prefix}{name} must hold {Range(minCount, maxCount)} entries, got {items.Count}");
        return items;
    }

    public List<JsonElement> Array(string name, int minCount, int maxCount, bool optional) =>
        optional && !Has(name) ? Touch(name, new List<JsonElement>()) : Array(name, minCount, maxCount);

    /// <summary>A nested object; its own unknown fields are checked when the caller is done with it.</summary>
    public CatalogueFields Object(string name) => new(Get(name), Entry, prefix + name + ".");

    /// <summary>The fields of one entry of a list of objects, e.g. "items[2].".</summary>
    public CatalogueFields Item(string listName, int index, JsonElement item) =>
        new(item, Entry, $"{prefix}{listName}[{index}].");

    /// <summary>Fails on the first field that no one asked for: almost always a misspelt name.</summary>
    public void RejectUnknown()
    {
        foreach (var property in element.EnumerateObject())
            if (!read.Contains(property.Name))
                throw Fail($"unknown field {prefix}{property.Name}");
    }

    private JsonElement Get(string name)
    {
        read.Add(name);
        if (!element.TryGetProperty(name, out var value)) throw Fail($"{prefix}{name} is missing");
        return value;
    }

    private T Touch<T>(string name, T fallback)
    {
        read.Add(name);
        return fallback;
    }

    private static string Range(int min, int max) =>
        max == int.MaxValue ? $"at least {min}" : min == max ? $"{min}" : $"{min} to {max}";

    internal static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"\"{value.GetString()}\"",
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
