using System.Text.Json;
using System.Text.Json.Nodes;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>
/// The player's settings file, <c>settings.json</c> in the user's configuration folder: one JSON object
/// that every part of the program keeping a setting shares. Each writer reads the file as it is now,
/// changes only its own keys, keeps every other one (also keys it does not know) and writes the whole
/// through a temporary file and a rename. A file that is not a JSON object is kept aside under a name of
/// its own, said in the log, and read as an empty object, so the game starts with its defaults.
/// </summary>
public sealed class SettingsFile(string path, Log log)
{
    public const string FileName = "settings.json";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    /// <summary>The file in <see cref="UserFolders.Config()"/> of the user running the program.</summary>
    public static SettingsFile ForUser(Log log) => new(System.IO.Path.Combine(UserFolders.Config(), FileName), log);

    /// <summary>The file's object; an empty one when there is no file, it cannot be read, or it is damaged (kept aside then).</summary>
    public JsonObject Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return new JsonObject();
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings file {Path} could not be read ({e.Message}): the defaults are used.");
            return new JsonObject();
        }
        string why;
        try
        {
            if (JsonNode.Parse(bytes, documentOptions: ReadOptions) is JsonObject settings)
            {
                // A key given twice is found only when the object is first looked into.
                _ = settings.Count;
                return settings;
            }
            why = "it does not hold a JSON object";
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            why = e.Message;
        }
        KeepAside(why);
        return new JsonObject();
    }

    /// <summary>Writes <paramref name="settings"/> as the whole file; false (and a log line) when it cannot be written.</summary>
    public bool Save(JsonObject settings)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
                settings.WriteTo(writer);
            buffer.WriteByte((byte)'\n');
            DataFiles.Replace(Path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings file {Path} could not be written ({e.Message}).");
            return false;
        }
    }

    /// <summary>Reads the file as it is now, sets <paramref name="key"/> (or removes it when null), keeps every other key and writes the whole.</summary>
    public bool Set(string key, JsonNode? value)
    {
        var settings = Load();
        if (value == null) settings.Remove(key);
        else settings[key] = value;
        return Save(settings);
    }

    private void KeepAside(string why)
    {
        try
        {
            var aside = DataFiles.AsideName(Path);
            File.Move(Path, aside);
            log.Warning($"The settings file {Path} is damaged ({why}): it was kept as {System.IO.Path.GetFileName(aside)} and the defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings file {Path} is damaged ({why}) and could not be kept aside ({e.Message}): the defaults are used.");
        }
    }
}
