using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace HouseMiner.Game;

/// <summary>A save offered to replace the game, read and checked: its text (as exported) and the record it holds.</summary>
public sealed record SaveOffer(string Text, Save Save, string From)
{
    /// <summary>What the save holds, in a line: its level, coins, gems and houses.</summary>
    public string Contents => SaveTransfer.Describe(Save);
}

/// <summary>
/// The player's save in their own hands: exported as text (the save file's Base64 body, the same text
/// the file holds), imported from pasted text or a dropped file. An import is read completely and checked
/// by the same reader as the save file at start-up before anything changes; what cannot be read is
/// refused with the reason.
/// </summary>
public static class SaveTransfer
{
    /// <summary>A save is a few kilobytes; text or a file beyond this is refused unread.</summary>
    public const int MaxTextLength = 256 * 1024;

    /// <summary>The result of a check: the offer, or why there is none.</summary>
    public readonly record struct Check(SaveOffer? Offer, string? Refusal)
    {
        public static Check Refused(string reason) => new(null, reason);
    }

    /// <summary>Checks a pasted text with <paramref name="read"/>, the reader of the save file's text.</summary>
    public static Check FromText(string? text, Func<string, Save> read) => FromText(text, read, "The pasted text", "clipboard");

    private static Check FromText(string? text, Func<string, Save> read, string what, string from)
    {
        if (text == null || text.Trim().Length == 0) return Check.Refused($"{what} is empty: copy an exported save first.");
        if (text.Length > MaxTextLength)
            return Check.Refused($"{what} is {text.Length:N0} characters long, far too long for a save.");
        var body = text.Trim();
        if (!IsBase64(body)) return Check.Refused($"{what} is not a save: a save is Base64 text.");
        try
        {
            return new Check(new SaveOffer(body, read(body), from), null);
        }
        catch (FormatException e) when (e.Message.StartsWith(GameManager.NotAGame, StringComparison.Ordinal))
        {
            return Check.Refused($"{what} holds no game to continue: {e.Message[GameManager.NotAGame.Length..].TrimStart(':', ' ')}.");
        }
        catch (Exception e) when (e is CryptographicException or DecoderFallbackException or JsonException or FormatException
                                      or InvalidOperationException or OverflowException or ArgumentException)
        {
            return Check.Refused($"{what} is not a save of this game, or was written under other settings (key, salt or connect text).");
        }
    }

    /// <summary>
    /// Checks a dropped file: a save file (or a backup, or an exported file), or a text file holding an
    /// exported save's text.
    /// </summary>
    public static Check FromFile(string path, Func<string, Save> read)
    {
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
        if (Directory.Exists(path)) return Check.Refused($"{name} is a folder, not a save file.");
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Check.Refused($"{name} cannot be found.");
            if (info.Length == 0) return Check.Refused($"{name} is empty.");
            if (info.Length > MaxTextLength) return Check.Refused($"{name} is {info.Length:N0} bytes long, far too long for a save.");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Check.Refused($"{name} could not be read: {e.Message}");
        }
        string text;
        try
        {
            text = SaveContainer.Read(bytes);
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            // Not a save file's container: an exported text saved as a file reads as that text.
            try
            {
                text = SaveCipher.StrictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                return Check.Refused($"{name} is not a save file: it is damaged or something else.");
            }
            if (!IsBase64(text.Trim())) return Check.Refused($"{name} is not a save file: it is damaged or something else.");
        }
        return FromText(text, read, name, name);
    }

    private static bool IsBase64(string text)
    {
        if (text.Length == 0 || text.Length % 4 != 0) return false;
        foreach (var c in text)
            if (!(c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '+' or '/' or '='))
                return false;
        return Convert.TryFromBase64String(text, new byte[text.Length / 4 * 3], out _);
    }

    /// <summary>What a save holds, in a line a player can compare: "Level 12 · 45.6K coins · 7 gems · 3 houses".</summary>
    public static string Describe(Save s)
    {
        var houses = s.houses.Count(h => h.housesUpgradeData.Any(d => d.progress > 0));
        return $"Level {s.level} · {NumberFormat.ReturnNumber(s.coins)} coins · {NumberFormat.ReturnNumber(s.gems)} gems · " +
               (houses == 1 ? "1 house begun" : $"{houses} houses begun");
    }
}
