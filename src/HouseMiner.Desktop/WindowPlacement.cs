using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using HouseMiner.Engine;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>A monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public long Overlap(WindowGeometry w) =>
        (long)Math.Max(0, Math.Min(X + Width, w.X + w.Width) - Math.Max(X, w.X)) *
        Math.Max(0, Math.Min(Y + Height, w.Y + w.Height) - Math.Max(Y, w.Y));
}

/// <summary>The window's place as the settings file keeps it under <see cref="Key"/>: its normal size and position, and whether it is maximised.</summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height, bool Maximised)
{
    public const string Key = "window";

    public JsonObject ToJson() => new()
    {
        ["x"] = X,
        ["y"] = Y,
        ["width"] = Width,
        ["height"] = Height,
        ["maximised"] = Maximised,
    };

    /// <summary>The geometry kept in <paramref name="node"/>; null when there is none, or (with the reason) when it cannot be used.</summary>
    public static WindowGeometry? FromJson(JsonNode? node, out string? problem)
    {
        problem = null;
        if (node == null) return null;
        if (node is JsonObject o && Int(o, "x") is { } x && Int(o, "y") is { } y && Int(o, "width") is > 0 and int w &&
            Int(o, "height") is > 0 and int h && Bool(o, "maximised") is { } maximised)
            return new WindowGeometry(x, y, w, h, maximised);
        problem = $"\"{Key}\" must hold whole numbers x, y, width and height (above 0) and maximised true or false, not {node.ToJsonString()}";
        return null;
    }

    private static int? Int(JsonObject o, string name) =>
        o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.Number &&
        double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) &&
        d == Math.Floor(d) && Math.Abs(d) <= 1_000_000 ? (int)d : null;

    private static bool? Bool(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue(out bool b) ? b : null;

    /// <summary>
    /// The geometry moved onto the monitors present: onto the one that holds most of the window, no larger
    /// than it (nor smaller than the least size) and wholly inside it; a window on no monitor at all (one
    /// that is gone) goes to the centre of the primary monitor, the first of <paramref name="monitors"/>.
    /// </summary>
    public WindowGeometry FitTo(IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return this;
        var self = this;
        var best = monitors.MaxBy(m => m.Overlap(self));
        var onNone = best.Overlap(this) == 0;
        var monitor = onNone ? monitors[0] : best;
        var width = Math.Clamp(Width, Math.Min(minWidth, monitor.Width), monitor.Width);
        var height = Math.Clamp(Height, Math.Min(minHeight, monitor.Height), monitor.Height);
        var x = onNone ? monitor.X + (monitor.Width - width) / 2 : Math.Clamp(X, monitor.X, monitor.X + monitor.Width - width);
        var y = onNone ? monitor.Y + (monitor.Height - height) / 2 : Math.Clamp(Y, monitor.Y, monitor.Y + monitor.Height - height);
        return new WindowGeometry(x, y, width, height, Maximised);
    }
}

/// <summary>
/// Finds the window as it was left: the geometry in the settings file is put back at the start, fitted to
/// the monitors present now, and the window's normal geometry (the one before maximising) is followed
/// while it runs and kept in the file at the end. A damaged file or entry leaves the first window as it
/// opens and is said in the log.
/// </summary>
internal sealed class WindowPlacement(SettingsFile file, Log log)
{
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    /// <summary>Ticks the window manager is given to maximise a window restored maximised (two seconds at 60 a second).</summary>
    private const int MaximiseWait = 120;

    private WindowGeometry normal;
    private bool maximised;
    private int awaitingMaximise;

    /// <summary>Puts the kept geometry back; false when there was none to use, so the window keeps its first size.</summary>
    public bool Restore()
    {
        var kept = WindowGeometry.FromJson(file.Load()[WindowGeometry.Key], out var problem);
        if (problem != null) log.Warning($"The window's place in {file.Path} cannot be used ({problem}): the window opens as it does at first.");
        if (kept is not { } geometry)
        {
            Track();
            return false;
        }
        var fitted = geometry.FitTo(Monitors(), MinWidth, MinHeight);
        if (fitted != geometry)
            log.Info($"The window's kept place {Describe(geometry)} is moved onto the monitors present: {Describe(fitted)}.");
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        Raylib.SetWindowPosition(fitted.X, fitted.Y);
        normal = fitted with { Maximised = false };
        maximised = fitted.Maximised;
        if (fitted.Maximised)
        {
            Raylib.MaximizeWindow();
            // Until the window manager has done it, the window shows its normal place, which is kept already.
            awaitingMaximise = MaximiseWait;
        }
        return true;
    }

    /// <summary>Follows the window's normal geometry, which neither maximising nor minimising changes.</summary>
    public void Track()
    {
        if (Raylib.IsWindowMinimized()) return;
        maximised = Raylib.IsWindowMaximized();
        if (awaitingMaximise > 0)
        {
            // Without a window manager that maximises, the window stays as it is after the wait.
            awaitingMaximise = maximised ? 0 : awaitingMaximise - 1;
            maximised = true;
            return;
        }
        if (maximised) return;
        var position = Raylib.GetWindowPosition();
        normal = new WindowGeometry((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>Writes the window's geometry into the settings file, keeping every other setting.</summary>
    public void Keep()
    {
        Track();
        if (normal.Width <= 0 || normal.Height <= 0) return;
        file.Set(WindowGeometry.Key, (normal with { Maximised = maximised }).ToJson());
    }

    private static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            int width = Raylib.GetMonitorWidth(i), height = Raylib.GetMonitorHeight(i);
            if (width > 0 && height > 0) monitors.Add(new MonitorArea((int)at.X, (int)at.Y, width, height));
        }
        return monitors;
    }

    private static string Describe(WindowGeometry g) => $"{g.Width} × {g.Height} at ({g.X}, {g.Y})";
}
