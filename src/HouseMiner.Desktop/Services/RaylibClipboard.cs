/*
 * Passes clipboard reads and writes straight to Raylib and keeps no copy.
 */
using HouseMiner.Game;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>The desktop's clipboard, through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    /// <summary>
    /// An empty string also comes back as null, never as "".
    /// </summary>
    public string? GetText() => Raylib.GetClipboardText_() is { Length: > 0 } text ? text : null;

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
