using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>Reads the settings, checks the display and the data folder, then runs the game window.</summary>
public static class Program
{
    public const int ExitBadSetting = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitBadCatalogue = 4;

    public static int Main(string[] args)
    {
        var parsed = Settings.Parse(args, Environment.GetEnvironmentVariable);
        if (parsed.HelpRequested)
        {
            Console.WriteLine(Settings.Help());
            return 0;
        }
        if (parsed.Settings is not { } settings)
        {
            foreach (var problem in parsed.Problems) Console.Error.WriteLine($"HouseMiner: {problem}");
            return ExitBadSetting;
        }
        try
        {
            Directory.CreateDirectory(settings.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"HouseMiner: --data-dir / HOUSEMINER_DATA_DIR: cannot create the folder {settings.DataFolder}: {e.Message}");
            return ExitBadSetting;
        }
        if (!HasDisplay())
        {
            Console.Error.WriteLine("HouseMiner: no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
                "Start it from a desktop session, or under a virtual screen: xvfb-run dotnet run --project src/HouseMiner.Desktop");
            return ExitNoDisplay;
        }
        GameContent content;
        try
        {
            content = GameContent.LoadBuiltIn();
        }
        catch (CatalogueException e)
        {
            Console.Error.WriteLine($"HouseMiner: the game's catalogue is broken: {e.Message}");
            return ExitBadCatalogue;
        }
        return new GameWindow(settings, content).Run();
    }

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
