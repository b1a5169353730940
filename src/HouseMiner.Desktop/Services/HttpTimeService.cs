using System.Text;
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>
/// The time service over HTTP(S): a GET of a path on the configured base address, sent with no headers
/// of the game's own. The answer is read in the background, at most 1 MiB of it; a request that has no
/// complete answer within the time-out (15 seconds) is abandoned and counts as no answer, so it never
/// holds a socket for the rest of the run.
/// </summary>
public sealed class HttpTimeService : ITimeService, IDisposable
{
    public const int MaxBodyBytes = 1 << 20;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private readonly Uri baseAddress;
    private readonly TimeSpan timeout;
    private readonly HttpClient client;

    /// <param name="timeout">How long a request may take in all; tests shorten it.</param>
    public HttpTimeService(Uri baseAddress, TimeSpan? timeout = null)
    {
        this.baseAddress = baseAddress;
        this.timeout = timeout ?? DefaultTimeout;
        client = new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = this.timeout,
            MaxAutomaticRedirections = 5,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
        {
            Timeout = Timeout.InfiniteTimeSpan, // each request has its own time-out, body included
        };
    }

    /// <summary>The address of a path on the service: the base address with the path after its own.</summary>
    public Uri AddressOf(string path) => new(baseAddress.AbsoluteUri.TrimEnd('/') + "/" + path.TrimStart('/'));

    public ITimeRequest Get(string path) => new Request(client, AddressOf(path), timeout);

    public void Dispose() => client.Dispose();

    private sealed class Request : ITimeRequest
    {
        private readonly CancellationTokenSource abandon = new();
        private readonly Task<(string Body, string? Problem)> answer;

        public Request(HttpClient client, Uri address, TimeSpan timeout)
        {
            answer = Fetch(client, address, timeout, abandon.Token);
        }

        public bool IsCompleted => answer.IsCompleted;
        public string Body => answer.IsCompleted ? answer.Result.Body : "";
        public string? Problem => answer.IsCompleted ? answer.Result.Problem : "no answer yet";

        public void Dispose() => abandon.Cancel();

        private static async Task<(string, string?)> Fetch(HttpClient client, Uri address, TimeSpan timeout, CancellationToken abandoned)
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(abandoned);
            limit.CancelAfter(timeout);
            try
            {
                using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                if (response.Content.Headers.ContentLength > MaxBodyBytes) return ("", TooLarge);
                await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
                var body = new MemoryStream();
                var buffer = new byte[16 * 1024];
                int read;
                while ((read = await stream.ReadAsync(buffer, limit.Token).ConfigureAwait(false)) > 0)
                {
                    if (body.Length + read > MaxBodyBytes) return ("", TooLarge);
                    body.Write(buffer, 0, read);
                }
                return (Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length), body.Length == 0 ? "the answer is empty" : null);
            }
            catch (OperationCanceledException) when (abandoned.IsCancellationRequested)
            {
                return ("", "the request was abandoned");
            }
            catch (OperationCanceledException)
            {
                return ("", $"no complete answer within {timeout.TotalSeconds:0.#} s");
            }
            catch (Exception e)
            {
                // Refused, unreachable, a broken answer: all the same to the game, no answer.
                return ("", e.Message);
            }
        }

        private const string TooLarge = "the answer is larger than 1 MiB";
    }
}

/// <summary>The computer's own clock and time zone.</summary>
public sealed class SystemClock : ILocalClock
{
    public DateTime Now => DateTime.Now;
    public TimeZoneInfo Zone => TimeZoneInfo.Local;
}

/// <summary>The system's clock in UTC, which the earnings of a closed game are measured with.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}
