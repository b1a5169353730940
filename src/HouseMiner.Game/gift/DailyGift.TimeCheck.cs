using HouseMiner.Engine;

namespace HouseMiner.Game;

// The network time check: the day of the gift comes from a public time service, not the device's clock.
public sealed partial class DailyGift
{
    public const string TimeServicePath = "/api/timezone/Europe/London";

    /// <summary>
    /// The timer task that asks the time service for the current moment, writes it into <see cref="today"/>
    /// (local time; the empty date when the answer holds none) and then tells <paramref name="action"/>
    /// whether it found one. An answer that is empty or not a JSON object ends the task without calling
    /// <paramref name="action"/>. A request that cannot even be sent means no gift in this run.
    /// </summary>
    public IEnumerator<Wait> CheckInternetConnection(Action<bool> action)
    {
        var connectResult = false;
        ITimeRequest request;
        try
        {
            request = timeService.Get(TimeServicePath);
        }
        catch (Exception e)
        {
            gifted = true;
            Scene.Log.Warning($"Daily gift: the time service cannot be asked ({e.GetType().Name}: {e.Message}); no gift in this run.");
            yield break;
        }

        // The request is released on every way out, also when the task is stopped before it answers.
        try
        {
            yield return Wait.Until(() => request.IsCompleted);
            var response = ApiResponse.Read(request.Body, out var problem);
            if (response == null)
            {
                Scene.Log.Warning($"Daily gift: no usable answer from the time service ({request.Problem ?? problem}); no gift in this run.");
                yield break;
            }
            today = ApiResponse.LocalMoment(response.datetime, clock.Zone);
            if (today != default) connectResult = true;
            else Scene.Log.Warning("Daily gift: the time service's answer holds no readable \"datetime\"; no gift in this run.");
        }
        finally
        {
            request.Dispose();
        }
        action(connectResult);
    }
}
