using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>
/// The player's settings file, <c>$XDG_CONFIG_HOME/HouseMiner/settings.json</c> (else
/// <c>~/.config/HouseMiner/settings.json</c>): one JSON object shared by every part of the program that
/// keeps something there, each under keys of its own. A writer reads the file as it is now, changes only
/// its own keys and writes the whole object back, so keys it does not know (another part's, a newer
/// version's) stay. Every write goes through a temporary file and a rename.
/// </summary>
public sealed class SettingsFile(string path, Log log)
{
    public const string FileName = "settings.json";

    /// <summary>Settings are a handful of values; a file this large is not one of ours and is not read.</summary>
    public const long MaxBytes = 1L << 20;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public string Path { get; } = path;

    /// <summary>The settings file's place, from the environment (<c>XDG_CONFIG_HOME</c>, else the home folder's <c>.config</c>).</summary>
    public static string DefaultPath(Func<string, string?> environment)
    {
        var xdg = environment("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(root, "HouseMiner", FileName);
    }

    /// <summary>
    /// The settings as they are in the file: an empty object when there is no file. A file that cannot
    /// be read as one JSON object is kept aside under a new name (<c>settings.unreadable-…json</c>), said
    /// in the log, and read as empty, so every setting takes its default.
    /// </summary>
    public JsonObject Load()
    {
        if (Directory.Exists(Path))
        {
            log.Warning($"The settings file {Path} is a folder; the settings take their defaults.");
            return new JsonObject();
        }
        if (!File.Exists(Path)) return new JsonObject();
        try
        {
            var length = new FileInfo(Path).Length;
            if (length > MaxBytes) throw new FormatException($"it is {length:N0} bytes long, far too long for settings");
            var node = JsonNode.Parse(File.ReadAllBytes(Path), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false });
            if (node is JsonObject settings) return settings;
            throw new FormatException($"it holds a JSON {node?.GetValueKind().ToString().ToLowerInvariant() ?? "null"}, not an object");
        }
        catch (Exception e) when (e is JsonException or FormatException or DecoderFallbackException or ArgumentException)
        {
            KeepAside(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings file {Path} could not be read ({e.Message}); the settings take their defaults.");
        }
        return new JsonObject();
    }

    private void KeepAside(string reason)
    {
        try
        {
            var aside = DataFiles.AsideName(Path);
            File.Move(Path, aside);
            log.Warning($"The settings file {Path} could not be read ({reason}); it was kept as {System.IO.Path.GetFileName(aside)} " +
                        "and the settings take their defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings file {Path} could not be read ({reason}) nor kept aside ({e.Message}); the settings take their defaults.");
        }
    }

    /// <summary>
    /// Writes the whole object as the settings file, through a temporary file that then takes its name.
    /// False, with the reason in the log, when it cannot be written: the settings still apply to this run.
    /// </summary>
    public bool Save(JsonObject settings)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            DataFiles.Replace(Path, JsonSerializer.SerializeToUtf8Bytes(settings, Indented));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings file {Path} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads the file as it is now, lets <paramref name="change"/> set its own keys, and writes the whole back.</summary>
    public bool Update(Action<JsonObject> change)
    {
        var settings = Load();
        change(settings);
        return Save(settings);
    }
}
