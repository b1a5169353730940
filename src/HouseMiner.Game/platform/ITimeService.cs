namespace HouseMiner.Game;

/// <summary>
/// The public time service: one GET of a path on its address. The request runs in the background;
/// the game looks at it from the main thread, once per frame, until it has completed.
/// </summary>
public interface ITimeService
{
    /// <summary>Sends a GET of <paramref name="path"/> (for example "/api/timezone/Europe/London").</summary>
    ITimeRequest Get(string path);
}

/// <summary>One request to the time service. Disposing it releases it, and abandons it when it is still running.</summary>
public interface ITimeRequest : IDisposable
{
    /// <summary>True once the request has an answer or has given up.</summary>
    bool IsCompleted { get; }

    /// <summary>The body of the answer as text, whatever its status; "" when there was no answer or it could not be read.</summary>
    string Body { get; }

    /// <summary>Why <see cref="Body"/> is empty (refused, timed out, too large, ...); null when an answer was read.</summary>
    string? Problem { get; }
}
