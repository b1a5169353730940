namespace HouseMiner.Game;

/// <summary>The system's clipboard, for text: an exported save goes there, a pasted one comes from there.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; null when it holds none.</summary>
    string? GetText();

    void SetText(string text);
}
