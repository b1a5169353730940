using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>Reads the settings, checks the display, the catalogue and the data folder, then runs the game window.</summary>
public static class Program
{
    public const int ExitBadSetting = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitBadCatalogue = 4;
    public const int ExitSaveFailed = 5;
    public const int ExitAlreadyRunning = 6;

    public static int Main(string[] args)
    {
        StartupTimes.Mark("runtime");
        var parsed = Settings.Parse(args, Environment.GetEnvironmentVariable);
        if (parsed.HelpRequested)
        {
            Console.WriteLine(Settings.Help());
            return 0;
        }
        if (parsed.VersionRequested)
        {
            Console.WriteLine(ProgramVersion.Text);
            return 0;
        }
        if (parsed.IconFolder is { } icons) return WriteIcons(icons);
        if (parsed.Settings is not { } settings)
        {
            foreach (var problem in parsed.Problems) Console.Error.WriteLine($"HouseMiner: {problem}");
            return ExitBadSetting;
        }
        // Every check comes before anything is created: a program that cannot run leaves no trace.
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            // Pictures need a window, not a desktop: they are made under a virtual screen of their own.
            if (settings.ScreenshotFolder != null)
            {
                if (VirtualScreen.RunUnder(args, out var why) is { } code) return code;
                Console.Error.WriteLine($"HouseMiner: {noDisplay} For --screenshot: {why}.");
                return ExitNoDisplay;
            }
            Console.Error.WriteLine($"HouseMiner: {noDisplay}");
            return ExitNoDisplay;
        }
        // The pictures are painted on other threads while the catalogue loads and the window opens.
        SpriteLibrary.PaintAhead();
        GameContent content;
        try
        {
            content = GameContent.LoadBuiltIn();
            StartupTimes.Mark("catalogue");
        }
        catch (CatalogueException e)
        {
            Console.Error.WriteLine($"HouseMiner: the game's catalogue is broken: {e.Message}");
            return ExitBadCatalogue;
        }
        // Pictures of prepared states, each in a folder of its own: the data folder is not touched.
        if (settings.ScreenshotFolder is { } pictures) return new ScreenshotTour(settings, content, pictures).Run();
        if (CreateFolder("--data-dir / HOUSEMINER_DATA_DIR", settings.DataFolder) is not 0 and var bad) return bad;
        // One game per data folder: the one that closed last would otherwise overwrite the other's progress.
        var folderLock = DataFolderLock.Take(settings.DataFolder);
        if (folderLock.HeldElsewhere)
        {
            var process = folderLock.Holder is { } id ? $" (process {id})" : "";
            Console.Error.WriteLine($"HouseMiner: the game is already running with the data folder {settings.DataFolder}{process}. " +
                                    "Close it first, or choose another folder with --data-dir.");
            return ExitAlreadyRunning;
        }
        if (folderLock.Problem is { } unlocked)
            Console.Error.WriteLine($"HouseMiner: the data folder {settings.DataFolder} cannot be locked ({unlocked}); " +
                                    "a second copy of the game on it would not be noticed.");
        using (folderLock.Lock)
            return new GameWindow(settings, content).Run();
    }

    /// <summary>Writes the icon theme's files for an installer; no window is needed.</summary>
    private static int WriteIcons(string folder)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        try
        {
            foreach (var file in IconArt.WriteTheme(folder)) Console.WriteLine(file);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"HouseMiner: --write-icons: cannot write the icons into {folder}: {e.Message}");
            return ExitBadSetting;
        }
    }

    /// <summary>Makes the folder a setting names; 0, or the exit code of a bad setting with a message that names it.</summary>
    internal static int CreateFolder(string setting, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"HouseMiner: {setting}: cannot create the folder {folder}: {e.Message}");
            return ExitBadSetting;
        }
    }
}
