namespace HouseMiner.Game;

/// <summary>The moment in UTC, as the device's clock has it; the earnings while the game was closed are measured with it.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}

/// <summary>The moment in UTC read from the device's local clock and zone, for hosts that hand no wall clock of their own.</summary>
public sealed class ZoneWallClock(ILocalClock clock) : IWallClock
{
    public DateTime UtcNow => TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(clock.Now, DateTimeKind.Unspecified), clock.Zone);
}
