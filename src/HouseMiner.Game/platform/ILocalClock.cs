namespace HouseMiner.Game;

/// <summary>The device's own clock and time zone. The daily gift trusts the clock only until the time service answers.</summary>
public interface ILocalClock
{
    /// <summary>The device's current local time.</summary>
    DateTime Now { get; }

    /// <summary>The zone that answers of the time service are converted into.</summary>
    TimeZoneInfo Zone { get; }
}
