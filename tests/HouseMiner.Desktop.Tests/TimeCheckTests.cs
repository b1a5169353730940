/*
 * Runs a test game against a loopback server and works out from the game's state which outcome an
 * answer led to. Check is the shared path: it puts a watcher around the real HTTP client, runs
 * frames until the request completes, lets the game react, and classifies the result from the gift
 * panel and the log. The tests then compare that outcome and the request's Problem text with what
 * they expect. Network time is real here, so the waiting loop has a deadline.
 */
using HouseMiner.Engine;
using HouseMiner.Game;
using HouseMiner.Testing;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// The daily gift's time check through the real HTTP client against a server on 127.0.0.1: every kind of
/// answer of the failure table, none of which crashes or writes anything; only a readable "datetime"
/// (whatever the status) leads to a gift.
/// </summary>
public sealed class TimeCheckTests
{
    private const string Moment = "2024-03-07T09:00:00.123456+00:00";
    /// <summary>
    /// The text is plain ASCII, so its length in characters equals its length in bytes. Padded
    /// relies on this: it drops the closing brace, adds (bytes - Length) spaces and puts the brace
    /// back, which comes to exactly the bytes asked for and is still valid JSON.
    /// </summary>
    private static readonly string Good = $"{{\"abbreviation\":\"GMT\",\"datetime\":\"{Moment}\",\"timezone\":\"Europe/London\"}}";

    /// <summary>A readable answer padded with spaces to exactly <paramref name="bytes"/> bytes.</summary>
    private static string Padded(int bytes) => Good[..^1] + new string(' ', bytes - Good.Length) + "}";

    public enum Outcome
    {
        /// <summary>The callback got true: the calendar opens.</summary>
        Gift,
        /// <summary>The callback got false: no readable "datetime".</summary>
        NoDate,
        /// <summary>The callback was never called: no answer, or not a JSON object.</summary>
        NoAnswer,
    }

    /// <summary>
    /// The first argument only labels the row in the failure message. The limit is tested on both
    /// sides: exactly 1 MiB is accepted and one byte more is refused.
    /// </summary>
    [Theory]
    [InlineData("a readable datetime", 200, "good", Outcome.Gift)]
    [InlineData("a readable datetime under an error status", 500, "good", Outcome.Gift)]
    [InlineData("a readable datetime under not found", 404, "good", Outcome.Gift)]
    [InlineData("a body of exactly 1 MiB", 200, "1MiB", Outcome.Gift)]
    [InlineData("an empty body", 200, "", Outcome.NoAnswer)]
    [InlineData("an error page", 502, "<html><body>Bad gateway</body></html>", Outcome.NoAnswer)]
    [InlineData("JSON that is not an object", 200, "[\"2024-03-07T09:00:00Z\"]", Outcome.NoAnswer)]
    [InlineData("an empty JSON object", 200, "{}", Outcome.NoDate)]
    [InlineData("datetime missing", 200, "{\"utc_datetime\":\"2024-03-07T09:00:00Z\"}", Outcome.NoDate)]
    [InlineData("datetime empty", 200, "{\"datetime\":\"\"}", Outcome.NoDate)]
    [InlineData("datetime not a date", 200, "{\"datetime\":\"tomorrow at nine\"}", Outcome.NoDate)]
    [InlineData("datetime a number", 200, "{\"datetime\":1709802000}", Outcome.NoDate)]
    [InlineData("a body over 1 MiB", 200, "1MiB+1", Outcome.NoAnswer)]
    [InlineData("a body over 1 MiB without a length", 200, "1MiB+1 chunked", Outcome.NoAnswer)]
    public void An_answer_decides_whether_a_gift_is_offered(string what, int status, string body, Outcome expected)
    {
        // Attribute arguments must be constants, so long or shared bodies are given by a short
        // name and built here; any other string is sent as it stands.
        var text = body switch
        {
            "good" => Good,
            "1MiB" or "1MiB+1" or "1MiB+1 chunked" => Padded(HttpTimeService.MaxBodyBytes + (body == "1MiB" ? 0 : 1)),
            _ => body,
        };
        // A chunked answer carries no Content-Length, so the client can find it too large only by
        // counting while it reads.
        using var server = LoopbackHttpServer.Answering(status, text, chunked: body.EndsWith("chunked"));
        var (outcome, request) = Check(server.Address);
        Assert.True(expected == outcome, $"{what}: expected {expected}, got {outcome}");
        Assert.Equal("GET /api/timezone/Europe/London HTTP/1.1", Assert.Single(server.RequestLines));
        // Both oversized rows reach this check; the row of exactly 1 MiB expects a gift and skips
        // it.
        if (expected == Outcome.NoAnswer && body.StartsWith("1MiB")) Assert.Equal("the answer is larger than 1 MiB", request.Problem);
    }

