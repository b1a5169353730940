namespace HouseMiner.Game;

/// <summary>The moment in UTC, as the device's clock has it; the earnings while the game was closed are measured with it.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}

/// <summary>The system's own clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;
}