    [Fact]
    public void A_refused_connection_is_no_answer()
    {
        var (outcome, request) = Check(LoopbackHttpServer.Refusing());
        Assert.Equal(Outcome.NoAnswer, outcome);
        Assert.Contains("refused", request.Problem, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_the_time_out()
    {
        using var server = LoopbackHttpServer.Silent();
        var started = DateTime.UtcNow;
        var (outcome, request) = Check(server.Address, timeout: TimeSpan.FromSeconds(1));
        Assert.Equal(Outcome.NoAnswer, outcome);
        Assert.Equal("no complete answer within 1 s", request.Problem);
        // The span also covers starting the game and the frames after the request, so the upper
        // bound lies well above the 1 s time-out. The lower bound shows that the client really
        // waited.
        Assert.InRange(DateTime.UtcNow - started, TimeSpan.FromSeconds(0.9), TimeSpan.FromSeconds(8));
    }

    [Fact]
    public void The_default_time_out_is_15_seconds_and_the_path_follows_the_base_address()
    {
        Assert.Equal(TimeSpan.FromSeconds(15), HttpTimeService.DefaultTimeout);
        using var service = new HttpTimeService(new Uri("https://time.example/proxy/"));
        // The "proxy" part of the base address must survive; resolving the service path from the
        // server's root would lose it.
        Assert.Equal("https://time.example/proxy/api/timezone/Europe/London", service.AddressOf(DailyGift.TimeServicePath).AbsoluteUri);
    }

    /// <summary>Runs the game with the real client until its request has completed, then a little more.</summary>
    private static (Outcome Outcome, ITimeRequest Request) Check(Uri address, TimeSpan? timeout = null)
    {
        // The default of 5 s is shorter than the 20 s deadline below, so a stuck request is ended
        // by the client before the loop gives up.
        using var http = new HttpTimeService(address, timeout ?? TimeSpan.FromSeconds(5));
        var keeping = new WatchedTimeService(http);
        var device = new TestDevice { RealTimeService = keeping };
        using var game = TestGame.StartNew(device: device);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The request list may still be empty in the first frames, so the count is tested before
        // the first entry is read. The short sleep leaves time for the answer to arrive between
        // frames.
        while (keeping.Requests.Count == 0 || !keeping.Requests[0].IsCompleted)
        {
            Assert.True(DateTime.UtcNow < deadline, "the request never completed");
            Thread.Sleep(5);
            game.Frame();
        }
        // A completed request has not yet been acted on by the game; without these further frames
        // the panel and the log could be read too early.
        game.RunFor(1.2f);

        var request = Assert.Single(keeping.Requests);
        // These two checks hold for every outcome: even a bad answer logs no error, and even a
        // gift on offer writes no preference.
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Empty(device.Preferences.Writes);
        var gift = game.Main.DailyGift.giftPanel.ActiveSelf;
        var channel = device.Notifications.Channels.Count > 0;
        // The notification channel must exist exactly when the gift panel is open.
        Assert.Equal(gift, channel);
        // NoAnswer is what remains when there is neither a panel nor the "datetime" message, so
        // the next line confirms it by its own log message.
        var outcome = gift ? Outcome.Gift : game.Log.Contains("no readable \"datetime\"") ? Outcome.NoDate : Outcome.NoAnswer;
        if (outcome == Outcome.NoAnswer) Assert.True(game.Log.Contains("no usable answer"));
        // A tick is 100 ns, so the fraction .123456 s of the moment sent is 1,234,560 ticks; the
        // game must keep the full precision.
        if (outcome == Outcome.Gift) Assert.Equal(new DateTime(2024, 3, 7, 9, 0, 0).AddTicks(1234560), game.Main.DailyGift.today);
        return (outcome, request);
    }
}
